using Wobblepot.Game.Settings;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Input;

namespace Wobblepot.Game.Tests.Settings;

/// <summary>
/// The game's named axes and buttons are the game's own: a world of the game has them on their
/// default keys from the start, and the stored keys take over once applied; the arrow keys always walk.
/// </summary>
public sealed class GameInputNamesTests
{
    public static TheoryData<string, Key?, GamepadButton?> DefaultButtons() => new()
    {
        { ButtonNames.Jump, Key.Space, GamepadButton.South },
        { ButtonNames.Crouch, Key.LeftControl, GamepadButton.East },
        { ButtonNames.ToggleLight, Key.F, GamepadButton.North },
        { ButtonNames.ToggleLight, null, GamepadButton.North },
        { ButtonNames.Jump, null, null },
    };

    [Theory]
    [MemberData(nameof(DefaultButtons))]
    public void A_game_world_has_the_named_buttons_on_their_default_keys_and_pad_buttons(string button, Key? key, GamepadButton? pad)
    {
        using var g = new GameWorld();
        if (key is { } k) g.Input.Press(k);
        if (pad is { } p) g.Input.PressPad(p);
        g.Step();
        Assert.Equal(key is not null || pad is not null, g.World.Input.GetButton(button));
    }

    [Theory]
    [InlineData(Key.J, true)]
    [InlineData(Key.Space, false)]
    public void Stored_keys_move_the_buttons_and_axes_once_applied(Key held, bool jumps)
    {
        using var g = new GameWorld();
        KeyBindings.Set(g.Prefs, BoundAction.Jump, Key.J);
        KeyBindings.Set(g.Prefs, BoundAction.Forward, Key.I);
        KeyBindings.ApplyTo(g.World.Input, g.Prefs);
        g.Input.Press(held);
        g.Input.Press(Key.I);
        g.Step();
        Assert.Equal(jumps, g.World.Input.GetButton(ButtonNames.Jump));
        Assert.Equal(1f, g.World.Input.GetAxisRaw(AxisNames.Vertical));
        g.Input.ReleaseAll();
        g.Input.Press(Key.W);
        g.Step();
        Assert.Equal(0f, g.World.Input.GetAxisRaw(AxisNames.Vertical));
        g.Input.Press(Key.Up);
        g.Step();
        Assert.Equal(1f, g.World.Input.GetAxisRaw(AxisNames.Vertical));
    }
}
