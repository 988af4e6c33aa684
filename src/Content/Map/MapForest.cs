using System.Numerics;
using Wobblepot.Content.Art;

namespace Wobblepot.Content.Map;

/// <summary>The kinds of tree on the farm.</summary>
public enum TreeKind
{
    /// <summary>A dark spruce: a trunk under stacked cones of needles.</summary>
    Fir,
    /// <summary>A dead tree: a grey trunk with a few bare branches.</summary>
    Dead,
    /// <summary>A broad tree with a lumpy crown.</summary>
    Round,
}

/// <summary>One tree: where it stands (X/Z), how tall it is (world units), its kind, turn and own seed.</summary>
public readonly record struct TreeSpot(Vector2 Position, float Height, TreeKind Kind, float Yaw, int Seed)
{
    /// <summary>Radius of the trunk at the ground, world units.</summary>
    public float TrunkRadius => Kind == TreeKind.Dead ? 0.22f + Height * 0.02f : 0.2f + Height * 0.025f;
}

/// <summary>
/// Where the trees grow: thick old woods to the north-west and all along the high ground at the
/// edge, thinner copses elsewhere, lone dead trees in the open. The same trees stand in both
/// drawn sets, so their trunks' colliders serve both.
/// </summary>
public static class MapForest
{
    private const int Seed = 777;
    /// <summary>Spacing of the jittered planting grid, world units.</summary>
    private const float Spacing = 7f;

    private static readonly Lazy<IReadOnlyList<TreeSpot>> Planted = new(Plant);

    public static IReadOnlyList<TreeSpot> Trees => Planted.Value;

    /// <summary>How wooded a point is, 0 (open) to 1 (thick forest).</summary>
    public static float Density(Vector2 p)
    {
        var edge = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
        var d = Noise.SmoothStep(92f, 125f, edge);
        d = MathF.Max(d, 1f - Noise.SmoothStep(20f, 48f, Vector2.Distance(p, new Vector2(-92f, 42f))));
        d = MathF.Max(d, 1f - Noise.SmoothStep(10f, 30f, Vector2.Distance(p, new Vector2(80f, -84f))));
        d = MathF.Max(d, 1f - Noise.SmoothStep(12f, 34f, Vector2.Distance(p, new Vector2(-6f, 98f))));
        d = MathF.Max(d, 1f - Noise.SmoothStep(8f, 24f, Vector2.Distance(p, new Vector2(-92f, -40f))));
        var copses = Noise.Fractal(p.X * 0.03f, p.Y * 0.03f, Seed, 3);
        d = MathF.Max(d, Noise.SmoothStep(0.58f, 0.72f, copses) * 0.8f);
        return d;
    }

    private static IReadOnlyList<TreeSpot> Plant()
    {
        var trees = new List<TreeSpot>();
        var steps = (int)(MapLayout.TerrainSize / Spacing);
        for (var j = 0; j < steps; j++)
            for (var i = 0; i < steps; i++)
            {
                var jitterX = Noise.Hash01(i, j, Seed + 1) - 0.5f;
                var jitterZ = Noise.Hash01(i, j, Seed + 2) - 0.5f;
                var p = new Vector2(-MapLayout.Half + (i + 0.5f + jitterX * 0.9f) * Spacing, -MapLayout.Half + (j + 0.5f + jitterZ * 0.9f) * Spacing);
                if (MathF.Abs(p.X) > MapLayout.Half - 2f || MathF.Abs(p.Y) > MapLayout.Half - 2f) continue;
                var density = Density(p);
                var chance = 0.03f + density * 0.85f;
                if (Noise.Hash01(i, j, Seed + 3) > chance) continue;
                if (!MapClearance.IsClear(p, 1f)) continue;
                var pick = Noise.Hash01(i, j, Seed + 4);
                // Out in the open the few trees that stand are mostly dead ones.
                var kind = density > 0.4f
                    ? (pick < 0.68f ? TreeKind.Fir : pick < 0.86f ? TreeKind.Round : TreeKind.Dead)
                    : (pick < 0.3f ? TreeKind.Fir : pick < 0.45f ? TreeKind.Round : TreeKind.Dead);
                var height = kind switch
                {
                    TreeKind.Fir => 8f + 7f * Noise.Hash01(i, j, Seed + 5),
                    TreeKind.Round => 6f + 4f * Noise.Hash01(i, j, Seed + 5),
                    _ => 5f + 5f * Noise.Hash01(i, j, Seed + 5),
                };
                trees.Add(new TreeSpot(p, height, kind, Noise.Hash01(i, j, Seed + 6) * 360f, (int)Noise.Hash(i, j, Seed + 7)));
            }
        return trees;
    }
}
