namespace Wobblepot.Game.Match;

/// <summary>Names of scene objects that components find each other by.</summary>
public static class ObjectNames
{
    public const string Mechanics = "Mechanics";
    public const string CustardsRemaining = "CustardsRemaining";
    /// <summary>Holds the two object sets of a place: child "NEW" (high detail) and "OLD" (classic).</summary>
    public const string Maps = "<MAPS>";
    public const string HighDetailSet = "NEW";
    public const string ClassicSet = "OLD";
    /// <summary>The avatar's camera child.</summary>
    public const string Camera = "CAM";
    /// <summary>The avatar's torch.</summary>
    public const string Spotlight = "Spotlight";
}
