/*
 * Compares NavPathfinder with a slow but simple reference search on grids with blocked cells.
 * Typically a test bakes a grid, takes the cheapest cost from Dijkstra, runs FindPath, and has
 * LegalCost replay the finder's LastCells, which checks the steps and adds up their cost.
 * ExpansionBudget picks the mode: 0 makes the search guided, int.MaxValue keeps it plain, and the
 * default lets a long search switch over. LastCells, LastGuided and LastExpanded describe a
 * finished search, so they are read after FindPath and before that finder's next call.
 */
using System.Numerics;
using Wobblepot.Platform.Navigation;

namespace Wobblepot.Platform.Tests.Navigation;

/// <summary>The grid search against a plain Dijkstra over the same 8-neighbour moves.</summary>
public class NavSearchOracleTests
{
    [Theory]
    [InlineData(1, 0.15)]
    [InlineData(2, 0.3)]
    [InlineData(3, 0.38)]
    [InlineData(4, 0.3)]
    public void Finds_legal_paths_as_cheap_as_the_cheapest(int seed, double clutter)
    {
        // Random blocked cells (no ground) on a 40 x 40 grid of unit cells, no growing.
        var rng = new Random(seed);
        var blocked = new bool[40, 40];
        for (var x = 0; x < 40; x++)
            for (var z = 0; z < 40; z++)
                blocked[x, z] = rng.NextDouble() < clutter;
        // NaN marks a cell without ground. The lookup has no bounds check, so the baked area must
        // match the array: cell (x, z) covers x to x + 1 and z to z + 1.
        var ground = new NavGround((x, z) => blocked[(int)MathF.Floor(x), (int)MathF.Floor(z)] ? float.NaN : 0f, (_, _) => 0f);
        var settings = new NavBakeSettings { AreaMin = Vector2.Zero, AreaMax = new Vector2(40, 40), CellSize = 1f, AgentRadius = 0f };
        var world = new Wobblepot.Platform.Core.World();
        world.Navigation.Bake(settings, ground, Array.Empty<NavObstacle>());
        var grid = world.Navigation.Grid!;
        var finder = new NavPathfinder(grid);
        var corners = new List<Vector3>();
        var compared = 0;
        for (var n = 0; n < 300; n++)
        {
            int sx = rng.Next(40), sz = rng.Next(40), gx = rng.Next(40), gz = rng.Next(40);
            // Pairs in one region must be connected, which is why anything but Complete fails
            // below. Pairs in different regions are skipped, as Dijkstra would return infinity for
            // them.
            if (!grid.IsWalkable(sx, sz) || !grid.IsWalkable(gx, gz) || grid.RegionOf(sx, sz) != grid.RegionOf(gx, gz)) continue;
            var best = Dijkstra(grid, sx, sz, gx, gz);
            // Adding 0.5 aims at the cell's centre, so cell (3, 7) becomes (3.5, 7.5) and no point
            // falls on a border between cells.
            var status = finder.FindPath(new Vector3(sx + 0.5f, 0, sz + 0.5f), new Vector3(gx + 0.5f, 0, gz + 0.5f), corners);
            Assert.Equal(NavPathStatus.Complete, status);
            var cost = LegalCost(grid, finder.LastCells);
            // Nothing legal can be cheaper than Dijkstra's result, so the lower bound only allows
            // for rounding. The upper one permits 1.25 percent extra: a best cost of 40 accepts up
            // to about 40.5.
            Assert.InRange(cost, best - 1e-3, best * (1 + 1.0 / 80) + 1e-3);
            compared++;
        }
        Assert.True(compared > 20, $"only {compared} pairs compared");
    }

    [Theory]
    // seed, share of blocked cells, grid side
    [InlineData(1, 0.15, 40)]
    [InlineData(2, 0.3, 40)]
    [InlineData(3, 0.38, 40)]
    [InlineData(5, 0.2, 120)]
    [InlineData(6, 0.35, 120)]
    public void A_guided_search_finds_legal_paths_close_to_the_cheapest(int seed, double clutter, int side)
    {
        var rng = new Random(seed);
        // The grid takes its random numbers from the same generator as the pairs below, so it has
        // to be built first; changing the number of draws in Cluttered changes the pairs tested.
        var grid = Cluttered(rng, side, clutter);
        var finder = new NavPathfinder(grid) { ExpansionBudget = 0 };
        var corners = new List<Vector3>();
        var compared = 0;
        for (var n = 0; n < 200; n++)
        {
            int sx = rng.Next(side), sz = rng.Next(side), gx = rng.Next(side), gz = rng.Next(side);
            if (!grid.IsWalkable(sx, sz) || !grid.IsWalkable(gx, gz) || grid.RegionOf(sx, sz) != grid.RegionOf(gx, gz)) continue;
            var best = Dijkstra(grid, sx, sz, gx, gz);
            var status = finder.FindPath(new Vector3(sx + 0.5f, 0, sz + 0.5f), new Vector3(gx + 0.5f, 0, gz + 0.5f), corners);
            Assert.Equal(NavPathStatus.Complete, status);
            // A search whose start and goal share a cell may finish without being guided, even
            // with a budget of 0.
            Assert.True(finder.LastGuided || sx == gx && sz == gz);
            var cost = LegalCost(grid, finder.LastCells);
            // The guided search trades some length for speed, so it is allowed 15 percent over the
            // cheapest, against 1.25 percent in the test above.
            Assert.InRange(cost, best - 1e-3, best * 1.15 + 1e-3);
            // The pulled corners stay on walkable ground in plain sight of each other.
            for (var i = 1; i < corners.Count; i++) Assert.True(finder.LineOfSight(corners[i - 1], corners[i]), $"corner {i} is out of sight of the one before");
            compared++;
        }
        Assert.True(compared > 20, $"only {compared} pairs compared");
    }

