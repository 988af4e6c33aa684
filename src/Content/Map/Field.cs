using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;
using static Wobblepot.Content.Map.WallMaker;

namespace Wobblepot.Content.Map;

/// <summary>
/// The fenced field south-west of the yard: ploughed ridges of dark soil with the dry stalks of a
/// failed crop, and a scarecrow in the middle with its arms out and a sack for a head.
/// </summary>
public static class Field
{
    /// <summary>Distance between two ridges, world units.</summary>
    public const float RowSpacing = 1.8f;

    public static void Build(MapBuild map)
    {
        var min = MapLayout.FieldMin + new Vector2(1.5f);
        var max = MapLayout.FieldMax - new Vector2(1.5f);
        var rows = (int)((max.Y - min.Y) / RowSpacing);
        var random = new Random(55);
        var stalk = new[]
        {
            ShapeKit.Tuft(1, 5, 1.3f, 0.25f, new Color(0.35f, 0.3f, 0.2f), new Color(0.72f, 0.62f, 0.4f)),
            ShapeKit.Tuft(2, 4, 1.6f, 0.3f, new Color(0.33f, 0.28f, 0.2f), new Color(0.66f, 0.58f, 0.38f)),
            ShapeKit.Tuft(3, 6, 1.0f, 0.35f, new Color(0.3f, 0.27f, 0.2f), new Color(0.6f, 0.55f, 0.36f)),
        };
        SetParts? prop = null;
        for (var row = 0; row <= rows; row++)
        {
            // A prop every few rows, so the parts out of sight are skipped.
            if (row % 4 == 0)
            {
                prop?.Emit("Field rows");
                prop = map.Prop();
            }
            var z = min.Y + row * RowSpacing;
            var length = max.X - min.X;
            var centre = new Vector2((min.X + max.X) / 2, z);
            prop!.Both(p => p.PathDirt, ShapeKit.Box(new Vector3(length, 0.3f, 0.7f), default, 0.3f), At(map.OnGround(centre, -0.05f)));
            for (var x = min.X + 0.5f; x < max.X; x += 1.1f)
            {
                var spot = new Vector2(x + (float)random.NextDouble() * 0.4f, z);
                if (Vector2.Distance(spot, MapLayout.Scarecrow) < 2f) continue;
                if (random.NextDouble() < 0.3) continue; // gaps where the crop died
                prop.DetailOnly(p => p.Blades, stalk[random.Next(stalk.Length)], At(map.OnGround(spot, 0.05f), (float)random.NextDouble() * 360f));
            }
        }
        prop?.Emit("Field rows");
        Scarecrow(map);
    }

    private static void Scarecrow(MapBuild map)
    {
        var foot = map.OnGround(MapLayout.Scarecrow, -0.2f);
        const float yaw = 60f; // it watches the gate
        var m = At(foot, yaw);
        var prop = map.Prop();
        prop.Both(p => p.DeadWood, ShapeKit.Box(new Vector3(0.12f, 2.7f, 0.12f), new Vector3(0, 1.35f, 0)), m);
        prop.Both(p => p.DeadWood, ShapeKit.Box(new Vector3(2.0f, 0.1f, 0.1f), new Vector3(0, 1.95f, 0)), m);
        prop.Both(p => p.Cloth, ShapeKit.Box(new Vector3(0.62f, 0.85f, 0.34f), new Vector3(0, 1.55f, 0)), m);
        prop.Both(p => p.Cloth, ShapeKit.Box(new Vector3(1.5f, 0.22f, 0.24f), new Vector3(0, 1.95f, 0)), m);
        prop.Both(p => p.Sack, ShapeKit.Lump(8, new Vector3(0.28f, 0.32f, 0.28f), 0.12f, 1, flat: false, squashBelow: 1f), ShapeKit.Box(new Vector3(0.45f)), At(new Vector3(0, 2.3f, 0)) * m);
        prop.Both(p => p.Iron, MeshFactory.Cone(0.24f, 0.45f, 8), MeshFactory.Cone(0.24f, 0.45f, 4), At(new Vector3(0, 2.52f, 0), 0f, -8f) * m);
        prop.Both(p => p.Iron, MeshFactory.Cylinder(0.45f, 0.03f, 10), MeshFactory.Cylinder(0.45f, 0.03f, 4), At(new Vector3(0, 2.5f, 0), 0f, -8f) * m);
        // Two black eyes sewn on, and straw sticking out of the sleeves and the neck.
        prop.DetailOnly(p => p.Glass, ShapeKit.Box(new Vector3(0.07f, 0.07f, 0.03f)), At(new Vector3(-0.09f, 2.36f, -0.27f)) * m);
        prop.DetailOnly(p => p.Glass, ShapeKit.Box(new Vector3(0.07f, 0.07f, 0.03f)), At(new Vector3(0.09f, 2.36f, -0.27f)) * m);
        var straw = ShapeKit.Tuft(9, 6, 0.25f, 0.2f, new Color(0.7f, 0.6f, 0.35f), new Color(0.85f, 0.75f, 0.45f));
        foreach (var side in new[] { -1f, 1f })
            prop.DetailOnly(p => p.Blades, straw, At(new Vector3(side * 0.78f, 1.9f, 0), 0f, 0f, -side * 90f) * m);
        prop.DetailOnly(p => p.Blades, straw, At(new Vector3(0, 2.02f, 0)) * m);
        prop.Emit("Scarecrow");
        map.Colliders.Post("Scarecrow", foot - new Vector3(0, 0.3f, 0), 0.3f, 2.8f);
    }
}
