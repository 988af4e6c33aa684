using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Platform.Mathematics;
using static Wobblepot.Content.Map.WallMaker;

namespace Wobblepot.Content.Map;

/// <summary>
/// The pond south-east of the yard: still dark water in the basin, reeds all round its muddy
/// edge (thicker in the detailed set), and a ring of invisible posts at the waterline so nobody
/// wades in.
/// </summary>
public static class Pond
{
    /// <summary>Walkers are kept this far from the pond's middle, world units.</summary>
    public const float EdgeRadius = MapLayout.PondRadius + 0.2f;
    private const int EdgePieces = 18;

    public static void Build(MapBuild map)
    {
        var centre = new Vector3(MapLayout.Pond.X, MapTerrain.WaterLevel, MapLayout.Pond.Y);
        var prop = map.Prop();
        prop.Both(p => p.Water, ShapeKit.Disc(MapLayout.PondRadius + 4f, 28), ShapeKit.Disc(MapLayout.PondRadius + 4f, 12), At(centre));
        prop.Emit("Pond water");

        var reeds = new[]
        {
            ShapeKit.Tuft(21, 9, 1.6f, 0.5f, new Color(0.16f, 0.2f, 0.12f), new Color(0.42f, 0.45f, 0.26f)),
            ShapeKit.Tuft(22, 7, 2.0f, 0.4f, new Color(0.15f, 0.18f, 0.1f), new Color(0.38f, 0.4f, 0.22f)),
        };
        var random = new Random(23);
        var ring = map.Prop();
        for (var i = 0; i < 70; i++)
        {
            var angle = (float)random.NextDouble() * MathF.Tau;
            var r = EdgeRadius - 0.8f + (float)random.NextDouble() * 2f;
            var spot = MapLayout.Pond + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * r;
            if (!FarFromCustards(spot)) continue;
            var at = At(map.OnGround(spot, -0.1f), (float)random.NextDouble() * 360f);
            if (i % 3 == 0) ring.Both(p => p.Blades, reeds[i % 2], at);
            else ring.DetailOnly(p => p.Blades, reeds[i % 2], at);
        }
        ring.Emit("Reeds");

        for (var i = 0; i < EdgePieces; i++)
        {
            var a0 = MathF.Tau * i / EdgePieces;
            var a1 = MathF.Tau * (i + 1) / EdgePieces;
            var p0 = MapLayout.Pond + new Vector2(MathF.Sin(a0), MathF.Cos(a0)) * EdgeRadius;
            var p1 = MapLayout.Pond + new Vector2(MathF.Sin(a1), MathF.Cos(a1)) * EdgeRadius;
            map.Colliders.Wall("Pond edge", p0, p1, 1.6f, 0.4f, map.Ground);
        }
    }

    private static bool FarFromCustards(Vector2 spot)
    {
        foreach (var (_, c) in MapLayout.Custards.Concat(MapLayout.PresetCustards))
            if (Vector2.Distance(spot, c) < 1.5f) return false;
        return true;
    }
}
