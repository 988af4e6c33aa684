namespace Wobblepot.Game.Match;

/// <summary>Tags the game's components search by.</summary>
public static class GameTags
{
    /// <summary>On every player avatar's collider.</summary>
    public const string Player = "Player";
    /// <summary>A custard pot; it takes part in the match while active.</summary>
    public const string Custard = "custard";
    /// <summary>The camera the renderer draws through.</summary>
    public const string MainCamera = "MainCamera";
}
