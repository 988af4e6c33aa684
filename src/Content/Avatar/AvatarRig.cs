using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Game.Player;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Avatar;

/// <summary>
/// The player's body, as seen by the other players: a rig of bones with simple meshes, about two
/// units tall, in a blue work shirt and dark trousers, with two dark eyes so others can tell
/// where it looks. The high-detail body is made of rounded limbs and joints, the classic one of
/// boxes; both share one skeleton, so the same "walking" clip and the same neck bone serve both.
///
/// The skeleton follows the usual biped layout: every bone's local X runs down the body, local Y
/// forward and local Z to the body's left, so the neck's turn about Z tilts the head forward and
/// back, and the neck sits 0.18 model units up its parent spine bone. The model is authored in
/// world units and its root carries the standing scale of 2.5, so every length here is divided
/// by <see cref="ModelScale"/>. The root stands between the feet, facing +Z.
/// </summary>
public static class AvatarRig
{
    /// <summary>The model root's standing scale (what the avatar's handler sets every frame).</summary>
    public const float ModelScale = 2.5f;

    // Bone paths below the model root, as the clips and the neck lookup name them.
    public const string Root = "Bip001";
    public const string Pelvis = Root + "/Bip001 Pelvis";
    public const string Spine = Pelvis + "/Bip001 Spine";
    public const string Spine1 = Spine + "/Bip001 Spine1";
    public const string Spine2 = Spine1 + "/Bip001 Spine2";
    public const string Spine3 = Spine2 + "/Bip001 Spine3";
    public const string Neck = Spine3 + "/Bip001 Neck";
    public const string Head = Neck + "/Bip001 Head";
    public const string LeftThigh = Pelvis + "/Bip001 L Thigh";
    public const string LeftCalf = LeftThigh + "/Bip001 L Calf";
    public const string LeftFoot = LeftCalf + "/Bip001 L Foot";
    public const string RightThigh = Pelvis + "/Bip001 R Thigh";
    public const string RightCalf = RightThigh + "/Bip001 R Calf";
    public const string RightFoot = RightCalf + "/Bip001 R Foot";
    public const string LeftUpperArm = Spine3 + "/Bip001 L UpperArm";
    public const string LeftForearm = LeftUpperArm + "/Bip001 L Forearm";
    public const string LeftHand = LeftForearm + "/Bip001 L Hand";
    public const string RightUpperArm = Spine3 + "/Bip001 R UpperArm";
    public const string RightForearm = RightUpperArm + "/Bip001 R Forearm";
    public const string RightHand = RightForearm + "/Bip001 R Hand";

    /// <summary>Name of the object under the head bone that holds skull, hair and face.</summary>
    public const string FaceName = "Face";

    /// <summary>Bone axes in model space: local X down, local Y forward, local Z to the left.</summary>
    public static readonly Quaternion BoneFrame = Mathx.LookRotation(-Vector3.UnitX, Vector3.UnitZ);

    // Rest positions of the joints, world units above the feet (x to the right, z forward).
    public const float PelvisHeight = 1.0f;
    public const float Spine3Height = 1.32f;
    /// <summary>The neck joint, where the skull sits: 0.18 model units above the top spine bone.</summary>
    public const float NeckHeight = Spine3Height + 0.18f * ModelScale;
    public const float HipWidth = 0.11f, HipDrop = 0.05f, ThighLength = 0.45f, CalfLength = 0.42f;
    public const float ShoulderWidth = 0.25f, ShoulderHeight = 1.58f, UpperArmLength = 0.3f, ForearmLength = 0.27f;
    public const float HeadRadius = 0.12f;

    /// <summary>
    /// From this far the high-detail body is drawn with fewer facets on its round parts: the
    /// body is then under 200 pixels tall in a 720-line picture and no facet's edge strays from
    /// the curve by more than about half a pixel, so it looks the same.
    /// </summary>
    public const float FarDistance = 6f;

