namespace Wobblepot.Desktop.Options;

/// <summary>How the desktop executable was asked to run. Every field has the value a plain start uses.</summary>
public sealed record DesktopOptions
{
    /// <summary>The scene to start in; null starts at build position 0.</summary>
    public string? Scene { get; init; }
    /// <summary>Window size in pixels.</summary>
    public int Width { get; init; } = 1280;
    /// <summary>Window size in pixels.</summary>
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Folder of the settings file; null uses the user's data folder.</summary>
    public string? PrefsDir { get; init; }
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG file written from the last frame drawn.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Frames also written as pictures beside <see cref="Screenshot"/> (shot-300.png), in order; empty: none.</summary>
    public IReadOnlyList<int> ScreenshotFrames { get; init; } = Array.Empty<int>();

    /// <summary>Where the picture of <paramref name="frame"/> goes: beside the screenshot file, named after the frame.</summary>
    public static string FramePicture(string screenshot, int frame) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(screenshot))!, $"{Path.GetFileNameWithoutExtension(screenshot)}-{frame}{Path.GetExtension(screenshot)}");
    /// <summary>Seconds each frame advances the game clock; null uses the measured frame time.</summary>
    public float? FixedDt { get; init; }
    /// <summary>Seed of the game's random numbers; null picks one.</summary>
    public int? Seed { get; init; }
    /// <summary>File that receives every frame's input (JSON lines).</summary>
    public string? Record { get; init; }
    /// <summary>File of recorded input to play back instead of the devices.</summary>
    public string? Replay { get; init; }
    /// <summary>No window, nothing drawn, no pacing: the world steps as fast as it can.</summary>
    public bool Headless { get; init; }
    /// <summary>File that receives the log lines besides standard output.</summary>
    public string? LogFile { get; init; }
    /// <summary>Frames per second the window is paced at; 0 runs unpaced.</summary>
    public int Fps { get; init; } = 60;
    /// <summary>WAV file that receives the mixed sound of the run (what the sound device is given).</summary>
    public string? AudioOut { get; init; }
    /// <summary>The command line named the size or the pace; they then win over the player's stored display settings.</summary>
    public bool SizeGiven { get; init; }
    public bool FpsGiven { get; init; }
    /// <summary>The room server online rooms go to.</summary>
    public Online.ServerAddress Server { get; init; } = Online.ServerAddress.Default;
    /// <summary>Run a room server inside the game on the server port, for players on the same network.</summary>
    public bool HostServer { get; init; }
}
