using System.Numerics;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Platform.Tests.Physics;

public sealed class CharacterControllerTests
{
    private const float Radius = 0.5f;

    [Theory]
    [InlineData(0.05f, 200)]   // walking pace
    [InlineData(0.7f, 20)]     // faster than the capsule's radius per move
    [InlineData(3f, 5)]        // several body widths per move
    [InlineData(500f, 1)]      // one huge jump across the whole level
    public void NeverPassesThroughTheThinWall(float stepLength, int moves)
    {
        using var f = new PhysicsFixture();
        var cc = f.AddCharacter(new Vector3(0f, 0f, 0f));
        f.Run(1);
        for (var i = 0; i < moves; i++)
        {
            cc.Move(new Vector3(stepLength, -0.01f, 0f));
            f.Run(1);
            Assert.True(cc.Transform.Position.X <= PhysicsFixture.WallX - Radius + 1e-3f, $"move {i}: x = {cc.Transform.Position.X}");
        }
        // It ends pressed against the wall, not stopped short of it.
        Assert.Equal(PhysicsFixture.WallX - Radius, cc.Transform.Position.X, 2);
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void SlidesAlongAWallItWalksInto()
    {
        using var f = new PhysicsFixture();
        var cc = f.AddCharacter(new Vector3(PhysicsFixture.WallX - Radius - 0.2f, 0f, 0f));
        f.Run(1);
        for (var i = 0; i < 30; i++) cc.Move(new Vector3(0.1f, -0.01f, 0.1f));
        var p = cc.Transform.Position;
        Assert.Equal(PhysicsFixture.WallX - Radius, p.X, 2);
        // The part of the motion along the wall is kept in full.
        Assert.Equal(3f, p.Z, 2);
        Assert.Equal(1f, p.Y, 2);
    }

    [Fact]
    public void StandsOnTheTerrainAndFollowsItsHeight()
    {
        using var f = new PhysicsFixture();
        f.Floor.Enabled = false;
        var field = HeightField.FromFunction(new Vector3(-50f, 0f, -50f), 100f, 100f, 101,
            (x, z) => 2f + 1.5f * MathF.Sin(x * 0.15f) + MathF.Cos(z * 0.1f));
        var terrain = f.World.CreateObject("Terrain").AddComponent<TerrainCollider>(t => t.Data = field);
        var cc = f.AddCharacter(new Vector3(-30f, 8f, 3f));

        // Falls onto the ground first.
        for (var i = 0; i < 120 && !cc.IsGrounded; i++)
        {
            cc.SimpleMove(Vector3.Zero);
            f.Run(1);
        }
        Assert.True(cc.IsGrounded);
        for (var i = 0; i < 300; i++)
        {
            cc.SimpleMove(new Vector3(6f, 0f, 1f));
            f.Run(1);
            var feet = cc.Bottom;
            var ground = terrain.SampleHeight(feet.X, feet.Z);
            Assert.True(cc.IsGrounded, $"frame {i}: airborne at {feet}");
            // A round bottom on a slope touches it a little above the point straight under it.
            Assert.InRange(feet.Y - ground, -0.02f, 0.15f);
        }
        Assert.True(cc.Transform.Position.X > -5f);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.45f, false)]
    [InlineData(1f, false)]
    public void ClimbsOnlyStepsUpToTheStepOffset(float stepHeight, bool climbs)
    {
        using var f = new PhysicsFixture();
        // Clear of the fixture's wall, which spans z -10 to 10.
        f.AddBox("Step", new Vector3(5f, stepHeight / 2f, 20f), new Vector3(8f, stepHeight, 4f));
        var cc = f.AddCharacter(new Vector3(0f, 0f, 20f));
        f.Run(90, () => cc.SimpleMove(new Vector3(3f, 0f, 0f)));
        var feet = cc.Bottom;
        if (climbs)
        {
            Assert.True(feet.X > 1.5f, $"feet at {feet}");
            Assert.Equal(stepHeight, feet.Y, 2);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            Assert.Equal(1f - Radius, cc.Transform.Position.X, 2);
            Assert.Equal(0f, feet.Y, 2);
        }
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void WalksUpOnlySlopesWithinTheSlopeLimit(float degrees, bool climbs)
    {
        using var f = new PhysicsFixture();
        // A long turned box whose top face is a ramp rising towards +X from the floor at x = 1.
        var length = 20f;
        var angle = degrees * Mathx.Deg2Rad;
        var centre = new Vector3(1f + MathF.Cos(angle) * length / 2f + MathF.Sin(angle) * 0.5f,
            MathF.Sin(angle) * length / 2f - MathF.Cos(angle) * 0.5f, 20f);
        f.AddBox("Ramp", centre, new Vector3(length, 1f, 6f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        var cc = f.AddCharacter(new Vector3(-1f, 0f, 20f));
        f.Run(180, () => cc.SimpleMove(new Vector3(3f, 0f, 0f)));
        var feet = cc.Bottom;
        if (climbs) Assert.True(feet.Y > 1.5f, $"feet at {feet}");
        else Assert.True(feet.Y < 0.5f, $"feet at {feet}");
    }

    [Fact]
    public void ReportsGroundAndCeilingAndLosesGroundOffALedge()
    {
        using var f = new PhysicsFixture();
        f.AddBox("Ledge", new Vector3(-10f, 1.5f, 0f), new Vector3(4f, 3f, 4f));
        f.AddBox("Ceiling", new Vector3(-20f, 3.5f, 0f), new Vector3(4f, 1f, 4f));
        var cc = f.AddCharacter(new Vector3(-10f, 6f, 0f));
        Assert.False(cc.IsGrounded);

        // Falling onto the ledge top.
        var landed = false;
        for (var i = 0; i < 120 && !landed; i++)
        {
            f.Run(1);
            landed = cc.SimpleMove(Vector3.Zero);
        }
        Assert.True(landed);
        Assert.Equal(3f, cc.Bottom.Y, 3);

        // Walking off the far edge: too high to follow down, so the ground is gone.
        for (var i = 0; i < 30 && cc.IsGrounded; i++) cc.Move(new Vector3(0.1f, 0f, 0f));
        Assert.False(cc.IsGrounded);
        Assert.True(cc.Bottom.Y > 2.5f);

        // Standing under the ceiling (bottom at 3) and rising into it.
        cc.Transform.Position = new Vector3(-20f, 1f, 0f);
        var flags = cc.Move(new Vector3(0f, 2f, 0f));
        Assert.Equal(CollisionFlags.Above, flags);
        Assert.Equal(3f - 2f, cc.Bottom.Y, 2);
    }

    [Fact]
    public void VelocityIsTheDistanceCoveredOverTheFrameTime()
    {
        using var f = new PhysicsFixture();
        var cc = f.AddCharacter(new Vector3(PhysicsFixture.WallX - Radius - 0.05f, 0f, 0f));
        f.Run(1);
        cc.Move(new Vector3(0.1f, 0f, 0.1f));
        // Only 0.05 of the 0.1 towards the wall was possible.
        Assert.Equal(0.05f / PhysicsFixture.Frame, cc.Velocity.X, 1);
        Assert.Equal(0.1f / PhysicsFixture.Frame, cc.Velocity.Z, 1);
    }

    [Fact]
    public void AWallMovedFarAwayBlocksWhereItNowStands()
    {
        using var f = new PhysicsFixture();
        var cc = f.AddCharacter(new Vector3(40f, 0f, 0f));
        f.Run(1);
        // Far from the cells it was filed under, so only re-filing lets the move find it.
        f.Wall.Transform.Position = new Vector3(45f, 2f, 0f);
        f.Run(1);
        cc.Move(new Vector3(10f, 0f, 0f));
        Assert.Equal(45f - PhysicsFixture.WallThickness / 2f - Radius, cc.Transform.Position.X, 2);

        f.Wall.Transform.Position = new Vector3(60f, 2f, 0f);
        f.Physics.SyncTransforms();
        cc.Move(new Vector3(20f, 0f, 0f));
        Assert.Equal(60f - PhysicsFixture.WallThickness / 2f - Radius, cc.Transform.Position.X, 2);
    }

    [Fact]
    public void IgnoresTriggersAndItsOwnChildColliders()
    {
        using var f = new PhysicsFixture();
        var cc = f.AddCharacter(new Vector3(0f, 0f, -9f));
        var hat = f.World.CreateObject("Hat", cc.Transform);
        hat.Transform.LocalPosition = new Vector3(0.3f, 0.5f, 0f);
        hat.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.5f, 0.5f));
        f.Run(1);
        cc.Move(new Vector3(0f, 0f, 6f));
        // Straight through the trigger box at z = -6, and the hat does not push its owner.
        Assert.Equal(-3f, cc.Transform.Position.Z, 2);
        Assert.Equal(0f, cc.Transform.Position.X, 3);
    }
}
