using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;
using static Wobblepot.Content.Map.WallMaker;

namespace Wobblepot.Content.Map;

/// <summary>
/// The farmhouse: plastered walls with a front door and dark windows, a shingled gable roof with a
/// stone chimney, a raised porch across the south front with a railing and steps, a lamp by the
/// door, and a few pieces of furniture inside. The detailed set adds corner boards, window and door
/// frames, a half-open door, a stone foundation and the railing's balusters.
/// </summary>
public static class Farmhouse
{
    public const float WallHeight = 2.9f;
    public const float WallThickness = 0.25f;
    public const float RoofRise = 2.6f;
    public const float PorchTop = 0.25f;
    /// <summary>The doorway in the south wall, along X from the house's middle, world units.</summary>
    public const float DoorFrom = 0.6f, DoorTo = 2.4f, DoorTop = 2.25f;
    /// <summary>The gap in the porch railing where the steps are, along X.</summary>
    public const float StepsFrom = 0.1f, StepsTo = 2.9f;
    /// <summary>Height of the porch railing's solid part above the deck, world units: up to under the porch roof.</summary>
    public const float RailingWallHeight = 2.0f;

    /// <summary>The chimney's middle in X/Z from the house's middle, its side and the height of its top above the floor, world units.</summary>
    public static readonly Vector2 ChimneySpot = new(-3f, 1.6f);
    public const float ChimneySide = 0.9f, ChimneyTop = WallHeight + 3.6f;

    /// <summary>Height above the floor of the roof's underside at <paramref name="z"/> from the house's middle (the ridge runs along X).</summary>
    public static float RoofUnderside(float z) => WallHeight + RoofRise * (1f - MathF.Abs(z) / (MapLayout.HouseSize.Y / 2f));

    /// <summary>
    /// The chimney stack, in the house's own frame (floor at y = 0, origin under the house's
    /// middle): a stone block whose foot follows the slope of the roof just above its underside, so
    /// it stands out of the roof outside and nothing of it hangs into the room under the roof.
    /// </summary>
    public static Mesh ChimneyMesh()
    {
        const float lift = 0.01f, k = 0.5f;
        var h = ChimneySide / 2f;
        var b = new MeshBuilder();
        Vector3 Foot(float dx, float dz) => new(ChimneySpot.X + dx, RoofUnderside(ChimneySpot.Y + dz) + lift, ChimneySpot.Y + dz);
        Vector3 Head(float dx, float dz) => new(ChimneySpot.X + dx, ChimneyTop, ChimneySpot.Y + dz);
        // Each side as seen from outside: bottom-left, top-left, top-right, bottom-right.
        Quad(b, Foot(h, -h), Head(h, -h), Head(h, h), Foot(h, h), k);
        Quad(b, Foot(-h, h), Head(-h, h), Head(-h, -h), Foot(-h, -h), k);
        Quad(b, Foot(h, h), Head(h, h), Head(-h, h), Foot(-h, h), k);
        Quad(b, Foot(-h, -h), Head(-h, -h), Head(h, -h), Foot(h, -h), k);
        Quad(b, Head(-h, -h), Head(-h, h), Head(h, h), Head(h, -h), k);
        return b.ToMesh("Chimney");
    }

    private static void Quad(MeshBuilder b, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, float uvPerUnit)
    {
        var n = Vector3.Normalize(Vector3.Cross(tl - bl, br - bl));
        // The stone is laid in the face's own plane, so the sloped foot cuts it rather than stretching it.
        var right = Vector3.Normalize(br - bl);
        var up = Vector3.Cross(right, n);
        Vector2 Uv(Vector3 p) => new Vector2(Vector3.Dot(p - bl, right), Vector3.Dot(p - bl, up)) * uvPerUnit;
        b.AddQuad(
            b.AddVertex(bl, n, Uv(bl), Color.White),
            b.AddVertex(tl, n, Uv(tl), Color.White),
            b.AddVertex(tr, n, Uv(tr), Color.White),
            b.AddVertex(br, n, Uv(br), Color.White));
    }

