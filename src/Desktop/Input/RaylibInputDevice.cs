using System.Numerics;
using System.Text;
using Raylib_cs;
using Wobblepot.Platform.Input;
using GameMouseButton = Wobblepot.Platform.Input.MouseButton;
using GamePadButton = Wobblepot.Platform.Input.GamepadButton;
using RlMouseButton = Raylib_cs.MouseButton;
using RlPadButton = Raylib_cs.GamepadButton;

namespace Wobblepot.Desktop.Input;

/// <summary>
/// Reads the keyboard, the mouse, the first gamepad and typed text from the window, once per frame.
/// The window gathers its events when a frame is shown, so a poll sees everything up to then.
/// Ctrl+V (or Shift+Insert) types the clipboard's text, so a recording keeps what was pasted and
/// plays it back the same on any machine.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice, IPasteSource
{
    // The on-screen keyboard asked for the clipboard: it is typed in the next poll.
    private bool _pasteRequested;

    public void RequestPaste() => _pasteRequested = true;

    /// <summary>Stick travel (0..1) treated as rest, so a worn stick does not drift.</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    private static readonly (GamePadButton Game, RlPadButton Native)[] PadButtons =
    {
        (GamePadButton.South, RlPadButton.RightFaceDown), (GamePadButton.East, RlPadButton.RightFaceRight),
        (GamePadButton.West, RlPadButton.RightFaceLeft), (GamePadButton.North, RlPadButton.RightFaceUp),
        (GamePadButton.LeftShoulder, RlPadButton.LeftTrigger1), (GamePadButton.RightShoulder, RlPadButton.RightTrigger1),
        (GamePadButton.Start, RlPadButton.MiddleRight), (GamePadButton.Back, RlPadButton.MiddleLeft),
        (GamePadButton.DPadUp, RlPadButton.LeftFaceUp), (GamePadButton.DPadDown, RlPadButton.LeftFaceDown),
        (GamePadButton.DPadLeft, RlPadButton.LeftFaceLeft), (GamePadButton.DPadRight, RlPadButton.LeftFaceRight),
        (GamePadButton.LeftTrigger, RlPadButton.LeftTrigger2), (GamePadButton.RightTrigger, RlPadButton.RightTrigger2),
        (GamePadButton.LeftStick, RlPadButton.LeftThumb), (GamePadButton.RightStick, RlPadButton.RightThumb),
    };

    private static readonly (GameMouseButton Game, RlMouseButton Native)[] MouseButtons =
    {
        (GameMouseButton.Left, RlMouseButton.Left), (GameMouseButton.Right, RlMouseButton.Right), (GameMouseButton.Middle, RlMouseButton.Middle),
    };

    private readonly StringBuilder _typed = new();
    // Opened on the first poll, once the window is up.
    private X11TapListener? _taps;
    private bool _tapsTried;

    // Two snapshots filled in turn: the game's input state keeps the last one to tell a press
    // from a hold, and a recorder copies what it keeps, so nothing else holds on to one.
    private readonly InputSnapshot[] _snapshots = { new(), new() };
    private int _next;

    public InputSnapshot Poll(int frame)
    {
        var s = _snapshots[_next];
        _next ^= 1;
        s.KeysHeld.Clear();
        s.MouseHeld.Clear();
        s.GamepadHeld.Clear();
        s.KeysPressed.Clear();
        s.MousePressed.Clear();
        s.GamepadLeftStick = s.GamepadRightStick = Vector2.Zero;
        foreach (var (key, native) in RaylibKeyMap.Pairs)
            if (Raylib.IsKeyDown(native)) s.KeysHeld.Add(key);
        // The window library queues every key that went down, so a key tapped and let go between
        // two frames is still seen.
        bool pressedV = false, pressedInsert = false, pressedControl = false, pressedShift = false;
        for (var native = Raylib.GetKeyPressed(); native != 0; native = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)native)
            {
                case KeyboardKey.V: pressedV = true; break;
                case KeyboardKey.Insert: pressedInsert = true; break;
                case KeyboardKey.LeftControl or KeyboardKey.RightControl: pressedControl = true; break;
                case KeyboardKey.LeftShift or KeyboardKey.RightShift: pressedShift = true; break;
            }
            if (RaylibKeyMap.KeyOf((KeyboardKey)native) is { } tapped && !s.KeysHeld.Contains(tapped)) s.KeysPressed.Add(tapped);
        }
        foreach (var (button, native) in MouseButtons)
            if (Raylib.IsMouseButtonDown(native)) s.MouseHeld.Add(button);
        if (!_tapsTried)
        {
            _tapsTried = true;
            _taps = X11TapListener.TryOpen();
        }
        _taps?.Drain(b => s.MouseHeld.Contains(b), Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen(), s.MousePressed);
        s.MousePosition = Raylib.GetMousePosition();
        s.MouseDelta = Raylib.GetMouseDelta();
        s.ScrollDelta = Raylib.GetMouseWheelMove();

        if (Raylib.IsGamepadAvailable(0))
        {
            // The window library counts stick-up as negative; the game counts it positive.
            s.GamepadLeftStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            s.GamepadRightStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
            foreach (var (button, native) in PadButtons)
                if (Raylib.IsGamepadButtonDown(0, native)) s.GamepadHeld.Add(button);
        }

        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        if ((pressedV && (pressedControl || Chord(KeyboardKey.LeftControl, KeyboardKey.RightControl)))
            || (pressedInsert && (pressedShift || Chord(KeyboardKey.LeftShift, KeyboardKey.RightShift))))
            _typed.Append(ClipboardText.ForOneLine(Raylib.GetClipboardText_()));
        else if (_pasteRequested) _typed.Append(ClipboardText.ForOneLine(Raylib.GetClipboardText_()));
        _pasteRequested = false;
        s.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        return s;
    }

    /// <summary>
    /// A modifier held, or let go in this frame: a chord sent quickly (a script, a fast hand) can
    /// release Ctrl in the very frame the letter goes down.
    /// </summary>
    private static bool Chord(KeyboardKey left, KeyboardKey right) =>
        Raylib.IsKeyDown(left) || Raylib.IsKeyDown(right) || Raylib.IsKeyReleased(left) || Raylib.IsKeyReleased(right);

    /// <summary>Rest inside the dead zone; outside it the travel is rescaled to start again from 0.</summary>
    private Vector2 DeadZone(Vector2 v)
    {
        var len = v.Length();
        if (len <= StickDeadZone) return Vector2.Zero;
        var scaled = Math.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }
}
