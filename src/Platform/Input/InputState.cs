using System.Numerics;

namespace Wobblepot.Platform.Input;

/// <summary>
/// The input the game reads during a frame: keys, mouse, gamepad, named axes and buttons.
/// "Down" and "up" are true only in the frame the change happened.
/// </summary>
public sealed class InputState
{
    private InputSnapshot _now = new();
    private InputSnapshot _before = new();

    /// <summary>How fast a smoothed axis follows its raw value, in units per second.</summary>
    public float AxisSensitivity { get; set; } = 3f;
    /// <summary>How fast a smoothed axis falls back to rest, in units per second.</summary>
    public float AxisGravity { get; set; } = 3f;
    /// <summary>Look axes: axis units per pixel of mouse motion.</summary>
    public float MouseAxisScale { get; set; } = 0.1f;

    public InputSnapshot Current => _now;

    /// <summary>The named axes and buttons the game defined, and the keys, mouse and pad behind them.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>A key pressed in this frame (one of them, when several went down together), or <see cref="Key.None"/>.</summary>
    public Key FirstKeyDown()
    {
        foreach (var key in _now.KeysHeld)
            if (!_before.KeysHeld.Contains(key)) return key;
        // A key pressed and let go again between two frames went down too, as GetKeyDown says.
        foreach (var key in _now.KeysPressed) return key;
        return Key.None;
    }

    /// <summary>The frame's moves between on-screen controls (keyboard and gamepad).</summary>
    public NavigationInput Navigation { get; } = new();

    /// <summary>The device the player used last; the keyboard until another speaks.</summary>
    public InputKind LastDevice { get; private set; } = InputKind.Keyboard;

    /// <summary>The mouse moved or was pressed in this frame: a player back on the mouse.</summary>
    public bool MouseMoved { get; private set; }

    /// <param name="unscaledDt">The frame's seconds before any time scale: menus work in a stopped match.</param>
    internal void BeginFrame(InputSnapshot snapshot, float dt, float unscaledDt = -1f)
    {
        _before = _now;
        _now = snapshot;
        Navigation.Update(this, unscaledDt >= 0f ? unscaledDt : dt);
        TrackLastDevice();
        var keyAxes = Bindings.KeyAxes;
        for (var i = 0; i < keyAxes.Count; i++)
        {
            var axis = keyAxes[i];
            var raw = Raw(axis);
            var v = axis.Smoothed;
            // Reversing direction snaps through zero, the way a stick feels.
            if (raw != 0f && v != 0f && MathF.Sign(raw) != MathF.Sign(v)) v = 0f;
            var speed = raw == 0f ? AxisGravity : AxisSensitivity;
            axis.Smoothed = Mathematics.Mathx.MoveTowards(v, raw, speed * dt);
            axis.HasSmoothed = true;
        }
    }

    private void TrackLastDevice()
    {
        MouseMoved = _now.MouseDelta != Vector2.Zero || _now.MousePosition != _before.MousePosition
            || _now.MousePressed.Count > 0 || AnyNew(_now.MouseHeld, _before.MouseHeld) || _now.ScrollDelta != 0f;
        var pad = AnyNew(_now.GamepadHeld, _before.GamepadHeld)
            || _now.GamepadLeftStick.Length() > NavigationInput.StickPush || _now.GamepadRightStick.Length() > NavigationInput.StickPush;
        var keys = _now.KeysPressed.Count > 0 || AnyNew(_now.KeysHeld, _before.KeysHeld) || _now.TypedText.Length > 0;
        if (pad) LastDevice = InputKind.Gamepad;
        else if (keys) LastDevice = InputKind.Keyboard;
        else if (MouseMoved) LastDevice = InputKind.Mouse;
    }

    public bool GetKey(Key key) => _now.KeysHeld.Contains(key);
    /// <summary>The key went down this frame; also when it was let go again within the frame (a tap).</summary>
    public bool GetKeyDown(Key key) => (_now.KeysHeld.Contains(key) && !_before.KeysHeld.Contains(key)) || _now.KeysPressed.Contains(key);
    public bool GetKeyUp(Key key) => !_now.KeysHeld.Contains(key) && (_before.KeysHeld.Contains(key) || _now.KeysPressed.Contains(key));
    public bool AnyKeyDown => _now.KeysPressed.Count > 0 || _now.MousePressed.Count > 0
        || AnyNew(_now.KeysHeld, _before.KeysHeld) || AnyNew(_now.MouseHeld, _before.MouseHeld);

