using System.Runtime.InteropServices;
using Wobblepot.Platform.Input;

namespace Wobblepot.Desktop.Input;

/// <summary>
/// Names keys by what the X keyboard layout prints on them, so an AZERTY player reads Z where a
/// US keyboard has W. The window library reports keys by position (US names); the X server knows
/// the layout. Each position is an X key code (evdev's plus 8, as X servers on Linux number them);
/// the layout's first symbol for it, in the active layout group, is its name. Letters are shown
/// in capitals; keys whose symbol is not a printable Latin-1 character keep our own names.
/// Names are looked up again at most once a second, so a layout switched while playing shows.
/// </summary>
public sealed unsafe class X11KeyNames : IKeyNames, IDisposable
{
    private const uint XkbUseCoreKbd = 0x0100;

    private readonly IntPtr _library;
    private readonly IntPtr _display;
    private readonly delegate* unmanaged<IntPtr, byte, int, int, ulong> _keycodeToKeysym;
    private readonly delegate* unmanaged<IntPtr, uint, byte*, int> _getState;
    private readonly delegate* unmanaged<IntPtr, int> _closeDisplay;
    private readonly Dictionary<Key, string?> _names = new();
    private long _namedAt = long.MinValue;
    private bool _disposed;

    private X11KeyNames(IntPtr library, IntPtr display)
    {
        _library = library;
        _display = display;
        _keycodeToKeysym = (delegate* unmanaged<IntPtr, byte, int, int, ulong>)NativeLibrary.GetExport(library, "XkbKeycodeToKeysym");
        _getState = (delegate* unmanaged<IntPtr, uint, byte*, int>)NativeLibrary.GetExport(library, "XkbGetState");
        _closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
    }

    /// <summary>The names on the X display <paramref name="display"/> (null: DISPLAY), or null where there is no X to ask.</summary>
    public static X11KeyNames? Open(string? display = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return null;
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(library, "XOpenDisplay");
            var name = display is null ? IntPtr.Zero : Marshal.StringToHGlobalAnsi(display);
            try
            {
                var handle = open(name);
                if (handle != IntPtr.Zero) return new X11KeyNames(library, handle);
            }
            finally
            {
                if (name != IntPtr.Zero) Marshal.FreeHGlobal(name);
            }
        }
        catch (EntryPointNotFoundException) { }
        NativeLibrary.Free(library);
        return null;
    }

    public string? Name(Key key)
    {
        if (_disposed) return null;
        var now = Environment.TickCount64;
        if (now - _namedAt > 1000)
        {
            _names.Clear();
            _namedAt = now;
        }
        if (_names.TryGetValue(key, out var known)) return known;
        var named = Ask(key);
        _names[key] = named;
        return named;
    }

    private string? Ask(Key key)
    {
        if (KeyCode(key) is not { } code) return null;
        // XkbStateRec starts with the effective group; the rest is not needed.
        var state = stackalloc byte[64];
        var group = _getState(_display, XkbUseCoreKbd, state) == 0 ? state[0] : 0;
        var symbol = _keycodeToKeysym(_display, code, group, 0);
        if (symbol == 0 && group != 0) symbol = _keycodeToKeysym(_display, code, 0, 0);
        // Latin-1 key symbols are their character's code.
        if (symbol is < 0x21 or > 0xFF or (>= 0x7F and < 0xA1)) return null;
        return char.ToUpperInvariant((char)symbol).ToString();
    }

    /// <summary>The X key code of a key's position, for the keys that print a character.</summary>
    public static byte? KeyCode(Key key) => key switch
    {
        >= Key.Alpha1 and <= Key.Alpha9 => (byte)(10 + (key - Key.Alpha1)),
        Key.Alpha0 => 19,
        Key.Minus => 20,
        Key.Equals => 21,
        Key.Q => 24, Key.W => 25, Key.E => 26, Key.R => 27, Key.T => 28,
        Key.Y => 29, Key.U => 30, Key.I => 31, Key.O => 32, Key.P => 33,
        Key.A => 38, Key.S => 39, Key.D => 40, Key.F => 41, Key.G => 42,
        Key.H => 43, Key.J => 44, Key.K => 45, Key.L => 46,
        Key.Backquote => 49,
        Key.Z => 52, Key.X => 53, Key.C => 54, Key.V => 55, Key.B => 56,
        Key.N => 57, Key.M => 58, Key.Comma => 59, Key.Period => 60, Key.Slash => 61,
        _ => null,
    };

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _closeDisplay(_display);
        NativeLibrary.Free(_library);
    }
}
