/*
 * Plays one offline avatar from a simulated gamepad, then checks the table that maps actions to
 * pad buttons. In the first class a test builds its game with AvatarPlay.Offline, changes the
 * simulated pad and steps frames before it reads the motor or the controls, because held input is
 * picked up frame by frame. The second class needs no game: PadBindings reads and writes a
 * preference store passed to it, so a fresh in-memory store per test keeps the cases apart.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Player;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Input;

namespace Wobblepot.Game.Tests.Player;

/// <summary>The avatar played from a gamepad alone: the buttons work the same toggles and requests as the keys.</summary>
public class PadControlsTests
{
    [Fact]
    public void South_held_jumps_the_avatar_off_the_ground_and_the_jump_button_glows_meanwhile()
    {
        using var g = AvatarPlay.Offline();
        var avatar = g.Own();
        var motor = avatar.Motor();
        // The ground height is read only after thirty frames, so that settling after the spawn is
        // not mistaken for part of the jump.
        g.Step(30);
        var ground = avatar.Transform.Position.Y;

        g.Input.PressPad(GamepadButton.South);
        g.Step();
        Assert.True(motor.inputJump);
        Assert.True(avatar.Controls().jumpHeld);
        var highest = ground;
        // The peak is tracked over all twenty frames because the avatar may already be falling
        // again by the last one.
        for (var i = 0; i < 20; i++)
        {
            g.Step();
            highest = MathF.Max(highest, avatar.Transform.Position.Y);
        }
        Assert.True(highest > ground + 0.3f, $"the avatar rose from {ground} to {highest} only");
        g.Input.ReleasePad(GamepadButton.South);
        g.Step();
        Assert.False(motor.inputJump);
        Assert.False(avatar.Controls().jumpHeld);
    }

    [Fact]
    public void With_hold_to_run_the_run_button_runs_only_while_held()
    {
        using var g = AvatarPlay.Offline();
        GameSettings.HoldToRun.Flip(g.Prefs);
        var controls = g.Own().Controls();
        g.Step();
        Assert.False(controls.isrunning);
        g.Input.PressPad(GamepadButton.LeftShoulder);
        g.Step();
        Assert.True(controls.isrunning);
        // Five more held frames catch a control that flips on every frame: five flips from running
        // would end in not running.
        g.Step(5);
        Assert.True(controls.isrunning);
        g.Input.ReleasePad(GamepadButton.LeftShoulder);
        g.Step();
        Assert.False(controls.isrunning);
    }

    [Fact]
    public void A_rebound_pad_button_moves_the_jump_and_the_old_one_no_longer_jumps()
    {
        using var g = AvatarPlay.Offline();
        Assert.True(PadBindings.Set(g.Prefs, BoundAction.Jump, GamepadButton.RightTrigger));
        var motor = g.Own().Motor();
        g.Input.PressPad(GamepadButton.South);
        g.Step(2);
        Assert.False(motor.inputJump);
        // South is let go first, so only the trigger can account for the jump that follows.
        g.Input.ReleasePad(GamepadButton.South);
        g.Input.PressPad(GamepadButton.RightTrigger);
        g.Step();
        Assert.True(motor.inputJump);
    }

    [Fact]
    public void West_shows_the_custards_left_as_the_c_key_does()
    {
        using var g = AvatarPlay.Offline();
        g.Step(5);
        var counter = g.World.Counter();
        Assert.False(counter.showcounter);
        g.TapPad(GamepadButton.West);
        Assert.True(counter.isshowing);
    }
}

/// <summary>The pad's side of the key bindings: stored by name, refused for the reserved buttons and the stick's actions.</summary>
public class PadBindingsTests
{
    /// <summary>
    /// Falling back to the default covers an unset preference (null), a number in place of a name
    /// ("7"), a real but reserved button (Start) and an unknown name. Forward belongs to the stick,
    /// so it reads as no button at all.
    /// </summary>
    [Theory]
    [InlineData(BoundAction.Jump, null, GamepadButton.South)]
    [InlineData(BoundAction.Run, "RightTrigger", GamepadButton.RightTrigger)]
    [InlineData(BoundAction.Crouch, "7", GamepadButton.East)]
    [InlineData(BoundAction.Chat, "Start", GamepadButton.RightShoulder)]
    [InlineData(BoundAction.LookToggle, "NoSuchButton", GamepadButton.Back)]
    [InlineData(BoundAction.Forward, "South", null)]
    public void A_stored_name_reads_as_its_button_and_anything_else_as_the_default(BoundAction action, string? stored, GamepadButton? expected)
    {
        var prefs = new Platform.Preferences.MemoryPreferenceStore();
        // PreferenceKey may give null for an action without a pad binding; nothing is stored then.
        if (stored is not null && PadBindings.PreferenceKey(action) is { } key) prefs.SetString(key, stored);
        Assert.Equal(expected, PadBindings.Get(prefs, action));
    }

    /// <summary>
    /// Start and DPadUp are refused for the button's sake, Forward for the action's sake: South
    /// itself is Jump's default.
    /// </summary>
    [Theory]
    [InlineData(BoundAction.Jump, GamepadButton.Start, false)]
    [InlineData(BoundAction.Jump, GamepadButton.DPadUp, false)]
    [InlineData(BoundAction.Forward, GamepadButton.South, false)]
    [InlineData(BoundAction.Jump, GamepadButton.North, true)]
    public void Reserved_buttons_and_the_sticks_actions_are_refused(BoundAction action, GamepadButton button, bool stored)
    {
        var prefs = new Platform.Preferences.MemoryPreferenceStore();
        Assert.Equal(stored, PadBindings.Set(prefs, action, button));
        // A refused Set must also leave the store as it was, so the action still reads as its
        // default.
        Assert.Equal(stored ? button : PadBindings.Default(action), PadBindings.Get(prefs, action));
    }

    [Fact]
    public void A_shared_button_is_a_conflict_until_the_reset()
    {
        var prefs = new Platform.Preferences.MemoryPreferenceStore();
        // South is already Jump's default, so this single change makes two actions share it, and
        // both are reported.
        PadBindings.Set(prefs, BoundAction.Chat, GamepadButton.South);
        Assert.Equal(new HashSet<BoundAction> { BoundAction.Jump, BoundAction.Chat }, PadBindings.Conflicts(prefs));
        PadBindings.ResetAll(prefs);
        Assert.Empty(PadBindings.Conflicts(prefs));
        Assert.Equal(GamepadButton.RightShoulder, PadBindings.Get(prefs, BoundAction.Chat));
    }
}
