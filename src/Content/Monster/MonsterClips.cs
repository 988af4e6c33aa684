using System.Numerics;
using Wobblepot.Game.Monster;
using Wobblepot.Platform.Animation;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Content.Monster;

/// <summary>
/// The monster's motions, keyed from smooth curves: an idle that cannot keep still, a slow
/// stalking walk with the head held level and the knees lifted high, a lurching run that throws
/// its weight from side to side, and a lunge that thrusts the head forward on the neck with the
/// jaw dropped wide and both hands reaching. Paths are below the object that carries the clip
/// player (the template's root). Every clip keys the jaw and head, so the nerves laid over them
/// (<see cref="MonsterTwitch"/>) never add up from frame to frame.
/// </summary>
public static class MonsterClips
{
    /// <summary>Seconds per stride cycle (two footfalls) at the speed the clip is keyed for.</summary>
    public const float WalkCycle = 1.15f;
    public const float RunCycle = 0.6f;
    public const float AttackLength = 0.9f;
    public const float IdleLength = 2.4f;
    private const int KeysPerLoop = 16;

    private static string P(string bone) => MonsterRig.Model + "/" + bone;

    public static AnimationClip Idle() => Loop(MonsterGait.IdleClip, IdleLength, u =>
    {
        var a = MathF.Tau * u;
        // Quick, shallow breaths, and the shoulders rising and falling out of step with them.
        var breathe = MathF.Sin(2f * a);
        return new()
        {
            [MonsterRig.Spine] = new(2.5f * breathe, 2f * MathF.Sin(a), 0),
            [MonsterRig.Chest] = new(2f * breathe, 0, 2f * MathF.Sin(a + 1f)),
            [MonsterRig.Neck] = new(-3f * breathe, 0, 0),
            [MonsterRig.Head] = new(4f * MathF.Sin(a + 0.5f), 6f * MathF.Sin(a), 10f * MathF.Sin(a + 2f)),
            [MonsterRig.Jaw] = new(6f + 4f * MathF.Sin(2f * a + 1f), 0, 0),
            [MonsterRig.LeftArm] = new(4f * MathF.Sin(a), 0, 2f * breathe),
            [MonsterRig.RightArm] = new(-4f * MathF.Sin(a + 0.7f), 0, -2f * breathe),
            [MonsterRig.LeftForearm] = new(-6f - 4f * MathF.Sin(a + 1f), 0, 0),
            [MonsterRig.RightForearm] = new(-6f - 4f * MathF.Sin(a + 2f), 0, 0),
            [MonsterRig.LeftThigh] = new(-4f, 0, 0),
            [MonsterRig.RightThigh] = new(-4f, 0, 0),
            [MonsterRig.LeftShin] = new(8f, 0, 0),
            [MonsterRig.RightShin] = new(8f, 0, 0),
        };
    }, hipBob: u => -0.05f + 0.012f * MathF.Sin(2f * MathF.Tau * u));

    /// <summary>The stalk: slow, low, each foot lifted high and set down with care; the head stays still on its target.</summary>
    public static AnimationClip Walk() => Loop(MonsterGait.WalkClip, WalkCycle, u =>
    {
        var a = MathF.Tau * u;
        var s = MathF.Sin(a);
        float Lift(float phase) => 62f * MathF.Pow(MathF.Max(0f, MathF.Sin(phase + 1.0f)), 2f);
        return new()
        {
            [MonsterRig.LeftThigh] = new(-30f * s - 10f, 0, 0),
            [MonsterRig.RightThigh] = new(30f * s - 10f, 0, 0),
            [MonsterRig.LeftShin] = new(14f + Lift(a + MathF.PI), 0, 0),
            [MonsterRig.RightShin] = new(14f + Lift(a), 0, 0),
            // The arms hang forward, barely swinging, the hands ready.
            [MonsterRig.LeftArm] = new(-14f + 10f * MathF.Sin(a - 0.8f), 0, -3f),
            [MonsterRig.RightArm] = new(-14f - 10f * MathF.Sin(a - 0.8f), 0, 3f),
            [MonsterRig.LeftForearm] = new(-22f, 0, 0),
            [MonsterRig.RightForearm] = new(-22f, 0, 0),
            [MonsterRig.Spine] = new(8f + 2f * MathF.Cos(2 * a), 5f * s, 0),
            [MonsterRig.Chest] = new(4f, -4f * s, 2f * s),
            // The neck works against the body so the head hardly moves at all.
            [MonsterRig.Neck] = new(-2f, 0, 0),
            [MonsterRig.Head] = new(-10f - 2f * MathF.Cos(2 * a), 1f * s, -2f * s),
            [MonsterRig.Jaw] = new(4f, 0, 0),
        };
    }, hipBob: u => -0.12f - 0.05f * MathF.Cos(2 * MathF.Tau * u));