    public static readonly Color SkinColor = new(0.86f, 0.69f, 0.56f);
    public static readonly Color ShirtColor = new(0.24f, 0.33f, 0.46f);
    public static readonly Color TrouserColor = new(0.19f, 0.19f, 0.21f);
    public static readonly Color ShoeColor = new(0.13f, 0.1f, 0.08f);
    public static readonly Color EyeColor = new(0.04f, 0.04f, 0.05f);
    public static readonly Color HairColor = new(0.2f, 0.13f, 0.08f);

    /// <summary>Every bone path the walking clip swings.</summary>
    public static IReadOnlyList<string> LimbPaths { get; } = new[]
    {
        LeftThigh, LeftCalf, RightThigh, RightCalf, LeftUpperArm, LeftForearm, RightUpperArm, RightForearm,
    };

    /// <summary>A built body: its root, the mesh objects its owner hides (its camera is inside the head), the neck bone, and the parts a skin dresses.</summary>
    public sealed record Body(GameObject Root, IReadOnlyList<GameObject> OwnerHidden, Transform Neck, SkinnedParts Skin);

    /// <summary>
    /// The renderers a skin picture goes on. The classic body wears its skinnable head and cap
    /// always; the high-detail body shows its round head (<see cref="RoundHead"/>) and keeps the
    /// skinnable head and cap switched off until a head picture asks for them.
    /// </summary>
    public sealed record SkinnedParts(GameObject Head, GameObject Body, GameObject LeftArm, GameObject RightArm,
        GameObject LeftLeg, GameObject RightLeg, GameObject Hat, GameObject? RoundHead);

    /// <summary>Names of the skinnable head and cap, and of the holder of the high-detail body's pair.</summary>
    public const string SkinHeadName = "Skin Head", SkinHatName = "Skin Hat", SkinFaceName = "Skin Face";

