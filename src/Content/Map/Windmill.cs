using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;
using static Wobblepot.Content.Map.WallMaker;

namespace Wobblepot.Content.Map;

/// <summary>
/// The windmill on its hill north-east of the yard: a tapering eight-sided tower of boards with a
/// pointed cap, a dark doorway and small windows, and four lattice sails on an axle that points
/// at the farmyard. The sails are one moving part, turned by the scene's props.
/// </summary>
public static class Windmill
{
    public const float TowerHeight = 11f;
    public const float BaseRadius = 3.4f;
    public const float TopRadius = 2.2f;
    public const float SailLength = 7f;

    /// <summary>Where the sails' hub sits: at the tower's top, out in front towards the yard.</summary>
    public static Vector3 HubPosition(MapBuild map)
    {
        var foot = map.OnGround(MapLayout.Windmill, -0.3f);
        var facing = MapLayout.WindmillFacing;
        return foot + new Vector3(facing.X, 0, facing.Y) * (TopRadius + 0.9f) + new Vector3(0, TowerHeight - 0.6f, 0);
    }

    public static void Build(MapBuild map)
    {
        var foot = map.OnGround(MapLayout.Windmill, -0.3f);
        var yaw = MapLayout.YawOf(MapLayout.WindmillFacing);
        var prop = map.Prop();
        prop.Both(p => p.BarnWood, ShapeKit.Tower(BaseRadius, TopRadius, TowerHeight, 8, 0.33f), ShapeKit.Tower(BaseRadius, TopRadius, TowerHeight, 4, 0.33f), At(foot, yaw + 22.5f));
        prop.Both(p => p.Roof, MeshFactory.Cone(TopRadius + 0.4f, 2.6f, 8), MeshFactory.Cone(TopRadius + 0.4f, 2.6f, 4), At(foot + new Vector3(0, TowerHeight, 0), yaw + 22.5f));
        prop.DetailOnly(p => p.Stone, ShapeKit.Tower(BaseRadius + 0.15f, BaseRadius + 0.05f, 0.8f, 8), At(foot, yaw + 22.5f));
        // A dark doorway and two windows on the side facing the yard, a gallery rail below the cap.
        var forward = Mathx.Euler(0, yaw, 0);
        Vector3 Front(float across, float up, float out_) => foot + Vector3.Transform(new Vector3(across, up, out_), forward);
        prop.Both(p => p.Glass, ShapeKit.Box(new Vector3(1.3f, 2.2f, 0.3f)), At(Front(0, 1.4f, BaseRadius * 0.93f - 0.05f), yaw));
        prop.Both(p => p.Glass, ShapeKit.Box(new Vector3(0.6f, 0.8f, 0.3f)), At(Front(0, 5.5f, (BaseRadius + TopRadius) / 2 * 0.93f + 0.02f), yaw, -6f));
        prop.DetailOnly(p => p.Glass, ShapeKit.Box(new Vector3(0.5f, 0.7f, 0.3f)), At(Front(0, 8.4f, TopRadius * 1.05f + 0.2f), yaw, -6f));
        prop.DetailOnly(p => p.Trim, MeshFactory.Cylinder(TopRadius + 0.5f, 0.12f, 12), At(foot + new Vector3(0, TowerHeight - 2.2f, 0)));
        // The axle's housing.
        prop.Both(p => p.Planks, ShapeKit.Box(new Vector3(0.8f, 0.8f, 1.6f)), At(Front(0, TowerHeight - 0.6f, TopRadius + 0.1f), yaw));
        prop.Emit("Windmill");

        map.MovingPart(MapProps.WindmillBlades, HubPosition(map), Mathx.Euler(0, yaw, 0), (parts, p) =>
        {
            parts.Add(p.Iron, MeshFactory.Cylinder(0.35f, 0.7f, 10), new Vector3(0, 0, -0.35f), Mathx.Euler(90f, 0, 0));
            for (var k = 0; k < 4; k++)
            {
                var turn = Mathx.Euler(0, 0, k * 90f + 15f);
                var spar = ShapeKit.Box(new Vector3(0.22f, SailLength, 0.18f), new Vector3(0, SailLength / 2 + 0.3f, 0));
                parts.Add(p.Planks, spar, Vector3.Zero, turn);
                // The sail: a lattice of slats on one side of the spar.
                var sail = ShapeKit.Box(new Vector3(1.5f, SailLength - 1.6f, 0.05f), new Vector3(0.9f, SailLength / 2 + 1.1f, 0.1f));
                parts.Add(p.Sack, sail, Vector3.Zero, turn);
                for (var s = 0; s < 6; s++)
                {
                    var slat = ShapeKit.Box(new Vector3(1.6f, 0.08f, 0.06f), new Vector3(0.9f, 1.6f + s * (SailLength - 1.8f) / 5f, 0.15f));
                    parts.Add(p.Planks, slat, Vector3.Zero, turn);
                }
            }
        });
        map.Colliders.Post("Windmill", foot - new Vector3(0, 0.5f, 0), BaseRadius, TowerHeight);
    }
}