    /// <summary>The lurch: long loping strides, the body thrown to one side and caught, arms flung ahead and inwards, never out to the sides.</summary>
    public static AnimationClip Run() => Loop(MonsterGait.RunClip, RunCycle, u =>
    {
        var a = MathF.Tau * u;
        var s = MathF.Sin(a);
        // One side takes the weight harder than the other: a limp that makes the gait lurch.
        var lurch = MathF.Sin(a) + 0.45f * MathF.Sin(2f * a + 0.6f);
        float Knee(float phase) => 70f * MathF.Max(0f, MathF.Sin(phase + 1.2f));
        return new()
        {
            [MonsterRig.LeftThigh] = new(-46f * s - 8f, 0, 0),
            [MonsterRig.RightThigh] = new(40f * s - 8f, 0, 0),
            [MonsterRig.LeftShin] = new(10f + Knee(a + MathF.PI), 0, 0),
            [MonsterRig.RightShin] = new(10f + Knee(a), 0, 0),
            [MonsterRig.LeftArm] = new(-24f + 22f * MathF.Sin(a - 0.5f), 0, 4f),
            [MonsterRig.RightArm] = new(-24f - 22f * MathF.Sin(a - 0.3f), 0, -4f),
            [MonsterRig.LeftForearm] = new(-30f * MathF.Max(0f, MathF.Sin(a - 1.2f)) - 10f, 0, 0),
            [MonsterRig.RightForearm] = new(-30f * MathF.Max(0f, -MathF.Sin(a - 1.2f)) - 10f, 0, 0),
            [MonsterRig.Spine] = new(16f + 4f * MathF.Cos(2 * a), 8f * s, 9f * lurch),
            [MonsterRig.Chest] = new(6f, -6f * s, -5f * lurch),
            [MonsterRig.Neck] = new(-6f, 0, 0),
            [MonsterRig.Head] = new(-18f, 4f * s, 8f * lurch),
            [MonsterRig.Jaw] = new(12f + 6f * MathF.Sin(2 * a), 0, 0),
        };
    }, hipBob: u => -0.16f - 0.1f * MathF.Cos(2 * MathF.Tau * u) + 0.03f * MathF.Sin(MathF.Tau * u));

    /// <summary>A coil back, then the head thrown forward on the stretched neck, jaw wide, hands reaching; then it gathers itself.</summary>
    public static AnimationClip Attack()
    {
        var clip = new AnimationClip(MonsterGait.AttackClip, AttackLength, WrapMode.Once);
        float[] t = { 0f, 0.16f, 0.34f, 0.6f, 0.9f };
        // The body folds further forward so the head comes down to the height of a face; the neck
        // throws it forward, far ahead of the hands, which swing back in the coil and come up low on
        // either side: from in front, the face comes first and the arms never spread across the view.
        Key(clip, MonsterRig.Spine, t, new(0, 0, 0), new(-8, 0, 0), new(26, 0, 0), new(24, 0, 0), new(0, 0, 0));
        Key(clip, MonsterRig.Chest, t, new(0, 0, 0), new(-6, 0, 0), new(12, 0, 0), new(10, 0, 0), new(0, 0, 0));
        Key(clip, MonsterRig.Neck, t, new(0, 0, 0), new(-16, 0, 0), new(-14, 0, 0), new(-12, 0, 0), new(0, 0, 0));
        Key(clip, MonsterRig.Head, t, new(0, 0, 0), new(12, 0, 10), new(-30, 0, -6), new(-28, 0, -8), new(0, 0, 0));
        Key(clip, MonsterRig.Jaw, t, new(0, 0, 0), new(8, 0, 0), new(42, 0, 0), new(38, 0, 0), new(0, 0, 0));
        Key(clip, MonsterRig.LeftArm, t, new(0, 0, 0), new(12, 0, -4), new(-30, 0, 12), new(-28, 0, 10), new(0, 0, 0));
        Key(clip, MonsterRig.RightArm, t, new(0, 0, 0), new(12, 0, 4), new(-30, 0, -12), new(-28, 0, -10), new(0, 0, 0));
        Key(clip, MonsterRig.LeftForearm, t, new(0, 0, 0), new(-8, 0, 0), new(-24, 0, 0), new(-26, 0, 0), new(0, 0, 0));
        Key(clip, MonsterRig.RightForearm, t, new(0, 0, 0), new(-8, 0, 0), new(-24, 0, 0), new(-26, 0, 0), new(0, 0, 0));
        clip.Move(P(MonsterRig.Hips),
            new PositionKey(0f, Hip(0f)), new PositionKey(0.16f, Hip(-0.1f) - new Vector3(0, 0, 0.1f)),
            new PositionKey(0.34f, Hip(-0.38f) + new Vector3(0, 0, 0.45f)), new PositionKey(0.6f, Hip(-0.35f) + new Vector3(0, 0, 0.4f)),
            new PositionKey(0.9f, Hip(0f)));
        return clip;
    }

    // A looping clip sampled from swings about the rest pose, u running 0..1 over the loop.
    private static AnimationClip Loop(string name, float length, Func<float, Dictionary<string, Vector3>> swing, Func<float, float> hipBob)
    {
        var clip = new AnimationClip(name, length, WrapMode.Loop);
        var keys = new Dictionary<string, List<RotationKey>>();
        var hips = new List<PositionKey>();
        for (var k = 0; k <= KeysPerLoop; k++)
        {
            var u = (float)k / KeysPerLoop;
            // The last key repeats the first, so the loop closes exactly.
            var pose = swing(k == KeysPerLoop ? 0f : u);
            foreach (var (bone, euler) in pose)
            {
                if (!keys.TryGetValue(bone, out var list)) keys[bone] = list = new List<RotationKey>();
                list.Add(new RotationKey(u * length, Rest(bone, euler)));
            }
            hips.Add(new PositionKey(u * length, Hip(hipBob(k == KeysPerLoop ? 0f : u))));
        }
        foreach (var (bone, list) in keys) clip.Rotate(P(bone), list.ToArray());
        clip.Move(P(MonsterRig.Hips), hips.ToArray());
        return clip;
    }

    private static void Key(AnimationClip clip, string bone, float[] times, params Vector3[] swings) =>
        clip.Rotate(P(bone), times.Select((t, i) => new RotationKey(t, Rest(bone, swings[i]))).ToArray());

    // The swing applied on top of the bone's rest rotation, in the bone's own frame.
    private static Quaternion Rest(string bone, Vector3 swing) => Mathx.Euler(MonsterRig.RestPose[bone]) * Mathx.Euler(swing);

    private static Vector3 Hip(float lift) => new(0, MonsterRig.HipHeight + lift, 0);
}
