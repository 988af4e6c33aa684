using System.Numerics;
using Wobblepot.Platform.Navigation;

namespace Wobblepot.Platform.Tests.Navigation;

public class NavGridTests
{
    [Theory]
    [InlineData(20f, 45f, true, true)]
    [InlineData(40f, 45f, true, true)]
    [InlineData(50f, 45f, true, false)]
    [InlineData(50f, 45f, false, false)]   // slope measured from heights
    [InlineData(30f, 45f, false, true)]
    [InlineData(30f, 25f, false, false)]
    public void Ground_steeper_than_the_limit_is_not_walkable(float slopeDegrees, float maxSlope, bool giveSlope, bool walkable)
    {
        var rise = MathF.Tan(slopeDegrees * MathF.PI / 180f);
        // Flat below x = 0, a ramp from there on.
        Func<float, float, float> height = (x, _) => x > 0f ? x * rise : 0f;
        Func<float, float, float>? slope = giveSlope ? (x, _) => x > 0f ? slopeDegrees : 0f : null;
        var w = new NavTestWorld().Bake(NavTestWorld.Area(10f, maxSlope: maxSlope), new NavGround(height, slope));

        Assert.True(w.World.Navigation.IsWalkable(new Vector3(-5f, 0, 0)));
        Assert.Equal(walkable, w.World.Navigation.IsWalkable(new Vector3(5f, 5f * rise, 3f)));
    }

    [Fact]
    public void A_steep_ridge_is_walked_around_through_its_gap()
    {
        // A ridge along z at x 0..2, too steep to climb, with a flat gap at z 6..9.
        var ground = new NavGround((x, z) => z is > 6f and < 9f ? 0f : 3f * MathF.Max(0f, 1f - MathF.Abs(x - 1f)));
        var w = new NavTestWorld().Bake(NavTestWorld.Area(12f), ground);
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, w.World.Navigation.CalculatePath(new Vector3(-6, 0, 0), new Vector3(8, 0, 0), corners));
        Assert.Contains(corners, c => c.Z > 5f);
        Assert.All(corners, c => Assert.True(c.Y < 0.5f, $"{c} climbs the ridge"));
    }

    [Theory]
    [InlineData(0f, 0.3f, true)]     // kerb under the step height: stepped over
    [InlineData(0f, 1f, false)]      // low wall
    [InlineData(2.5f, 4f, true)]     // beam above the head: walked under
    [InlineData(1.5f, 4f, false)]    // beam at head height
    public void Obstacles_block_only_within_the_walkers_headroom(float minY, float maxY, bool walkable)
    {
        var box = NavObstacle.Box(new Vector3(0, (minY + maxY) / 2f, 0), new Vector3(2f, (maxY - minY) / 2f, 2f), Quaternion.Identity);
        var w = new NavTestWorld().Bake(NavTestWorld.Area(10f), null, box);
        Assert.Equal(walkable, w.World.Navigation.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void Obstacles_count_from_the_ground_under_them()
    {
        // A 1-high crate on a plateau 5 high blocks; the same crate buried in the plateau does not.
        var ground = new NavGround((_, _) => 5f);
        var onTop = NavObstacle.Box(new Vector3(-4, 5.5f, 0), new Vector3(1, 0.5f, 1), Quaternion.Identity);
        var buried = NavObstacle.Box(new Vector3(4, 4f, 0), new Vector3(1, 0.5f, 1), Quaternion.Identity);
        var w = new NavTestWorld().Bake(NavTestWorld.Area(10f), ground, onTop, buried);
        Assert.False(w.World.Navigation.IsWalkable(new Vector3(-4, 5, 0)));
        Assert.True(w.World.Navigation.IsWalkable(new Vector3(4, 5, 0)));
    }

    [Theory]
    [InlineData(0f, 2.2f, 0f, false)]     // along the box
    [InlineData(45f, 1.9f, 1.9f, false)]  // a 45-degree box reaches along the diagonal
    [InlineData(45f, 2.2f, 0f, true)]     // ... but not its unturned corner's side
    [InlineData(0f, 1.9f, 1.9f, true)]
    public void Turned_boxes_block_their_own_footprint(float yaw, float x, float z, bool walkable)
    {
        // A long thin box, 6 by 1, grown by a radius of 0.25.
        var box = NavTestWorld.Wall(0f, 0f, 3f, 0.5f, yawDegrees: -yaw);
        var w = new NavTestWorld().Bake(NavTestWorld.Area(6f, cell: 0.1f, radius: 0.25f), null, box);
        Assert.Equal(walkable, w.World.Navigation.IsWalkable(new Vector3(x, 0, z)));
    }

    [Fact]
    public void Cells_grow_when_the_area_would_need_too_many()
    {
        var w = new NavTestWorld().Bake(new NavBakeSettings { AreaMin = new Vector2(0, 0), AreaMax = new Vector2(100, 100), CellSize = 0.1f, MaxCells = 10_000 }, null);
        Assert.True(w.Grid.CellCount <= 10_000, $"{w.Grid.CellCount} cells");
        Assert.True(w.Grid.Width * w.Grid.CellSize >= 100f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(3f, 0f, 0f, 0f, 2f)]        // circle radius 1 at origin
    [InlineData(0.5f, 0.5f, 0f, 0f, 0f)]    // inside
    public void Circle_distance_is_to_its_rim(float px, float pz, float cx, float cz, float expected)
    {
        var c = NavObstacle.Circle(cx, cz, 1f, 0f, 1f);
        Assert.Equal(expected, c.DistanceTo(new Vector2(px, pz)), 4);
    }

    [Fact]
    public void Bake_rejects_an_empty_area()
    {
        var world = new Wobblepot.Platform.Core.World();
        Assert.Throws<ArgumentException>(() => world.Navigation.Bake(new NavBakeSettings(), NavGround.Flat(), Array.Empty<NavObstacle>()));
    }
}