    public static void Build(MapBuild map)
    {
        var origin = map.OnGround(MapLayout.House) with { Y = MapLayout.YardLevel };
        Vector3 P(float x, float y, float z) => origin + new Vector3(x, y, z);
        float hw = MapLayout.HouseSize.X / 2, hd = MapLayout.HouseSize.Y / 2, t = WallThickness;
        var prop = map.Prop();

        // Walls: south with the door and a window, the others with windows.
        var south = new[] { new Opening(-3.6f, -2.2f, 1.0f, 2.1f), new Opening(DoorFrom, DoorTo, 0f, DoorTop) };
        var north = new[] { new Opening(-3.2f, -2.0f, 1.0f, 2.1f), new Opening(1.6f, 2.8f, 1.0f, 2.1f) };
        var side = new[] { new Opening(-2.2f, -1.0f, 1.0f, 2.1f), new Opening(1.2f, 2.4f, 1.0f, 2.1f) };
        Wall(prop, P(0, 0, -hd + t / 2), 0f, hw * 2, south);
        Wall(prop, P(0, 0, hd - t / 2), 180f, hw * 2, north);
        Wall(prop, P(-hw + t / 2, 0, 0), 90f, hd * 2 - 2 * t, side);
        Wall(prop, P(hw - t / 2, 0, 0), -90f, hd * 2 - 2 * t, side);

        // Gable ends and the roof.
        var gable = ShapeKit.Gable(hd * 2, RoofRise, t);
        prop.Both(p => p.Plaster, gable, At(P(-hw + t / 2, WallHeight, 0), 90f));
        prop.Both(p => p.Plaster, gable, At(P(hw - t / 2, WallHeight, 0), 90f));
        var slope = MathF.Atan(RoofRise / hd);
        const float overhang = 0.5f, thickness = 0.14f;
        var eaveY = WallHeight - overhang * MathF.Tan(slope);
        var run = hd + overhang;
        var rise = WallHeight + RoofRise - eaveY;
        var slabSize = new Vector3(hw * 2 + 0.8f, thickness, MathF.Sqrt(run * run + rise * rise));
        var slab = ShapeKit.Box(slabSize);
        var deg = slope * Mathx.Rad2Deg;
        var lift = new Vector3(0, thickness / 2 * MathF.Cos(slope), 0);
        var southSlab = At(P(0, (eaveY + WallHeight + RoofRise) / 2, -run / 2) + lift + new Vector3(0, 0, -thickness / 2 * MathF.Sin(slope)), 0f, -deg);
        var northSlab = At(P(0, (eaveY + WallHeight + RoofRise) / 2, run / 2) + lift + new Vector3(0, 0, thickness / 2 * MathF.Sin(slope)), 0f, deg);
        prop.Both(p => p.Roof, slab, southSlab);
        prop.Both(p => p.Roof, slab, northSlab);
        prop.DetailOnly(p => p.Trim, ShapeKit.Box(new Vector3(hw * 2 + 0.9f, 0.18f, 0.22f)), At(P(0, WallHeight + RoofRise + 0.1f, 0)));
        prop.Both(p => p.Stone, ChimneyMesh(), At(P(0f, 0f, 0f)));
        prop.DetailOnly(p => p.Stone, ShapeKit.Box(new Vector3(1.05f, 0.2f, 1.05f)), At(P(ChimneySpot.X, ChimneyTop - 0.1f, ChimneySpot.Y)));

        // Floor inside; the ground under the house is level, so the floor needs no collider.
        prop.Both(p => p.Planks, ShapeKit.Box(new Vector3(hw * 2 - 2 * t, 0.06f, hd * 2 - 2 * t)), At(P(0, 0.03f, 0)));

        // The porch.
        var porchDepth = MapLayout.HousePorchDepth;
        var porchZ = -hd - porchDepth / 2;
        prop.Both(p => p.Planks, ShapeKit.Box(new Vector3(hw * 2 + 0.4f, PorchTop, porchDepth)), At(P(0, PorchTop / 2, porchZ)));
        prop.Both(p => p.Planks, ShapeKit.Box(new Vector3(StepsTo - StepsFrom, 0.12f, 0.5f)), At(P((StepsFrom + StepsTo) / 2, 0.06f, -hd - porchDepth - 0.25f)));
        var front = -hd - porchDepth + 0.12f;
        foreach (var x in new[] { -hw, StepsFrom - 0.05f, StepsTo + 0.05f, hw })
            prop.Both(p => p.Trim, ShapeKit.Box(new Vector3(0.16f, 2.15f, 0.16f)), At(P(x, PorchTop + 1.075f, front)));
        var porchRoofRun = porchDepth + 0.35f;
        var porchRoofDrop = 0.4f;
        var porchRoofSize = new Vector3(hw * 2 + 0.6f, 0.1f, MathF.Sqrt(porchRoofRun * porchRoofRun + porchRoofDrop * porchRoofDrop));
        var porchRoofAt = At(P(0, 2.75f - porchRoofDrop / 2, -hd - porchRoofRun / 2), 0f, -MathF.Atan(porchRoofDrop / porchRoofRun) * Mathx.Rad2Deg);
        prop.Both(p => p.Roof, ShapeKit.Box(porchRoofSize), porchRoofAt);
        Railing(map, prop, P(-hw, PorchTop, front), P(StepsFrom - 0.05f, PorchTop, front));
        Railing(map, prop, P(StepsTo + 0.05f, PorchTop, front), P(hw, PorchTop, front));
        Railing(map, prop, P(-hw, PorchTop, front), P(-hw, PorchTop, -hd));
        Railing(map, prop, P(hw, PorchTop, front), P(hw, PorchTop, -hd));

        // The lamp by the door, and its light.
        prop.Both(p => p.LampGlow, ShapeKit.Box(new Vector3(0.18f, 0.26f, 0.18f)), At(P(DoorTo + 0.45f, 2.1f, -hd - 0.2f)));
        prop.DetailOnly(p => p.Iron, ShapeKit.Box(new Vector3(0.24f, 0.05f, 0.24f)), At(P(DoorTo + 0.45f, 2.25f, -hd - 0.2f)));
        prop.DetailOnly(p => p.Iron, ShapeKit.Box(new Vector3(0.05f, 0.05f, 0.22f)), At(P(DoorTo + 0.45f, 2.25f, -hd - 0.05f)));
        map.Lamp("Porch lamp", P(DoorTo + 0.45f, 2.0f, -hd - 0.5f), new Color(1f, 0.72f, 0.4f), 1.6f, 9f);

        Furniture(map, prop, P);
        Details(prop, P, hw, hd, south, north, side);
        prop.Emit("Farmhouse");
        Colliders(map, origin, hw, hd, front);

        // For the death camera only: the roofs have no colliders (nobody reaches them), and the
        // house is a room whose walls it keeps on the caught player's side of (the wall over the
        // door has no collider either: a monster caught the player on the porch and the view
        // ended up inside the house under the porch roof).
        var shell = map.World.CreateObject(ShellName).AddComponent<Game.Match.BuildingShell>();
        shell.solids.Add(new(porchRoofAt, Vector3.Zero, porchRoofSize));
        shell.solids.Add(new(southSlab, Vector3.Zero, slabSize));
        shell.solids.Add(new(northSlab, Vector3.Zero, slabSize));
        var roomHeight = WallHeight + RoofRise + 0.4f;
        shell.rooms.Add(new(At(origin), new Vector3(0f, roomHeight / 2 - 0.4f, 0f), new Vector3(hw * 2, roomHeight, hd * 2)));
    }

