/*
 * Runs a character motor through a physics world in fixed frames of 1/60 second and checks walking
 * speed, jumping, falling and wall contact. Each test builds its own PhysicsFixture, gets a motor
 * from Walker, sets limits and inputs directly on it, then steps the world with Run and reads back
 * position, velocity and flags. Disposing the fixture also asserts that no error was logged. All
 * tests but the wall one start at z = 40, clear of the wall, which ends at z = 10.
 */
using System.Numerics;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Platform.Tests.Physics;

public sealed class CharacterMotorTests
{
    /// <summary>A character with a motor, feet on the fixture's floor at (x, 0, z), settled for a frame.</summary>
    private static CharacterMotor Walker(PhysicsFixture f, Vector3 feet, float yawDegrees = 0f)
    {
        var cc = f.AddCharacter(feet);
        cc.Transform.Rotation = Mathx.Euler(0f, yawDegrees, 0f);
        var motor = cc.GameObject.AddComponent<CharacterMotor>();
        // Callers get the motor after three frames have passed, so one placed above the floor has
        // already used three frames of its fall, and limits set by a caller apply only from the
        // fourth.
        f.Run(3);
        return motor;
    }

    [Theory]
    // facing yaw, input direction in the character's own axes (x right, z forward), expected speed
    [InlineData(0f, 0f, 1f, 10f)]
    [InlineData(90f, 0f, 1f, 10f)]
    [InlineData(0f, 1f, 0f, 4f)]       // strafing: the sideways cap
    [InlineData(30f, -1f, 0f, 4f)]
    [InlineData(0f, 0f, -1f, 2f)]      // backwards: the backwards cap
    [InlineData(200f, 0f, -1f, 2f)]
    [InlineData(0f, 0f, 0.5f, 5f)]     // half input, half speed
    public void WalksAtTheTopSpeedForItsDirectionRelativeToItsFacing(float yaw, float localX, float localZ, float expected)
    {
        using var f = new PhysicsFixture();
        var motor = Walker(f, new Vector3(0f, 0f, 40f), yaw);
        // Three different caps, so that using the wrong one for a direction changes the measured
        // speed.
        motor.movement.maxForwardSpeed = 10f;
        motor.movement.maxSidewaysSpeed = 4f;
        motor.movement.maxBackwardsSpeed = 2f;
        // Turns the input from the character's own axes into world axes, so the same local input
        // must give the same speed whatever the yaw.
        var world = motor.Transform.TransformDirection(new Vector3(localX, 0f, localZ));
        motor.inputMoveDirection = world;
        f.Run(60);
        // The first 60 frames bring the motor up to speed; the next 60 last one second, so the
        // distance moved equals the speed in units per second.
        var start = motor.Transform.Position;
        f.Run(60);
        var moved = motor.Transform.Position - start;
        Assert.Equal(expected, moved.Length(), 1);
        Assert.Equal(0f, moved.Y, 3);
        // A dot product above 0.999 keeps the path within about 2.6° of the input.
        if (expected > 0f) Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(world)) > 0.999f);
        Assert.True(motor.IsGrounded());
    }

    [Fact]
    public void ReachesTopSpeedAtTheGroundAccelerationAndStopsWhenReleased()
    {
        using var f = new PhysicsFixture();
        var motor = Walker(f, new Vector3(0f, 0f, 40f));
        motor.inputMoveDirection = Vector3.UnitZ;
        // 30 per second per second: 10 per second after a third of a second.
        f.Run(10);
        // 30 / 60 adds 0.5 per frame, so 10 frames give 5; precision 0 compares whole units.
        Assert.Equal(5f, motor.movement.velocity.Z, 0);
        f.Run(20);
        // 30 frames at 0.5 would give 15, so a result of 10 shows the cap at work.
        Assert.Equal(10f, motor.movement.velocity.Z, 2);
        motor.inputMoveDirection = Vector3.Zero;
        // Losing 0.5 per frame, a speed of 10 is gone after 20 frames, with one to spare.
        f.Run(21);
        Assert.Equal(0f, motor.movement.velocity.Length(), 3);
        motor.canControl = false;
        motor.inputMoveDirection = Vector3.UnitZ;
        var at = motor.Transform.Position;
        f.Run(30);
        // Compares exactly: without control the held input may not cause even a tiny drift.
        Assert.Equal(at, motor.Transform.Position);
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    [InlineData(1f, 20f)]
    [InlineData(7f, 10f)]
    public void ATappedJumpRisesToAboutTheBaseHeightAndGravityBringsItBack(float baseHeight, float gravity)
    {
        using var f = new PhysicsFixture();
        var motor = Walker(f, new Vector3(0f, 0f, 40f));
        motor.jumping.baseHeight = baseHeight;
        motor.movement.gravity = gravity;
        // The drop from 7 at gravity 10 ends at about 11.8 units per second; a cap of 100 cannot
        // slow it and lengthen the arc timed below.
        motor.movement.maxFallSpeed = 100f;
        var floorY = motor.Transform.Position.Y;

        motor.inputJump = true;
        f.Run(1);
        // Released after a single frame, so the extra height of a held jump stays out of the peak.
        motor.inputJump = false;
        Assert.True(motor.IsJumping());
        Assert.False(motor.IsGrounded());

        var peak = floorY;
        var frames = 0;
        // The counter ends the loop after 600 frames, ten seconds, if the motor never lands.
        while (!motor.IsGrounded() && frames++ < 600)
        {
            f.Run(1);
            peak = MathF.Max(peak, motor.Transform.Position.Y);
        }
        Assert.Equal(baseHeight, peak - floorY, 1);
        Assert.True(motor.IsGrounded());
        Assert.False(motor.IsJumping());
        Assert.Equal(floorY, motor.Transform.Position.Y, 2);
        // Time in the air is that of the arc: twice the rise time.
        var expectedFrames = 2f * MathF.Sqrt(2f * baseHeight / gravity) * 60f;
        // For height 1 and gravity 10 the arc takes about 0.89 seconds, or 53.7 frames. The margin
        // of 3 also covers the take-off frame, which ran before counting began.
        Assert.InRange(frames, expectedFrames - 3f, expectedFrames + 3f);
    }

    [Fact]
    public void HoldingTheJumpAddsTheExtraHeightAndDoesNotJumpAgainOnLanding()
    {
        using var f = new PhysicsFixture();
        var motor = Walker(f, new Vector3(0f, 0f, 40f));
        var floorY = motor.Transform.Position.Y;
        motor.inputJump = true;
        var peak = floorY;
        var landings = 0;
        var wasGrounded = true;
        for (var i = 0; i < 400; i++)
        {
            f.Run(1);
            peak = MathF.Max(peak, motor.Transform.Position.Y);
            // Counts only the change from airborne to grounded. The key stays down for all 400
            // frames, so a repeated jump would show up as a second landing.
            if (motor.IsGrounded() && !wasGrounded) landings++;
            wasGrounded = motor.IsGrounded();
        }
        Assert.Equal(motor.jumping.baseHeight + motor.jumping.extraHeight, peak - floorY, 1);
        Assert.Equal(1, landings);
        Assert.True(motor.IsGrounded());
    }

    [Fact]
    public void AJumpAskedForJustBeforeLandingHappensOnLanding()
    {
        using var f = new PhysicsFixture();
        var motor = Walker(f, new Vector3(0f, 3f, 40f));
        // Falling from 3 under gravity 10 takes about 0.77 seconds; ask 0.1 seconds before landing.
        f.Run(40);
        // With Walker's three frames this is frame 43 of a fall of about 46, so the request below
        // must outlast the last few frames in the air.
        Assert.False(motor.IsGrounded());
        motor.inputJump = true;
        var jumped = false;
        for (var i = 0; i < 20 && !jumped; i++)
        {
            f.Run(1);
            jumped = motor.IsJumping();
        }
        Assert.True(jumped);
    }

    [Fact]
    public void FallsNoFasterThanTheMaximumFallSpeed()
    {
        using var f = new PhysicsFixture();
        f.Floor.Enabled = false;
        var motor = Walker(f, new Vector3(0f, 100f, 40f));
        // Four seconds at gravity 10 would reach about 40 units per second, enough to run into any
        // lower cap.
        f.Run(240);
        Assert.Equal(-motor.movement.maxFallSpeed, motor.movement.velocity.Y, 3);
        // Checks the speed the controller reports as well as the motor's own figure, with a looser
        // tolerance.
        Assert.Equal(-motor.movement.maxFallSpeed, motor.Controller!.Velocity.Y, 1);
    }

    [Fact]
    public void WalkingIntoAWallLosesTheSpeedTheWallStops()
    {
        using var f = new PhysicsFixture();
        var motor = Walker(f, new Vector3(3f, 0f, 0f));
        motor.inputMoveDirection = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        // Long enough to reach the wall, short of its end at z = 10.
        f.Run(60);
        // The capsule's radius of 0.5 stops its centre at x = 4.5.
        Assert.Equal(PhysicsFixture.WallX - 0.5f, motor.Transform.Position.X, 2);
        Assert.Equal(0f, motor.movement.velocity.X, 2);
        // The input still pushes into the wall, yet only the X part of the speed may be lost; the
        // slide along Z goes on.
        Assert.True(motor.movement.velocity.Z > 5f);
    }
}
