using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Settings;

/// <summary>
/// The gamepad buttons beside the keys: jump, run, crouch, custards left, the look toggle and
/// chat each sit on a button of the player's choice (walking is the left stick, looking the
/// right). Stored by the button's name; an absent or unknown name reads as the default button.
/// Start (pause) and the d-pad (the menus' moves) keep their own meaning.
/// </summary>
public static class PadBindings
{
    public static string? PreferenceKey(BoundAction action) => action switch
    {
        BoundAction.Jump => PreferenceKeys.PadJump,
        BoundAction.Run => PreferenceKeys.PadRun,
        BoundAction.Crouch => PreferenceKeys.PadCrouch,
        BoundAction.CustardsLeft => PreferenceKeys.PadCustardsLeft,
        BoundAction.LookToggle => PreferenceKeys.PadLookToggle,
        BoundAction.Chat => PreferenceKeys.PadChat,
        _ => null,
    };

    /// <summary>The default button; null for the walking actions, which are the stick's.</summary>
    public static GamepadButton? Default(BoundAction action) => action switch
    {
        BoundAction.Jump => GamepadButton.South,
        BoundAction.Run => GamepadButton.LeftShoulder,
        BoundAction.Crouch => GamepadButton.East,
        BoundAction.CustardsLeft => GamepadButton.West,
        BoundAction.LookToggle => GamepadButton.Back,
        BoundAction.Chat => GamepadButton.RightShoulder,
        _ => null,
    };

    public static bool IsReserved(GamepadButton button) =>
        button is GamepadButton.Start or GamepadButton.DPadUp or GamepadButton.DPadDown or GamepadButton.DPadLeft or GamepadButton.DPadRight;

    public static GamepadButton? Get(IPreferenceStore prefs, BoundAction action)
    {
        if (PreferenceKey(action) is not { } key || !prefs.HasKey(key)) return Default(action);
        var name = prefs.GetString(key);
        // Names only: a number would parse as any enum position.
        return name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<GamepadButton>(name, ignoreCase: false, out var b)
            && Enum.IsDefined(b) && !IsReserved(b) ? b : Default(action);
    }

    /// <summary>Stores a binding; a reserved button, or an action the stick works, is refused (false).</summary>
    public static bool Set(IPreferenceStore prefs, BoundAction action, GamepadButton button)
    {
        if (PreferenceKey(action) is not { } key || IsReserved(button) || !Enum.IsDefined(button)) return false;
        prefs.SetString(key, button.ToString());
        return true;
    }

    public static void ResetAll(IPreferenceStore prefs)
    {
        foreach (var a in KeyBindings.Actions)
            if (PreferenceKey(a) is { } key && Default(a) is { } b) prefs.SetString(key, b.ToString());
    }

    /// <summary>The actions whose button another action uses too.</summary>
    public static HashSet<BoundAction> Conflicts(IPreferenceStore prefs) =>
        KeyBindings.Actions.Select(a => (Action: a, Button: Get(prefs, a))).Where(p => p.Button is not null)
            .GroupBy(p => p.Button).Where(g => g.Count() > 1).SelectMany(g => g.Select(p => p.Action)).ToHashSet();

    /// <summary>The action's button is held.</summary>
    public static bool Held(InputState input, IPreferenceStore prefs, BoundAction action) =>
        Get(prefs, action) is { } b && input.GetGamepadButton(b);

    /// <summary>The action's button went down this frame.</summary>
    public static bool Down(InputState input, IPreferenceStore prefs, BoundAction action) =>
        Get(prefs, action) is { } b && input.GetGamepadButtonDown(b);
}
