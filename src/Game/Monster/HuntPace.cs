namespace Wobblepot.Game.Monster;

/// <summary>
/// How hard the hunt is at each time of day: how long the monster waits in its den before it
/// starts (seconds after it appears), how much faster than its running speed it goes (world
/// units per second), and how much faster still it runs for every pot taken, so each pot makes
/// the next one harder and the last ones are the hardest. The night gives a player less time
/// and a faster monster besides the shorter sight, so the dark is felt, not only seen.
/// </summary>
public readonly record struct HuntPace(float GraceSeconds, float RunBonus, float RunPerPot = 0f)
{
    public static readonly HuntPace Day = new(55f, 0f, 0.1f);
    public static readonly HuntPace Dusk = new(52f, 0.5f, 0.1f);
    public static readonly HuntPace Night = new(50f, 1f, 0.05f);
    /// <summary>No entrance: the hunt starts at once, at the plain speeds.</summary>
    public static readonly HuntPace AtOnce = new(0f, 0f);

    /// <summary>
    /// The running speed with <paramref name="custards"/> left of <paramref name="start"/>: the
    /// speed by custards left, or the plain speed raised by the pots taken if that is more, plus
    /// the time of day's extra, never past <paramref name="top"/>.
    /// </summary>
    public float RunSpeed(int custards, int start, float top)
    {
        var plain = GrimbleTankMovement.RunSpeedFor(custards);
        var risen = GrimbleTankMovement.PlainRunSpeed + RunPerPot * Math.Max(0, start - custards);
        return MathF.Min(MathF.Max(plain, risen) + RunBonus, top);
    }
}
