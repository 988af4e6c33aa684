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
            if (!grid.IsWalkable(sx, sz) || !grid.IsWalkable(gx, gz) || grid.RegionOf(sx, sz) != grid.RegionOf(gx, gz)) continue;
            var best = Dijkstra(grid, sx, sz, gx, gz);
            var status = finder.FindPath(new Vector3(sx + 0.5f, 0, sz + 0.5f), new Vector3(gx + 0.5f, 0, gz + 0.5f), corners);
            Assert.Equal(NavPathStatus.Complete, status);
            var cost = LegalCost(grid, finder.LastCells);
            Assert.InRange(cost, best - 1e-3, best * (1 + 1.0 / 80) + 1e-3);
            compared++;
        }
        Assert.True(compared > 20, $"only {compared} pairs compared");
    }

    // Walks the turn cells step by step, failing on any move that is not a legal single step.
    private static double LegalCost(NavGrid grid, IReadOnlyList<int> cells)
    {
        var cost = 0.0;
        for (var i = 1; i < cells.Count; i++)
        {
            int x = cells[i - 1] % grid.Width, z = cells[i - 1] / grid.Width;
            int tx = cells[i] % grid.Width, tz = cells[i] / grid.Width;
            int dx = Math.Sign(tx - x), dz = Math.Sign(tz - z);
            Assert.True(tx - x == 0 || tz - z == 0 || Math.Abs(tx - x) == Math.Abs(tz - z), "a leg between turns is neither straight nor diagonal");
            while (x != tx || z != tz)
            {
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

    private static double Dijkstra(NavGrid grid, int sx, int sz, int gx, int gz)
    {
        var dist = new double[grid.Width, grid.Depth];
        foreach (var i in Enumerable.Range(0, grid.Width * grid.Depth)) dist[i % grid.Width, i / grid.Width] = double.PositiveInfinity;
        var queue = new PriorityQueue<(int X, int Z), double>();
        dist[sx, sz] = 0;
        queue.Enqueue((sx, sz), 0);
        while (queue.TryDequeue(out var c, out var d))
        {
            if (d > dist[c.X, c.Z]) continue;
            if (c.X == gx && c.Z == gz) return d;
            for (var dx = -1; dx <= 1; dx++)
                for (var dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = c.X + dx, nz = c.Z + dz;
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
