using System.Numerics;
using Wobblepot.Content.Presentation;
using Wobblepot.Game.Match;
using Wobblepot.Game.Match.Scares;
using Wobblepot.Game.Player;
using Wobblepot.Game.Rooms;
using Wobblepot.Network;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Rendering;
using Animation = Wobblepot.Platform.Animation.Animation;

namespace Wobblepot.Content.Avatar;

/// <summary>
/// The player avatar, "player", spawned through the room service by every client. Its origin is
/// the centre of its body capsule, one unit above its feet, so a start point should sit about
/// that high above the ground. The owner looks out of "CAM", eye height above the origin,
/// carrying the torch "Spotlight" and the custard arrow; the other players see the body models.
///
/// What each copy keeps (the handler's four lists):
/// - the owner hides the meshes of its own bodies (its camera is inside the head; its shoulders
///   would fill the view looking down); the bodies themselves stay, animated, for the head tilt;
/// - a remote copy removes the arrow and switches off everything that reads this client's input
///   or looks through its eyes: camera, ears, motor, on-screen and desktop controls, mouse look,
///   the graphics-mode switch, the neck's look follower and the custard search. It keeps its models, torch and colliders,
///   so it still walks into the custards and catch volumes of every client.
/// </summary>
public static partial class AvatarTemplate
{
    public const string Name = RoomProtocol.PlayerTemplate;

    /// <summary>The body capsule, world units.</summary>
    public const float Height = 2f, Radius = 0.4f;
    /// <summary>Vertical opening of the eyes' view, degrees.</summary>
    public const float FieldOfView = 70f;
    /// <summary>The torch: reach in world units, cone in degrees, and where it is held relative to the eyes.</summary>
    public const float TorchRange = 46f, TorchAngle = 50f, TorchIntensity = 1.9f;
    public static readonly Vector3 TorchOffset = new(0.22f, -0.18f, 0.15f);
    public static readonly Color TorchColor = new(1f, 0.92f, 0.78f);
    /// <summary>
    /// The custard arrow floats below the centre of the view, world units in front of the eyes:
    /// near and small enough to stay inside the avatar's own body (its radius), so a wall the player
    /// stands against never swallows it. At 0.85 units ahead it sank into walls; this is the same
    /// picture, a third of the way out and a third the size.
    /// </summary>
    public static readonly Vector3 ArrowOffset = new Vector3(0f, -0.32f, 0.85f) * ArrowNearness;
    public const string ArrowName = "Arrow";
    /// <summary>The drawn arrow under the turned one, and its size against the flat arrow's mesh.</summary>
    public const string ArrowFaceName = "Face";
    public const float ArrowFaceScale = 0.6f * ArrowNearness;
    private const float ArrowNearness = 1f / 3f;
    public const string StingName = "Sting";
    /// <summary>Well under the monster's own voices: the sting warns, and with the drone and the steps close by the mix must not clip.</summary>
    public const float StingVolume = 0.4f;
    public const string HighDetailName = "hdModel";
    public const string LowDetailName = "lowmodel";
    /// <summary>The models stand on the capsule's bottom.</summary>
    public static readonly Vector3 FeetOffset = new(0f, -Height * 0.5f, 0f);

    public static readonly Color ArrowColor = new(1f, 0.78f, 0.2f);
    public static readonly Color NightBackground = new(0.05f, 0.06f, 0.08f);

    // The same for every copy; made once.
    private static readonly Lazy<AudioClip> Footsteps = new(() => AvatarSounds.FootstepLoop());
    private static readonly Lazy<AudioClip> Sting = new(() => Scares.ScareSounds.Sting(29));
    private static readonly Lazy<Texture> RunIcon = new(AvatarIcons.Run);
    private static readonly Lazy<Texture> JumpIcon = new(AvatarIcons.Jump);
    private static readonly Lazy<Texture> CrouchIcon = new(AvatarIcons.Crouch);

    /// <summary>Makes the sounds, icons, pictures and meshes every copy shares (see <see cref="ContentWarmup"/>).</summary>
    internal static void Prepare()
    {
        _ = Footsteps.Value;
        _ = Sting.Value;
        _ = RunIcon.Value;
        _ = JumpIcon.Value;
        _ = CrouchIcon.Value;
        AvatarSkinTextures.Prepare();
        AvatarRig.Prepare();
    }

