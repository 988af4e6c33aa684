using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Settings;

/// <summary>
/// The keys the player walks, jumps, runs, crouches, counts custards, switches the look and chats
/// with. Each is stored by the key's name; an absent or unknown name reads as the default key.
/// Two actions may share a key (the panel shows such conflicts); a reset puts every default back.
/// </summary>
public static class KeyBindings
{
    public static readonly IReadOnlyList<BoundAction> Actions = Enum.GetValues<BoundAction>();

    public static string PreferenceKey(BoundAction action) => action switch
    {
        BoundAction.Forward => PreferenceKeys.KeyForward,
        BoundAction.Back => PreferenceKeys.KeyBack,
        BoundAction.Left => PreferenceKeys.KeyLeft,
        BoundAction.Right => PreferenceKeys.KeyRight,
        BoundAction.Jump => PreferenceKeys.KeyJump,
        BoundAction.Run => PreferenceKeys.KeyRun,
        BoundAction.Crouch => PreferenceKeys.KeyCrouch,
        BoundAction.CustardsLeft => PreferenceKeys.KeyCustardsLeft,
        BoundAction.LookToggle => PreferenceKeys.KeyLookToggle,
        BoundAction.Chat => PreferenceKeys.KeyChat,
        _ => throw new ArgumentOutOfRangeException(nameof(action)),
    };

    public static Key Default(BoundAction action) => action switch
    {
        BoundAction.Forward => Key.W,
        BoundAction.Back => Key.S,
        BoundAction.Left => Key.A,
        BoundAction.Right => Key.D,
        BoundAction.Jump => Key.Space,
        BoundAction.Run => Key.LeftShift,
        BoundAction.Crouch => Key.LeftControl,
        BoundAction.CustardsLeft => Key.C,
        BoundAction.LookToggle => Key.V,
        BoundAction.Chat => Key.T,
        _ => throw new ArgumentOutOfRangeException(nameof(action)),
    };

    /// <summary>Keys a binding may not take: they keep their own meaning (leave, pause, free the cursor, full screen).</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or Key.P or Key.Tab or Key.LeftAlt or Key.F11;

    public static Key Get(IPreferenceStore prefs, BoundAction action)
    {
        var key = PreferenceKey(action);
        if (!prefs.HasKey(key)) return Default(action);
        var name = prefs.GetString(key);
        // Names only: a number would parse as any enum position.
        return name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<Key>(name, ignoreCase: false, out var k)
            && Enum.IsDefined(k) && !IsReserved(k) ? k : Default(action);
    }

    /// <summary>Stores a binding; a reserved key is refused (false) and the binding kept.</summary>
    public static bool Set(IPreferenceStore prefs, BoundAction action, Key key)
    {
        if (IsReserved(key) || !Enum.IsDefined(key)) return false;
        prefs.SetString(PreferenceKey(action), key.ToString());
        return true;
    }

    public static void ResetAll(IPreferenceStore prefs)
    {
        foreach (var a in Actions) prefs.SetString(PreferenceKey(a), Default(a).ToString());
    }

    /// <summary>The actions whose key another action uses too.</summary>
    public static HashSet<BoundAction> Conflicts(IPreferenceStore prefs)
    {
        var keys = Actions.Select(a => (Action: a, Key: Get(prefs, a))).ToList();
        return keys.GroupBy(k => k.Key).Where(g => g.Count() > 1).SelectMany(g => g.Select(k => k.Action)).ToHashSet();
    }

    /// <summary>
    /// Defines the game's named axes and buttons on <paramref name="input"/> with the keys stored in
    /// <paramref name="prefs"/>, or with the default keys when there are none yet (a world being
    /// set up). The arrow keys always walk too; the pad's sticks walk and look, South jumps, East
    /// crouches and North switches the light. Called again, it moves the bindings in place.
    /// </summary>
    public static void ApplyTo(InputState input, IPreferenceStore? prefs)
    {
        var b = input.Bindings;
        Key Bound(BoundAction action) => prefs is null ? Default(action) : Get(prefs, action);
        b.SetKeyAxis(AxisNames.Horizontal, Bound(BoundAction.Left), Bound(BoundAction.Right), Key.Left, Key.Right, StickAxis.LeftX);
        b.SetKeyAxis(AxisNames.Vertical, Bound(BoundAction.Back), Bound(BoundAction.Forward), Key.Down, Key.Up, StickAxis.LeftY);
        b.SetLookAxis(AxisNames.MouseX, PointerAxis.X, StickAxis.RightX);
        b.SetLookAxis(AxisNames.MouseY, PointerAxis.Y, StickAxis.RightY);
        b.SetButton(ButtonNames.Jump, Bound(BoundAction.Jump), GamepadButton.South);
        b.SetButton(ButtonNames.Crouch, Bound(BoundAction.Crouch), GamepadButton.East);
        b.SetButton(ButtonNames.ToggleLight, ButtonNames.ToggleLightKey, GamepadButton.North);
    }
}
