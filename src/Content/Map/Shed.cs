/*
 * Draws the shed as one prop, emitted once all its pieces are in, then adds its colliders
 * separately. Both halves measure from the same origin through P, with the door on the -Z side.
 * Nothing ties a collider to its drawn piece, so a wall, doorway or barrel that moves must be
 * changed in both halves.
 */
using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;
using static Wobblepot.Content.Map.WallMaker;

namespace Wobblepot.Content.Map;

/// <summary>The tool shed by the windmill path: plank walls, a lean-to roof, a doorway facing south and a barrel inside.</summary>
public static class Shed
{
    public const float WallHeight = 2.4f;
    public const float WallThickness = 0.15f;
    public const float DoorHalfWidth = 0.75f;

    public static void Build(MapBuild map)
    {
        var origin = new Vector3(MapLayout.Shed.X, MapLayout.YardLevel, MapLayout.Shed.Y);
        Vector3 P(float x, float y, float z) => origin + new Vector3(x, y, z);
        float hw = MapLayout.ShedSize.X / 2, hd = MapLayout.ShedSize.Y / 2, t = WallThickness;
        var prop = map.Prop();
        void Wall(Vector3 foot, float yaw, float length, params Opening[] openings)
        {
            foreach (var (centre, size) in Pieces(length, WallHeight, t, openings))
                prop.Both(p => p.Planks, ShapeKit.Box(size, centre, 0.4f), At(foot, yaw));
        }
        // The opening starts at 0, so Pieces makes no sill, and it ends at 2.0, which leaves a 0.4
        // lintel under the 2.4 wall top.
        Wall(P(0, 0, -hd + t / 2), 0f, hw * 2, new Opening(-DoorHalfWidth, DoorHalfWidth, 0f, 2.0f));
        Wall(P(0, 0, hd - t / 2), 180f, hw * 2);
        // Shorter by two thicknesses, so the side walls fit between the north and south walls
        // without overlapping them at the corners.
        Wall(P(-hw + t / 2, 0, 0), 90f, hd * 2 - 2 * t, new Opening(-0.5f, 0.5f, 1.2f, 1.8f));
        Wall(P(hw - t / 2, 0, 0), -90f, hd * 2 - 2 * t);
        // The north wall rises to carry the lean-to roof.
        prop.Both(p => p.Planks, ShapeKit.Box(new Vector3(hw * 2, 0.6f, t), default, 0.4f), At(P(0, WallHeight + 0.3f, hd - t / 2)));
        var rise = 0.6f;
        var run = hd * 2 + 0.6f;
        var tilt = MathF.Atan(rise / (hd * 2)) * Mathx.Rad2Deg;
        // The negative tilt lifts the north end: the underside runs from about 2.4 over the south
        // wall to 3.0 over the north one, meeting the raised boards there.
        prop.Both(p => p.Roof, ShapeKit.Box(new Vector3(hw * 2 + 0.5f, 0.1f, MathF.Sqrt(run * run + rise * rise))), At(P(0, WallHeight + rise / 2 + 0.05f, 0), 0f, -tilt));
        // Sized and centred to cover the west wall's opening (1 wide, from 1.2 to 1.8), so the two
        // change together.
        prop.Both(p => p.Glass, ShapeKit.Box(new Vector3(0.04f, 0.6f, 1f)), At(P(-hw - 0.01f, 1.5f, 0)));
        // A barrel and a pitchfork leaning on the wall.
        prop.Both(p => p.Planks, MeshFactory.Cylinder(0.35f, 0.9f, 10), At(P(1.2f, 0, 1.6f)));
        prop.DetailOnly(p => p.Iron, MeshFactory.Cylinder(0.36f, 0.06f, 10), At(P(1.2f, 0.7f, 1.6f)));
        prop.DetailOnly(p => p.Iron, MeshFactory.Cylinder(0.36f, 0.06f, 10), At(P(1.2f, 0.15f, 1.6f)));
        prop.DetailOnly(p => p.Planks, ShapeKit.Box(new Vector3(0.05f, 1.6f, 0.05f)), At(P(hw + 0.2f, 0.8f, -1.2f), 0f, 0f, 12f));
        prop.Emit("Shed");

        var c = map.Colliders;
        var h = WallHeight + 0.5f;
        var side = hw - DoorHalfWidth;
        c.Box("Shed wall north", P(0, h / 2 - 0.4f, hd - t / 2), new Vector3(hw * 2, h, t));
        c.Box("Shed wall west", P(-hw + t / 2, h / 2 - 0.4f, 0), new Vector3(t, h, hd * 2));
        c.Box("Shed wall east", P(hw - t / 2, h / 2 - 0.4f, 0), new Vector3(t, h, hd * 2));
        // The south wall is blocked in two parts, leaving a gap of twice DoorHalfWidth to walk
        // through.
        c.Box("Shed wall south-west", P(-hw + side / 2, h / 2 - 0.4f, -hd + t / 2), new Vector3(side, h, t));
        c.Box("Shed wall south-east", P(hw - side / 2, h / 2 - 0.4f, -hd + t / 2), new Vector3(side, h, t));
        c.Post("Barrel", P(1.2f, 0, 1.6f), 0.36f, 0.9f);
    }
}
