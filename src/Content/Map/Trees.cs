using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;
using static Wobblepot.Content.Map.WallMaker;

namespace Wobblepot.Content.Map;

/// <summary>
/// Draws the trees of <see cref="MapForest"/>. Detailed: firs of four ragged tiers of needles,
/// dead trees with crooked bare branches, broad trees with lumpy crowns. Classic: a box trunk
/// under two or a single blocky crown. Every trunk gets the same capsule in both.
/// </summary>
public static class Trees
{
    public static void Build(MapBuild map, Func<Vector2, bool>? where = null)
    {
        // A few shapes of each part, shared by reference between many trees.
        // Trunks and branches have no caps: their ends are in the ground or lost in the crown.
        var trunk = ShapeKit.Tower(1f, 0.7f, 1f, 6, 1f);
        var classicTrunk = ShapeKit.Box(new Vector3(2f, 1f, 2f), new Vector3(0, 0.5f, 0));
        // The lowest tier keeps its underside; above it each tier's underside hides inside the one below.
        var tiers = Enumerable.Range(0, 4).Select(i => Ragged(MeshFactory.Cone(1f, 1f, 8), 40 + i, keepBottom: i == 0)).ToArray();
        const int firTiers = 3;
        var pyramid = MeshFactory.Cone(1f, 1f, 4);
        var crowns = Enumerable.Range(0, 3).Select(i => ShapeKit.Lump(60 + i, Vector3.One, 0.3f, 1, flat: false, squashBelow: 0.6f)).ToArray();
        var blockCrown = ShapeKit.Lump(70, Vector3.One, 0.1f, 0, flat: true, squashBelow: 0.6f);
        var branch = ShapeKit.Tower(1f, 0.4f, 1f, 4, 1f);

        foreach (var tree in MapForest.Trees)
        {
            if (where is not null && !where(tree.Position)) continue;
            var foot = map.OnGround(tree.Position, -0.15f);
            var h = tree.Height;
            var r = tree.TrunkRadius;
            var tint = 0.85f + 0.3f * Noise.Hash01(tree.Seed, 1, 5);
            var prop = map.Prop();
            var turn = Mathx.Euler(0, tree.Yaw, 0);
            Matrix4x4 Local(Vector3 offset, Vector3 scale, Quaternion? rotation = null) =>
                Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) *
                Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(foot + Vector3.Transform(offset, turn));
            switch (tree.Kind)
            {
                case TreeKind.Fir:
                {
                    prop.Both(p => p.Bark, trunk, classicTrunk, Local(Vector3.Zero, new Vector3(r, h * 0.4f, r)));
                    for (var k = 0; k < firTiers; k++)
                    {
                        var bottom = h * (0.2f + k * 0.22f);
                        var width = h * (0.3f - k * 0.07f);
                        prop.DetailOnly(p => p.Needles, ShapeKit.Tinted(tiers[k == 0 ? 0 : 1 + (int)((uint)(k + tree.Seed) % 3u)], new Color(tint, tint, tint)),
                            Local(new Vector3(0, bottom, 0), new Vector3(width, h * 0.4f, width), Mathx.Euler(0, k * 37f, 0)));
                    }
                    prop.ClassicOnly(p => p.Needles, pyramid, Local(new Vector3(0, h * 0.22f, 0), new Vector3(h * 0.28f, h * 0.45f, h * 0.28f)));
                    prop.ClassicOnly(p => p.Needles, pyramid, Local(new Vector3(0, h * 0.55f, 0), new Vector3(h * 0.2f, h * 0.45f, h * 0.2f)));
                    break;
                }
                case TreeKind.Round:
                {
                    prop.Both(p => p.Bark, trunk, classicTrunk, Local(Vector3.Zero, new Vector3(r, h * 0.55f, r)));
                    var crown = h * 0.32f;
                    for (var k = 0; k < 2; k++)
                    {
                        var a = k * 2.6f + tree.Seed % 7;
                        var offset = new Vector3(MathF.Sin(a) * crown * 0.45f, h * (0.62f + 0.1f * k), MathF.Cos(a) * crown * 0.45f);
                        prop.DetailOnly(p => p.Leaves, ShapeKit.Tinted(crowns[(int)((uint)(k + tree.Seed) % 3u)], new Color(tint, tint, tint)),
                            Local(offset, new Vector3(crown * (1.05f - 0.15f * k), crown * 0.8f, crown * (1.05f - 0.15f * k))));
                    }
                    prop.ClassicOnly(p => p.Leaves, blockCrown, Local(new Vector3(0, h * 0.68f, 0), new Vector3(crown * 1.1f, crown * 0.85f, crown * 1.1f)));
                    break;
                }
                default:
                {
                    // Dead: a leaning trunk with three or four bare branches reaching up and out.
                    var lean = Mathx.Euler(4f * (Noise.Hash01(tree.Seed, 2, 5) - 0.5f), 0, 6f * (Noise.Hash01(tree.Seed, 3, 5) - 0.5f));
                    prop.Both(p => p.DeadWood, trunk, classicTrunk, Local(Vector3.Zero, new Vector3(r, h, r), lean));
                    var branches = 3 + (tree.Seed & 1);
                    for (var k = 0; k < branches; k++)
                    {
                        var at = h * (0.45f + 0.13f * k);
                        var length = h * (0.35f - 0.05f * k);
                        var rot = Mathx.Euler(0, k * 97f + tree.Seed % 50, 35f + 15f * Noise.Hash01(tree.Seed, k, 6));
                        var m = Local(new Vector3(0, at, 0), new Vector3(r * 0.35f, length, r * 0.35f), lean * rot);
                        if (k < 2) prop.Both(p => p.DeadWood, branch, classicTrunk, m);
                        else prop.DetailOnly(p => p.DeadWood, branch, m);
                    }
                    break;
                }
            }
            prop.Emit("Tree");
            map.Colliders.Post("Tree", foot - new Vector3(0, 0.3f, 0), r + 0.1f, MathF.Min(h, 6f));
        }
    }

    /// <summary>A cone whose rim is pulled in and out, so the tiers of a fir look ragged.</summary>
    private static Mesh Ragged(Mesh cone, int seed, bool keepBottom)
    {
        var vertices = (Vector3[])cone.Vertices.Clone();
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (v.Y > 0.01f) continue;
            // Keyed by the angle round the rim, so the side and the bottom cap move together.
            var step = (int)MathF.Round(MathF.Atan2(v.X, v.Z) / (MathF.Tau / 9f));
            var k = 0.75f + 0.45f * Noise.Hash01(step, 0, seed);
            vertices[i] = new Vector3(v.X * k, v.Y - 0.08f * Noise.Hash01(step, 1, seed), v.Z * k);
        }
        var indices = cone.Indices;
        if (!keepBottom)
        {
            // The bottom cap's triangles all lie flat at the rim.
            var kept = new List<int>();
            for (var i = 0; i + 2 < indices.Length; i += 3)
                if (cone.Vertices[indices[i]].Y > 0.01f || cone.Vertices[indices[i + 1]].Y > 0.01f || cone.Vertices[indices[i + 2]].Y > 0.01f)
                    kept.AddRange(new[] { indices[i], indices[i + 1], indices[i + 2] });
            indices = kept.ToArray();
        }
        var m = new Mesh("Fir tier") { Vertices = vertices, UVs = cone.UVs, Indices = indices };
        m.RecalculateNormals();
        return m;
    }
}