    /// <summary>The object holding the house's drawn shell for the death camera.</summary>
    public const string ShellName = "Farmhouse shell";

    private static void Wall(SetParts prop, Vector3 foot, float yaw, float length, Opening[] openings)
    {
        foreach (var (centre, size) in Pieces(length, WallHeight, WallThickness, openings))
        {
            var placed = At(foot, yaw);
            prop.Both(p => p.Plaster, ShapeKit.Box(size, centre), placed);
        }
    }

    private static void Railing(MapBuild map, SetParts prop, Vector3 a, Vector3 b)
    {
        var mid = (a + b) / 2;
        var length = Vector3.Distance(a, b);
        var yaw = MapLayout.YawOf(new Vector2(b.X - a.X, b.Z - a.Z)) - 90f;
        prop.Both(p => p.Trim, ShapeKit.Box(new Vector3(length, 0.08f, 0.1f)), At(mid + new Vector3(0, 0.95f, 0), yaw));
        // Balusters in the detailed set, one plain board in the classic one.
        var count = (int)(length / 0.3f);
        for (var i = 1; i < count; i++)
        {
            var p = Vector3.Lerp(a, b, (float)i / count);
            prop.DetailOnly(m => m.Trim, ShapeKit.Box(new Vector3(0.05f, 0.9f, 0.05f)), At(p + new Vector3(0, 0.45f, 0), yaw));
        }
        prop.DetailOnly(p => p.Trim, ShapeKit.Box(new Vector3(length, 0.06f, 0.08f)), At(mid + new Vector3(0, 0.12f, 0), yaw));
        prop.ClassicOnly(p => p.Trim, ShapeKit.Box(new Vector3(length, 0.3f, 0.06f)), At(mid + new Vector3(0, 0.55f, 0), yaw));
    }

