using Wobblepot.Platform.Input;

namespace Wobblepot.Game.Settings;

/// <summary>How hints and the settings write a gamepad button: the letters and short names printed on the common pads, the same in every language.</summary>
public static class PadLabels
{
    public static string For(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "LS",
        GamepadButton.RightStick => "RS",
        GamepadButton.Start => "Start",
        GamepadButton.Back => "Select",
        GamepadButton.DPadUp => "D↑",
        GamepadButton.DPadDown => "D↓",
        GamepadButton.DPadLeft => "D←",
        GamepadButton.DPadRight => "D→",
        _ => button.ToString(),
    };

    /// <summary>The stick's direction for a walking action.</summary>
    public static string Stick(BoundAction action) => action switch
    {
        BoundAction.Forward => "L↑",
        BoundAction.Back => "L↓",
        BoundAction.Left => "L←",
        BoundAction.Right => "L→",
        _ => "",
    };

    /// <summary>What the action's pad control is called: its button, or the stick's direction.</summary>
    public static string For(Platform.Preferences.IPreferenceStore prefs, BoundAction action) =>
        PadBindings.Get(prefs, action) is { } b ? For(b) : Stick(action);
}
