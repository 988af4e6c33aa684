namespace Wobblepot.Platform.Timing;

/// <summary>
/// The game clock. Time moves only when the world steps, by the frame time the host passes in,
/// so a fixed frame time gives the same run every time. While <see cref="Paused"/> is set the
/// frames still run (drawing, the GUI, input) but the game's time stands still.
/// </summary>
public sealed class GameTime
{
    /// <summary>Seconds the current frame advanced the clock; 0 while paused.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Seconds since the world started, as of the current frame, not counting paused frames.</summary>
    public double TimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    /// <summary>Seconds of every frame since the world started, paused ones too: for what must time itself while the game stands still.</summary>
    public double FrameTimeAsDouble { get; private set; }
    public float FrameTime => (float)FrameTimeAsDouble;
    /// <summary>Seconds the current frame took, paused or not.</summary>
    public float FrameDeltaTime { get; private set; }
    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>
    /// Stops the game's time from the next frame on: routines' waits, movement, animation and
    /// every timer see a frame time of 0 until it is cleared.
    /// </summary>
    public bool Paused { get; set; }

    internal void Advance(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        // A long stall (window dragged, debugger) must not launch everything across the map.
        FrameDeltaTime = MathF.Min(dt, MaxDeltaTime);
        FrameTimeAsDouble += FrameDeltaTime;
        // The card or a page stops time outright; a paused match scales it to nothing.
        DeltaTime = Paused ? 0f : FrameDeltaTime * Math.Clamp(float.IsFinite(TimeScale) ? TimeScale : 1f, 0f, 1f);
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }

    /// <summary>1 runs the clock at the host's pace; 0 stops it (a paused match): frames still run, with no time passing.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The usual <see cref="MaxDeltaTime"/>: a tenth of a second.</summary>
    public const float DefaultMaxDeltaTime = 1f / 10f;

    /// <summary>Upper bound of a frame's time step, in seconds.</summary>
    public float MaxDeltaTime { get; set; } = DefaultMaxDeltaTime;
}
