namespace Wobblepot.Desktop.Window;

/// <summary>
/// The window size a settings choice gets on a given monitor: a choice larger than the monitor
/// would put the menu's buttons (and the settings panel's own back button) off the screen, so it
/// is cut to the monitor, but never below the smallest window the menu's layout needs.
/// </summary>
public static class WindowSizeFit
{
    /// <param name="monitorWidth">The monitor's width in pixels; 0 or less when unknown (the size is then left as asked).</param>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth > 0) width = Math.Min(width, monitorWidth);
        if (monitorHeight > 0) height = Math.Min(height, monitorHeight);
        return (Math.Max(DesktopWindow.MinWidth, width), Math.Max(DesktopWindow.MinHeight, height));
    }
}