    private static void Furniture(MapBuild map, SetParts prop, Func<float, float, float, Vector3> at)
    {
        // Kitchen table with two chairs, a bed in the far corner, a tall cupboard.
        prop.Both(p => p.Planks, ShapeKit.Box(new Vector3(1.6f, 0.08f, 1.0f)), At(at(-1f, 0.78f, 0.6f)));
        foreach (var (x, z) in new[] { (-1.7f, 0.2f), (-0.3f, 0.2f), (-1.7f, 1.0f), (-0.3f, 1.0f) })
            prop.Both(p => p.Planks, ShapeKit.Box(new Vector3(0.08f, 0.76f, 0.08f)), At(at(x, 0.38f, z)));
        foreach (var (x, yaw) in new[] { (-1.4f, 10f), (-0.5f, -25f) })
        {
            prop.Both(p => p.Planks, ShapeKit.Box(new Vector3(0.45f, 0.06f, 0.45f)), At(at(x, 0.45f, -0.3f), yaw));
            prop.Both(p => p.Planks, ShapeKit.Box(new Vector3(0.45f, 0.5f, 0.05f)), At(at(x, 0.72f, -0.52f), yaw));
            prop.DetailOnly(p => p.Planks, ShapeKit.Box(new Vector3(0.4f, 0.42f, 0.4f), new Vector3(0, -0.21f, 0)), At(at(x, 0.42f, -0.3f), yaw));
        }
        prop.Both(p => p.Planks, ShapeKit.Box(new Vector3(1.2f, 0.45f, 2.0f)), At(at(3.8f, 0.225f, 2.6f)));
        prop.Both(p => p.Sack, ShapeKit.Box(new Vector3(1.1f, 0.15f, 1.9f)), At(at(3.8f, 0.52f, 2.6f)));
        prop.Both(p => p.Planks, ShapeKit.Box(new Vector3(1.2f, 2.0f, 0.5f)), At(at(0.8f, 1.0f, 3.45f)));
        map.Colliders.Box("Kitchen table", at(-1f, 0.4f, 0.6f), new Vector3(1.6f, 0.82f, 1.0f));
        map.Colliders.Box("Bed", at(3.8f, 0.3f, 2.6f), new Vector3(1.2f, 0.6f, 2.0f));
        map.Colliders.Box("Cupboard", at(0.8f, 1.0f, 3.45f), new Vector3(1.2f, 2.0f, 0.5f));
    }

    private static void Details(SetParts prop, Func<float, float, float, Vector3> at, float hw, float hd, Opening[] south, Opening[] north, Opening[] side)
    {
        var t = WallThickness;
        // Corner boards and a stone foundation.
        foreach (var (x, z) in new[] { (-hw, -hd), (hw, -hd), (-hw, hd), (hw, hd) })
            prop.DetailOnly(p => p.Trim, ShapeKit.Box(new Vector3(0.22f, WallHeight, 0.22f)), At(at(x, WallHeight / 2, z)));
        prop.DetailOnly(p => p.Stone, ShapeKit.Box(new Vector3(hw * 2 + 0.12f, 0.35f, 0.12f)), At(at(0, 0.17f, hd + 0.02f)));
        prop.DetailOnly(p => p.Stone, ShapeKit.Box(new Vector3(0.12f, 0.35f, hd * 2 + 0.12f)), At(at(-hw - 0.02f, 0.17f, 0)));
        prop.DetailOnly(p => p.Stone, ShapeKit.Box(new Vector3(0.12f, 0.35f, hd * 2 + 0.12f)), At(at(hw + 0.02f, 0.17f, 0)));

        // Frames round every opening, panes in some windows (the others are broken, open and black).
        void Frames(Opening[] openings, Vector3 wallFoot, float yaw, bool glazeFirst)
        {
            var k = 0;
            foreach (var o in openings)
            {
                var m = At(wallFoot, yaw);
                var w = o.To - o.From;
                var cx = (o.From + o.To) / 2;
                var cy = (o.Bottom + o.Top) / 2;
                var depth = t + 0.08f;
                prop.DetailOnly(p => p.Trim, ShapeKit.Box(new Vector3(0.1f, o.Top - o.Bottom + 0.2f, depth), new Vector3(o.From - 0.05f, cy, 0)), m);
                prop.DetailOnly(p => p.Trim, ShapeKit.Box(new Vector3(0.1f, o.Top - o.Bottom + 0.2f, depth), new Vector3(o.To + 0.05f, cy, 0)), m);
                prop.DetailOnly(p => p.Trim, ShapeKit.Box(new Vector3(w + 0.3f, 0.1f, depth), new Vector3(cx, o.Top + 0.05f, 0)), m);
                if (o.Bottom > 0)
                {
                    prop.DetailOnly(p => p.Trim, ShapeKit.Box(new Vector3(w + 0.4f, 0.08f, depth + 0.12f), new Vector3(cx, o.Bottom - 0.04f, -0.06f)), m);
                    if ((k + (glazeFirst ? 0 : 1)) % 2 == 0)
                    {
                        prop.Both(p => p.Glass, ShapeKit.Box(new Vector3(w, o.Top - o.Bottom, 0.02f), new Vector3(cx, cy, 0)), m);
                        prop.DetailOnly(p => p.Trim, ShapeKit.Box(new Vector3(0.05f, o.Top - o.Bottom, 0.06f), new Vector3(cx, cy, 0)), m);
                        prop.DetailOnly(p => p.Trim, ShapeKit.Box(new Vector3(w, 0.05f, 0.06f), new Vector3(cx, cy, 0)), m);
                    }
                }
                k++;
            }
        }
        Frames(south, at(0, 0, -hd + t / 2), 0f, true);
        Frames(north, at(0, 0, hd - t / 2), 180f, false);
        Frames(side, at(-hw + t / 2, 0, 0), 90f, true);
        Frames(side, at(hw - t / 2, 0, 0), -90f, false);

        // The front door stands half open into the dark.
        var hinge = at(DoorFrom + 0.05f, 0, -hd + t);
        var door = ShapeKit.Box(new Vector3(0.85f, DoorTop - 0.05f, 0.06f), new Vector3(0.425f, (DoorTop - 0.05f) / 2, 0));
        prop.Both(p => p.Planks, door, At(hinge, -70f));
    }