    public static GameObject Build(World world)
    {
        var root = world.CreateObject(Name);
        root.Tag = GameTags.Player;

        // ---- Eyes, ears, torch and arrow ----
        var cam = world.CreateObject(ObjectNames.Camera, root.Transform);
        cam.Tag = GameTags.MainCamera;
        cam.Transform.LocalPosition = PlayerHandler.StandingCamera;
        var camera = cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = FieldOfView;
            c.NearClip = 0.05f;
            c.FarClip = 300f;
            c.ClearFlags = CameraClearFlags.Skybox;
            c.BackgroundColor = NightBackground;
        });
        var ears = cam.AddComponent<AudioListener>();
        var fov = cam.AddComponent<FieldOfViewSetting>();

        var torch = AddTorch(world, cam.Transform);

        var arrow = BuildArrow(world, cam.Transform);
        AddSting(world, root.Transform, camera);

        // ---- Bodies ----
        var hd = AvatarRig.Build(world, root.Transform, HighDetailName, highDetail: true, FeetOffset);
        var ld = AvatarRig.Build(world, root.Transform, LowDetailName, highDetail: false, FeetOffset);
        var followers = new[] { DressBody(hd, cam), DressBody(ld, cam) };
        // The handler shows one of them from the first frame on.
        ld.Root.SetActive(false);

        // ---- The avatar's own components ----
        root.AddComponent<CharacterController>(c =>
        {
            c.Height = Height;
            c.Radius = Radius;
            c.StepOffset = 0.4f;
            c.SlopeLimit = 50f;
        });
        var motor = root.AddComponent<CharacterMotor>(m =>
        {
            m.movement.maxBackwardsSpeed = 6f;
            m.movement.maxGroundAcceleration = 60f;
            m.movement.maxAirAcceleration = 20f;
            m.movement.gravity = 20f;
            m.movement.maxFallSpeed = 30f;
            m.jumping.baseHeight = 1f;
            m.jumping.extraHeight = 0.5f;
        });
        root.AddComponent<AudioSource>(s =>
        {
            s.Clip = Footsteps.Value;
            s.Loop = true;
            s.PlayOnAwake = false;
            s.Volume = 0.55f;
        });
        var view = root.AddComponent<NetworkView>();
        // The handler comes before the input components: on a remote copy it switches them off
        // before they would start (and lock this client's cursor).
        var handler = root.AddComponent<PlayerHandler>();
        // The look turns the avatar before the input reads its facing, so walking follows this frame's look.
        var look = root.AddComponent<MouseLook>();
        var input = root.AddComponent<FPSInputController>(f =>
        {
            f.runIcon = RunIcon.Value;
            f.jumpIcon = JumpIcon.Value;
            f.crouchIcon = CrouchIcon.Value;
            f.guiSkin = AvatarSkin.Buttons();
        });
        var keys = root.AddComponent<DesktopControls>(k => k.fpsi = input);
        var search = root.AddComponent<NearestCustard>();
        view.Observed.Add(handler);
        AddSkin(root, view, torch, hd, ld);
        // The torch's switch; it is inert until something switches it on.
        torch.AddComponent<toggleLight>();

        handler.hdModel = hd.Root;
        handler.lowmodel = ld.Root;
        handler.fpsi = input;
        handler.localObjectsToDeactivate.AddRange(hd.OwnerHidden);
        handler.localObjectsToDeactivate.AddRange(ld.OwnerHidden);
        handler.remoteObjectsToDeactivate.Add(arrow);
        handler.remoteScriptsToDeactivate.AddRange(new Component[] { camera, ears, fov, motor, input, keys, look, search });
        handler.remoteScriptsToDeactivate.AddRange(followers);
        // The eyes carry the graphics-mode and time-of-day switch, which puts the torch away by day
        // and at dusk. Made after the handler, so a remote copy's is off before it would start.
        handler.remoteScriptsToDeactivate.Add(PresentationRig.AddToggleMode(cam, isMenu: false));
        AddNameLabel(root, handler);
        return root;
    }

    /// <summary>Gives a body its walking clip, its settling and a neck that follows the camera's pitch.</summary>
    private static copyROT DressBody(AvatarRig.Body body, GameObject cam)
    {
        var animation = body.Root.AddComponent<Animation>(a => a.AddClip(AvatarClips.Walking()));
        body.Root.AddComponent<RestPose>(r =>
        {
            r.animation = animation;
            r.bones.AddRange(AvatarRig.LimbPaths);
            r.bones.Add(AvatarRig.Root);
        });
        return body.Neck.GameObject.AddComponent<copyROT>(c => c.toCopy = cam);
    }

    /// <summary>
    /// The custard arrow: a flat bright arrow along its +Z on a dark rim, lying level so it reads
    /// from above, turned toward a custard. Unlit, so it shows at night too.
    /// </summary>
    /// <summary>The torch "Spotlight" held at the eyes under <paramref name="eyes"/>, as every avatar carries it.</summary>
    public static GameObject AddTorch(World world, Transform eyes)
    {
        var torch = world.CreateObject(ObjectNames.Spotlight, eyes);
        torch.Transform.LocalPosition = TorchOffset;
        torch.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Range = TorchRange;
            l.SpotAngle = TorchAngle;
            l.Color = TorchColor;
            l.Intensity = TorchIntensity;
        });
        return torch;
    }

    /// <summary>
    /// The custard arrow: the object <see cref="W_Arrows"/> turns level towards the pot, and under
    /// it the drawn arrow, which <see cref="ArrowDial"/> stands upright in the picture leaning by
    /// the pot's bearing.
    /// </summary>
    private static GameObject BuildArrow(World world, Transform cam)
    {
        var arrow = world.CreateObject(ArrowName, cam);
        arrow.Transform.LocalPosition = ArrowOffset;
        var face = world.CreateObject(ArrowFaceName, arrow.Transform);
        face.Transform.LocalScale = new Vector3(ArrowFaceScale);
        Layer(world, face.Transform, "Arrow rim", ArrowMesh(1.22f), new Color(0.1f, 0.07f, 0.02f), -0.004f);
        Layer(world, face.Transform, "Arrow mesh", ArrowMesh(1f), ArrowColor, 0f);
        arrow.AddComponent<W_Arrows>(a => a.Arrows = arrow);
        arrow.AddComponent<ArrowDial>(d =>
        {
            d.face = face.Transform;
            d.eyes = cam;
        });
        return arrow;
    }

    /// <summary>The warning sting of a monster closing in unseen, heard from its direction.</summary>
    private static void AddSting(World world, Transform root, Camera eyes)
    {
        var sting = world.CreateObject(StingName, root);
        var voice = sting.AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.Volume = StingVolume;
            // Placed a few units towards the monster: panned by its direction, at full strength.
            s.SpatialBlend = 1f;
            s.MinDistance = 10f;
            s.MaxDistance = 40f;
            s.Rolloff = AudioRolloff.Linear;
        });
        sting.AddComponent<ApproachSting>(a =>
        {
            a.voice = voice;
            a.sting = Sting.Value;
            a.eyes = eyes;
        });
    }

    private static void Layer(World world, Transform arrow, string name, Mesh mesh, Color color, float drop)
    {
        var layer = world.CreateObject(name, arrow);
        layer.Transform.LocalPosition = new Vector3(0f, drop, 0f);
        layer.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        layer.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(name) { Color = color, Lit = false, DoubleSided = true });
    }

    /// <summary>A flat arrow in the ground plane pointing along +Z, about a quarter unit long, grown by <paramref name="scale"/>.</summary>
    private static Mesh ArrowMesh(float scale)
    {
        (float X, float Z)[] outline =
        {
            (0f, 0.12f), (0.08f, 0.01f), (0.028f, 0.01f), (0.028f, -0.13f), (-0.028f, -0.13f), (-0.028f, 0.01f), (-0.08f, 0.01f),
        };
        var b = new MeshBuilder();
        foreach (var (x, z) in outline) b.AddVertex(new Vector3(x, 0f, z) * scale, Vector3.UnitY, new Vector2(x + 0.5f, z + 0.5f));
        // The head, then the shaft; seen from above, corners run clockwise (both sides are drawn anyway).
        b.AddTriangle(6, 0, 1);
        b.AddTriangle(4, 5, 2);
        b.AddTriangle(4, 2, 3);
        return b.ToMesh("Custard arrow");
    }
}
