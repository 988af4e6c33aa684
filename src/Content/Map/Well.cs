/*
 * Gathers the well's pieces into one prop, emits it, then blocks the whole well with a single post
 * collider. Heights passed to P count from a foot sunk 0.15 into the ground, so they read 0.15
 * higher than they stand.
 */
using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Platform.Rendering;
using static Wobblepot.Content.Map.WallMaker;

namespace Wobblepot.Content.Map;

/// <summary>The yard's well: a ring of stone round a black shaft, two posts carrying a small roof, a crank and a bucket.</summary>
public static class Well
{
    public const float RingHeight = 0.85f;

    public static void Build(MapBuild map)
    {
        var r = MapLayout.WellRadius;
        var foot = map.OnGround(MapLayout.Well, -0.15f);
        Vector3 P(float x, float y, float z) => foot + new Vector3(x, y, z);
        var prop = map.Prop();
        // The extra 0.15 makes up for the sunk foot, so the ring's top ends RingHeight above the
        // ground.
        prop.Both(p => p.Stone, MeshFactory.Cylinder(r, RingHeight + 0.15f, 14), MeshFactory.Cylinder(r, RingHeight + 0.15f, 8), At(foot));
        prop.Both(p => p.Glass, ShapeKit.Disc(r - 0.18f, 14), At(P(0, RingHeight + 0.16f, 0)));
        prop.DetailOnly(p => p.Stone, MeshFactory.Cylinder(r + 0.08f, 0.12f, 14), At(P(0, RingHeight + 0.06f, 0)));
        // Each post is centred 1.85 above the foot and 2.2 long, so its lower end sits 0.25 inside
        // the ring.
        foreach (var x in new[] { -r + 0.1f, r - 0.1f })
            prop.Both(p => p.Planks, ShapeKit.Box(new Vector3(0.14f, 2.2f, 0.14f)), At(P(x, RingHeight + 1.0f, 0)));
        prop.Both(p => p.Planks, ShapeKit.Box(new Vector3(r * 2 + 0.3f, 0.1f, 0.1f)), At(P(0, RingHeight + 1.7f, 0)));
        // The little roof.
        foreach (var side in new[] { -1f, 1f })
            prop.Both(p => p.Roof, ShapeKit.Box(new Vector3(r * 2 + 0.6f, 0.06f, 1.1f)), At(P(0, RingHeight + 2.25f, side * 0.42f), 0f, side * 35f));
        prop.DetailOnly(p => p.Iron, MeshFactory.Cylinder(0.16f, 0.28f, 8), At(P(0.2f, RingHeight + 1.2f, 0)));
        // Reaches from the bucket's base up to the middle of the beam, 2.55 above the foot.
        prop.DetailOnly(p => p.Iron, ShapeKit.Box(new Vector3(0.01f, 0.5f, 0.01f)), At(P(0.2f, RingHeight + 1.45f, 0)));
        prop.DetailOnly(p => p.Iron, ShapeKit.Box(new Vector3(0.04f, 0.35f, 0.04f)), At(P(r + 0.05f, RingHeight + 1.55f, 0.1f), 0f, 30f));
        prop.Emit("Well");
        map.Colliders.Post("Well", foot - new Vector3(0, 0.3f, 0), r + 0.05f, 2.8f);
    }
}