    [Fact]
    public void A_long_search_into_a_dead_end_hands_over_and_heads_round_the_wall_at_once()
    {
        // A long wall across a 200-cell field strewn with posts, with a pocket facing the start:
        // the straight line from start to goal runs into the pocket; the way round is past the
        // wall's near end.
        const int side = 200;
        var posts = new Random(7);
        var post = new bool[side, side];
        for (var x = 0; x < side; x++)
            for (var z = 0; z < side; z++)
                post[x, z] = posts.NextDouble() < 0.08 && Math.Abs(x - 60) + Math.Abs(z - 100) > 2 && Math.Abs(x - 160) + Math.Abs(z - 100) > 2;
        // The wall at x = 100 leaves open rows 0 to 9 at one end and row 199 at the other. The
        // arms at z = 60 and z = 140 run back to x = 40, so the start at (60, 100) lies between
        // them and a path must first go back past their ends.
        bool Blocked(int x, int z) =>
            post[x, z] || (x == 100 && z is >= 10 and < 199) || (z == 60 && x is >= 40 and <= 100) || (z == 140 && x is >= 40 and <= 100);
        var ground = new NavGround((x, z) => Blocked((int)MathF.Floor(x), (int)MathF.Floor(z)) ? float.NaN : 0f, (_, _) => 0f);
        var world = new Wobblepot.Platform.Core.World();
        world.Navigation.Bake(new NavBakeSettings { AreaMin = Vector2.Zero, AreaMax = new Vector2(side, side), CellSize = 1f, AgentRadius = 0f }, ground, Array.Empty<NavObstacle>());
        var grid = world.Navigation.Grid!;
        var start = new Vector3(60.5f, 0, 100.5f);
        var goal = new Vector3(160.5f, 0, 100.5f);
        var best = Dijkstra(grid, 60, 100, 160, 100);
        // The posts are random and could seal every way through; a finite cost proves that a route
        // exists before the finders are judged.
        Assert.True(double.IsFinite(best));

        // The unlimited budget keeps this search plain to the end, so its expansion count is the
        // baseline for the guided one.
        var plain = new NavPathfinder(grid) { ExpansionBudget = int.MaxValue };
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, plain.FindPath(start, goal, corners));
        var plainExpanded = plain.LastExpanded;

