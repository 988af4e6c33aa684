using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Wobblepot.Desktop.Host;

/// <summary>
/// One connection of the game's own to the X display, held from the first check until the window
/// is open. An X server that is only just starting refuses connections for a moment, and one that
/// lost its last client resets and refuses them again; the checks' own short connections would
/// each set off such a reset, and the window library, connecting right after, would find the
/// display gone. Held open, the server stays up and keeps its state for the window.
/// </summary>
public sealed class DisplayConnection : IDisposable
{
    /// <summary>How long a display that is still coming up is waited for before it counts as not answering.</summary>
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(5);

    private readonly nint _x11;
    private nint _handle;

    private DisplayConnection(nint x11, nint handle)
    {
        _x11 = x11;
        _handle = handle;
    }

    /// <summary>
    /// Connects to <paramref name="display"/>, trying again until <paramref name="wait"/> has passed;
    /// null when it never answered. Throws <see cref="DllNotFoundException"/> without the X library.
    /// </summary>
    public static unsafe DisplayConnection? Open(string display, TimeSpan wait, string x11Library = "libX11.so.6")
    {
        var x11 = NativeLibrary.Load(x11Library);
        var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var name = Marshal.StringToHGlobalAnsi(display);
        try
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                var handle = open(name);
                if (handle != 0) return new DisplayConnection(x11, handle);
                if (clock.Elapsed >= wait) break;
                Thread.Sleep(100);
            }
        }
        finally { Marshal.FreeHGlobal(name); }
        NativeLibrary.Free(x11);
        return null;
    }

    /// <summary>
    /// Asks the display for an answer; a display that went away ends the game through the handler
    /// <see cref="SayWhenLost"/> set (the X library itself ends the process then).
    /// </summary>
    public unsafe void Check()
    {
        if (_handle == 0) return;
        var sync = (delegate* unmanaged[Cdecl]<nint, int, int>)NativeLibrary.GetExport(_x11, "XSync");
        sync(_handle, 0);
    }

    private static string _lostDisplay = "";
    private static Action<string>? _onLost;

    /// <summary>
    /// From here on, a connection to the display that breaks (its X server stopped) ends the game
    /// with <paramref name="onLost"/>, which gets the one-line reason and must end the process,
    /// instead of the X library's own words. Breaking in the middle of an OpenGL call, the
    /// system's OpenGL library would crash without this check before each step.
    /// </summary>
    public static unsafe void SayWhenLost(string display, Action<string> onLost, string x11Library = "libX11.so.6")
    {
        _lostDisplay = display;
        _onLost = onLost;
        if (!NativeLibrary.TryLoad(x11Library, out var x11)) return;
        // Kept loaded: the handler stays in use for the rest of the run.
        if (!NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)setHandler)(&OnLost);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnLost(nint display)
    {
        _onLost?.Invoke(StartFailure.DisplayLost(_lostDisplay));
        // The X library ends the process when this returns.
        return 0;
    }

    /// <summary>Closes the connection; the window's own keeps the display from here on.</summary>
    public unsafe void Dispose()
    {
        if (_handle == 0) return;
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay");
        close(_handle);
        _handle = 0;
        NativeLibrary.Free(_x11);
    }
}
