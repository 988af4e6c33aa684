/*
 * Lays out up to fifteen graves in three rows of five, each a headstone or a wooden cross with a
 * mound beside it and its own collider. The pieces gather in one prop that is emitted once at the
 * end. The random seed is fixed, so the jitter, turn and lean repeat on each build as long as the
 * order of draws stays the same.
 */
using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;
using static Wobblepot.Content.Map.WallMaker;

namespace Wobblepot.Content.Map;

/// <summary>The family graveyard at the northern forest edge: leaning headstones, wooden crosses and sunken mounds.</summary>
public static class Graveyard
{
    public static void Build(MapBuild map)
    {
        var random = new Random(66);
        var prop = map.Prop();
        var min = MapLayout.GraveyardMin + new Vector2(2.5f);
        var max = MapLayout.GraveyardMax - new Vector2(2f);
        var custard = MapLayout.Custards.First(c => c.Place == "graveyard").Spot;
        var slab = ShapeKit.Box(new Vector3(0.8f, 1.1f, 0.18f), new Vector3(0, 0.55f, 0), 0.8f);
        var top = MeshFactory.Cylinder(0.4f, 0.18f, 10);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 5; col++)
            {
                var spot = new Vector2(min.X + col * (max.X - min.X) / 4f + (float)random.NextDouble() * 0.6f, min.Y + 1f + row * 3.4f);
                // Keeps the custard's spot free of graves. The skipped grave has used its jitter
                // draw but not those for yaw and lean.
                if (Vector2.Distance(spot, custard) < 1.6f) continue;
                var yaw = 180f + ((float)random.NextDouble() - 0.5f) * 20f;
                var lean = ((float)random.NextDouble() - 0.5f) * 22f;
                var foot = map.OnGround(spot, -0.15f);
                var m = At(foot, yaw, lean);
                // Picks crosses in a diagonal pattern: column 2 in the first row, 1 and 4 in the
                // second, 0 and 3 in the third.
                if ((row + col) % 3 == 2)
                {
                    // A wooden cross.
                    prop.Both(p => p.DeadWood, ShapeKit.Box(new Vector3(0.1f, 1.3f, 0.1f), new Vector3(0, 0.65f, 0)), m);
                    prop.Both(p => p.DeadWood, ShapeKit.Box(new Vector3(0.6f, 0.1f, 0.1f), new Vector3(0, 0.95f, 0)), m);
                    map.Colliders.Post("Grave cross", foot - new Vector3(0, 0.3f, 0), 0.15f, 1.6f);
                }
                else
                {
                    prop.Both(p => p.Stone, slab, m);
                    // A rounded top in the detailed set.
                    prop.DetailOnly(p => p.Stone, top, At(new Vector3(0, 1.1f, -0.09f), 0f, 90f) * m);
                    map.Colliders.Box("Headstone", foot + new Vector3(0, 0.55f, 0), new Vector3(0.8f, 1.4f, 0.3f), yaw);
                }
                // The sunken mound in front of each grave.
                var mound = map.OnGround(spot + new Vector2(0, -1.2f), -0.12f);
                // The number from 0 to 14 differs for each grave.
                prop.Both(p => p.PathDirt, ShapeKit.Lump(row * 5 + col, new Vector3(0.55f, 0.2f, 1.0f), 0.2f, 1, flat: true, squashBelow: 0.1f), ShapeKit.Box(new Vector3(0.9f, 0.2f, 1.8f)), At(mound, yaw));
            }
        prop.Emit("Graveyard");
    }
}
