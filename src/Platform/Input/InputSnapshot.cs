using System.Numerics;

namespace Wobblepot.Platform.Input;

/// <summary>What the input devices say at the start of one frame.</summary>
public sealed class InputSnapshot
{
    public HashSet<Key> KeysHeld { get; } = new();
    /// <summary>Keys that went down at some moment of the frame, also those let go again before it ended (a quick tap).</summary>
    public HashSet<Key> KeysPressed { get; } = new();
    public HashSet<MouseButton> MouseHeld { get; } = new();
    /// <summary>
    /// Buttons that went down at some moment of the frame, also those let go again before it
    /// ended: a quick tap on a touchpad comes and goes between two frames and is still a press.
    /// </summary>
    public HashSet<MouseButton> MousePressed { get; } = new();
    /// <summary>Pixels from the window's top-left corner.</summary>
    public Vector2 MousePosition { get; set; }
    /// <summary>Pixels the mouse moved since the last frame (right and down are positive).</summary>
    public Vector2 MouseDelta { get; set; }
    public float ScrollDelta { get; set; }
    /// <summary>Left stick, each axis in [-1, 1], up is positive Y.</summary>
    public Vector2 GamepadLeftStick { get; set; }
    public Vector2 GamepadRightStick { get; set; }
    public HashSet<GamepadButton> GamepadHeld { get; } = new();
    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText { get; set; } = "";

    public InputSnapshot Clone() => new InputSnapshot().CopyFrom(this);

    /// <summary>Makes this snapshot say what <paramref name="other"/> says; for devices that keep their snapshots.</summary>
    public InputSnapshot CopyFrom(InputSnapshot other)
    {
        MousePosition = other.MousePosition;
        MouseDelta = other.MouseDelta;
        ScrollDelta = other.ScrollDelta;
        GamepadLeftStick = other.GamepadLeftStick;
        GamepadRightStick = other.GamepadRightStick;
        TypedText = other.TypedText;
        Copy(other.KeysHeld, KeysHeld);
        Copy(other.KeysPressed, KeysPressed);
        Copy(other.MouseHeld, MouseHeld);
        Copy(other.MousePressed, MousePressed);
        Copy(other.GamepadHeld, GamepadHeld);
        return this;
    }

    // A walk of the set itself, not UnionWith: that walks it as an IEnumerable, which allocates
    // an enumerator whenever the set is not empty, at every frame a key is held.
    private static void Copy<T>(HashSet<T> from, HashSet<T> into)
    {
        into.Clear();
        foreach (var item in from) into.Add(item);
    }
}

/// <summary>
/// A gamepad's buttons by where they sit, not by what they are printed with: South is the lower
/// face button. The triggers count as buttons once pulled past half way; the stick presses are
/// the sticks pushed in.
/// </summary>
public enum GamepadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Start, Back,
    DPadUp, DPadDown, DPadLeft, DPadRight, LeftTrigger, RightTrigger, LeftStick, RightStick,
}

/// <summary>Supplies one snapshot per frame: the desktop's devices, a replay file, or a test script.</summary>
public interface IInputDevice
{
    InputSnapshot Poll(int frame);
}
