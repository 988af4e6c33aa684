using System.Runtime.InteropServices;

namespace Wobblepot.Desktop.Host;

/// <summary>
/// Checks that a window can be opened before asking the window library to open one: on Linux a
/// missing or unreachable X display makes it crash the process instead of reporting an error.
/// </summary>
public static class DisplayProbe
{
    /// <summary>The window library's X11 needs, as Debian and Ubuntu package them.</summary>
    public const string X11Packages = "libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1";

    /// <summary>Why no window can be opened here, or null when a display answers (or cannot be checked).</summary>
    /// <param name="x11Library">The X library to ask (tests name one that is not there).</param>
    public static string? WhyNoDisplay(Func<string, string?>? environment = null, string x11Library = "libX11.so.6")
    {
        var why = Connect(out var connection, environment, x11Library, TimeSpan.Zero);
        connection?.Dispose();
        return why;
    }

    /// <summary>
    /// Why no window can be opened here, or null when a display answered, waiting up to
    /// <paramref name="wait"/> for one that is still coming up. The connection that answered is
    /// handed to the caller to hold until the window is open (null where there is nothing to hold).
    /// </summary>
    public static string? Connect(out DisplayConnection? connection, Func<string, string?>? environment = null,
        string x11Library = "libX11.so.6", TimeSpan? wait = null)
    {
        connection = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "there is no display to open a window on (DISPLAY is not set)"
                : "there is no X display (DISPLAY is not set); the window needs X11 or XWayland";
        // Without the X library the window library cannot even start; say which packages bring it.
        if (!NativeLibrary.TryLoad(x11Library, out var x11))
            return $"the X11 library is missing ({x11Library} could not be loaded): install {X11Packages} (apt-get install {X11Packages})";
        NativeLibrary.Free(x11);
        try
        {
            connection = DisplayConnection.Open(display, wait ?? DisplayConnection.DefaultWait, x11Library);
        }
        catch (EntryPointNotFoundException) { return null; }
        return connection is null ? $"the display {display} does not answer" : null;
    }
}
