/*
 * Checks ray casts and sphere overlaps against boxes, spheres, terrain and characters, with
 * expected distances worked out from the placed shapes. Each test adds its shapes to a new
 * PhysicsFixture and mostly queries at once, without stepping a frame, so colliders must be found
 * as soon as they are added. The fixture's floor, wall and trigger are present too, and some tests
 * use them as targets or as things a query must leave out.
 */
using System.Numerics;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Platform.Tests.Physics;

public sealed class RaycastTests
{
    [Fact]
    public void HitsTheNearestOfSeveralCollidersInTheWay()
    {
        using var f = new PhysicsFixture();
        // Filed under different grid cells, the far one first.
        var far = f.AddBox("Far", new Vector3(0f, 1f, 30f), Vector3.One);
        // Its near face is at z = 12.5, which is 2.5 from the ray's start at z = 10.
        var near = f.AddBox("Near", new Vector3(0f, 1f, 13f), Vector3.One);
        var middle = f.World.CreateObject("Middle");
        middle.Transform.Position = new Vector3(0f, 1f, 20f);
        middle.AddComponent<SphereCollider>(s => s.Radius = 1f);

        Assert.True(f.Physics.Raycast(new Vector3(0f, 1f, 10f), Vector3.UnitZ, 100f, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 1f, 12.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // Backwards from beyond the far box, the far box comes first.
        Assert.True(f.Physics.Raycast(new Vector3(0f, 1f, 40f), -Vector3.UnitZ, 100f, out hit));
        Assert.Same(far, hit.Collider);
    }

    [Theory]
    [InlineData(2.4f, false)]
    [InlineData(2.6f, true)]
    public void StopsAtTheMaximumDistance(float maxDistance, bool hits)
    {
        using var f = new PhysicsFixture();
        f.AddBox("Near", new Vector3(0f, 1f, 13f), Vector3.One);
        // The face is 2.5 away, so the limits of 2.4 and 2.6 fall just short of it and just past
        // it.
        Assert.Equal(hits, f.Physics.Raycast(new Vector3(0f, 1f, 10f), Vector3.UnitZ, maxDistance, out _));
    }

    [Fact]
    public void PassesTriggersUnlessAskedAndIgnoresTheShapeItStartsIn()
    {
        using var f = new PhysicsFixture();
        var cc = f.AddCharacter(new Vector3(0f, 0f, -10f));
        f.AddBox("Target", new Vector3(0f, 1f, 10f), Vector3.One);
        // The centre of the character's capsule, so each ray below starts inside a collider.
        var from = new Vector3(0f, 1f, -10f);
        Assert.True(f.Physics.Raycast(from, Vector3.UnitZ, 50f, out var hit));
        Assert.NotSame(cc, hit.Collider);
        // The trigger lies between the start and the target, so this ray has to pass through it.
        Assert.NotSame(f.Trigger, hit.Collider);
        Assert.True(f.Physics.Raycast(from, Vector3.UnitZ, 50f, out hit, includeTriggers: true));
        Assert.Same(f.Trigger, hit.Collider);
        // The trigger's near face is at z = -7, 3 from the start.
        Assert.Equal(3f, hit.Distance, 3);
        // Straight down from the character's middle: its own capsule is skipped, the floor is hit.
        Assert.True(f.Physics.Raycast(from, -Vector3.UnitY, 10f, out hit));
        Assert.Same(f.Floor, hit.Collider);
        Assert.Equal(1f, hit.Distance, 3);
    }

    [Theory]
    // A 4 × 4 × 4 box at (30, 2, 30), turned 45° about Y: along the world X axis its near corner is 2√2 from the centre.
    [InlineData(0f, 2.828f)]
    [InlineData(45f, 2f)]
    public void ATurnedBoxIsHitOnItsTurnedFaces(float yawDegrees, float reach)
    {
        using var f = new PhysicsFixture();
        // The box is turned by 45 minus the parameter: 0 points an edge at the ray, while 45
        // leaves the box unturned with a flat face towards it.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (45f - yawDegrees) * MathF.PI / 180f);
        f.AddBox("Crate", new Vector3(30f, 2f, 30f), new Vector3(4f, 4f, 4f), rotation: rotation);
        Assert.True(f.Physics.Raycast(new Vector3(20f, 2.2f, 30f), Vector3.UnitX, 50f, out var hit));
        // The centre is 10 from the start: the edge is met at 10 - 2.828 = 7.172, the face at 8.
        Assert.Equal(10f - reach, hit.Distance, 2);
        // Checked only for the flat face; at the edge two faces meet, so no single normal is
        // expected.
        if (yawDegrees == 45f) Assert.Equal(-Vector3.UnitX.X, hit.Normal.X, 3);
    }

    [Fact]
    public void HitsTheTerrainFromAboveWithItsNormal()
    {
        using var f = new PhysicsFixture();
        f.Floor.Enabled = false;
        // A plane rising 0.5 per unit along X.
        var field = HeightField.FromFunction(Vector3.Zero, 40f, 40f, 21, (x, _) => 0.5f * x);
        var go = f.World.CreateObject("Terrain");
        go.Transform.Position = new Vector3(100f, 0f, 100f);
        var terrain = go.AddComponent<TerrainCollider>(t => t.Data = field);

        Assert.True(f.Physics.Raycast(new Vector3(110f, 50f, 110f), -Vector3.UnitY, 100f, out var hit));
        Assert.Same(terrain, hit.Collider);
        // The ray lands 10 units in from the terrain's edge at x = 100, where the height is 0.5 ×
        // 10 = 5.
        Assert.Equal(5f, hit.Point.Y, 2);
        Assert.Equal(Vector3.Normalize(new Vector3(-0.5f, 1f, 0f)).X, hit.Normal.X, 3);
        // A slanting ray meets it where the heights say.
        Assert.True(f.Physics.Raycast(new Vector3(101f, 30f, 120f), new Vector3(1f, -1f, 0f), 200f, out hit));
        // By hand, 30 - t = 0.5 × (1 + t) gives t of about 19.67, so the hit is near x = 120.67, y
        // = 10.33. The direction passed in is not of unit length.
        Assert.Equal(terrain.SampleHeight(hit.Point.X, hit.Point.Z), hit.Point.Y, 2);
        // Outside its extent there is no ground.
        Assert.False(f.Physics.Raycast(new Vector3(90f, 50f, 110f), -Vector3.UnitY, 100f, out _));
    }

    [Fact]
    public void OverlapSphereFindsWhatItTouches()
    {
        using var f = new PhysicsFixture();
        var cc = f.AddCharacter(new Vector3(0f, 0f, -6.5f));
        // The sphere's lowest point is at y = 0.2, clear of the floor, while its side reaches z =
        // -6.5, past the near sides of trigger and character at -7.
        var found = f.Physics.OverlapSphere(new Vector3(0f, 1.2f, -7.5f), 1f);
        Assert.Contains(cc, found);
        Assert.Contains(f.Trigger, found);
        Assert.DoesNotContain(f.Wall, found);
        Assert.DoesNotContain(f.Floor, found);
        Assert.DoesNotContain(f.Trigger, f.Physics.OverlapSphere(new Vector3(0f, 1.2f, -7.5f), 1f, includeTriggers: false));
        // Lowered to 0.9, the same radius dips 0.1 below the floor's top.
        Assert.Contains(f.Floor, f.Physics.OverlapSphere(new Vector3(3f, 0.9f, 0f), 1f));
    }

    [Fact]
    public void StaysCorrectAmongThousandsOfColliders()
    {
        using var f = new PhysicsFixture();
        // A forest of posts on a 3-unit grid, with one lane left open along z = 1.5.
        for (var ix = 0; ix < 50; ix++)
            for (var iz = -20; iz < 20; iz++)
                if (iz != 0) f.AddBox("Post", new Vector3(20f + ix * 3f, 1f, iz * 3f + 1.5f), new Vector3(0.4f, 2f, 0.4f));
        // 50 columns by 39 rows, as row 0 is left out, make 1950 posts.
        Assert.True(f.Physics.Colliders.Count > 1900);
        Assert.False(f.Physics.Raycast(new Vector3(15f, 1f, 1.5f), Vector3.UnitX, 200f, out _));
        Assert.True(f.Physics.Raycast(new Vector3(15f, 1f, 4.5f), Vector3.UnitX, 200f, out var hit));
        // The first post in this row is centred at x = 20 and is 0.2 deep on each side.
        Assert.Equal(19.8f, hit.Point.X, 3);
        // A diagonal ray across cells finds the first post it meets.
        Assert.True(f.Physics.Raycast(new Vector3(21f, 1f, 2.5f), new Vector3(1f, 0f, 1f), 200f, out hit));
        // The ray keeps z - x at -18.5, which is also the value at the centre of the post at (23,
        // 4.5).
        Assert.Equal(new Vector3(23f, 1f, 4.5f).X, hit.Collider.Transform.Position.X, 3);

        var cc = f.AddCharacter(new Vector3(15f, 0f, 1.5f));
        f.Run(1);
        // 300 moves of 0.5 make 150 units, from x = 15 to 165, if nothing in the lane catches the
        // capsule.
        f.Run(300, () => cc.Move(new Vector3(0.5f, -0.01f, 0f)));
        Assert.True(cc.Transform.Position.X > 160f);
        cc.Transform.Position = new Vector3(15f, 1f, 4.5f);
        cc.Move(new Vector3(20f, 0f, 0f));
        // One move of 20 would carry it beyond several posts; it must stop a radius short of the
        // first, at 19.3.
        Assert.Equal(19.8f - 0.5f, cc.Transform.Position.X, 2);
    }
}