    private static bool AnyNew<T>(HashSet<T> now, HashSet<T> before)
    {
        foreach (var item in now)
            if (!before.Contains(item)) return true;
        return false;
    }

    public bool GetMouseButton(MouseButton b) => _now.MouseHeld.Contains(b);
    /// <summary>The button went down this frame; also when it was let go again within the frame (a tap).</summary>
    public bool GetMouseButtonDown(MouseButton b) => (_now.MouseHeld.Contains(b) && !_before.MouseHeld.Contains(b)) || _now.MousePressed.Contains(b);
    /// <summary>The button came up this frame; a tap within the frame is down and up in the same frame.</summary>
    public bool GetMouseButtonUp(MouseButton b) => !_now.MouseHeld.Contains(b) && (_before.MouseHeld.Contains(b) || _now.MousePressed.Contains(b));
    public Vector2 MousePosition => _now.MousePosition;
    public Vector2 MouseDelta => _now.MouseDelta;
    public float ScrollDelta => _now.ScrollDelta;
    public string TypedText => _now.TypedText;

    public bool GetGamepadButton(GamepadButton b) => _now.GamepadHeld.Contains(b);
    public bool GetGamepadButtonDown(GamepadButton b) => _now.GamepadHeld.Contains(b) && !_before.GamepadHeld.Contains(b);
    public bool GetGamepadButtonUp(GamepadButton b) => !_now.GamepadHeld.Contains(b) && _before.GamepadHeld.Contains(b);

    /// <summary>A named axis without smoothing: keys give -1, 0 or 1; sticks and the mouse give their values; a name never defined gives 0.</summary>
    public float GetAxisRaw(string name) => Bindings.FindAxis(name) is { } axis ? Raw(axis) : 0f;

    /// <summary>A named axis, smoothed for keys (movement axes) and as-is for the look axes.</summary>
    public float GetAxis(string name) =>
        Bindings.FindAxis(name) is { } axis ? axis.Keys && axis.HasSmoothed ? axis.Smoothed : Raw(axis) : 0f;

    private float Raw(InputBindings.AxisBinding axis)
    {
        var stick = Stick(axis.Stick);
        if (axis.Keys) return Combine(Keys(axis.Positive, axis.AlsoPositive) - Keys(axis.Negative, axis.AlsoNegative), stick);
        return axis.Pointer == PointerAxis.X
            ? _now.MouseDelta.X * MouseAxisScale + stick
            // Up is positive, as on a stick; the screen's Y grows downwards.
            : -_now.MouseDelta.Y * MouseAxisScale + stick;
    }

    private float Stick(StickAxis stick) => stick switch
    {
        StickAxis.LeftX => _now.GamepadLeftStick.X,
        StickAxis.LeftY => _now.GamepadLeftStick.Y,
        StickAxis.RightX => _now.GamepadRightStick.X,
        StickAxis.RightY => _now.GamepadRightStick.Y,
        _ => 0f,
    };

    public bool GetButton(string name) => ButtonHeld(_now, name);
    public bool GetButtonDown(string name) => (ButtonHeld(_now, name) && !ButtonHeld(_before, name)) || ButtonTapped(_now, name);
    public bool GetButtonUp(string name) => !ButtonHeld(_now, name) && (ButtonHeld(_before, name) || ButtonTapped(_now, name));

    // A key or mouse button of the named button that went down and up within the frame.
    private bool ButtonTapped(InputSnapshot s, string name)
    {
        // Most frames have no tap: nothing to build then (this is asked several times a frame).
        if (s.KeysPressed.Count == 0 && s.MousePressed.Count == 0) return false;
        var tapped = new InputSnapshot();
        tapped.KeysHeld.UnionWith(s.KeysPressed);
        tapped.MouseHeld.UnionWith(s.MousePressed);
        return ButtonHeld(tapped, name);
    }

    private bool ButtonHeld(InputSnapshot s, string name) =>
        Bindings.Button(name) is { } b && (s.KeysHeld.Contains(b.Key) || (b.Pad is { } pad && s.GamepadHeld.Contains(pad)));

    private float Keys(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    private static float Combine(float keys, float stick) => keys != 0f ? keys : MathF.Abs(stick) < 0.15f ? 0f : Math.Clamp(stick, -1f, 1f);
}
