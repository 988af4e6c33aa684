/*
 * Builds the post-and-rail fences from the point lists in MapLayout.Fences. Build walks each run's
 * neighbouring points, has Section draw the stretch between them, and adds one collider per
 * stretch, so missing rails leave no gap to walk through. One seeded random generator passes
 * through the sections in order, so adding or removing a draw changes the fences built after it.
 */
using System.Numerics;
using Wobblepot.Content.Art;
using static Wobblepot.Content.Map.WallMaker;

namespace Wobblepot.Content.Map;

/// <summary>
/// Post-and-rail fences along the lane, round the field, the paddock and the graveyard. The
/// detailed set has a post every 2.4 units with two rails, some of them broken or sagging; the
/// classic set a post every 4.8 with one thick rail. Each run's collider is the same in both.
/// </summary>
public static class Fences
{
    public const float Height = 1.2f;
    public const float PostSpacing = 2.4f;

    public static void Build(MapBuild map, Func<Vector2, bool>? where = null)
    {
        var random = new Random(88);
        var runIndex = 0;
        foreach (var run in MapLayout.Fences)
        {
            // A run is built whole as soon as one of its points passes the filter. The index still
            // advances for a skipped run, so names such as "Fence 3.0" keep pointing at the same
            // run.
            if (where is not null && !run.Any(where))
            {
                runIndex++;
                continue;
            }
            var prop = map.Prop();
            for (var i = 0; i + 1 < run.Length; i++)
            {
                var a = run[i];
                var b = run[i + 1];
                Section(map, prop, a, b, random);
                map.Colliders.Wall($"Fence {runIndex}.{i}", a, b, Height, 0.3f, map.Ground);
            }
            prop.Emit($"Fence {runIndex}");
            runIndex++;
        }
    }

    private static void Section(MapBuild map, SetParts prop, Vector2 a, Vector2 b, Random random)
    {
        var length = Vector2.Distance(a, b);
        // Rounding fits whole gaps to the stretch: 10 units give 4 gaps of 2.5. The minimum of 1
        // keeps a short stretch from dividing by zero below.
        var count = Math.Max(1, (int)MathF.Round(length / PostSpacing));
        var yaw = MapLayout.YawOf(b - a) - 90f;
        // The box stands on its own origin and is 0.3 taller than Height; the foot is sunk by that
        // 0.3, so the top ends 1.2 above the ground.
        var post = ShapeKit.Box(new Vector3(0.14f, Height + 0.3f, 0.14f), new Vector3(0, (Height + 0.3f) / 2, 0));
        var classicPost = ShapeKit.Box(new Vector3(0.2f, Height + 0.3f, 0.2f), new Vector3(0, (Height + 0.3f) / 2, 0));
        for (var k = 0; k <= count; k++)
        {
            var p = Vector2.Lerp(a, b, (float)k / count);
            var lean = ((float)random.NextDouble() - 0.5f) * 8f;
            var foot = map.OnGround(p, -0.3f);
            prop.DetailOnly(m => m.DeadWood, post, At(foot, yaw + ((float)random.NextDouble() - 0.5f) * 10f, lean));
            // With 5 gaps the classic posts are 0, 2, 4 and 5; the end post is kept even when its
            // number is odd.
            if (k % 2 == 0 || k == count) prop.ClassicOnly(m => m.DeadWood, classicPost, At(foot, yaw));
            if (k == count) break;

            // The rails between this post and the next.
            var q = Vector2.Lerp(a, b, (float)(k + 1) / count);
            var span = Vector2.Distance(p, q);
            var mid = (p + q) / 2;
            var ya = map.Ground(p);
            var yb = map.Ground(q);
            var tilt = MathF.Atan2(yb - ya, span) * (180f / MathF.PI);
            foreach (var (h, chance) in new[] { (0.55f, 0.12), (1.05f, 0.08) })
            {
                if (random.NextDouble() < chance) continue; // a missing rail
                var sag = random.NextDouble() < 0.1 ? 8f : 0f;
                // The extra 0.2 runs the rail 0.1 past each post's centre, which hides the joint.
                var rail = ShapeKit.Box(new Vector3(span + 0.2f, 0.1f, 0.05f));
                prop.DetailOnly(m => m.Planks, rail, At(new Vector3(mid.X, (ya + yb) / 2 + h, mid.Y), yaw, 0f, tilt + sag));
            }
        }
        var classicRail = ShapeKit.Box(new Vector3(length, 0.25f, 0.08f));
        var mid2 = (a + b) / 2;
        var tiltAll = MathF.Atan2(map.Ground(b) - map.Ground(a), length) * (180f / MathF.PI);
        prop.ClassicOnly(m => m.Planks, classicRail, At(new Vector3(mid2.X, (map.Ground(a) + map.Ground(b)) / 2 + 0.85f, mid2.Y), yaw, 0f, tiltAll));
    }
}
