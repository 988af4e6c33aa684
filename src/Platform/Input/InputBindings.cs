namespace Wobblepot.Platform.Input;

/// <summary>Which way of a gamepad stick an axis also follows.</summary>
public enum StickAxis { None, LeftX, LeftY, RightX, RightY }

/// <summary>Which way of the mouse's motion a look axis follows; up is positive, as on a stick.</summary>
public enum PointerAxis { X, Y }

/// <summary>
/// The named axes and buttons and what drives them. The engine knows no names of its own: the
/// game defines each one (and may move it to keys of the player's choice) by calling the same
/// method again, which changes the binding in place.
/// </summary>
public sealed class InputBindings
{
    private readonly Dictionary<string, ButtonBinding> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AxisBinding> _axes = new(StringComparer.Ordinal);
    private readonly List<AxisBinding> _keyAxes = new();

    /// <summary>A named button: held while <paramref name="key"/> or, when given, <paramref name="pad"/> is.</summary>
    public void SetButton(string name, Key key, GamepadButton? pad = null)
    {
        if (!_buttons.TryGetValue(name, out var b)) _buttons[name] = b = new ButtonBinding();
        b.Key = key;
        b.Pad = pad;
    }

    /// <summary>
    /// A named axis driven by keys, smoothed: -1 while a negative key is held, 1 for a positive
    /// one, otherwise the stick's value. The second key of each side stays bound whatever the first.
    /// </summary>
    public void SetKeyAxis(string name, Key negative, Key positive, Key alsoNegative, Key alsoPositive, StickAxis stick)
    {
        var a = Axis(name);
        if (!a.Keys) _keyAxes.Add(a);
        (a.Keys, a.Negative, a.Positive, a.AlsoNegative, a.AlsoPositive, a.Stick) = (true, negative, positive, alsoNegative, alsoPositive, stick);
    }

    /// <summary>A named look axis: the mouse's motion (axis units per pixel, see <see cref="InputState.MouseAxisScale"/>) plus a stick, as they are.</summary>
    public void SetLookAxis(string name, PointerAxis pointer, StickAxis stick)
    {
        var a = Axis(name);
        if (a.Keys)
        {
            _keyAxes.Remove(a);
            a.Keys = false;
        }
        (a.Pointer, a.Stick) = (pointer, stick);
    }

    internal ButtonBinding? Button(string name) => _buttons.GetValueOrDefault(name);
    internal AxisBinding? FindAxis(string name) => _axes.GetValueOrDefault(name);
    internal IReadOnlyList<AxisBinding> KeyAxes => _keyAxes;

    private AxisBinding Axis(string name)
    {
        if (!_axes.TryGetValue(name, out var a)) _axes[name] = a = new AxisBinding();
        return a;
    }

    internal sealed class ButtonBinding
    {
        public Key Key;
        public GamepadButton? Pad;
    }

    internal sealed class AxisBinding
    {
        public bool Keys;
        public Key Negative, Positive, AlsoNegative, AlsoPositive;
        public PointerAxis Pointer;
        public StickAxis Stick;
        /// <summary>The smoothed value of a key axis, moved once a frame.</summary>
        public float Smoothed;
        public bool HasSmoothed;
    }
}
