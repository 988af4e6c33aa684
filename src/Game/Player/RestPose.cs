using System.Numerics;
using Wobblepot.Platform.Core;
using Animation = Wobblepot.Platform.Animation.Animation;

namespace Wobblepot.Game.Player;

/// <summary>
/// Lets a rig stand properly when its clip stops: a stopped animation leaves the limbs wherever
/// they were mid-stride, so while the animation player on this object plays nothing the listed
/// bones ease back to the pose they had when the rig was built.
/// </summary>
public sealed class RestPose : Component
{
    /// <summary>Template: the animation player whose silence lets the bones settle.</summary>
    public Animation animation = null!;
    /// <summary>Template: paths of the bones to settle, below this object.</summary>
    public List<string> bones = new();
    /// <summary>Template: share of the way back covered per second of frame time (capped at all of it).</summary>
    public float settleRate = 10f;

    private readonly List<(Transform Bone, Quaternion Rotation, Vector3 Position)> _rest = new();

    protected override void Awake()
    {
        foreach (var path in bones)
            if (Transform.Find(path) is { } bone) _rest.Add((bone, bone.LocalRotation, bone.LocalPosition));
    }

    protected override void LateUpdate()
    {
        if (animation.IsPlayingAny) return;
        var f = MathF.Min(1f, settleRate * World.Time.DeltaTime);
        foreach (var (bone, rotation, position) in _rest)
        {
            bone.LocalRotation = Quaternion.Slerp(bone.LocalRotation, rotation, f);
            bone.LocalPosition = Vector3.Lerp(bone.LocalPosition, position, f);
        }
    }
}
