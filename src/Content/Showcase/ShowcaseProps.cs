using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Showcase;

/// <summary>The things standing in the clearing: crates by the path, a tree, a small house with a lamp.</summary>
public static class ShowcaseProps
{
    public const string CrateName = "Crate";
    /// <summary>Edge of the big crate the window test looks at, world units.</summary>
    public const float CrateSize = 2.4f;
    /// <summary>Where the big crate stands on the ground (X, Z).</summary>
    public static readonly Vector2 CrateSpot = new(-3.6f, 1f);

    /// <summary>The scene's materials: made anew for every build, as the game may tint its own copies.</summary>
    private sealed class Palette
    {
        public readonly Material Wood = new("Crate wood") { Color = new(0.78f, 0.55f, 0.32f) };
        public readonly Material Bark = new("Bark") { Color = new(0.36f, 0.25f, 0.16f) };
        public readonly Material Leaves = new("Leaves") { Color = new(0.2f, 0.42f, 0.2f) };
        public readonly Material Plaster = new("Plaster") { Color = new(0.86f, 0.82f, 0.74f) };
        public readonly Material Roof = new("Roof tiles") { Color = new(0.55f, 0.22f, 0.18f) };
        public readonly Material Door = new("Door") { Color = new(0.3f, 0.2f, 0.14f) };
    }

    public static void Build(World world)
    {
        var p = new Palette();
        // Turned 45 degrees so the camera sees two faces: one towards the sun, one away from it.
        Crate(world, p, CrateName, CrateSpot, CrateSize, 45f);
        Crate(world, p, "Small crate", new Vector2(-5.2f, 3.4f), 1.1f, 20f);
        Crate(world, p, "Small crate", new Vector2(3.6f, 6f), 1.3f, -30f);
        Crate(world, p, "Small crate", new Vector2(4.4f, 7.4f), 0.9f, 10f);
        Tree(world, p, new Vector2(5.5f, 1.5f), 4.5f);
        Tree(world, p, new Vector2(-8f, 14f), 5.5f);
        Tree(world, p, new Vector2(9f, 22f), 5f);
        Tree(world, p, new Vector2(-4f, 30f), 6f);
        House(world, p, new Vector2(-9f, 9f));
    }

    private static GameObject Solid(World world, string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        go.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        go.AddComponent<MeshRenderer>(r => { r.SharedMaterial = material; r.IsStatic = true; });
        return go;
    }

    private static Vector3 OnGround(Vector2 spot, float lift) =>
        new(spot.X, ShowcaseTerrain.Height(spot.X, spot.Y) + lift, spot.Y);

    private static void Crate(World world, Palette p, string name, Vector2 spot, float size, float yaw)
    {
        // Sunk a little, so the crate sits in the ground even where it slopes.
        var crate = Solid(world, name, MeshFactory.Box(size), p.Wood);
        crate.Transform.Position = OnGround(spot, size / 2 - 0.1f);
        crate.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(size));
    }

    private static void Tree(World world, Palette p, Vector2 spot, float height)
    {
        var tree = world.CreateObject("Tree");
        tree.Transform.Position = OnGround(spot, -0.1f);
        Solid(world, "Trunk", MeshFactory.Cylinder(0.28f, height * 0.45f), p.Bark, tree.Transform);
        var crown = Solid(world, "Crown", MeshFactory.Cone(1.4f, height * 0.7f), p.Leaves, tree.Transform);
        crown.Transform.LocalPosition = new Vector3(0, height * 0.3f, 0);
        tree.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = height; c.Center = new Vector3(0, height / 2, 0); });
    }

    private static void House(World world, Palette p, Vector2 spot)
    {
        var house = world.CreateObject("House");
        house.Transform.Position = OnGround(spot, -0.2f);
        house.Transform.Rotation = Mathx.Euler(0, 25f, 0);
        var walls = Solid(world, "Walls", MeshFactory.Box(new Vector3(4.5f, 3f, 4f)), p.Plaster, house.Transform);
        walls.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        // A four-sided cone is a pyramid roof; turned 45 degrees its edges meet the walls' corners.
        var roof = Solid(world, "Roof", MeshFactory.Cone(3.5f, 2f, segments: 4), p.Roof, house.Transform);
        roof.Transform.LocalPosition = new Vector3(0, 3f, 0);
        roof.Transform.LocalRotation = Mathx.Euler(0, 45f, 0);
        var door = Solid(world, "Door", MeshFactory.Box(new Vector3(0.9f, 1.8f, 0.1f)), p.Door, house.Transform);
        door.Transform.LocalPosition = new Vector3(0.8f, 0.9f, -2.02f);
        house.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4.5f, 3f, 4f); c.Center = new Vector3(0, 1.5f, 0); });

        // A lamp over the door throws a warm cone onto the path.
        var lamp = world.CreateObject("Lamp", house.Transform);
        lamp.Transform.LocalPosition = new Vector3(0.8f, 2.6f, -2.4f);
        lamp.Transform.LocalRotation = Mathx.Euler(60f, 0, 0);
        lamp.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Color = new Color(1f, 0.8f, 0.55f);
            l.Intensity = 2.2f;
            l.Range = 12f;
            l.SpotAngle = 70f;
        });
    }
}
