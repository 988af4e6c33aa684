namespace Wobblepot.Platform.Timing;

/// <summary>
/// The game clock. Time moves only when the world steps, by the frame time the host passes in,
/// so a fixed frame time gives the same run every time.
/// </summary>
public sealed class GameTime
{
    /// <summary>Seconds the current frame advanced the clock.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Seconds since the world started, as of the current frame.</summary>
    public double TimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    internal void Advance(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        // A long stall (window dragged, debugger) must not launch everything across the map.
        DeltaTime = MathF.Min(dt, MaxDeltaTime);
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }

    /// <summary>The usual <see cref="MaxDeltaTime"/>: a tenth of a second.</summary>
    public const float DefaultMaxDeltaTime = 1f / 10f;

    /// <summary>Upper bound of a frame's time step, in seconds.</summary>
    public float MaxDeltaTime { get; set; } = DefaultMaxDeltaTime;
}
