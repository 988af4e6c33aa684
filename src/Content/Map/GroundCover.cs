/*
 * Scatters grass, bushes, stumps and logs over the terrain, one candidate point per grid cell,
 * into the detailed set only and without colliders. Build rejects points on unsuitable ground,
 * then lets one noise value and the forest density choose the plant. Choices come from hashes of
 * the cell and noise at the position, not from a running generator, so filtering out one area
 * leaves the plants elsewhere unchanged.
 */
using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;
using static Wobblepot.Content.Map.WallMaker;

namespace Wobblepot.Content.Map;

/// <summary>
/// What only the detailed set grows: tufts of long grass in the open, bushes along the forest
/// edges, stumps and fallen branches. None of it blocks a walker.
/// </summary>
public static class GroundCover
{
    /// <summary>Spacing of the planting grid, world units; a ground cell of the static merge holds about a hundred tufts.</summary>
    private const float Spacing = 4.5f;
    /// <summary>
    /// Offsets from 0 to 10 are added to this so that each decision gets its own noise; a new
    /// decision needs an unused offset, or it will follow an existing one.
    /// </summary>
    private const int Seed = 515;

    public static void Build(MapBuild map, Func<Vector2, bool>? where = null)
    {
        var tufts = Enumerable.Range(0, 4).Select(i => ShapeKit.Tuft(300 + i, 5, 0.5f + 0.15f * i, 0.35f,
            new Color(0.2f, 0.25f, 0.13f), new Color(0.55f, 0.56f, 0.34f))).ToArray();
        var dryTufts = Enumerable.Range(0, 2).Select(i => ShapeKit.Tuft(320 + i, 5, 0.7f, 0.4f,
            new Color(0.3f, 0.28f, 0.18f), new Color(0.66f, 0.6f, 0.4f))).ToArray();
        var bushes = Enumerable.Range(0, 3).Select(i => ShapeKit.Lump(340 + i, new Vector3(1f, 0.7f, 1f), 0.35f, 1, flat: true)).ToArray();
        var stump = MeshFactory.Cylinder(0.35f, 0.5f, 7);
        var log = MeshFactory.Cylinder(0.2f, 3f, 6);

        // One prop per block of the grid, about one static-merge cell each, so culling still works.
        const int block = 10;
        var steps = (int)(MapLayout.TerrainSize / Spacing);
        for (var bj = 0; bj < steps; bj += block)
            for (var bi = 0; bi < steps; bi += block)
            {
                // A block spans 10 cells, or 45 units; the Math.Min limits cut the last one short
                // at the grid's end. A block where nothing grows makes no object, because Emit
                // skips empty parts.
                var prop = map.Prop();
                for (var j = bj; j < Math.Min(steps, bj + block); j++)
                    for (var i = bi; i < Math.Min(steps, bi + block); i++)
                    {
                        // Shifts the point within its cell to hide the grid: cell 3 with a hash of
                        // 0.5 lands 15.75 units from the terrain's edge.
                        var p = new Vector2(-MapLayout.Half + (i + Noise.Hash01(i, j, Seed)) * Spacing, -MapLayout.Half + (j + Noise.Hash01(i, j, Seed + 1)) * Spacing);
                        if (where is not null && !where(p)) continue;
                        if (MathF.Abs(p.X) > MapLayout.Half - 2f || MathF.Abs(p.Y) > MapLayout.Half - 2f) continue;
                        if (Vector2.Distance(p, MapLayout.Pond) < MapLayout.PondRadius + 1.5f) continue;
                        var pick = Noise.Hash01(i, j, Seed + 2);
                        var yaw = Noise.Hash01(i, j, Seed + 3) * 360f;
                        var forest = MapForest.Density(p);
                        var onPath = MapLayout.DistanceToPath(p) < MapLayout.PathWidth * 0.7f;
                        if (onPath || MapClearance.IsBare(p)) continue;
                        // The branches share one pick, so their limits add up: in dense, clear
                        // forest a bush takes values below 0.12, a stump those up to 0.16, a log
                        // up to 0.19, grass up to 0.75, and the rest stays empty. A failed
                        // clearance test falls through, so a pick of 0.05 with too little room for
                        // a bush can still become a stump or grass. Reordering the branches
                        // changes the mix.
                        if (forest > 0.5f && pick < 0.12f && MapClearance.IsClear(p, 1.2f))
                        {
                            var bush = bushes[(int)(Noise.Hash(i, j, Seed + 4) % 3u)];
                            var size = 0.8f + 0.8f * Noise.Hash01(i, j, Seed + 5);
                            prop.DetailOnly(m => m.Leaves, bush, PropParts.Place(map.OnGround(p, 0.1f), Mathx.Euler(0, yaw, 0), new Vector3(size)));
                        }
                        else if (forest > 0.5f && pick < 0.16f && MapClearance.IsClear(p, 1f))
                        {
                            prop.DetailOnly(m => m.DeadWood, stump, At(map.OnGround(p, -0.1f), yaw));
                        }
                        else if (forest > 0.3f && pick < 0.19f && MapClearance.IsClear(p, 2f))
                        {
                            // The 86 degree lean lays the 3-unit cylinder almost flat.
                            prop.DetailOnly(m => m.DeadWood, log, At(map.OnGround(p, 0.15f), yaw, 86f));
                        }
                        else if (pick < 0.75f)
                        {
                            // Grass in small clumps of two or three tufts.
                            var clump = 1 + (int)(Noise.Hash(i, j, Seed + 6) % 3u);
                            for (var k = 0; k < clump; k++)
                            {
                                // Each tuft moves up to 0.8 from p on either axis, so bare ground
                                // is tested again. The pond margin of 1.5 and the edge margin of 2
                                // are wider than that shift and need no second test.
                                var q = p + new Vector2(Noise.Hash01(i + k, j, Seed + 7) - 0.5f, Noise.Hash01(i, j + k, Seed + 8) - 0.5f) * 1.6f;
                                if (MapClearance.IsBare(q)) continue;
                                // The small scale of 0.05 makes the noise change slowly, so dry
                                // grass forms broad patches instead of mixing tuft by tuft.
                                var dry = Noise.Value(q.X * 0.05f, q.Y * 0.05f, Seed + 9) > 0.55f;
                                var mesh = dry ? dryTufts[k % 2] : tufts[(int)(Noise.Hash(i, j + k, Seed + 10) % 4u)];
                                prop.DetailOnly(m => m.Blades, mesh, At(map.OnGround(q, -0.02f), yaw + k * 70f));
                            }
                        }
                    }
                prop.Emit("Ground cover");
            }
    }
}
