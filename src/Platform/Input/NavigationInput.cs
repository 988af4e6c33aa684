namespace Wobblepot.Platform.Input;

/// <summary>
/// The frame's moves between a screen's controls, from the keyboard and the gamepad alike: the
/// arrow keys, the d-pad or the left stick move; Tab and Shift+Tab step in reading order; Enter,
/// Space or the pad's South presses; Escape or East goes back. A direction held repeats, after a
/// pause, the way a held key types again. Worked out once a frame by the input state.
/// </summary>
public sealed class NavigationInput
{
    /// <summary>Stick travel (0..1) that counts as a push.</summary>
    public const float StickPush = 0.5f;
    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    private readonly float[] _held = new float[4];
    private readonly bool[] _down = new bool[4];

    public bool Up { get; private set; }
    public bool Down { get; private set; }
    public bool Left { get; private set; }
    public bool Right { get; private set; }
    /// <summary>Tab: the next control in reading order.</summary>
    public bool Next { get; private set; }
    /// <summary>Shift+Tab: the one before.</summary>
    public bool Previous { get; private set; }
    /// <summary>Enter, Space or South.</summary>
    public bool Activate { get; private set; }
    /// <summary>Enter or South only: what a text field takes as its own way to open, Space being a letter there.</summary>
    public bool ActivateNotSpace { get; private set; }
    /// <summary>Escape or East.</summary>
    public bool Back { get; private set; }
    /// <summary>The activation came from the gamepad (a text field then opens the on-screen keyboard).</summary>
    public bool FromPad { get; private set; }

    public bool AnyMove => Up || Down || Left || Right || Next || Previous;
    public bool Any => AnyMove || Activate || Back;

    /// <param name="dt">Seconds of this frame on the wall's pace (a paused match's menus repeat too).</param>
    internal void Update(InputState input, float dt)
    {
        var stick = input.Current.GamepadLeftStick;
        Up = Direction(0, input.GetKey(Key.Up) || input.GetGamepadButton(GamepadButton.DPadUp) || stick.Y > StickPush, dt);
        Down = Direction(1, input.GetKey(Key.Down) || input.GetGamepadButton(GamepadButton.DPadDown) || stick.Y < -StickPush, dt);
        Left = Direction(2, input.GetKey(Key.Left) || input.GetGamepadButton(GamepadButton.DPadLeft) || stick.X < -StickPush, dt);
        Right = Direction(3, input.GetKey(Key.Right) || input.GetGamepadButton(GamepadButton.DPadRight) || stick.X > StickPush, dt);
        // A tap shorter than a frame still counts.
        Up |= input.Current.KeysPressed.Contains(Key.Up) && !input.GetKey(Key.Up);
        Down |= input.Current.KeysPressed.Contains(Key.Down) && !input.GetKey(Key.Down);
        Left |= input.Current.KeysPressed.Contains(Key.Left) && !input.GetKey(Key.Left);
        Right |= input.Current.KeysPressed.Contains(Key.Right) && !input.GetKey(Key.Right);
        var tab = input.GetKeyDown(Key.Tab);
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        Next = tab && !shift;
        Previous = tab && shift;
        var south = input.GetGamepadButtonDown(GamepadButton.South);
        ActivateNotSpace = input.GetKeyDown(Key.Enter) || south;
        Activate = ActivateNotSpace || input.GetKeyDown(Key.Space);
        Back = input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East);
        FromPad = south;
    }

    // True on the frame a direction is first held, then on its repeats.
    private bool Direction(int i, bool held, float dt)
    {
        if (!held)
        {
            _held[i] = 0f;
            _down[i] = false;
            return false;
        }
        if (!_down[i])
        {
            _down[i] = true;
            _held[i] = 0f;
            return true;
        }
        var before = _held[i];
        var now = _held[i] = before + dt;
        return Repeats(now) > Repeats(before);
    }

    private static int Repeats(float held) => held < RepeatDelay ? 0 : (int)((held - RepeatDelay) / RepeatInterval) + 1;
}
