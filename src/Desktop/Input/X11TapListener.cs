using System.Runtime.InteropServices;
using GameMouseButton = Wobblepot.Platform.Input.MouseButton;

namespace Wobblepot.Desktop.Input;

/// <summary>
/// Hears every mouse button press and release of the X display on a connection of its own
/// (XInput2 raw events), because the window library keeps only the state at each frame: a quick
/// touchpad tap that goes down and comes up between two frames leaves no trace there. A press
/// whose release followed before the window library ever saw the button down is a tap.
/// Without X11 or XInput2 (another platform, a Wayland session) it stays silent and taps are
/// only what the window library reports.
/// </summary>
internal sealed class X11TapListener
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15, XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    /// <summary>Bytes of one XEvent: a union of 24 longs.</summary>
    private const int XEventSize = 24 * 8;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(XEventSize);
    // Per button (1 left, 2 middle, 3 right): down on the raw device, and whether the window library has seen it down since.
    private readonly bool[] _down = new bool[4];
    private readonly bool[] _seenDown = new bool[4];

    private X11TapListener(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A listener on the display the window is on, or null where there is none to be had.</summary>
    public static X11TapListener? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            // From 2.1 on, raw events come whatever grab is active, so the release of a press on the window comes too.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = new byte[4];
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var eventMask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = mask.Length, mask = handle.AddrOfPinnedObject() };
                XISelectEvents(display, XDefaultRootWindow(display), ref eventMask, 1);
            }
            finally { handle.Free(); }
            XFlush(display);
            return new X11TapListener(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads what came since the last call. <paramref name="heldNow"/> tells, per button, whether
    /// the window library has it down this frame; <paramref name="ours"/> whether the pointer is
    /// on the focused game window. Adds to <paramref name="taps"/> the buttons tapped unseen.
    /// </summary>
    public void Drain(Func<GameMouseButton, bool> heldNow, bool ours, ISet<GameMouseButton> taps)
    {
        for (var b = 1; b <= 3; b++)
            if (_down[b] && heldNow(ButtonOf(b))) _seenDown[b] = true;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            try
            {
                var evtype = Marshal.ReadInt32(_event, 36);
                var data = Marshal.ReadIntPtr(_event, 48);
                var detail = Marshal.ReadInt32(data, 56);
                if (detail is < 1 or > 3) continue;
                if (evtype == XIRawButtonPress)
                {
                    _down[detail] = true;
                    _seenDown[detail] = heldNow(ButtonOf(detail));
                }
                else if (evtype == XIRawButtonRelease && _down[detail])
                {
                    _down[detail] = false;
                    if (!_seenDown[detail] && !heldNow(ButtonOf(detail)) && ours) taps.Add(ButtonOf(detail));
                }
            }
            finally { XFreeEventData(_display, _event); }
        }
    }

    private static GameMouseButton ButtonOf(int x11Button) => x11Button switch
    {
        1 => GameMouseButton.Left,
        2 => GameMouseButton.Middle,
        _ => GameMouseButton.Right,
    };

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, ulong window, ref XIEventMask masks, int count);
}
