/*
 * Checks finished navigation paths on small baked worlds: that they stay on walkable cells, do not
 * slip between touching corners, are nearly the shortest, and cope with a blocked start or goal. A
 * test bakes a grid through NavTestWorld, has World.Navigation.CalculatePath fill a corner list,
 * then judges the status and the corners. The bake must come first, since the queries and
 * NavTestWorld.Grid read its result. By default cells are 0.5 wide and the agent radius is 0.5,
 * and several expected distances are built from those two numbers.
 */
using System.Numerics;
using Wobblepot.Platform.Navigation;

namespace Wobblepot.Platform.Tests.Navigation;

public class NavPathTests
{
    public static TheoryData<string> Maps => new() { "turned walls", "pillar field", "zigzag corridor", "ring with a gap" };

    /// <summary>
    /// Builds the obstacles for a name from Maps; a name without a case throws, so the two lists
    /// must change together. In the pillar field i % 7 is the column and i / 7 the row, and i % 2
    /// shifts alternate pillars by 1, like a chequerboard. The ring fills 22 of 24 places 15
    /// degrees apart: neighbours are about 2.09 apart and overlap at radius 1.2, so the one opening
    /// lies between 315 and 360 degrees.
    /// </summary>
    private static NavObstacle[] Obstacles(string map) => map switch
    {
        "turned walls" => new[]
        {
            NavTestWorld.Wall(-4f, 0f, 0.3f, 7f, yawDegrees: 30f),
            NavTestWorld.Wall(4f, 2f, 0.3f, 8f, yawDegrees: -50f),
            NavTestWorld.Wall(0f, -9f, 6f, 0.4f, yawDegrees: 10f),
        },
        "pillar field" => Enumerable.Range(0, 49)
            .Select(i => NavObstacle.Circle(-12f + 4f * (i % 7), -12f + 4f * (i / 7) + (i % 2), 1.1f, 0f, 3f)).ToArray(),
        "zigzag corridor" => new[]
        {
            NavTestWorld.Wall(-6f, -4f, 0.25f, 11f), NavTestWorld.Wall(0f, 4f, 0.25f, 11f), NavTestWorld.Wall(6f, -4f, 0.25f, 11f),
        },
        "ring with a gap" => Enumerable.Range(0, 22)
            .Select(i => i * MathF.Tau / 24f)
            .Select(a => NavObstacle.Circle(8f * MathF.Cos(a), 8f * MathF.Sin(a), 1.2f, 0f, 2f)).ToArray(),
        _ => throw new ArgumentException(map),
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Smoothed_paths_never_cross_a_blocked_cell(string map)
    {
        var w = new NavTestWorld().Bake(NavTestWorld.Area(16f), null, Obstacles(map));
        var corners = new List<Vector3>();
        // The fixed seed repeats the same point pairs on each run. Coordinates run from -15 to 15,
        // one unit inside the baked area.
        var rng = new Random(7);
        var checkedPaths = 0;
        for (var n = 0; n < 60; n++)
        {
            var a = new Vector3(rng.NextSingle() * 30f - 15f, 0, rng.NextSingle() * 30f - 15f);
            var b = new Vector3(rng.NextSingle() * 30f - 15f, 0, rng.NextSingle() * 30f - 15f);
            if (!w.World.Navigation.IsWalkable(a) || !w.World.Navigation.IsWalkable(b)) continue;
            if (w.World.Navigation.CalculatePath(a, b, corners) != NavPathStatus.Complete) continue;
            checkedPaths++;
            // Both ends are walkable here, so they must come back exactly as given, not moved to a
            // cell centre.
            Assert.Equal(a, corners[0]);
            Assert.Equal(b, corners[^1]);
            // A leg inside the 32 by 32 area is at most about 45 long, so samples 0.002 of a leg
            // apart are at most about 0.09 apart, well under the 0.5 cell.
            for (var i = 1; i < corners.Count; i++)
                for (var t = 0f; t <= 1f; t += 0.002f)
                {
                    var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                    Assert.True(w.Grid.IsWalkable(p.X, p.Z), $"{map}: leg {i} of a path from {a} to {b} crosses a blocked cell at {p}");
                }
        }
        // Skipped pairs assert nothing, so this minimum stops the test from passing on an almost
        // empty sample.
        Assert.True(checkedPaths >= 20, $"only {checkedPaths} paths checked");
    }

    [Fact]
    public void No_squeezing_between_two_blocked_cells_that_touch_at_a_corner()
    {
        // Ground missing on the diagonal cells (i, i): they touch only at their corners.
        var ground = new NavGround((x, z) => MathF.Floor(x) == MathF.Floor(z) ? float.NaN : 0f, (_, _) => 0f);
        // The radius of 0 matters: growing the blocked cells would close the gaps at the corners,
        // and the diagonal rule would go untested.
        var w = new NavTestWorld().Bake(NavTestWorld.Area(5f, cell: 1f, radius: 0f), ground);
        var below = new Vector3(2.5f, 0, -2.5f);
        var above = new Vector3(-2.5f, 0, 2.5f);

        Assert.NotEqual(w.Grid.RegionOf(w.Grid.CellX(below.X), w.Grid.CellZ(below.Z)), w.Grid.RegionOf(w.Grid.CellX(above.X), w.Grid.CellZ(above.Z)));
        Assert.False(w.World.Navigation.HasLineOfSight(below, above));
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Partial, w.World.Navigation.CalculatePath(below, above, corners));
        // The start's side has X greater than Z, so a partial path may approach the diagonal but
        // no corner may lie on it or beyond.
        Assert.All(corners, c => Assert.True(c.X > c.Z, $"{c} is across the diagonal"));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 20f, 20f)]        // open ground: straight
    [InlineData(0f, 6f, -8f, 8f, 21.54f)]     // around one end of a wall 12 long: 2 * sqrt(8^2 + 6.5^2) plus a little
    public void Paths_are_about_as_short_as_they_can_be(float wallX, float wallHalfZ, float from, float to, float shortest)
    {
        var obstacles = wallHalfZ > 0f ? new[] { NavTestWorld.Wall(wallX, 0f, 0.5f, wallHalfZ) } : Array.Empty<NavObstacle>();
        var w = new NavTestWorld().Bake(NavTestWorld.Area(20f), null, obstacles);
        var corners = new List<Vector3>();
        w.World.Navigation.CalculatePath(new Vector3(from, 0, 0), new Vector3(to, 0, 0), corners);
        var length = 0f;
        for (var i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        // For the wall row this accepts 21.32 to 22.40. An empty corner list gives length 0 and
        // fails here too.
        Assert.InRange(length, shortest * 0.99f, shortest * 1.04f);
    }

    [Fact]
    public void A_blocked_start_begins_on_the_nearest_walkable_cell()
    {
        var w = new NavTestWorld().Bake(NavTestWorld.Area(10f), null, NavObstacle.Circle(0f, 0f, 2f, 0f, 2f));
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, w.World.Navigation.CalculatePath(new Vector3(1f, 0, 0), new Vector3(8f, 0, 0), corners));
        // Grown by the radius the pillar blocks out to 2.5 from its centre, so walkable ground
        // starts 1.5 from (1, 0); the cells round that by at most half a cell's diagonal.
        var start = new Vector2(corners[0].X, corners[0].Z);
        Assert.True(w.World.Navigation.IsWalkable(corners[0]));
        Assert.InRange(Vector2.Distance(start, new Vector2(1f, 0f)), 1.5f - 0.36f, 1.5f + 0.01f);
        Assert.True(start.Length() > 2f, $"{start} is in the pillar");
    }

    [Fact]
    public void Blocked_goal_next_to_a_wall_ends_at_the_edge_of_the_margin()
    {
        var w = new NavTestWorld().Bake(NavTestWorld.Area(10f), null, NavTestWorld.Wall(0f, 0f, 0.5f, 9f));
        var corners = new List<Vector3>();
        var status = w.World.Navigation.CalculatePath(new Vector3(-5f, 0, 1f), new Vector3(-0.6f, 0, 1f), corners);
        Assert.NotEqual(NavPathStatus.Invalid, status);
        // The goal is 0.1 outside the wall's face at -0.5 but inside the margin, which reaches out
        // to -1. The path must end at that edge or at most about one 0.5 cell before it.
        Assert.InRange(corners[^1].X, -1.51f, -1f);
        Assert.Equal(1f, corners[^1].Z, 1);
    }
}
