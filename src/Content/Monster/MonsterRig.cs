using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Game.Monster;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Monster;

/// <summary>
/// The monster's body: a rig of bones, each carrying its flesh as stretched ellipsoids in one
/// mesh. It stands well over three units tall on long thin legs, hunched far forward, ribs and
/// spine showing through a mottled, veined hide that darkens at every joint. Its small skull juts
/// out on a long, corded neck: a heavy brow over deep black sockets with pinpoint eyes that glow
/// back at a torch, and a long jaw hanging open on two rows of needle teeth. The arms hang past
/// its knees to long clawed fingers. Every bone carries two meshes: the detailed one and, for the
/// classic look, the same shapes with far fewer polygons and without the smallest parts. The rig's
/// origin is between its feet, facing +Z.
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
    public const string Jaw = Head + "/Jaw";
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
    public const int FingersPerHand = 4;

    /// <summary>The finger bones of one hand, first to last.</summary>
    public static string[] Fingers(string hand) => Enumerable.Range(0, FingersPerHand).Select(f => $"{hand}/Finger{f}").ToArray();

    /// <summary>Every finger bone of both hands.</summary>
    public static IReadOnlyList<string> AllFingers { get; } = Fingers(LeftHand).Concat(Fingers(RightHand)).ToArray();

    /// <summary>The whole rig is drawn this much larger than its bones are measured, so it towers over a player.</summary>
    public const float Scale = 1.1f;
    /// <summary>Height of the hips above the feet, before <see cref="Scale"/>, world units.</summary>
    public const float HipHeight = 1.8f;

    // Rest pose, degrees of pitch (positive leans forward/down) per bone.
    public const float SpinePitch = 40f;
    public const float ChestPitch = 22f;
    public const float NeckPitch = 30f;
    /// <summary>The head tilts back so the face looks ahead, not at the ground.</summary>
    public const float HeadPitch = -(SpinePitch + ChestPitch + NeckPitch) + 4f;
    /// <summary>The jaw hangs open this far at rest, degrees.</summary>
    public const float JawHang = 24f;
    /// <summary>The arms hang straight down from the hunched chest.</summary>
    public const float ArmPitch = -(SpinePitch + ChestPitch);
    public const float ArmSplay = 8f;
    /// <summary>How far the fingers curl at rest, degrees.</summary>
    public const float FingerCurl = 18f;

    public static readonly Color SkinColor = new(0.7f, 0.68f, 0.63f);
    public static readonly Color EyeGlow = new(1f, 0.92f, 0.55f);
    private static readonly Color Plain = new(1f, 1f, 1f);
    private static readonly Color Hollow = new(0.05f, 0.035f, 0.035f);
    private static readonly Color Gullet = new(0.22f, 0.03f, 0.03f);
    private static readonly Color Tooth = new(1.1f, 1.02f, 0.78f);
    private static readonly Color Claw = new(0.2f, 0.17f, 0.15f);
    private static readonly Color BoneTint = new(1.12f, 1.1f, 1.02f);

    /// <summary>Sphere segments (around, top to bottom) of each ellipsoid in the two looks.</summary>
    public static readonly (int Slices, int Stacks) DetailedSegments = (12, 8), ClassicSegments = (7, 5);

    /// <summary>
    /// The detailed look seen from afar: every part, with fewer facets. From <see cref="FarDistance"/>
    /// on, the body stands under 140 pixels tall in a 720-line picture and a facet's edge strays
    /// from the true curve by less than a pixel, so the two draw the same.
    /// </summary>
    public static readonly (int Slices, int Stacks) FarSegments = (8, 6);
    public const float FarDistance = 14f;

    /// <summary>Rest rotations of the bones, by path, which the clips swing about.</summary>
    public static IReadOnlyDictionary<string, Vector3> RestPose { get; } = CreateRestPose();

    private static Dictionary<string, Vector3> CreateRestPose()
    {
        var pose = new Dictionary<string, Vector3>
        {
            [Hips] = Vector3.Zero,
            [Spine] = new(SpinePitch, 0, 0),
            [Chest] = new(ChestPitch, 0, 0),
            [Neck] = new(NeckPitch, 0, 0),
            [Head] = new(HeadPitch, 0, 0),
            [Jaw] = new(JawHang, 0, 0),
            [LeftArm] = new(ArmPitch, 0, -ArmSplay),
            [RightArm] = new(ArmPitch, 0, ArmSplay),
            [LeftForearm] = new(-10, 0, 0),
            [RightForearm] = new(-10, 0, 0),
            [LeftHand] = new(-8, 0, 0),
            [RightHand] = new(-8, 0, 0),
            [LeftThigh] = new(-6, 0, 0),
            [RightThigh] = new(-6, 0, 0),
            [LeftShin] = new(12, 0, 0),
            [RightShin] = new(12, 0, 0),
        };
        foreach (var finger in AllFingers) pose[finger] = new(-FingerCurl, 0, 0);
        return pose;
    }

    /// <summary>One ellipsoid of flesh: radii and centre in the bone's frame, a tint over the hide,
    /// how much it darkens towards its two ends (its joints), a pitch in degrees, and whether the
    /// classic look leaves it out.</summary>
    public readonly record struct Part(Vector3 Radii, Vector3 Centre, Color Tint, float Joint = 0.45f, float Pitch = 0f, bool DetailOnly = false);

    private static Part P(float rx, float ry, float rz, float x, float y, float z, float joint = 0.45f, float pitch = 0f) =>
        new(new Vector3(rx, ry, rz), new Vector3(x, y, z), Plain, joint, pitch);

    private static Part Fine(Part p) => p with { DetailOnly = true };

    /// <summary>The bone, the two meshes on it: what <see cref="Build"/> made.</summary>
    public sealed record Body(GameObject Model, IReadOnlyList<GameObject> Detailed, IReadOnlyList<GameObject> Classic);

    /// <summary>Builds the model under <paramref name="parent"/>, both looks on the same bones.</summary>
    public static Body Build(World world, Transform parent)
    {
        var skin = new Material("Monster skin") { Color = SkinColor, Texture = MonsterSkin.Texture };
        var eyes = new Material("Monster eyes") { Color = EyeGlow, Emission = EyeGlow, Lit = false };
        var detailed = new List<GameObject>();
        var classic = new List<GameObject>();
        void Flesh(Transform bone, string name, params Part[] parts)
        {
            detailed.Add(Attach(world, bone, name, Ellipsoids(name, DetailedSegments, parts), skin, Ellipsoids(name + " far", FarSegments, true, parts)));
            classic.Add(Attach(world, bone, name + " classic", Ellipsoids(name + " classic", ClassicSegments, parts.Where(p => !p.DetailOnly).ToArray()), skin));
        }

        var model = world.CreateObject(Model, parent);
        model.Transform.LocalScale = Vector3.One * Scale;
        // A mesh on every bone: drawn a material at a time rather than bone by bone.
        model.AddComponent<BatchedModel>();
        var hips = Bone(world, model.Transform, "Hips", new Vector3(0, HipHeight, 0), Hips);
        Flesh(hips, "Pelvis",
            P(0.17f, 0.11f, 0.12f, 0, 0.02f, -0.02f, 0.3f),
            // The hip bones jut out of the starved flanks.
            Fine(P(0.05f, 0.04f, 0.06f, -0.15f, 0.07f, 0.03f, 0.2f) with { Tint = BoneTint }),
            Fine(P(0.05f, 0.04f, 0.06f, 0.15f, 0.07f, 0.03f, 0.2f) with { Tint = BoneTint }));

        var spine = Bone(world, hips, "Spine", new Vector3(0, 0.08f, 0), Spine);
        var torso = new List<Part>
        {
            // A waist pinched to nothing under a cage of ribs.
            P(0.11f, 0.3f, 0.085f, 0, 0.28f, 0.005f, 0.2f),
            P(0.19f, 0.24f, 0.13f, 0, 0.64f, 0.01f, 0.35f),
        };
        for (var r = 0; r < 5; r++)
        {
            var y = 0.5f + r * 0.065f;
            var wide = 0.19f + 0.02f * MathF.Sin(r * 0.7f);
            torso.Add(Fine(P(wide, 0.014f, 0.128f + 0.006f * r, 0, y, 0.02f, 0f, pitch: -12f) with { Tint = BoneTint }));
        }
        // The knuckles of the spine down the arched back.
        for (var v = 0; v < 7; v++)
            torso.Add(Fine(P(0.022f, 0.03f, 0.03f, 0, 0.12f + v * 0.11f, -0.105f + 0.03f * MathF.Sin(v * 0.45f), 0.1f) with { Tint = BoneTint }));
        Flesh(spine, "Torso", torso.ToArray());

        var chest = Bone(world, spine, "Chest", new Vector3(0, 0.84f, 0), Chest);
        Flesh(chest, "Shoulders",
            P(0.29f, 0.075f, 0.11f, 0, 0.04f, 0, 0.55f),
            P(0.065f, 0.065f, 0.07f, -0.29f, 0.02f, 0, 0.5f),
            P(0.065f, 0.065f, 0.07f, 0.29f, 0.02f, 0, 0.5f),
            // Shoulder blades standing out of the hunched back, collarbones under the skin.
            P(0.1f, 0.12f, 0.04f, -0.14f, -0.04f, -0.1f, 0.3f),
            P(0.1f, 0.12f, 0.04f, 0.14f, -0.04f, -0.1f, 0.3f),
            Fine(P(0.15f, 0.014f, 0.02f, -0.13f, 0.07f, 0.09f, 0.2f) with { Tint = BoneTint }),
            Fine(P(0.15f, 0.014f, 0.02f, 0.13f, 0.07f, 0.09f, 0.2f) with { Tint = BoneTint }));

        var neck = Bone(world, chest, "Neck", new Vector3(0, 0.12f, 0.03f), Neck);
        Flesh(neck, "Neck",
            P(0.05f, 0.32f, 0.056f, 0, 0.3f, 0, 0.5f),
            // Cords standing out down the front of the throat.
            Fine(P(0.011f, 0.28f, 0.012f, -0.028f, 0.3f, 0.035f, 0.3f)),
            Fine(P(0.011f, 0.28f, 0.012f, 0.028f, 0.3f, 0.035f, 0.3f)));

        var head = Bone(world, neck, "Head", new Vector3(0, 0.6f, 0), Head);
        Flesh(head, "Skull",
            // A long narrow cranium swept back, a brow that overhangs the sockets.
            P(0.095f, 0.12f, 0.15f, 0, 0.13f, -0.04f, 0.25f),
            P(0.108f, 0.034f, 0.055f, 0, 0.152f, 0.09f, 0.1f),
            P(0.035f, 0.024f, 0.055f, -0.06f, 0.075f, 0.085f, 0.1f) with { Tint = BoneTint },
            P(0.035f, 0.024f, 0.055f, 0.06f, 0.075f, 0.085f, 0.1f) with { Tint = BoneTint },
            // The upper jaw: a long snout of bone under stretched skin.
            P(0.05f, 0.034f, 0.085f, 0, 0.045f, 0.12f, 0.15f),
            // The sockets: deep and black, under the brow.
            P(0.032f, 0.028f, 0.03f, -0.045f, 0.112f, 0.092f, 0f) with { Tint = Hollow },
            P(0.032f, 0.028f, 0.03f, 0.045f, 0.112f, 0.092f, 0f) with { Tint = Hollow },
            // The dark of the open mouth, seen past the teeth.
            P(0.042f, 0.03f, 0.09f, 0, 0.012f, 0.1f, 0f) with { Tint = Gullet },
            Fine(P(0.018f, 0.012f, 0.02f, 0, 0.07f, 0.2f, 0f) with { Tint = Hollow }));
        var upperTeeth = Teeth(0.012f, down: true);
        detailed.Add(Attach(world, head, "Upper teeth", Ellipsoids("Upper teeth", DetailedSegments, upperTeeth), skin, Ellipsoids("Upper teeth far", FarSegments, true, upperTeeth)));
        // Pinpoints: tiny, bright, and so far back in the dark that only a torch finds them.
        var eyeParts = new[]
        {
            new Part(new Vector3(0.0065f, 0.0055f, 0.005f), new Vector3(-0.045f, 0.11f, 0.119f), Plain, 0f),
            new Part(new Vector3(0.0065f, 0.0055f, 0.005f), new Vector3(0.045f, 0.11f, 0.119f), Plain, 0f),
        };
        detailed.Add(Attach(world, head, "Eyes", Ellipsoids("Eyes", (8, 6), eyeParts), eyes));
        classic.Add(Attach(world, head, "Eyes classic", Ellipsoids("Eyes classic", (4, 3), eyeParts), eyes));

        var jaw = Bone(world, head, "Jaw", new Vector3(0, 0.02f, 0.02f), Jaw);
        var jawParts = new List<Part>
        {
            // Long and narrow, hanging open, the chin a point.
            P(0.045f, 0.02f, 0.14f, 0, -0.012f, 0.1f, 0.3f),
            P(0.02f, 0.016f, 0.03f, 0, -0.01f, 0.235f, 0f),
            P(0.036f, 0.01f, 0.1f, 0, 0.006f, 0.1f, 0f) with { Tint = Gullet },
        };
        jawParts.AddRange(Teeth(0.0f, down: false));
        Flesh(jaw, "Jaw", jawParts.ToArray());

        Arm(world, chest, -1f, Flesh);
        Arm(world, chest, 1f, Flesh);
        Leg(world, hips, -1f, Flesh);
        Leg(world, hips, 1f, Flesh);
        return new Body(model, detailed, classic);
    }

    // Needles along the jaw line, pointing up from the lower jaw or down from the upper one.
    private static Part[] Teeth(float y, bool down)
    {
        var teeth = new List<Part>();
        for (var i = 0; i < 6; i++)
        {
            var z = 0.085f + i * 0.024f;
            var x = 0.034f - i * 0.004f;
            var length = 0.018f + 0.006f * ((i * 7 + (down ? 3 : 0)) % 3);
            var cy = down ? y - length * 0.8f : y + length * 0.8f;
            teeth.Add(Fine(new Part(new Vector3(0.005f, length, 0.005f), new Vector3(-x, cy, z), Tooth, 0f, down ? 8f : -8f)));
            teeth.Add(Fine(new Part(new Vector3(0.005f, length, 0.005f), new Vector3(x, cy, z), Tooth, 0f, down ? 8f : -8f)));
        }
        return teeth.ToArray();
    }

    private static void Arm(World world, Transform chest, float side, Action<Transform, string, Part[]> flesh)
    {
        var prefix = side < 0 ? "Left" : "Right";
        var arm = Bone(world, chest, prefix + "Arm", new Vector3(0.3f * side, 0.02f, 0), side < 0 ? LeftArm : RightArm);
        flesh(arm, "UpperArm", new[]
        {
            P(0.066f, 0.3f, 0.066f, 0, -0.27f, 0, 0.4f),
            P(0.05f, 0.36f, 0.053f, 0, -0.6f, 0, 0.5f),
            // The elbow, a knob of bone.
            P(0.045f, 0.05f, 0.045f, 0, -0.94f, -0.01f, 0.2f) with { Tint = BoneTint },
        });
        var fore = Bone(world, arm, prefix + "Forearm", new Vector3(0, -0.96f, 0), side < 0 ? LeftForearm : RightForearm);
        flesh(fore, "Forearm", new[]
        {
            P(0.05f, 0.26f, 0.053f, 0, -0.2f, 0, 0.4f),
            P(0.036f, 0.34f, 0.04f, 0, -0.55f, 0, 0.55f),
        });
        var handPath = side < 0 ? LeftHand : RightHand;
        var hand = Bone(world, fore, prefix + "Hand", new Vector3(0, -0.9f, 0), handPath);
        flesh(hand, "Palm", new[]
        {
            P(0.042f, 0.08f, 0.022f, 0, -0.06f, 0, 0.5f),
            Fine(P(0.016f, 0.05f, 0.014f, 0.045f * -side, -0.05f, 0.02f, 0.3f)),
        });
        var fingers = Fingers(handPath);
        for (var f = 0; f < FingersPerHand; f++)
        {
            var x = (f - 1.5f) * 0.022f * -side;
            var length = f is 1 or 2 ? 0.2f : 0.155f;
            var finger = Bone(world, hand, $"Finger{f}", new Vector3(x, -0.13f, 0.004f), fingers[f]);
            flesh(finger, "Finger", new[]
            {
                P(0.0085f, length * 0.5f, 0.009f, 0, -length * 0.5f, 0, 0.5f),
                P(0.0075f, length * 0.42f, 0.008f, 0, -length * 1.3f, 0.012f, 0.5f, pitch: -14f),
                // A hooked black claw.
                P(0.005f, 0.035f, 0.007f, 0, -length * 1.78f - 0.03f, 0.03f, 0f, pitch: -30f) with { Tint = Claw },
            });
        }
    }

    private static void Leg(World world, Transform hips, float side, Action<Transform, string, Part[]> flesh)
    {
        var prefix = side < 0 ? "Left" : "Right";
        var thigh = Bone(world, hips, prefix + "Thigh", new Vector3(0.12f * side, -0.03f, 0), side < 0 ? LeftThigh : RightThigh);
        flesh(thigh, "Thigh", new[]
        {
            P(0.092f, 0.3f, 0.092f, 0, -0.24f, 0, 0.3f),
            P(0.062f, 0.36f, 0.066f, 0, -0.55f, 0, 0.45f),
            // A knobbly knee.
            P(0.052f, 0.058f, 0.058f, 0, -0.86f, 0.02f, 0.2f) with { Tint = BoneTint },
        });
        var shin = Bone(world, thigh, prefix + "Shin", new Vector3(0, -0.86f, 0), side < 0 ? LeftShin : RightShin);
        flesh(shin, "Shin", new[]
        {
            P(0.062f, 0.24f, 0.068f, 0, -0.22f, -0.015f, 0.3f),
            P(0.042f, 0.33f, 0.046f, 0, -0.5f, 0, 0.5f),
            // A long narrow foot, more claw than foot.
            P(0.05f, 0.032f, 0.17f, 0, -0.8f, 0.09f, 0.5f),
            P(0.012f, 0.014f, 0.08f, -0.03f, -0.815f, 0.27f, 0.2f) with { Tint = Claw },
            P(0.012f, 0.014f, 0.09f, 0f, -0.815f, 0.29f, 0.2f) with { Tint = Claw },
            P(0.012f, 0.014f, 0.08f, 0.03f, -0.815f, 0.27f, 0.2f) with { Tint = Claw },
        });
    }

    private static Transform Bone(World world, Transform parent, string name, Vector3 position, string path)
    {
        var bone = world.CreateObject(name, parent).Transform;
        bone.LocalPosition = position;
        bone.LocalRotation = Mathx.Euler(RestPose[path]);
        return bone;
    }

    private static GameObject Attach(World world, Transform bone, string name, Mesh mesh, Material material, Mesh? far = null)
    {
        var go = world.CreateObject(name + " mesh", bone);
        go.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        if (far is not null)
            go.AddComponent<DistantMesh>(d =>
            {
                d.Mesh = far;
                d.Distance = FarDistance;
            });
        return go;
    }

    /// <summary>
    /// Ellipsoids as one mesh with proper normals and vertex colours: each part's tint, darkened
    /// towards its two ends (along its own y) by its joint shading.
    /// </summary>
    public static Mesh Ellipsoids(string name, (int Slices, int Stacks) segments, params Part[] parts) => Ellipsoids(name, segments, false, parts);

    /// <param name="thinIsSmall">
    /// Judge a part's size by its middle radius, not its longest: a long thin part (a finger bone,
    /// a cord of the neck) is then small too. For meshes seen from afar, where such a part is a
    /// pixel or less across.
    /// </param>
    public static Mesh Ellipsoids(string name, (int Slices, int Stacks) segments, bool thinIsSmall, params Part[] parts) =>
        // Every monster is built of the same parts: one mesh for all of them.
        SharedMeshes.Get(new SharedMeshes.ListKey<Part>($"{name} {segments} {thinIsSmall}", parts), () => MakeEllipsoids(name, segments, thinIsSmall, parts));

    private static Mesh MakeEllipsoids(string name, (int Slices, int Stacks) segments, bool thinIsSmall, Part[] parts)
    {
        var units = new Dictionary<(int, int), Mesh>();
        var b = new MeshBuilder();
        foreach (var part in parts)
        {
            // Small parts (teeth, claws, ribs, finger bones) need far fewer facets to look round.
            var r = part.Radii;
            var size = thinIsSmall
                ? MathF.Max(MathF.Min(r.X, r.Y), MathF.Min(MathF.Max(r.X, r.Y), r.Z))
                : MathF.Max(r.X, MathF.Max(r.Y, r.Z));
            var round = size < 0.04f ? (Math.Max(4, segments.Slices / 2), Math.Max(3, segments.Stacks / 2)) : segments;
            if (!units.TryGetValue(round, out var unit)) units[round] = unit = MeshFactory.Sphere(1f, round.Item1, round.Item2);
            var turn = Mathx.Euler(part.Pitch, 0, 0);
            var first = b.VertexCount;
            for (var i = 0; i < unit.VertexCount; i++)
            {
                var n = unit.Normals[i];
                var shade = 1f - part.Joint * SmoothStep(0.45f, 1f, MathF.Abs(unit.Vertices[i].Y));
                var position = Vector3.Transform(unit.Vertices[i] * part.Radii, turn) + part.Centre;
                var normal = Vector3.Normalize(Vector3.Transform(n / part.Radii, turn));
                b.AddVertex(position, normal, unit.UVs[i], (part.Tint * shade) with { A = 1f });
            }
            for (var i = 0; i < unit.Indices.Length; i += 3)
                b.AddTriangle(first + unit.Indices[i], first + unit.Indices[i + 1], first + unit.Indices[i + 2]);
        }
        return b.ToMesh(name);
    }

    private static float SmoothStep(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
