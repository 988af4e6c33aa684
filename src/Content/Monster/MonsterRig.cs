using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Monster;

/// <summary>
/// The monster's body: a rig of bones, each carrying one mesh made of stretched ellipsoids. It
/// stands about three units tall on long thin legs, hunched far forward, a small head pushed out
/// on a long neck, and arms that hang past its knees to long fingers. Pale, with two small eyes
/// that glow back at a torch. The rig's origin is between its feet, facing +Z.
/// </summary>
public static class MonsterRig
{
    // Bone paths below the model, as the clips name them.
    public const string Model = "Model";
    public const string Hips = "Hips";
    public const string Spine = Hips + "/Spine";
    public const string Chest = Spine + "/Chest";
    public const string Neck = Chest + "/Neck";
    public const string Head = Neck + "/Head";
    public const string LeftArm = Chest + "/LeftArm";
    public const string LeftForearm = LeftArm + "/LeftForearm";
    public const string LeftHand = LeftForearm + "/LeftHand";
    public const string RightArm = Chest + "/RightArm";
    public const string RightForearm = RightArm + "/RightForearm";
    public const string RightHand = RightForearm + "/RightHand";
    public const string LeftThigh = Hips + "/LeftThigh";
    public const string LeftShin = LeftThigh + "/LeftShin";
    public const string RightThigh = Hips + "/RightThigh";
    public const string RightShin = RightThigh + "/RightShin";

    /// <summary>Height of the hips above the feet, world units.</summary>
    public const float HipHeight = 1.52f;

    // Rest pose, degrees of pitch (positive leans forward/down) per bone.
    public const float SpinePitch = 28f;
    public const float ChestPitch = 16f;
    public const float NeckPitch = 14f;
    /// <summary>The head tilts back so the face looks ahead, not at the ground.</summary>
    public const float HeadPitch = -(SpinePitch + ChestPitch + NeckPitch) + 6f;
    /// <summary>The arms hang straight down from the hunched chest.</summary>
    public const float ArmPitch = -(SpinePitch + ChestPitch);
    public const float ArmSplay = 7f;

    public static readonly Color SkinColor = new(0.66f, 0.66f, 0.6f);
    public static readonly Color Shadowed = new(0.16f, 0.13f, 0.13f);
    public static readonly Color EyeGlow = new(1f, 0.95f, 0.7f);

    /// <summary>Rest rotations of the bones, by path, which the clips swing about.</summary>
    public static IReadOnlyDictionary<string, Vector3> RestPose { get; } = new Dictionary<string, Vector3>
    {
        [Hips] = Vector3.Zero,
        [Spine] = new(SpinePitch, 0, 0),
        [Chest] = new(ChestPitch, 0, 0),
        [Neck] = new(NeckPitch, 0, 0),
        [Head] = new(HeadPitch, 0, 0),
        [LeftArm] = new(ArmPitch, 0, -ArmSplay),
        [RightArm] = new(ArmPitch, 0, ArmSplay),
        [LeftForearm] = new(-6, 0, 0),
        [RightForearm] = new(-6, 0, 0),
        [LeftHand] = Vector3.Zero,
        [RightHand] = Vector3.Zero,
        [LeftThigh] = new(-4, 0, 0),
        [RightThigh] = new(-4, 0, 0),
        [LeftShin] = new(8, 0, 0),
        [RightShin] = new(8, 0, 0),
    };

