namespace Wobblepot.Desktop.Host;

/// <summary>What the host loop needs of a real window, beyond the renderer and input device it made.</summary>
public interface IHostWindow : IDisposable
{
    /// <summary>The user closed the window (or the system asked it to close).</summary>
    bool CloseRequested { get; }

    /// <summary>The window's size now, pixels (it may open larger than asked: never below the smallest the screens fit).</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Saves the next frame drawn to a PNG file at <paramref name="path"/>.</summary>
    void RequestScreenshot(string path);

    /// <summary>Whether the last screenshot asked for was written: null until one was taken; a failure has been logged already.</summary>
    bool? LastScreenshotSaved { get; }
}
