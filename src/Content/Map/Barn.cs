using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;
using static Wobblepot.Content.Map.WallMaker;

namespace Wobblepot.Content.Map;

/// <summary>
/// The old barn west of the yard: grey boards with flaking red paint, a tall gable roof running
/// north to south, a wide doorway in the east wall with both doors hanging open, hay bales inside,
/// a loft hatch in the south gable and a weather vane on the ridge.
/// </summary>
public static class Barn
{
    public const float WallHeight = 4.5f;
    public const float RoofRise = 4f;
    public const float WallThickness = 0.3f;
    /// <summary>The doorway in the east wall, along Z from the barn's middle, world units.</summary>
    public const float DoorFrom = -2.2f, DoorTo = 2.2f, DoorTop = 3.8f;
    /// <summary>The vane turns about its own Y axis, on top of the ridge.</summary>
    public static readonly Vector3 VanePivot = new(MapLayout.Barn.X, MapLayout.YardLevel + WallHeight + RoofRise + 1.35f, MapLayout.Barn.Y + 3f);

    public static void Build(MapBuild map)
    {
        var origin = new Vector3(MapLayout.Barn.X, MapLayout.YardLevel, MapLayout.Barn.Y);
        Vector3 P(float x, float y, float z) => origin + new Vector3(x, y, z);
        float hw = MapLayout.BarnSize.X / 2, hd = MapLayout.BarnSize.Y / 2, t = WallThickness;
        var prop = map.Prop();

        void Wall(Vector3 foot, float yaw, float length, params Opening[] openings)
        {
            foreach (var (centre, size) in Pieces(length, WallHeight, t, openings))
                prop.Both(p => p.BarnWood, ShapeKit.Box(size, centre, 0.33f), At(foot, yaw));
        }
        Wall(P(hw - t / 2, 0, 0), -90f, hd * 2 - 2 * t, new Opening(DoorFrom, DoorTo, 0f, DoorTop));
        Wall(P(-hw + t / 2, 0, 0), 90f, hd * 2 - 2 * t, new Opening(-1f, 0.4f, 2.2f, 3.2f));
        Wall(P(0, 0, -hd + t / 2), 0f, hw * 2);
        Wall(P(0, 0, hd - t / 2), 180f, hw * 2);

        // Gables north and south, with a loft hatch painted dark on the south one.
        var gable = ShapeKit.Gable(hw * 2, RoofRise, t, 0.33f);
        prop.Both(p => p.BarnWood, gable, At(P(0, WallHeight, -hd + t / 2)));
        prop.Both(p => p.BarnWood, gable, At(P(0, WallHeight, hd - t / 2)));
        prop.Both(p => p.Glass, ShapeKit.Box(new Vector3(1.6f, 1.5f, 0.05f)), At(P(0, WallHeight + 1.1f, -hd - 0.01f)));
        prop.DetailOnly(p => p.Trim, ShapeKit.Box(new Vector3(1.9f, 0.12f, 0.1f)), At(P(0, WallHeight + 1.9f, -hd - 0.03f)));
        prop.DetailOnly(p => p.Trim, ShapeKit.Box(new Vector3(1.9f, 0.12f, 0.1f)), At(P(0, WallHeight + 0.3f, -hd - 0.03f)));

        // The roof: two slabs from the eaves up to the ridge.
        var slope = MathF.Atan(RoofRise / hw);
        const float overhang = 0.6f, thickness = 0.16f;
        var eaveY = WallHeight - overhang * MathF.Tan(slope);
        var run = hw + overhang;
        var rise = WallHeight + RoofRise - eaveY;
        var slab = ShapeKit.Box(new Vector3(MathF.Sqrt(run * run + rise * rise), thickness, hd * 2 + 1f));
        var deg = slope * Mathx.Rad2Deg;
        var midY = (eaveY + WallHeight + RoofRise) / 2 + thickness / 2;
        prop.Both(p => p.BarnRoof, slab, At(P(-run / 2, midY, 0), 0f, 0f, deg));
        prop.Both(p => p.BarnRoof, slab, At(P(run / 2, midY, 0), 0f, 0f, -deg));
        prop.DetailOnly(p => p.Iron, ShapeKit.Box(new Vector3(0.3f, 0.2f, hd * 2 + 1.1f)), At(P(0, WallHeight + RoofRise + 0.1f, 0)));

        // Both doors swung out along the wall.
        var door = ShapeKit.Box(new Vector3(2.2f, DoorTop - 0.1f, 0.12f), new Vector3(1.1f, (DoorTop - 0.1f) / 2, 0), 0.33f);
        prop.Both(p => p.BarnWood, door, At(P(hw + 0.1f, 0.05f, DoorTo + 0.05f), -10f));
        prop.Both(p => p.BarnWood, door, At(P(hw + 0.1f, 0.05f, DoorFrom - 0.05f), 10f));
        prop.DetailOnly(p => p.Trim, ShapeKit.Box(new Vector3(0.16f, DoorTop, 0.16f)), At(P(hw, DoorTop / 2, DoorTo)));
        prop.DetailOnly(p => p.Trim, ShapeKit.Box(new Vector3(0.16f, DoorTop, 0.16f)), At(P(hw, DoorTop / 2, DoorFrom)));
        prop.DetailOnly(p => p.Trim, ShapeKit.Box(new Vector3(0.16f, 0.16f, DoorTo - DoorFrom + 0.3f)), At(P(hw, DoorTop, 0)));
        // Cross braces on the doors in the detailed set.
        foreach (var (hingeZ, yaw) in new[] { (DoorTo + 0.05f, -10f), (DoorFrom - 0.05f, 10f) })
        {
            var m = At(P(hw + 0.1f, 0.05f, hingeZ), yaw);
            var brace = ShapeKit.Box(new Vector3(3.8f, 0.14f, 0.06f), new Vector3(0, 0, 0));
            var angle = MathF.Atan((DoorTop - 0.4f) / 2.0f) * Mathx.Rad2Deg;
            prop.DetailOnly(p => p.Trim, brace, At(new Vector3(1.1f, DoorTop / 2, -0.08f), 0f, 0f, angle) * m);
        }

        // An earth floor strewn with old straw.
        prop.Both(p => p.PathDirt, ShapeKit.Box(new Vector3(hw * 2 - 2 * t, 0.05f, hd * 2 - 2 * t), default, 0.3f), At(P(0, 0.025f, 0)));
        prop.DetailOnly(p => p.Straw, ShapeKit.Box(new Vector3(4f, 0.02f, 5f), default, 0.4f), At(P(-2.5f, 0.06f, 3.5f), 12f));

        // Hay inside: a stack in the north-west corner, a few loose bales.
        var bale = ShapeKit.Box(new Vector3(1.2f, 0.6f, 0.7f));
        var bales = new (Vector3 At, float Yaw)[]
        {
            (P(-4.6f, 0.3f, 5.6f), 0f), (P(-3.3f, 0.3f, 5.6f), 0f), (P(-4.6f, 0.3f, 4.8f), 0f), (P(-3.3f, 0.3f, 4.8f), 0f),
            (P(-4.0f, 0.9f, 5.2f), 90f), (P(-4.5f, 0.3f, -5.5f), 15f), (P(2.5f, 0.3f, 6.2f), -20f),
        };
        foreach (var (at, yaw) in bales)
        {
            prop.Both(p => p.Straw, bale, At(at, yaw));
            map.Colliders.Box("Hay bale", at, new Vector3(1.2f, 0.6f, 0.7f), yaw);
        }
        prop.DetailOnly(p => p.Straw, ShapeKit.Lump(31, new Vector3(2.2f, 0.5f, 1.8f), 0.3f, 1, flat: true), At(P(-1.5f, 0.05f, 2.5f)));
        prop.Emit("Barn");

        // The weather vane's post on the ridge; its arrow turns.
        var post = map.Prop();
        post.Both(p => p.Iron, MeshFactory.Cylinder(0.05f, 1.4f, 6), At(VanePivot - new Vector3(0, 1.4f, 0)));
        foreach (var yaw in new[] { 0f, 90f })
            post.DetailOnly(p => p.Iron, ShapeKit.Box(new Vector3(0.9f, 0.04f, 0.04f)), At(VanePivot - new Vector3(0, 0.5f, 0), yaw));
        post.Emit("Weather vane post");
        map.MovingPart(MapProps.WeatherVane, VanePivot, Quaternion.Identity, (parts, p) =>
        {
            parts.Add(p.Iron, ShapeKit.Box(new Vector3(0.05f, 0.05f, 1.5f)), Vector3.Zero);
            parts.Add(p.Iron, ShapeKit.Box(new Vector3(0.03f, 0.4f, 0.45f)), new Vector3(0, 0.05f, -0.6f));
            parts.Add(p.Iron, MeshFactory.Cone(0.12f, 0.35f, 6), new Vector3(0, 0, 0.75f), Mathx.Euler(90f, 0, 0));
        });

        Colliders(map, origin, hw, hd, t);
    }

