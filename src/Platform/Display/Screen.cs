namespace Wobblepot.Platform.Display;

/// <summary>What the game knows of the screen and the machine: size, quality level, cursor, platform kind.</summary>
public sealed class Screen
{
    /// <summary>Pixels.</summary>
    public int Width { get; set; } = 1280;
    /// <summary>Pixels.</summary>
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }

    // What the game asks of the display; the desktop host applies these to its window and renderer.
    /// <summary>Window size to use when not full screen, pixels; 0 leaves the window as it is.</summary>
    public int WindowedWidth { get; set; }
    public int WindowedHeight { get; set; }
    /// <summary>Wait for the monitor's refresh.</summary>
    public bool VSync { get; set; }
    /// <summary>Frames per second the window is paced at: 0 unlimited, below 0 the host's own choice.</summary>
    public int FrameCap { get; set; } = -1;
    /// <summary>Gamma the renderer applies to the 3D view: 1 as drawn, above 1 lifts the darks.</summary>
    public float Gamma { get; set; } = 1f;
    /// <summary>Share of the window's pixels the 3D view is drawn at (0.5..1), scaled up to fill it; the 2D overlay is drawn at full size.</summary>
    public float RenderScale { get; set; } = 1f;
    /// <summary>How many moving and fixed lights may reach one surface: 0 all the renderer can, higher levels fewer (cheaper on a weak machine).</summary>
    public int LightQuality { get; set; }
    /// <summary>The corner shows the frame time and its 99th percentile.</summary>
    public bool ShowFrameTime { get; set; }

    /// <summary>Index into <see cref="QualityLevels"/>; level 0 is the one the game is played at.</summary>
    public int QualityLevel { get; set; }
    public IReadOnlyList<string> QualityLevels { get; } = new[] { "Fantastic", "Good", "Simple" };

    /// <summary>The cursor is held in the window's centre and its motion read as look input.</summary>
    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>True on phones and tablets; the desktop game is not mobile.</summary>
    public bool IsMobilePlatform { get; set; }
}
