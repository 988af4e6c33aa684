using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Game.Match;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Map;

/// <summary>
/// The custard pots: a small cream glazed pot with a blue band, brimming with yellow custard that
/// glows faintly so it reads through the fog; a few carry a tiny warm light. Each is tagged
/// "custard", has a trigger ball round it and the pickup component. They stand outside both
/// drawn sets, so they count in either graphics mode.
/// </summary>
public static class Custards
{
    public const string ObjectName = "Custard";
    /// <summary>The trigger ball's radius, world units: an avatar walking past within reach collects it.</summary>
    public const float TriggerRadius = 0.9f;
    public const float PotRadius = 0.3f, PotHeight = 0.42f;
    /// <summary>Custards whose place name is in here carry their own small light.</summary>
    /// <summary>Few: every light in view costs the whole screen's shading.</summary>
    private static readonly HashSet<string> Lit = new() { "graveyard", "old woods" };

    /// <summary>The materials all pots share, made per scene.</summary>
    public sealed class Looks
    {
        public Material Glaze { get; } = new("Custard pot") { Color = new Color(0.86f, 0.82f, 0.72f), Emission = new Color(0.05f, 0.045f, 0.03f) };
        public Material Custard { get; } = new("Custard") { Color = new Color(1f, 0.82f, 0.25f), Emission = new Color(0.42f, 0.3f, 0.04f) };
    }

    private static readonly Lazy<Mesh> Pot = new(BuildPot);
    private static readonly Lazy<Mesh> Top = new(() => ShapeKit.Lump(5, new Vector3(PotRadius * 0.92f, 0.09f, PotRadius * 0.92f), 0.1f, 1, flat: false, squashBelow: 0.2f));

    /// <summary>Makes one custard pot at <paramref name="spot"/> (X/Z) standing on whatever floor is there.</summary>
    public static GameObject Place(World world, Transform? parent, Looks looks, string place, Vector2 spot)
    {
        var go = world.CreateObject(ObjectName, parent);
        go.Tag = GameTags.Custard;
        go.Transform.Position = new Vector3(spot.X, FloorHeight(spot), spot.Y);
        go.Transform.Rotation = Mathx.Euler(0, Noise.Hash01((int)(spot.X * 10), (int)(spot.Y * 10), 3) * 360f, 0);
        go.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = TriggerRadius;
            c.Center = new Vector3(0, 0.5f, 0);
        });
        go.AddComponent<CustardsRemaining>();

        var pot = world.CreateObject("Pot", go.Transform);
        pot.AddComponent<MeshFilter>(f => f.Mesh = Pot.Value);
        pot.AddComponent<MeshRenderer>(r => r.SharedMaterial = looks.Glaze);
        var top = world.CreateObject("Custard top", go.Transform);
        top.Transform.LocalPosition = new Vector3(0, PotHeight - 0.02f, 0);
        top.AddComponent<MeshFilter>(f => f.Mesh = Top.Value);
        top.AddComponent<MeshRenderer>(r => r.SharedMaterial = looks.Custard);
        if (Lit.Contains(place))
        {
            var glow = world.CreateObject("Glow", go.Transform);
            glow.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            glow.AddComponent<Light>(l =>
            {
                l.Type = LightType.Point;
                l.Color = new Color(1f, 0.75f, 0.3f);
                l.Intensity = 0.9f;
                l.Range = 4.5f;
            });
        }
        return go;
    }

    /// <summary>
    /// Height of the floor at (x, z): the porch deck, the house's floor, or the ground. Custards
    /// stand on it, a hair above so the pot's foot never sinks out of sight.
    /// </summary>
    public static float FloorHeight(Vector2 p)
    {
        var house = MapLayout.House;
        var hw = MapLayout.HouseSize.X / 2;
        var hd = MapLayout.HouseSize.Y / 2;
        if (MathF.Abs(p.X - house.X) < hw && p.Y < house.Y - hd && p.Y > house.Y - hd - MapLayout.HousePorchDepth)
            return MapLayout.YardLevel + Farmhouse.PorchTop + 0.01f;
        if (MathF.Abs(p.X - house.X) < hw && MathF.Abs(p.Y - house.Y) < hd)
            return MapLayout.YardLevel + 0.07f;
        return MapTerrain.MeshHeight(p.X, p.Y) + 0.02f;
    }

    /// <summary>The pot: a round body narrowing to a neck and flaring to a lip, cream with a blue band.</summary>
    private static Mesh BuildPot()
    {
        // Profile from the foot up: (radius, height) and colour.
        var cream = new Color(1f, 1f, 1f);
        var blue = new Color(0.35f, 0.45f, 0.75f);
        var profile = new (float R, float Y, Color C)[]
        {
            (0.0f, 0f, cream), (PotRadius * 0.7f, 0f, cream), (PotRadius * 0.95f, PotHeight * 0.25f, cream),
            (PotRadius, PotHeight * 0.5f, blue), (PotRadius * 0.92f, PotHeight * 0.72f, blue),
            (PotRadius * 0.82f, PotHeight * 0.88f, cream), (PotRadius * 0.95f, PotHeight, cream),
        };
        const int segments = 14;
        var b = new MeshBuilder();
        for (var k = 0; k + 1 < profile.Length; k++)
        {
            var (r0, y0, c0) = profile[k];
            var (r1, y1, c1) = profile[k + 1];
            var first = b.VertexCount;
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                b.AddVertex(dir * r0 + new Vector3(0, y0, 0), dir, new Vector2((float)i / segments, y0), c0);
                b.AddVertex(dir * r1 + new Vector3(0, y1, 0), dir, new Vector2((float)i / segments, y1), c1);
            }
            for (var i = 0; i < segments; i++)
            {
                int bl = first + 2 * (i + 1), tl = bl + 1, tr = first + 2 * i + 1, br = first + 2 * i;
                b.AddQuad(bl, tl, tr, br);
            }
        }
        return b.ToMesh("Custard pot", recalculateNormals: true);
    }
}
