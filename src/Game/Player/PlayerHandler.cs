using System.Numerics;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Settings;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;
using Animation = Wobblepot.Platform.Animation.Animation;

namespace Wobblepot.Game.Player;

/// <summary>
/// Makes one avatar work on every client. The owner copy strips what only remote copies need,
/// takes the crouch input and samples the head tilt; remote copies strip what only the owner
/// needs, glide toward the pose the owner sends and show its crouch and head tilt. Every copy
/// shows the high- or low-detail model by the stored graphics mode, squashes it while crouching
/// and plays the walking clip while the avatar moves.
/// </summary>
public sealed class PlayerHandler : NetBehaviour
{
    /// <summary>The neck bone below a model's root; its angle about local Z is the head tilt that travels.</summary>
    public const string NeckPath = "Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 Spine2/Bip001 Spine3/Bip001 Neck";
    /// <summary>The clip on each model root's animation player.</summary>
    public const string WalkingClip = "walking";
    /// <summary>Remote NPC copies with this name keep their character controller.</summary>
    public const string NoddlePlayerName = "noddlePlayer(Clone)";

    /// <summary>Local scale of the shown model's root standing, and crouching (half height).</summary>
    public static readonly Vector3 StandingScale = new(2.5f, 2.5f, 2.5f);
    public static readonly Vector3 CrouchingScale = new(2.5f, 1.25f, 2.5f);
    /// <summary>Local position of "CAM" standing and crouching, world units above the avatar's origin.</summary>
    public static readonly Vector3 StandingCamera = new(0f, 0.9f, 0f);
    public static readonly Vector3 CrouchingCamera = new(0f, 0.4f, 0f);
    /// <summary>The received position a remote copy holds before the owner has sent anything (the copy itself stays where it was made).</summary>
    public static readonly Vector3 NoPositionYet = new(0f, -100f, 0f);
    /// <summary>A remote copy covers this share of the way to the received pose per second of frame time (capped at all of it).</summary>
    public const float GlideRate = 8f;

    /// <summary>Template: destroyed on remote copies.</summary>
    public List<GameObject> remoteObjectsToDeactivate = new();
    /// <summary>Template: disabled on remote copies.</summary>
    public List<Component> remoteScriptsToDeactivate = new();
    /// <summary>Template: deactivated on the owner copy.</summary>
    public List<GameObject> localObjectsToDeactivate = new();
    /// <summary>Template: destroyed on the owner copy.</summary>
    public List<Component> localScriptsToDeactivate = new();
    /// <summary>1 crouching, 0 standing; only exactly 1 counts as crouching. Sent to the other players.</summary>
    public int isCrouching;
    /// <summary>The neck bone's angle about its local Z in whole degrees (0 to 359). Sent to the other players.</summary>
    public int yRot;
    /// <summary>Template: root of the high-detail model.</summary>
    public GameObject hdModel = null!;
    /// <summary>Template: root of the low-detail model.</summary>
    public GameObject lowmodel = null!;
    /// <summary>The animation player on the root of the model shown this frame.</summary>
    public Animation? theModel;
    /// <summary>Template: the component serves a character that is not a player.</summary>
    public bool isNPC;
    /// <summary>Template: the movement input whose crouch toggle the owner copy follows; may be empty.</summary>
    public FPSInputController? fpsi;
    /// <summary>The child "CAM", the camera holder; looked up at creation.</summary>
    public GameObject theCAM = null!;
    /// <summary>Last position at which the avatar was seen moving.</summary>
    public Vector3 oldPos;
    /// <summary>This frame's position.</summary>
    public Vector3 newPos;
    /// <summary>Last received position (remote copies).</summary>
    public Vector3 correctPlayerPos = NoPositionYet;
    /// <summary>Last received rotation (remote copies).</summary>
    public Quaternion correctPlayerRot = Quaternion.Identity;
    /// <summary>A remote copy has had its owner's first pose.</summary>
    public bool HasReceivedPose { get; private set; }

    protected override void Awake()
    {
        theCAM = Transform.Find(ObjectNames.Camera)!.GameObject;
    }

    protected override void Start()
    {
        if (IsMine)
        {
            foreach (var go in localObjectsToDeactivate) go.SetActive(false);
            foreach (var script in localScriptsToDeactivate) World.Destroy(script);
        }
        else
        {
            foreach (var go in remoteObjectsToDeactivate) World.Destroy(go);
            foreach (var script in remoteScriptsToDeactivate) script.Enabled = false;
            // A remote NPC stops colliding, unless it is the one kind that keeps its body.
            if (isNPC && GameObject.Name != NoddlePlayerName && GetComponent<CharacterController>() is { } controller)
                controller.Enabled = false;
        }
    }