    /// <summary>Builds the model under <paramref name="parent"/> and returns its root.</summary>
    public static GameObject Build(World world, Transform parent)
    {
        var skin = new Material("Monster skin") { Color = SkinColor };
        var dark = new Material("Monster hollows") { Color = Shadowed };
        var eyes = new Material("Monster eyes") { Color = EyeGlow, Emission = EyeGlow, Lit = false };

        var model = world.CreateObject(Model, parent);
        var hips = Bone(world, model.Transform, "Hips", new Vector3(0, HipHeight, 0), Hips);
        Skin(world, hips, skin, "Pelvis",
            (new Vector3(0.2f, 0.13f, 0.14f), new Vector3(0, 0.02f, -0.02f)));

        var spine = Bone(world, hips, "Spine", new Vector3(0, 0.08f, 0), Spine);
        Skin(world, spine, skin, "Belly",
            (new Vector3(0.15f, 0.32f, 0.11f), new Vector3(0, 0.3f, 0)),
            // The ribs and the ridge of the spine show through the skin.
            (new Vector3(0.22f, 0.2f, 0.14f), new Vector3(0, 0.62f, 0.01f)),
            (new Vector3(0.03f, 0.42f, 0.05f), new Vector3(0, 0.45f, -0.12f)));

        var chest = Bone(world, spine, "Chest", new Vector3(0, 0.82f, 0), Chest);
        Skin(world, chest, skin, "Shoulders",
            (new Vector3(0.3f, 0.1f, 0.12f), new Vector3(0, 0.04f, 0)),
            (new Vector3(0.07f, 0.07f, 0.075f), new Vector3(-0.29f, 0.02f, 0)),
            (new Vector3(0.07f, 0.07f, 0.075f), new Vector3(0.29f, 0.02f, 0)),
            // Shoulder blades standing out of the hunched back.
            (new Vector3(0.1f, 0.12f, 0.04f), new Vector3(-0.14f, -0.04f, -0.11f)),
            (new Vector3(0.1f, 0.12f, 0.04f), new Vector3(0.14f, -0.04f, -0.11f)));

        var neck = Bone(world, chest, "Neck", new Vector3(0, 0.13f, 0.03f), Neck);
        Skin(world, neck, skin, "Neck",
            (new Vector3(0.05f, 0.3f, 0.055f), new Vector3(0, 0.28f, 0)));

        var head = Bone(world, neck, "Head", new Vector3(0, 0.56f, 0), Head);
        Skin(world, head, skin, "Skull",
            (new Vector3(0.11f, 0.14f, 0.13f), new Vector3(0, 0.1f, -0.01f)),
            (new Vector3(0.075f, 0.05f, 0.11f), new Vector3(0, 0f, 0.07f)));
        Skin(world, head, dark, "Sockets",
            (new Vector3(0.04f, 0.034f, 0.025f), new Vector3(-0.046f, 0.1f, 0.104f)),
            (new Vector3(0.04f, 0.034f, 0.025f), new Vector3(0.046f, 0.1f, 0.104f)),
            (new Vector3(0.05f, 0.012f, 0.02f), new Vector3(0, -0.015f, 0.16f)));
        var eyeMesh = Ellipsoids("Eyes",
            (new Vector3(0.024f, 0.02f, 0.018f), new Vector3(-0.046f, 0.1f, 0.122f)),
            (new Vector3(0.024f, 0.02f, 0.018f), new Vector3(0.046f, 0.1f, 0.122f)));
        Attach(world, head, "Eyes", eyeMesh, eyes);

        Arm(world, chest, skin, -1f);
        Arm(world, chest, skin, 1f);
        Leg(world, hips, skin, -1f);
        Leg(world, hips, skin, 1f);
        return model;
    }