    /// <summary>Builds a body under <paramref name="parent"/>, its root standing at <paramref name="feet"/>.</summary>
    public static Body Build(World world, Transform parent, string name, bool highDetail, Vector3 feet)
    {
        var skin = new Material("Avatar skin") { Color = SkinColor };
        var shirt = new Material("Avatar shirt") { Color = ShirtColor };
        var trousers = new Material("Avatar trousers") { Color = TrouserColor };
        var shoes = new Material("Avatar shoes") { Color = ShoeColor };
        var eyes = new Material("Avatar eyes") { Color = EyeColor };
        var hair = new Material("Avatar hair") { Color = HairColor };
        // The parts a skin dresses: white, with their colour in the template picture.
        var shirtPicture = new Material("Avatar shirt picture") { Texture = AvatarSkinTextures.Shirt };
        var trousersPicture = new Material("Avatar trousers picture") { Texture = AvatarSkinTextures.Trousers };
        var parts = new Parts(highDetail);

        var model = world.CreateObject(name, parent);
        model.Transform.LocalPosition = feet;
        model.Transform.LocalScale = new Vector3(ModelScale);
        // Two dozen small parts on moving bones: drawn a material at a time rather than part by part.
        model.AddComponent<BatchedModel>();

        var root = world.CreateObject("Bip001", model.Transform);
        root.Transform.LocalPosition = new Vector3(0f, PelvisHeight, 0f) / ModelScale;
        root.Transform.LocalRotation = BoneFrame;

        var pelvis = Bone(world, root.Transform, "Bip001 Pelvis", Vector3.Zero);
        var spine = Bone(world, pelvis, "Bip001 Spine", new Vector3(0f, 0.06f, 0f));
        var spine1 = Bone(world, spine, "Bip001 Spine1", new Vector3(0f, 0.08f, 0f));
        var spine2 = Bone(world, spine1, "Bip001 Spine2", new Vector3(0f, 0.08f, 0f));
        var spine3 = Bone(world, spine2, "Bip001 Spine3", new Vector3(0f, Spine3Height - PelvisHeight - 0.22f, 0f));
        var neck = Bone(world, spine3, "Bip001 Neck", new Vector3(0f, NeckHeight - Spine3Height, 0f));
        var head = Bone(world, neck, "Bip001 Head", Vector3.Zero);

        // Trunk: hips, the shirt from the belt to the shoulders, the neck.
        parts.Blob(world, pelvis, "Hips", trousers, new Vector3(0f, -0.02f, 0f), new Vector3(0.36f, 0.2f, 0.24f));
        // From just below the belt (0.2 under Spine1) to the shoulders.
        var torso = parts.Column(world, spine1, "Body", shirtPicture, new Vector3(0f, -0.2f, 0f), 0.2f, 0.58f, new Vector3(1f, 1f, 0.62f));
        parts.Blob(world, spine3, "Shoulders", shirt, new Vector3(0f, ShoulderHeight - Spine3Height - 0.02f, 0f), new Vector3(0.56f, 0.17f, 0.27f));
        parts.Column(world, spine3, "Neck", skin, new Vector3(0f, ShoulderHeight - Spine3Height - 0.04f, 0f),
            0.06f, NeckHeight - ShoulderHeight + 0.08f, Vector3.One);

        // The head: skull, hair, eyes and nose. Everything under "Face" goes when the owner looks out of it.
        var face = world.CreateObject(FaceName, head);
        face.Transform.LocalRotation = Quaternion.Inverse(BoneFrame);
        face.Transform.LocalScale = new Vector3(1f / ModelScale);
        var headCentre = new Vector3(0f, HeadRadius * 0.85f, 0f);
        GameObject? skinFace = null;
        (GameObject Head, GameObject Hat) skinned;
        if (highDetail)
        {
            parts.Blob(world, face.Transform, "Skull", skin, headCentre, new Vector3(HeadRadius * 2f, HeadRadius * 2.15f, HeadRadius * 2.05f), modelSpace: true);
            parts.Blob(world, face.Transform, "Hair", hair, headCentre + new Vector3(0f, 0.045f, -0.025f),
                new Vector3(HeadRadius * 2.1f, HeadRadius * 1.7f, HeadRadius * 2.05f), modelSpace: true);
            foreach (var side in new[] { -1f, 1f })
                parts.Blob(world, face.Transform, side < 0 ? "Left Eye" : "Right Eye", eyes,
                    headCentre + new Vector3(side * 0.045f, 0.015f, HeadRadius * 0.9f), new Vector3(0.038f, 0.042f, 0.03f), modelSpace: true);
            parts.Blob(world, face.Transform, "Nose", skin, headCentre + new Vector3(0f, -0.02f, HeadRadius * 0.98f), new Vector3(0.035f, 0.05f, 0.04f), modelSpace: true);
            // The skinnable pair waits, switched off, beside the round head.
            skinFace = world.CreateObject(SkinFaceName, head);
            skinFace.Transform.LocalRotation = face.Transform.LocalRotation;
            skinFace.Transform.LocalScale = face.Transform.LocalScale;
            skinned = SkinnableHead(world, skinFace.Transform, shirtPicture);
            skinned.Head.SetActive(false);
            skinned.Hat.SetActive(false);
        }
        else skinned = SkinnableHead(world, face.Transform, shirtPicture);

        foreach (var side in new[] { -1f, 1f })
        {
            var label = side < 0 ? "L" : "R";
            var thigh = Bone(world, pelvis, $"Bip001 {label} Thigh", new Vector3(side * HipWidth, -HipDrop, 0f));
            var calf = Bone(world, thigh, $"Bip001 {label} Calf", new Vector3(0f, -ThighLength, 0f));
            var foot = Bone(world, calf, $"Bip001 {label} Foot", new Vector3(0f, -CalfLength, 0f));
            parts.Limb(world, thigh, label + " Thigh", trousersPicture, 0.085f, ThighLength);
            parts.Limb(world, calf, label + " Calf", trousers, 0.07f, CalfLength);
            parts.Block(world, foot, label + " Shoe", shoes, new Vector3(0f, -(PelvisHeight - HipDrop - ThighLength - CalfLength) * 0.5f, 0.05f),
                new Vector3(0.12f, PelvisHeight - HipDrop - ThighLength - CalfLength, 0.26f));

            var upper = Bone(world, spine3, $"Bip001 {label} UpperArm", new Vector3(side * ShoulderWidth, ShoulderHeight - Spine3Height, 0f));
            var fore = Bone(world, upper, $"Bip001 {label} Forearm", new Vector3(0f, -UpperArmLength, 0f));
            var hand = Bone(world, fore, $"Bip001 {label} Hand", new Vector3(0f, -ForearmLength, 0f));
            parts.Limb(world, upper, label + " UpperArm", shirtPicture, 0.06f, UpperArmLength);
            parts.Limb(world, fore, label + " Forearm", skin, 0.05f, ForearmLength);
            parts.Blob(world, hand, label + " Hand", skin, new Vector3(0f, -0.05f, 0f), new Vector3(0.08f, 0.11f, 0.06f));
        }

        // The owner's eyes are inside this head; its own body is for the others to see.
        var hidden = parts.Made.Where(p => p.Transform.Parent != face.Transform).Append(face);
        if (skinFace is not null) hidden = hidden.Append(skinFace);
        var mt = model.Transform;
        var dressed = new SkinnedParts(skinned.Head, torso,
            mt.Find(LeftUpperArm + "/L UpperArm")!.GameObject, mt.Find(RightUpperArm + "/R UpperArm")!.GameObject,
            mt.Find(LeftThigh + "/L Thigh")!.GameObject, mt.Find(RightThigh + "/R Thigh")!.GameObject,
            skinned.Hat, highDetail ? face : null);
        return new Body(model, hidden.ToArray(), neck, dressed);
    }