        // The budget is left at its default here, because the test is about the search handing
        // over by itself.
        var guided = new NavPathfinder(grid);
        Assert.Equal(NavPathStatus.Complete, guided.FindPath(start, goal, corners));
        Assert.True(guided.LastGuided, $"the plain search arrived within its budget ({plainExpanded} jump points in all)");
        Assert.InRange(LegalCost(grid, guided.LastCells), best - 1e-3, best * 1.15 + 1e-3);
        // Guided work must be under half of the plain work: against 1000 expansions, 499 passes
        // and 500 does not.
        Assert.True(guided.LastExpanded * 2 < plainExpanded, $"guided {guided.LastExpanded} jump points against the plain search's {plainExpanded}");
        // The wall's near end is at z = 10: the path goes round it, never through the pocket's far side.
        Assert.Contains(corners, c => c.Z < 10.5f);
    }

    [Fact]
    public void A_guided_search_to_ground_out_of_reach_ends_where_the_plain_one_does()
    {
        // Two fields split by a full wall: the goal's side cannot be reached.
        var ground = new NavGround((x, z) => MathF.Floor(x) == 50 ? float.NaN : 0f, (_, _) => 0f);
        var world = new Wobblepot.Platform.Core.World();
        world.Navigation.Bake(new NavBakeSettings { AreaMin = Vector2.Zero, AreaMax = new Vector2(100, 100), CellSize = 1f, AgentRadius = 0f }, ground, Array.Empty<NavObstacle>());
        var grid = world.Navigation.Grid!;
        var plainCorners = new List<Vector3>();
        var guidedCorners = new List<Vector3>();
        var start = new Vector3(10.5f, 0, 10.5f);
        var goal = new Vector3(90.5f, 0, 90.5f);
        Assert.Equal(NavPathStatus.Partial, new NavPathfinder(grid) { ExpansionBudget = int.MaxValue }.FindPath(start, goal, plainCorners));
        Assert.Equal(NavPathStatus.Partial, new NavPathfinder(grid) { ExpansionBudget = 0 }.FindPath(start, goal, guidedCorners));
        // Both modes must settle on the same closest reachable point, so the place where a partial
        // path ends does not depend on the budget.
        Assert.True(Vector3.Distance(plainCorners[^1], guidedCorners[^1]) < 1e-3f, $"{plainCorners[^1]} against {guidedCorners[^1]}");
    }

    /// <summary>
    /// Bakes a square grid of unit cells, each blocked with the given probability. The radius of 0
    /// keeps blocked cells from spreading, so the share of clutter is what the caller asked for.
    /// </summary>
    private static NavGrid Cluttered(Random rng, int side, double clutter)
    {
        var blocked = new bool[side, side];
        for (var x = 0; x < side; x++)
            for (var z = 0; z < side; z++)
                blocked[x, z] = rng.NextDouble() < clutter;
        var ground = new NavGround((x, z) => blocked[(int)MathF.Floor(x), (int)MathF.Floor(z)] ? float.NaN : 0f, (_, _) => 0f);
        var world = new Wobblepot.Platform.Core.World();
        world.Navigation.Bake(new NavBakeSettings { AreaMin = Vector2.Zero, AreaMax = new Vector2(side, side), CellSize = 1f, AgentRadius = 0f }, ground, Array.Empty<NavObstacle>());
        return world.Navigation.Grid!;
    }

    // Walks the turn cells step by step, failing on any move that is not a legal single step.
    private static double LegalCost(NavGrid grid, IReadOnlyList<int> cells)
    {
        // A list with one cell or none skips the loop and costs 0, which agrees with Dijkstra when
        // start and goal are the same cell.
        var cost = 0.0;
        for (var i = 1; i < cells.Count; i++)
        {
            // A cell index is z * Width + x, so at width 40 index 283 is x = 3, z = 7.
            int x = cells[i - 1] % grid.Width, z = cells[i - 1] / grid.Width;
            int tx = cells[i] % grid.Width, tz = cells[i] / grid.Width;
            int dx = Math.Sign(tx - x), dz = Math.Sign(tz - z);
            // Moving by the signs reaches the target only on straight or exactly diagonal legs.
            // From (3, 7), (6, 10) is fine, but for (6, 9) the walk would step past its target.
            Assert.True(tx - x == 0 || tz - z == 0 || Math.Abs(tx - x) == Math.Abs(tz - z), "a leg between turns is neither straight nor diagonal");
            while (x != tx || z != tz)
            {
                // A diagonal step needs both cells beside it free, the same rule Dijkstra applies;
                // if the two differed, the costs could not be compared.
                if (dx != 0 && dz != 0)
                    Assert.True(grid.IsWalkable(x + dx, z) && grid.IsWalkable(x, z + dz), $"diagonal step from ({x}, {z}) cuts a corner");
                x += dx;
                z += dz;
                Assert.True(grid.IsWalkable(x, z), $"step onto blocked ({x}, {z})");
                cost += dx != 0 && dz != 0 ? Math.Sqrt(2) : 1;
            }
        }
        return cost;
    }

    /// <summary>
    /// Returns the cheapest cost between two cells, or infinity if the goal cannot be reached. It
    /// uses no estimate of the remaining distance, which makes it slow but easy to trust as a
    /// reference.
    /// </summary>
    private static double Dijkstra(NavGrid grid, int sx, int sz, int gx, int gz)
    {
        var dist = new double[grid.Width, grid.Depth];
        foreach (var i in Enumerable.Range(0, grid.Width * grid.Depth)) dist[i % grid.Width, i / grid.Width] = double.PositiveInfinity;
        var queue = new PriorityQueue<(int X, int Z), double>();
        dist[sx, sz] = 0;
        queue.Enqueue((sx, sz), 0);
        while (queue.TryDequeue(out var c, out var d))
        {
            // The queue cannot lower an entry's priority, so an improved cell is queued again and
            // its older, dearer entry is dropped here.
            if (d > dist[c.X, c.Z]) continue;
            // Costs leave the queue in rising order and no step is negative, so the first time the
            // goal comes out its cost is final.
            if (c.X == gx && c.Z == gz) return d;
            for (var dx = -1; dx <= 1; dx++)
                for (var dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = c.X + dx, nz = c.Z + dz;
                    // Neighbours of edge cells can be off the grid, at -1 or at Width. This check
                    // has to turn them away before dist is indexed with them.
                    if (!grid.IsWalkable(nx, nz)) continue;
                    if (dx != 0 && dz != 0 && (!grid.IsWalkable(c.X + dx, c.Z) || !grid.IsWalkable(c.X, c.Z + dz))) continue;
                    var nd = d + (dx != 0 && dz != 0 ? Math.Sqrt(2) : 1);
                    if (nd < dist[nx, nz])
                    {
                        dist[nx, nz] = nd;
                        queue.Enqueue((nx, nz), nd);
                    }
                }
        }
        return double.PositiveInfinity;
    }
}
