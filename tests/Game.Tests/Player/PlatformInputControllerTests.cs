/*
 * Tests a controller that moves a character relative to the main camera, turns it toward its
 * movement and charges a jump for as long as the key is held. Each moving test builds a small
 * stage of floor, camera and character, sets input, steps frames and reads the motor's fields or
 * the character's yaw. The two vector helpers behind the turning and the camera-relative movement
 * are called directly with plain values.
 */
using System.Numerics;
using Wobblepot.Game.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Player;

public class PlatformInputControllerTests
{
    private const string Stage = "PlatformStage";

    /// <summary>A character on a floor, facing +Z, watched by a main camera behind it pitched down by <paramref name="cameraPitch"/>.</summary>
    private static (GameWorld Game, GameObject Character) Watched(float cameraPitch = 20f, bool autoRotate = true)
    {
        var g = new GameWorld(content: false);
        // The scene builder below assigns this when the stage is opened, so it must not be read
        // before Open has run.
        GameObject character = null!;
        g.World.Scenes.Register(Stage, w =>
        {
            // The box is one unit high and centred half a unit down, which puts the floor's
            // surface at y = 0.
            w.CreateObject("Floor").AddComponent<BoxCollider>(b => { b.Size = new Vector3(200f, 1f, 200f); b.Center = new Vector3(0f, -0.5f, 0f); });
            var eye = w.CreateObject("Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.Transform.Rotation = Mathx.Euler(cameraPitch, 0f, 0f);
            // Forward depends on the rotation, so the rotation is set first. At a pitch of 20
            // degrees the camera ends up about 5.6 units behind the character and 2.1 above it,
            // looking straight at it.
            eye.Transform.Position = new Vector3(0f, 1f, 0f) - eye.Transform.Forward * 6f;
            eye.AddComponent<Camera>();
            character = w.CreateObject("Character");
            character.Transform.Position = new Vector3(0f, 1f, 0f);
            character.AddComponent<CharacterController>(c => { c.Height = 2f; c.Radius = 0.4f; });
            character.AddComponent<CharacterMotor>();
            character.AddComponent<PlatformInputController>(p => p.autoRotate = autoRotate);
        });
        g.Open(Stage);
        return (g, character);
    }

    // Frames "Jump" is held; the jump height given to the motor on release (within the tolerance).
    [Theory]
    [InlineData(120, 7f, 0.01f)]
    [InlineData(1, 1.05f, 0.001f)]
    // Ten seconds: the charge stops at 20 plus less than one frame's growth.
    [InlineData(600, 20.025f, 0.025f)]
    public void Holding_jump_charges_the_jump_by_three_per_second_from_one_up_to_twenty(int frames, float expected, float tolerance)
    {
        var (g, character) = Watched();
        // The tuple itself can't be disposed, so the game is bound to a discarded name to be
        // disposed when the test ends.
        using var _ = g;
        var controller = character.GetComponent<PlatformInputController>()!;
        var motor = character.GetComponent<CharacterMotor>()!;

        g.Input.Press(Key.Space);
        // At 60 frames a second, 120 frames charge 1 + 3 * 2 = 7 and one frame charges 1.05. A
        // frame adds 0.05, so a full charge ends between 20 and 20.05, which is what 20.025 with
        // its tolerance covers.
        g.Step(frames);
        // Holding the key only charges; the motor is asked to jump when the key is let go.
        Assert.False(motor.inputJump);
        g.Input.Release(Key.Space);
        g.Step();

        Assert.Equal(expected, motor.jumping.baseHeight, tolerance);
        Assert.Equal(controller.jumpDis, motor.jumping.baseHeight);
        Assert.True(motor.inputJump);
        // The request stays on until the next press.
        g.Step(30);
        Assert.True(motor.inputJump);
        g.Input.Press(Key.Space);
        g.Step();
        Assert.False(motor.inputJump);
        // The new press starts again from 1 instead of adding to the last charge, so after one
        // frame it stands at 1.05.
        Assert.Equal(1f + 3f * GameWorld.FrameTime, controller.jumpDis, 1e-4f);
    }

    // Stick x and y; whether the character turns toward the movement; autoRotate.
    [Theory]
    // 0.3 gives a move of length 0.09, whose square 0.0081 is not above 0.01.
    [InlineData(0.3f, 0f, false, true)]
    [InlineData(0.4f, 0f, true, true)]
    [InlineData(1f, 0f, false, false)]
    public void The_character_turns_toward_its_movement_only_above_the_threshold_and_while_auto_rotate_is_on(
        float x, float y, bool turns, bool autoRotate)
    {
        var (g, character) = Watched(autoRotate: autoRotate);
        using var _ = g;
        g.Input.SetLeftStick(x, y);
        g.Step(30);

        var motor = character.GetComponent<CharacterMotor>()!;
        // The move's length is the square of the deflection, so 0.4 gives 0.16, whose square
        // 0.0256 is above the threshold. The move itself is passed on whether or not the character
        // turns.
        Assert.Equal(x * x, motor.inputMoveDirection.Length(), 1e-3f);
        var yaw = Mathx.DeltaAngle(0f, character.Transform.EulerAngles.Y);
        if (turns) Assert.True(yaw > 30f, $"turned {yaw} degrees");
        else Assert.Equal(0f, yaw, 1e-3f);
    }

    [Fact]
    public void Turning_is_limited_to_the_rotation_speed_per_frame()
    {
        var (g, character) = Watched();
        using var _ = g;
        var controller = character.GetComponent<PlatformInputController>()!;
        controller.maxRotationSpeed = 90f;
        g.Input.Press(Key.D);
        g.Step(10);

        // Keys are smoothed, so the first frames hold smaller deflections; each frame turns by 1.5 degrees at most.
        var yaw = Mathx.DeltaAngle(0f, character.Transform.EulerAngles.Y);
        // The lower bound shows that the character turned at all; the upper one is ten frames of
        // 1.5 degrees plus a little for rounding.
        Assert.InRange(yaw, 1f, 15.001f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void Pushing_up_walks_away_from_the_camera_on_the_ground_whatever_the_cameras_pitch(float cameraPitch)
    {
        var (g, character) = Watched(cameraPitch);
        using var _ = g;
        g.Input.SetLeftStick(0f, 1f);
        g.Step(30);
        // The full length of 1 matters as much as the direction. At a pitch of 60 degrees, just
        // dropping the height of the camera's forward would leave a length of 0.5.
        AvatarPlay.AssertNear(new Vector3(0f, 0f, 1f), character.GetComponent<CharacterMotor>()!.inputMoveDirection, 1e-3f);
    }

    /// <summary>
    /// From, to, the largest turn in degrees, and the expected result. The first two directions are
    /// 90 degrees apart, so 45 stops half way, 180 stops at the target without passing it, and 0
    /// stays at the start.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Slerps => new()
    {
        { Vector3.UnitZ, Vector3.UnitX, 45f, new Vector3(MathF.Sqrt(0.5f), 0f, MathF.Sqrt(0.5f)) },
        { Vector3.UnitZ, Vector3.UnitX, 180f, Vector3.UnitX },
        { Vector3.UnitZ, Vector3.UnitX, 0f, Vector3.UnitZ },
        // Coinciding directions: the target itself.
        { Vector3.UnitZ, Vector3.UnitZ * 2f, 10f, Vector3.UnitZ * 2f },
        { Vector3.UnitZ, -Vector3.UnitZ, 90f, new Vector3(0f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Slerps))]
    public void ConstantSlerp_turns_by_at_most_the_given_angle(Vector3 from, Vector3 to, float angle, Vector3 expected)
    {
        var result = PlatformInputController.ConstantSlerp(from, to, angle);
        // Opposite directions have no single shortest way round, so any sideways direction is
        // accepted and the row's expected vector is not compared.
        if (from == -to)
        {
            // Half way round from straight ahead to straight behind: perpendicular to both, same length.
            Assert.Equal(0f, Vector3.Dot(result, from), 1e-4f);
            Assert.Equal(1f, result.Length(), 1e-4f);
        }
        else AvatarPlay.AssertNear(expected, result);
    }

    /// <summary>
    /// Vector, normal, expected result. The normal needn't have length 1: (2, 2, 0) lies along the
    /// normal (1, 1, 0) and must come out as zero, which would fail if the normal's length were not
    /// taken into account.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 0f, 1f, 0f, 1f, 0f, 3f)]
    [InlineData(1f, 1f, 0f, 0f, 0f, 2f, 1f, 1f, 0f)]
    [InlineData(2f, 2f, 0f, 1f, 1f, 0f, 0f, 0f, 0f)]
    public void ProjectOntoPlane_keeps_the_part_perpendicular_to_the_normal(float vx, float vy, float vz, float nx, float ny, float nz, float ex, float ey, float ez) =>
        AvatarPlay.AssertNear(new Vector3(ex, ey, ez), PlatformInputController.ProjectOntoPlane(new Vector3(vx, vy, vz), new Vector3(nx, ny, nz)));
}
