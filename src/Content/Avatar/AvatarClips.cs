using System.Numerics;
using Wobblepot.Game.Player;
using Wobblepot.Platform.Animation;

namespace Wobblepot.Content.Avatar;

/// <summary>The avatar's motion: one looping stride of the limbs with a slight bob of the body.</summary>
public static class AvatarClips
{
    /// <summary>Seconds of one full stride (two steps).</summary>
    public const float StrideSeconds = 0.8f;
    /// <summary>How far the thighs and upper arms swing either way, degrees.</summary>
    public const float LegSwing = 28f, ArmSwing = 22f;
    /// <summary>How high the body rises between steps, world units.</summary>
    public const float Bob = 0.03f;

    /// <summary>
    /// "walking": the legs swing opposite to each other and the arms opposite to the legs; the
    /// knee folds as its leg swings back. Angles are about the bones' local Z (positive swings
    /// forward); the stride starts with the left leg forward.
    /// </summary>
    public static AnimationClip Walking()
    {
        var clip = new AnimationClip(PlayerHandler.WalkingClip, StrideSeconds, WrapMode.Loop);
        var q = StrideSeconds / 4f;
        // Swing through the five quarter points of a stride, from "left leg forward" back to it.
        float[] swing = { 1f, 0f, -1f, 0f, 1f };
        float[] leftKnee = { -6f, -14f, -42f, -26f, -6f };
        float[] rightKnee = { -42f, -26f, -6f, -14f, -42f };
        Key(clip, AvatarRig.LeftThigh, q, swing, LegSwing, 0f);
        Key(clip, AvatarRig.RightThigh, q, swing, -LegSwing, 0f);
        Key(clip, AvatarRig.LeftCalf, q, leftKnee, 1f, 0f);
        Key(clip, AvatarRig.RightCalf, q, rightKnee, 1f, 0f);
        Key(clip, AvatarRig.LeftUpperArm, q, swing, -ArmSwing, 0f);
        Key(clip, AvatarRig.RightUpperArm, q, swing, ArmSwing, 0f);
        Key(clip, AvatarRig.LeftForearm, q, swing, 8f, 16f);
        Key(clip, AvatarRig.RightForearm, q, swing, -8f, 16f);

        // The body is lowest with the legs apart and highest as they pass each other.
        var hips = new Vector3(0f, AvatarRig.PelvisHeight, 0f) / AvatarRig.ModelScale;
        var up = new Vector3(0f, Bob, 0f) / AvatarRig.ModelScale;
        clip.Move(AvatarRig.Root,
            new PositionKey(0f, hips), new PositionKey(q, hips + up), new PositionKey(2 * q, hips),
            new PositionKey(3 * q, hips + up), new PositionKey(4 * q, hips));
        return clip;
    }

    private static void Key(AnimationClip clip, string path, float quarter, float[] shape, float scale, float offset) =>
        clip.RotateEuler(path, shape.Select((v, i) => (i * quarter, new Vector3(0f, 0f, offset + v * scale))).ToArray());
}