    private static void Colliders(MapBuild map, Vector3 origin, float hw, float hd, float t)
    {
        var c = map.Colliders;
        var h = WallHeight + 0.5f;
        var y = -0.5f + h / 2;
        c.Box("Barn wall west", origin + new Vector3(-hw + t / 2, y, 0), new Vector3(t, h, hd * 2));
        c.Box("Barn wall north", origin + new Vector3(0, y, hd - t / 2), new Vector3(hw * 2, h, t));
        c.Box("Barn wall south", origin + new Vector3(0, y, -hd + t / 2), new Vector3(hw * 2, h, t));
        var northPart = hd - DoorTo;
        var southPart = DoorFrom + hd;
        c.Box("Barn wall east north", origin + new Vector3(hw - t / 2, y, hd - northPart / 2), new Vector3(t, h, northPart));
        c.Box("Barn wall east south", origin + new Vector3(hw - t / 2, y, -hd + southPart / 2), new Vector3(t, h, southPart));
        // The open doors stand out from the wall like fins.
        c.Box("Barn door north", origin + new Vector3(hw + 1.2f, 1.9f, DoorTo + 0.25f), new Vector3(2.2f, 3.8f, 0.2f), -10f);
        c.Box("Barn door south", origin + new Vector3(hw + 1.2f, 1.9f, DoorFrom - 0.25f), new Vector3(2.2f, 3.8f, 0.2f), 10f);
    }
}
