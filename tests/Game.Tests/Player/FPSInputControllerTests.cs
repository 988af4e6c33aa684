/*
 * Checks how sticks, keys, touch axes and on-screen buttons become walking direction, speeds,
 * footsteps, jump and crouch, and how a double tap on forward is recognised. Each test opens its
 * own offline game, sets input, steps frames and reads the controller, the motor or the log. The
 * exact number of steps matters: a frame is a sixtieth of a second, so the quarter-second wait is
 * 15 frames, and a button click takes effect on the speeds one frame late. Adding or dropping a
 * Step changes what a test proves.
 */
using System.Numerics;
using Wobblepot.Game.Player;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Player;

public class FPSInputControllerTests
{
    // Avatar yaw (degrees), stick x and y, the world direction the motor is asked to walk.
    public static TheoryData<float, float, float, Vector3> MoveShaping => new()
    {
        { 0f, 1f, 1f, new Vector3(MathF.Sqrt(0.5f), 0f, MathF.Sqrt(0.5f)) },
        { 0f, 0f, 0.5f, new Vector3(0f, 0f, 0.25f) },
        { 0f, -0.5f, 0f, new Vector3(-0.25f, 0f, 0f) },
        { 90f, 0f, 1f, new Vector3(1f, 0f, 0f) },
        { 180f, 0f, 0.5f, new Vector3(0f, 0f, -0.25f) },
        { 90f, 0f, 0f, Vector3.Zero },
    };

    /// <summary>
    /// The stick's length is squared while its direction is kept, then turned by the avatar's yaw.
    /// Half forward gives 0.5 * 0.5 = 0.25, and at yaw 180 that points to -Z. The full diagonal (1,
    /// 1) comes out with length 1, about 0.707 on each axis, so walking diagonally is no faster.
    /// </summary>
    [Theory]
    [MemberData(nameof(MoveShaping))]
    public void Stick_input_becomes_a_squared_move_direction_along_the_avatars_facing_and_drives_the_footsteps(
        float yaw, float x, float y, Vector3 expected)
    {
        using var g = AvatarPlay.Offline();
        var avatar = g.Own();
        var controls = avatar.Controls();
        // Walk first, so the footsteps are playing when the case's input arrives.
        g.Input.SetLeftStick(0f, 1f);
        g.Step();
        Assert.True(controls.Footsteps.IsPlaying);

        avatar.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        g.Input.SetLeftStick(x, y);
        g.Step();

        AvatarPlay.AssertNear(expected, avatar.Motor().inputMoveDirection);
        // Only the row with a centred stick expects silence. It would pass without proving
        // anything if the footsteps had not been playing beforehand.
        Assert.Equal(expected != Vector3.Zero, controls.Footsteps.IsPlaying);
    }

    [Fact]
    public void A_virtual_axis_of_the_touch_stick_wins_over_the_keys_and_removing_it_falls_back_to_them()
    {
        using var g = AvatarPlay.Offline();
        var controls = g.Own().Controls();
        g.Input.Press(Key.W);
        var stick = TouchJoystick.Of(g.World);

        // W stays down for the whole test and would give 1, so reading 0.5 shows that the virtual
        // axis was used.
        stick.SetVirtualAxis(AxisNames.Vertical, 0.5f);
        g.Step();
        Assert.Equal(0.5f, controls.vertical);
        Assert.Equal(0f, controls.horizontal);

        stick.RemoveVirtualAxis(AxisNames.Vertical);
        g.Step();
        // The full 1 comes from W, which was never released.
        Assert.Equal(1f, controls.vertical);
    }