    private static void Colliders(MapBuild map, Vector3 origin, float hw, float hd, float front)
    {
        var c = map.Colliders;
        var t = WallThickness;
        var h = WallHeight + 0.4f;
        var y = origin.Y - 0.4f + h / 2;
        // South wall in two pieces round the doorway; windows are too high to climb through.
        var westPart = DoorFrom + hw;
        var eastPart = hw - DoorTo;
        c.Box("House wall south-west", origin + new Vector3(-hw + westPart / 2, y - origin.Y, -hd + t / 2), new Vector3(westPart, h, t));
        c.Box("House wall south-east", origin + new Vector3(hw - eastPart / 2, y - origin.Y, -hd + t / 2), new Vector3(eastPart, h, t));
        c.Box("House wall north", origin + new Vector3(0, y - origin.Y, hd - t / 2), new Vector3(hw * 2, h, t));
        c.Box("House wall west", origin + new Vector3(-hw + t / 2, y - origin.Y, 0), new Vector3(t, h, hd * 2));
        c.Box("House wall east", origin + new Vector3(hw - t / 2, y - origin.Y, 0), new Vector3(t, h, hd * 2));

        // The porch deck and its step, low enough to walk up; the railing round it.
        var depth = MapLayout.HousePorchDepth;
        c.Box("Porch", origin + new Vector3(0, (PorchTop - 0.4f) / 2, -hd - depth / 2), new Vector3(hw * 2 + 0.4f, PorchTop + 0.4f, depth));
        c.Box("Porch step", origin + new Vector3((StepsFrom + StepsTo) / 2, (0.12f - 0.4f) / 2, -hd - depth - 0.25f), new Vector3(StepsTo - StepsFrom, 0.52f, 0.5f));
        // The railing's walls reach from the deck up under the porch roof: nobody climbs onto the
        // railing, and nobody standing on it pushes the eyes up through the roof.
        var railY = PorchTop + RailingWallHeight / 2;
        var westLen = StepsFrom + hw;
        c.Box("Porch railing west", origin + new Vector3(-hw + westLen / 2, railY, front), new Vector3(westLen, RailingWallHeight, 0.15f));
        var eastLen = hw - StepsTo;
        c.Box("Porch railing east", origin + new Vector3(hw - eastLen / 2, railY, front), new Vector3(eastLen, RailingWallHeight, 0.15f));
        c.Box("Porch railing left side", origin + new Vector3(-hw, railY, (front - hd) / 2), new Vector3(0.15f, RailingWallHeight, -hd - front));
        c.Box("Porch railing right side", origin + new Vector3(hw, railY, (front - hd) / 2), new Vector3(0.15f, RailingWallHeight, -hd - front));
    }
}
