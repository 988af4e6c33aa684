using System.Numerics;
using Wobblepot.Content.Art;
using static Wobblepot.Content.Map.WallMaker;

namespace Wobblepot.Content.Map;

/// <summary>
/// The farm's outer fence: a tall board fence of old grey planks all round the walkable square,
/// standing right where its solid wall stops a walker, so the edge of the world is a thing one
/// sees and not an invisible wall on open ground. Where the lane leaves the farm to the south a
/// gate stands in it, chained shut. Merged with the rest of each drawn set.
/// </summary>
public static class BoundaryFence
{
    /// <summary>World units from the centre to the fence line on X and Z: just outside the wall's inner face.</summary>
    public const float Line = MapLayout.WalkLimit + 0.15f;
    /// <summary>Height of the boards above the ground, world units: too high to climb and to see over at a glance.</summary>
    public const float Height = 2.2f;
    private const float PostSpacing = 3.2f;
    /// <summary>Half the width of the gate where the lane meets the fence, world units.</summary>
    private const float GateHalfWidth = 2.4f;

    public static void Build(MapBuild map)
    {
        const float l = Line;
        var corners = new[] { new Vector2(-l, -l), new Vector2(l, -l), new Vector2(l, l), new Vector2(-l, l), new Vector2(-l, -l) };
        var prop = map.Prop();
        var random = new Random(141);
        var gate = MapLayout.Paths[0][0] with { Y = -l };
        for (var i = 0; i + 1 < corners.Length; i++) Side(map, prop, corners[i], corners[i + 1], random, gate);
        Gate(map, prop, gate);
        prop.Emit("Boundary fence");
    }

    private static void Side(MapBuild map, SetParts prop, Vector2 a, Vector2 b, Random random, Vector2 gate)
    {
        var length = Vector2.Distance(a, b);
        var count = Math.Max(1, (int)MathF.Round(length / PostSpacing));
        var yaw = MapLayout.YawOf(b - a) - 90f;
        var post = ShapeKit.Box(new Vector3(0.22f, Height + 0.4f, 0.22f), new Vector3(0, (Height + 0.4f) / 2, 0));
        for (var k = 0; k < count; k++)
        {
            var p = Vector2.Lerp(a, b, (float)k / count);
            var q = Vector2.Lerp(a, b, (float)(k + 1) / count);
            var foot = map.OnGround(p, -0.3f);
            prop.Both(m => m.DeadWood, post, At(foot, yaw + ((float)random.NextDouble() - 0.5f) * 6f));
            var mid = (p + q) / 2;
            if (Vector2.Distance(mid, gate) < GateHalfWidth) continue;

            // Boards leaning a little, one missing here and there: the fence is old, not broken.
            var span = Vector2.Distance(p, q);
            var ya = map.Ground(p);
            var yb = map.Ground(q);
            var tilt = MathF.Atan2(yb - ya, span) * (180f / MathF.PI);
            var low = MathF.Min(ya, yb);
            var boards = new[] { 0.35f, 0.85f, 1.35f, 1.85f };
            foreach (var h in boards)
            {
                if (random.NextDouble() < 0.06) continue;
                var board = ShapeKit.Box(new Vector3(span + 0.1f, 0.42f, 0.05f));
                prop.DetailOnly(m => m.Planks, board, At(new Vector3(mid.X, (ya + yb) / 2 + h, mid.Y), yaw, 0f, tilt + ((float)random.NextDouble() - 0.5f) * 2f));
            }
            // The classic set: one solid panel per span, down into the ground on a slope.
            var panel = ShapeKit.Box(new Vector3(span, Height, 0.08f));
            prop.ClassicOnly(m => m.Planks, panel, At(new Vector3(mid.X, low + Height / 2 + MathF.Abs(yb - ya) / 2 - 0.1f, mid.Y), yaw, 0f, tilt));
        }
    }

    /// <summary>A farm gate of two leaves, braced and chained shut, with a sturdier post each side.</summary>
    private static void Gate(MapBuild map, SetParts prop, Vector2 at)
    {
        var ground = map.Ground(at);
        foreach (var side in new[] { -1f, 1f })
        {
            var postAt = new Vector3(at.X + side * GateHalfWidth, ground - 0.3f, at.Y);
            prop.Both(m => m.DeadWood, ShapeKit.Box(new Vector3(0.32f, Height + 0.8f, 0.32f), new Vector3(0, (Height + 0.8f) / 2, 0)), At(postAt));
            var leafMid = new Vector3(at.X + side * GateHalfWidth / 2, ground, at.Y);
            foreach (var h in new[] { 0.4f, 1.0f, 1.6f })
                prop.Both(m => m.Planks, ShapeKit.Box(new Vector3(GateHalfWidth - 0.1f, 0.16f, 0.07f)), At(leafMid + new Vector3(0, h, 0)));
            // The brace, corner to corner.
            var braceLength = MathF.Sqrt(GateHalfWidth * GateHalfWidth + 1.2f * 1.2f);
            prop.Both(m => m.Planks, ShapeKit.Box(new Vector3(braceLength, 0.14f, 0.06f)), At(leafMid + new Vector3(0, 1.0f, -0.02f), 0f, 0f, side * MathF.Atan2(1.2f, GateHalfWidth) * (180f / MathF.PI)));
        }
        prop.Both(m => m.Iron, ShapeKit.Box(new Vector3(0.5f, 0.3f, 0.12f)), At(new Vector3(at.X, ground + 1.0f, at.Y - 0.03f)));
    }
}
