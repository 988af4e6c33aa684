/*
 * Checks that mouse motion turns the avatar sideways and tilts its camera, and that this happens
 * only while the cursor is locked. Motion is given in pixels and read back after a frame as
 * angles, at 0.15 degrees per pixel.
 */
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Player;

public class MouseLookTests
{
    // Mouse motion in pixels (y grows downwards), invert-Y, the avatar's turn and the camera's pitch
    // in degrees (positive looks down), at the default 1.5 degrees per ten pixels.
    [Theory]
    [InlineData(100f, 0f, false, 15f, 0f)]
    [InlineData(-40f, -60f, false, -6f, -9f)]
    [InlineData(0f, 100f, false, 0f, 15f)]
    [InlineData(0f, 100f, true, 0f, -15f)]
    [InlineData(0f, 2000f, false, 0f, 80f)]
    [InlineData(0f, -2000f, false, 0f, -80f)]
    public void The_mouse_turns_the_avatar_and_pitches_the_camera_within_its_limit(float dx, float dy, bool invert, float yaw, float pitch)
    {
        using var g = AvatarPlay.Offline();
        var avatar = g.Own();
        avatar.Look().invertY = invert;
        var before = avatar.Transform.EulerAngles.Y;

        g.Input.MoveMouseBy(dx, dy);
        g.Step();

        // The turn is measured from the starting yaw as a signed difference, so 40 pixels to the
        // left read as -6 and not as 354.
        Assert.Equal(yaw, Mathx.DeltaAngle(before, avatar.Transform.EulerAngles.Y), 3);
        // The pitch stops at 80 degrees either way: 2000 pixels would come to 300.
        Assert.Equal(pitch, Mathx.DeltaAngle(0f, avatar.Cam().LocalEulerAngles.X), 3);
        Assert.Equal(pitch, avatar.Look().pitch, 3);
    }

    [Fact]
    public void A_freed_cursor_does_not_look_around()
    {
        using var g = AvatarPlay.Offline();
        var avatar = g.Own();
        g.Tap(Key.Tab);
        var turn = avatar.Transform.Rotation;

        g.Input.MoveMouseBy(200f, 150f);
        g.Step();

        Assert.Equal(turn, avatar.Transform.Rotation);
        Assert.Equal(0f, avatar.Look().pitch);
    }

    [Fact]
    public void Locking_the_cursor_again_ignores_the_pointers_jump_to_the_centre()
    {
        using var g = AvatarPlay.Offline();
        var avatar = g.Own();
        g.Tap(Key.Tab);
        g.Click(400f, 300f);
        Assert.True(g.World.Screen.CursorLocked);
        var turn = avatar.Transform.Rotation;

        // If it were counted, this sideways jump would turn the avatar by 81 degrees.
        g.Input.MoveMouseBy(540f, 260f);
        g.Step();
        g.Step();
        Assert.Equal(turn, avatar.Transform.Rotation);
        Assert.Equal(0f, avatar.Look().pitch);

        // Only the jump is ignored: the next motion of 100 pixels turns the avatar by the usual 15
        // degrees.
        g.Input.MoveMouseBy(100f, 0f);
        g.Step();
        Assert.Equal(15f, Mathx.DeltaAngle(Mathx.ToEuler(turn).Y, avatar.Transform.EulerAngles.Y), 3);
    }

    [Fact]
    public void Walking_follows_the_look()
    {
        using var g = AvatarPlay.Offline();
        var avatar = g.Own();
        // Turn a quarter to the right of the start (which faces +X), so forward is -Z.
        g.Input.MoveMouseBy(600f, 0f);
        g.Input.Press(Key.W);
        g.Step();
        AvatarPlay.AssertNear(new System.Numerics.Vector3(0f, 0f, -1f), avatar.Motor().inputMoveDirection, 1e-3f);
    }
}