    protected override void Update()
    {
        var shown = ChooseModel();
        theModel = shown.GetComponent<Animation>();
        // The crouch of before this frame's input: the owner's shape follows one frame behind.
        shown.Transform.LocalScale = isCrouching == 1 ? CrouchingScale : StandingScale;

        if (IsMine) TakeCrouchInput();
        else Glide();

        if (isNPC) return;

        newPos = Transform.Position;
        if (!Mathx.Same(newPos, oldPos))
        {
            if (theModel is { IsPlayingAny: false }) theModel.Play(WalkingClip);
            oldPos = newPos;
        }
        else theModel?.Stop();
    }

    protected override void LateUpdate()
    {
        if (isNPC || theModel is null) return;
        var neck = theModel.Transform.Find(NeckPath);
        if (neck is null) return;
        // Euler angles come in [0, 360); the cast truncates toward zero.
        if (IsMine) yRot = (int)neck.LocalEulerAngles.Z;
        else neck.LocalRotation = Mathx.Euler(0f, 0f, yRot);
    }

    protected override void OnSerializeView(NetStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Transform.Position);
            stream.SendNext(Transform.Rotation);
            stream.SendNext(isCrouching);
            stream.SendNext(yRot);
            return;
        }
        // A value of another kind ends this update's reading; what was read before stays.
        if (!stream.TryReceive<Vector3>(out var position)) return;
        // A peer's NaN, infinite or far-off pose would fling the copy off the map (two far ones in a
        // row overflow the glide into NaN for good): the whole update is dropped.
        if (!IsFinite(position) || !OnMap(position)) return;
        if (!stream.TryReceive<Quaternion>(out var rotation))
        {
            correctPlayerPos = position;
            FirstPose();
            return;
        }
        if (!IsFinite(rotation)) return;
        correctPlayerPos = position;
        correctPlayerRot = rotation;
        FirstPose();
        if (!stream.TryReceive<int>(out var crouch)) return;
        isCrouching = crouch;
        if (!stream.TryReceive<int>(out var tilt)) return;
        yRot = tilt;
    }

    private static bool OnMap(Vector3 v) =>
        MathF.Abs(v.X) <= RoomProtocol.MapBound && MathF.Abs(v.Y) <= RoomProtocol.MapBound && MathF.Abs(v.Z) <= RoomProtocol.MapBound;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;

    /// <summary>Shows the model the stored graphics mode asks for (0 high detail, else classic) and returns it.</summary>
    private GameObject ChooseModel()
    {
        var classic = GameSettings.ClassicLook.Read(World.Prefs);
        var (hide, show) = classic ? (hdModel, lowmodel) : (lowmodel, hdModel);
        if (hide.ActiveSelf) hide.SetActive(false);
        if (!show.ActiveSelf) show.SetActive(true);
        return show;
    }

    private void TakeCrouchInput()
    {
        var input = World.Input;
        if (input.GetButtonDown(ButtonNames.Crouch)) Crouch(true);
        if (input.GetButtonUp(ButtonNames.Crouch)) Crouch(false);
        // While the on-screen toggle exists it decides, every frame, after the button.
        if (fpsi is not null) Crouch(fpsi.iscrouching);
    }

    private void Crouch(bool down)
    {
        isCrouching = down ? 1 : 0;
        theCAM.Transform.LocalPosition = down ? CrouchingCamera : StandingCamera;
    }

    /// <summary>
    /// The owner's first pose puts the copy there at once: where it was made may be long behind
    /// (a late joiner's copies are made at their owners' arrival places).
    /// </summary>
    private void FirstPose()
    {
        if (HasReceivedPose) return;
        HasReceivedPose = true;
        Transform.Position = correctPlayerPos;
        Transform.Rotation = correctPlayerRot;
    }

    private void Glide()
    {
        // Until the owner's first pose the copy stays where it was made (its owner's place): gliding
        // towards the depths sank a newcomer 25 units into the ground before it rose again.
        if (!HasReceivedPose) return;
        var f = MathF.Min(1f, GlideRate * World.Time.DeltaTime);
        var position = Transform.Position;
        Transform.Position = position + (correctPlayerPos - position) * f;
        // Quaternion.Lerp is a normalised linear interpolation along the shorter way.
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, correctPlayerRot, f);
    }
}