    private static void Arm(World world, Transform chest, Material skin, float side)
    {
        var prefix = side < 0 ? "Left" : "Right";
        var arm = Bone(world, chest, prefix + "Arm", new Vector3(0.31f * side, 0.02f, 0), side < 0 ? LeftArm : RightArm);
        Skin(world, arm, skin, "UpperArm",
            (new Vector3(0.065f, 0.3f, 0.065f), new Vector3(0, -0.26f, 0)),
            (new Vector3(0.048f, 0.34f, 0.05f), new Vector3(0, -0.58f, 0)));
        var fore = Bone(world, arm, prefix + "Forearm", new Vector3(0, -0.9f, 0), side < 0 ? LeftForearm : RightForearm);
        Skin(world, fore, skin, "Forearm",
            (new Vector3(0.045f, 0.25f, 0.048f), new Vector3(0, -0.18f, 0)),
            (new Vector3(0.034f, 0.34f, 0.038f), new Vector3(0, -0.52f, 0)));
        var hand = Bone(world, fore, prefix + "Hand", new Vector3(0, -0.86f, 0), side < 0 ? LeftHand : RightHand);
        // A narrow palm and four long fingers that curl a little inwards.
        var parts = new List<(Vector3, Vector3)> { (new Vector3(0.045f, 0.09f, 0.028f), new Vector3(0, -0.07f, 0)) };
        for (var f = 0; f < 4; f++)
        {
            var x = (f - 1.5f) * 0.024f * -side;
            var length = f is 1 or 2 ? 0.17f : 0.13f;
            parts.Add((new Vector3(0.011f, length, 0.012f), new Vector3(x, -0.14f - length, 0.012f + 0.01f * (f % 2))));
        }
        Skin(world, hand, skin, "Hand", parts.ToArray());
    }

    private static void Leg(World world, Transform hips, Material skin, float side)
    {
        var prefix = side < 0 ? "Left" : "Right";
        var thigh = Bone(world, hips, prefix + "Thigh", new Vector3(0.13f * side, -0.03f, 0), side < 0 ? LeftThigh : RightThigh);
        Skin(world, thigh, skin, "Thigh",
            (new Vector3(0.095f, 0.28f, 0.095f), new Vector3(0, -0.22f, 0)),
            (new Vector3(0.06f, 0.34f, 0.065f), new Vector3(0, -0.5f, 0)),
            // A knobbly knee.
            (new Vector3(0.055f, 0.06f, 0.06f), new Vector3(0, -0.76f, 0.02f)));
        var shin = Bone(world, thigh, prefix + "Shin", new Vector3(0, -0.76f, 0), side < 0 ? LeftShin : RightShin);
        Skin(world, shin, skin, "Shin",
            (new Vector3(0.062f, 0.22f, 0.07f), new Vector3(0, -0.2f, -0.015f)),
            (new Vector3(0.04f, 0.3f, 0.045f), new Vector3(0, -0.45f, 0)),
            // A long narrow foot, more claw than foot.
            (new Vector3(0.055f, 0.035f, 0.17f), new Vector3(0, -0.72f, 0.09f)),
            (new Vector3(0.03f, 0.02f, 0.07f), new Vector3(0, -0.73f, 0.27f)));
    }

    private static Transform Bone(World world, Transform parent, string name, Vector3 position, string path)
    {
        var bone = world.CreateObject(name, parent).Transform;
        bone.LocalPosition = position;
        bone.LocalRotation = Mathx.Euler(RestPose[path]);
        return bone;
    }

    private static void Skin(World world, Transform bone, Material material, string name, params (Vector3 Radii, Vector3 Centre)[] parts) =>
        Attach(world, bone, name, Ellipsoids(name, parts), material);

    private static void Attach(World world, Transform bone, string name, Mesh mesh, Material material)
    {
        var go = world.CreateObject(name + " mesh", bone);
        go.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
    }

    /// <summary>Ellipsoids of the given radii about the given centres, as one mesh with proper normals.</summary>
    public static Mesh Ellipsoids(string name, params (Vector3 Radii, Vector3 Centre)[] parts)
    {
        var unit = MeshFactory.Sphere(1f, 14, 10);
        var b = new MeshBuilder();
        foreach (var (radii, centre) in parts)
        {
            var first = b.VertexCount;
            for (var i = 0; i < unit.VertexCount; i++)
            {
                var n = unit.Normals[i];
                b.AddVertex(unit.Vertices[i] * radii + centre, Vector3.Normalize(n / radii), unit.UVs[i]);
            }
            for (var i = 0; i < unit.Indices.Length; i += 3)
                b.AddTriangle(first + unit.Indices[i], first + unit.Indices[i + 1], first + unit.Indices[i + 2]);
        }
        return b.ToMesh(name);
    }
}