    [Fact]
    public void Run_mode_rewrites_speeds_and_pitch_every_frame_and_its_button_switches_to_walking_from_the_next_frame()
    {
        using var g = AvatarPlay.Offline();
        var avatar = g.Own();
        var controls = avatar.Controls();
        var motor = avatar.Motor();
        Assert.True(controls.isrunning);

        // Values that belong to neither gait, so only a rewrite during the next frame can bring
        // back 12 and 1.21.
        motor.movement.maxForwardSpeed = 3f;
        motor.movement.maxSidewaysSpeed = 3f;
        controls.Footsteps.Pitch = 0.5f;
        g.Step();
        AssertGait(12f, 1.21f);

        g.FreeCursor();
        var run = g.ButtonCentre(FPSInputController.RunButtonTop);
        g.Input.MoveMouseTo(run.X, run.Y);
        g.Input.PressMouse();
        g.Step();
        g.Input.ReleaseMouse();
        g.Step();
        // The click lands in this frame's GUI pass, after this frame's speeds were set.
        Assert.False(controls.isrunning);
        AssertGait(12f, 1.21f);
        // The icon keeps its running colour in the frame of the click, just as the speeds do, and
        // both change one frame later.
        Assert.Equal(Color.Red, RunIconTint());

        g.Step();
        AssertGait(6f, 1f);
        Assert.Equal(Color.White, RunIconTint());

        void AssertGait(float speed, float pitch)
        {
            Assert.Equal(speed, motor.movement.maxForwardSpeed);
            Assert.Equal(speed, motor.movement.maxSidewaysSpeed);
            Assert.Equal(pitch, controls.Footsteps.Pitch);
        }

        // Single throws unless exactly one draw command carries the run icon, so this also checks
        // that the icon is drawn once.
        Color RunIconTint() => g.World.Gui.Commands.Single(c => c.Texture == controls.runIcon).Color;
    }

    [Fact]
    public void Holding_the_jump_button_keeps_the_jump_request_across_frames_and_letting_go_clears_it()
    {
        using var g = AvatarPlay.Offline();
        var motor = g.Own().Motor();
        g.FreeCursor();
        var jump = g.ButtonCentre(FPSInputController.JumpButtonTop);
        g.Input.MoveMouseTo(jump.X, jump.Y);
        g.Step();

        g.Input.PressMouse();
        // Several frames are needed, because a request raised only on the frame of the press would
        // pass a single check.
        for (var i = 0; i < 4; i++)
        {
            g.Step();
            Assert.True(motor.inputJump, $"frame {i} of the hold");
        }
        g.Input.ReleaseMouse();
        g.Step();
        Assert.False(motor.inputJump);
    }

    [Fact]
    public void The_crouch_button_flips_the_toggle_that_the_avatar_crouches_by()
    {
        using var g = AvatarPlay.Offline();
        var avatar = g.Own();
        g.FreeCursor();
        var crouch = g.ButtonCentre(FPSInputController.CrouchButtonTop);

        g.Click(crouch.X, crouch.Y);
        Assert.True(avatar.Controls().iscrouching);
        // The click flips the toggle at once, but the crouch itself is checked only after another
        // frame.
        g.Step();
        Assert.Equal(1, avatar.Handler().isCrouching);
        Assert.Equal(PlayerHandler.CrouchingCamera, avatar.Cam().LocalPosition);

        g.Click(crouch.X, crouch.Y);
        g.Step();
        Assert.False(avatar.Controls().iscrouching);
        Assert.Equal(0, avatar.Handler().isCrouching);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(-0.1f, false)]
    [InlineData(0.1001f, true)]
    [InlineData(-0.1001f, true)]
    [InlineData(0f, false)]
    public void A_forward_axis_at_exactly_a_tenth_counts_as_released(float vertical, bool checkStarts)
    {
        using var g = AvatarPlay.Offline();
        var controls = g.Own().Controls();
        // A virtual axis can be set to any value, while a held key gives a full 1, so this is how
        // the limit is probed. The limit itself is excluded in both directions: 0.1 starts no
        // check and 0.1001 does.
        TouchJoystick.Of(g.World).SetVirtualAxis(AxisNames.Vertical, vertical);
        g.Step();
        Assert.Equal(checkStarts, controls.checkvertical);
    }

