namespace Wobblepot.Desktop.Window;

/// <summary>How the game's window opens.</summary>
public sealed record DesktopWindowSettings
{
    public string Title { get; init; } = Host.GameVersion.Title;
    /// <summary>Pixels.</summary>
    public int Width { get; init; } = 1280;
    /// <summary>Pixels.</summary>
    public int Height { get; init; } = 720;
    /// <summary>Start as a borderless window over the whole monitor (F11 switches back and forth).</summary>
    public bool Fullscreen { get; init; }
    /// <summary>Frames per second the window is paced at; 0 runs unpaced.</summary>
    public int Fps { get; init; } = 60;
    /// <summary>Wait for the monitor's refresh as well.</summary>
    public bool VSync { get; init; }
    /// <summary>4x multisampling of edges. Off by default: software OpenGL pays for every sample.</summary>
    public bool Msaa { get; init; }
}
