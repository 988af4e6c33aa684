/*
 * Drives the real avatar on the offline test map and checks that keys and gamepad reach the same
 * toggles and jump request as the on-screen buttons, and when the cursor is locked or freed. Each
 * test opens its own game, feeds input between frames, and reads the avatar's components or the
 * screen afterwards. Raw input needs a Step before it shows, while the results of the tap and
 * click helpers are read directly.
 */
using Wobblepot.Game.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Input;

namespace Wobblepot.Game.Tests.Player;

public class DesktopControlsTests
{
    /// <summary>
    /// The pad button wins when one is given and the key is then ignored, so a row may pass
    /// Key.None or leave the key fixed.
    /// </summary>
    private static void Press(GameWorld g, Key key, GamepadButton? pad)
    {
        if (pad is { } b) g.TapPad(b);
        else g.Tap(key);
    }

    // The key (or the pad's button), then run mode and crouch toggle after one tap and after a second one.
    [Theory]
    [InlineData(Key.LeftShift, null, false, false)]
    [InlineData(Key.LeftControl, null, true, true)]
    [InlineData(Key.None, GamepadButton.LeftShoulder, false, false)]
    [InlineData(Key.None, GamepadButton.East, true, true)]
    public void Keys_and_pad_buttons_flip_the_same_toggles_as_the_on_screen_buttons(Key key, GamepadButton? pad, bool runningAfter, bool crouchingAfter)
    {
        using var g = AvatarPlay.Offline();
        var controls = g.Own().Controls();

        Press(g, key, pad);
        Assert.Equal(runningAfter, controls.isrunning);
        Assert.Equal(crouchingAfter, controls.iscrouching);
        // Play starts running and upright, so a second tap must bring every row back to that
        // state.
        Press(g, key, pad);
        Assert.True(controls.isrunning);
        Assert.False(controls.iscrouching);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(GamepadButton.East)]
    public void Left_ctrl_or_east_crouches_the_avatar_through_the_toggle_and_stays_down_after_it_is_let_go(GamepadButton? pad)
    {
        using var g = AvatarPlay.Offline();
        var avatar = g.Own();
        Press(g, Key.LeftControl, pad);
        // The key is already up here, so a crouch seen after this frame is held by the toggle.
        g.Step();
        Assert.Equal(1, avatar.Handler().isCrouching);
        Assert.Equal(PlayerHandler.CrouchingCamera, avatar.Cam().LocalPosition);
    }

    [Fact]
    public void Space_holds_the_jump_request_alongside_the_on_screen_button_and_neither_clears_the_other()
    {
        using var g = AvatarPlay.Offline();
        var motor = g.Own().Motor();

        g.Input.Press(Key.Space);
        g.Step();
        Assert.True(motor.inputJump);
        // A second frame without a new press shows that the request lasts as long as the key is
        // down.
        g.Step();
        Assert.True(motor.inputJump);
        g.Input.Release(Key.Space);
        g.Step();
        Assert.False(motor.inputJump);

        // Button held, key tapped: the request stays on through the key's release.
        g.FreeCursor();
        var jump = g.ButtonCentre(FPSInputController.JumpButtonTop);
        g.Input.MoveMouseTo(jump.X, jump.Y);
        g.Step();
        g.Input.PressMouse();
        g.Step();
        g.Tap(Key.Space);
        // The tap includes the key's release, so only the mouse still held on the button can keep
        // this true.
        Assert.True(motor.inputJump);
        g.Input.ReleaseMouse();
        g.Step();
        Assert.False(motor.inputJump);
    }

    [Theory]
    [InlineData(Key.Tab)]
    [InlineData(Key.LeftAlt)]
    public void The_cursor_is_locked_in_play_freed_by_a_key_and_locked_again_by_a_click_on_the_view(Key free)
    {
        using var g = AvatarPlay.Offline();
        var screen = g.World.Screen;
        Assert.True(screen.CursorLocked);
        Assert.False(screen.CursorVisible);

        g.Tap(free);
        Assert.False(screen.CursorLocked);
        Assert.True(screen.CursorVisible);

        // A click on a button works the button and leaves the cursor free.
        var run = g.ButtonCentre(FPSInputController.RunButtonTop);
        // Run mode starts on, so false proves that the click reached the button.
        g.Click(run.X, run.Y);
        Assert.False(g.Own().Controls().isrunning);
        Assert.False(screen.CursorLocked);

        // This point must lie off the buttons, or the click would leave the cursor free.
        g.Click(400f, 300f);
        Assert.True(screen.CursorLocked);
        Assert.False(screen.CursorVisible);
    }

    [Fact]
    public void Losing_the_avatar_gives_the_cursor_back_for_the_next_screen()
    {
        using var g = AvatarPlay.Offline();
        Assert.True(g.World.Screen.CursorLocked);
        g.World.Destroy(g.Own());
        g.Step();
        Assert.False(g.World.Screen.CursorLocked);
        Assert.True(g.World.Screen.CursorVisible);
    }
}