    // Frames the forward key is held; frames after the release frame at which it is pressed again
    // (0: never) and released again (0: kept); how many double taps are logged.
    [Theory]
    // A tap, and the key pressed again exactly as the quarter-second wait ends.
    [InlineData(1, 15, 0, 1)]
    // Held 13 frames: counted as 14 frames (0.233 s), still short.
    [InlineData(13, 15, 0, 1)]
    // Held 14 frames: counted as 15 frames (0.25 s), a hold; nothing is waited for.
    [InlineData(14, 15, 0, 0)]
    // Pressed one frame before the wait ends and let go as it ends: not seen.
    [InlineData(1, 14, 15, 0)]
    // A second tap inside the wait that is over before it ends: not seen.
    [InlineData(1, 5, 8, 0)]
    [InlineData(1, 0, 0, 0)]
    public void A_double_tap_is_a_short_press_followed_by_the_axis_pushed_when_the_wait_ends(
        int heldFrames, int pressAgainAt, int releaseAgainAt, int expectedLines)
    {
        using var g = AvatarPlay.Offline();
        g.Input.Press(Key.W);
        g.Step(heldFrames);
        g.Input.Release(Key.W);
        // This is the release frame, which still counts towards the press: 13 held frames make 14,
        // or 0.233 s, and 14 make 15, which is already a hold.
        g.Step();
        // Frames are numbered from 1, so a 0 in a row never matches. Twenty frames run past the
        // end of the wait at frame 15.
        for (var frame = 1; frame <= 20; frame++)
        {
            // Input changes before the step, so a press at 15 is seen in the very frame in which
            // the wait ends, and a release at 15 is seen there too.
            if (frame == pressAgainAt) g.Input.Press(Key.W);
            if (frame == releaseAgainAt) g.Input.Release(Key.W);
            g.Step();
        }
        Assert.Equal(expectedLines, g.Log.Count(l => l.Contains(FPSInputController.DoubleTapLine)));
    }

    [Fact]
    public void After_a_double_tap_the_check_ends_and_a_new_one_starts_on_the_next_frame_while_the_axis_stays_pushed()
    {
        using var g = AvatarPlay.Offline();
        var controls = g.Own().Controls();
        g.Input.Press(Key.W);
        g.Step();
        Assert.True(controls.checkvertical);
        g.Input.Release(Key.W);
        // The release frame plus 14 frames of waiting, so the check is still open and the next
        // step is the one that ends it.
        g.Step(15);
        Assert.True(controls.checkvertical);

        g.Input.Press(Key.W);
        g.Step();
        Assert.Single(g.Log, l => l.Contains(FPSInputController.DoubleTapLine));
        Assert.False(controls.checkvertical);
        // W is still down from the second tap, so the axis is past the limit and a new check
        // begins without a new press.
        g.Step();
        Assert.True(controls.checkvertical);
    }

    [Fact]
    public void A_check_cut_short_by_the_avatar_being_switched_off_does_not_stop_later_double_taps()
    {
        using var g = AvatarPlay.Offline();
        var avatar = g.Own();
        var controls = avatar.Controls();
        g.Input.Press(Key.W);
        g.Step();
        Assert.True(controls.checkvertical);
        avatar.SetActive(false);
        g.Step();
        // The key is let go while the avatar is off, so nothing pushes the axis on its return, and
        // a flag still true would be left over from the interrupted check.
        g.Input.Release(Key.W);
        avatar.SetActive(true);
        g.Step();
        Assert.False(controls.checkvertical);

        // A tap, and forward pushed again as the quarter-second wait ends.
        g.Input.Press(Key.W);
        g.Step();
        g.Input.Release(Key.W);
        g.Step(15);
        g.Input.Press(Key.W);
        g.Step();

        // Exactly one line means that the interrupted check logged nothing and the later double
        // tap was counted.
        Assert.Single(g.Log, l => l.Contains(FPSInputController.DoubleTapLine));
    }
}