    /// <summary>
    /// The head and cap a skin dresses, on a model-aligned holder: the head's face picture in its
    /// first material slot and the shirt in the next two (neck and collar), and the cap.
    /// </summary>
    private static (GameObject Head, GameObject Hat) SkinnableHead(World world, Transform holder, Material shirtPicture)
    {
        var head = world.CreateObject(SkinHeadName, holder);
        head.AddComponent<MeshFilter>(f => f.Mesh = SkinHeadMesh.Value);
        head.AddComponent<MeshRenderer>(r => r.SharedMaterials = new Material?[]
        {
            new Material("Avatar face picture") { Texture = AvatarSkinTextures.FaceTemplate }, shirtPicture, shirtPicture,
        });
        var hat = world.CreateObject(SkinHatName, holder);
        hat.AddComponent<MeshFilter>(f => f.Mesh = SkinHatMesh.Value);
        hat.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("Avatar cap picture") { Texture = AvatarSkinTextures.Cap });
        return (head, hat);
    }

    internal static void Prepare()
    {
        _ = SkinHeadMesh.Value;
        _ = SkinHatMesh.Value;
    }

    private static readonly Lazy<Mesh> SkinHeadMesh = new(AvatarSkinMeshes.Head);
    private static readonly Lazy<Mesh> SkinHatMesh = new(AvatarSkinMeshes.Hat);

    /// <summary>A bone at <paramref name="offset"/> (world units, model axes) from its parent bone, at rest.</summary>
    private static Transform Bone(World world, Transform parent, string name, Vector3 offset)
    {
        var bone = world.CreateObject(name, parent).Transform;
        bone.LocalPosition = ToBone(offset / ModelScale);
        return bone;
    }

    /// <summary>A model-space direction in bone axes (local X down, Y forward, Z left).</summary>
    public static Vector3 ToBone(Vector3 model) => new(-model.Y, model.Z, -model.X);

    /// <summary>Meshes of one detail level, hung on bones with model-aligned axes.</summary>
    private sealed class Parts(bool highDetail)
    {
        /// <summary>Every mesh object made so far.</summary>
        public List<GameObject> Made { get; } = new();

        /// <summary>A rounded lump (high detail) or a box (classic), centred at <paramref name="centre"/>, <paramref name="size"/> across.</summary>
        public void Blob(World world, Transform bone, string name, Material material, Vector3 centre, Vector3 size, bool modelSpace = false)
        {
            var mesh = highDetail ? Sphere(0.5f, 20, 14) : UnitBox();
            var far = highDetail ? Sphere(0.5f, 12, 9) : null;
            Place(world, bone, name, mesh, material, centre, size, modelSpace, far);
        }

        /// <summary>An upright round column (or box) standing on <paramref name="bottom"/>.</summary>
        public GameObject Column(World world, Transform bone, string name, Material material, Vector3 bottom, float radius, float height, Vector3 squash) =>
            highDetail
                ? Place(world, bone, name, Cylinder(radius, height, 20), material, bottom, squash, false, Cylinder(radius, height, 12))
                : Place(world, bone, name, UnitBox(), material, bottom + new Vector3(0f, height * 0.5f, 0f),
                    new Vector3(radius * 2f * squash.X, height, radius * 2f * squash.Z), false);

        /// <summary>A limb hanging from its bone: a rounded tube with a joint ball at the top, or a box.</summary>
        public void Limb(World world, Transform bone, string name, Material material, float radius, float length)
        {
            if (highDetail)
            {
                Place(world, bone, name, Cylinder(radius, length, 14), material, new Vector3(0f, -length, 0f), Vector3.One, false,
                    Cylinder(radius, length, 9));
                Place(world, bone, name + " Joint", Sphere(radius * 1.08f, 14, 10), material, Vector3.Zero, Vector3.One, false,
                    Sphere(radius * 1.08f, 9, 7));
            }
            else
                Place(world, bone, name, UnitBox(), material, new Vector3(0f, -length * 0.5f, 0f),
                    new Vector3(radius * 2f, length, radius * 2f), false);
        }

        /// <summary>A box at either detail level (shoes).</summary>
        public void Block(World world, Transform bone, string name, Material material, Vector3 centre, Vector3 size) =>
            Place(world, bone, name, UnitBox(), material, centre, size, false);

        // Every avatar's parts come out of the same few shapes: one mesh of each for all of them.
        private static Mesh Sphere(float radius, int slices, int stacks) =>
            SharedMeshes.Get(("avatar sphere", radius, slices, stacks), () => MeshFactory.Sphere(radius, slices, stacks));

        private static Mesh Cylinder(float radius, float height, int segments) =>
            SharedMeshes.Get(("avatar cylinder", radius, height, segments), () => MeshFactory.Cylinder(radius, height, segments));

        private static Mesh UnitBox() => SharedMeshes.Get("avatar box", () => MeshFactory.Box(1f));

        private GameObject Place(World world, Transform bone, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale, bool modelSpace, Mesh? far = null)
        {
            var go = world.CreateObject(name, bone);
            if (modelSpace)
            {
                // Already under a model-aligned holder in world units.
                go.Transform.LocalPosition = at;
                go.Transform.LocalScale = scale;
            }
            else
            {
                go.Transform.LocalPosition = ToBone(at / ModelScale);
                go.Transform.LocalRotation = Quaternion.Inverse(BoneFrame);
                go.Transform.LocalScale = scale / ModelScale;
            }
            go.AddComponent<MeshFilter>(f => f.Mesh = mesh);
            go.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
            if (far is not null)
                go.AddComponent<DistantMesh>(d =>
                {
                    d.Mesh = far;
                    d.Distance = FarDistance;
                });
            Made.Add(go);
            return go;
        }
    }
}
