namespace Wobblepot.Game.Monster;

/// <summary>
/// How hard the hunt is at each time of day: how long the monster waits in its den before it
/// starts (seconds after it appears), and how much faster than its running speed it goes, world
/// units per second. The night gives a player less time and a faster monster besides the
/// shorter sight, so the dark is felt, not only seen.
/// </summary>
public readonly record struct HuntPace(float GraceSeconds, float RunBonus)
{
    public static readonly HuntPace Day = new(55f, 0f);
    public static readonly HuntPace Dusk = new(48f, 0.5f);
    public static readonly HuntPace Night = new(44f, 1f);
    /// <summary>No entrance: the hunt starts at once, at the plain speeds.</summary>
    public static readonly HuntPace AtOnce = new(0f, 0f);
}
