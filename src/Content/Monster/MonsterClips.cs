using System.Numerics;
using Wobblepot.Game.Monster;
using Wobblepot.Platform.Animation;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Content.Monster;

/// <summary>
/// The monster's motions, keyed from smooth curves: a swaying idle, a loping walk with dragging
/// arms, a low scrambling run, and a lunge with both arms thrown forward. Paths are below the
/// object that carries the clip player (the template's root).
/// </summary>
public static class MonsterClips
{
    /// <summary>Seconds per stride cycle (two footfalls) at the speed the clip is keyed for.</summary>
    public const float WalkCycle = 0.9f;
    public const float RunCycle = 0.62f;
    public const float AttackLength = 0.9f;
    public const float IdleLength = 3.2f;
    private const int KeysPerLoop = 16;

    private static string P(string bone) => MonsterRig.Model + "/" + bone;

    public static AnimationClip Idle() => Loop(MonsterGait.IdleClip, IdleLength, u =>
    {
        var breathe = MathF.Sin(MathF.Tau * u);
        return new()
        {
            [MonsterRig.Spine] = new(2f * breathe, 0, 0),
            [MonsterRig.Chest] = new(1.5f * breathe, 0, 0),
            // A slow, curious tilt of the head, the creepiest thing it does.
            [MonsterRig.Head] = new(0, 8f * MathF.Sin(MathF.Tau * u + 0.5f), 14f * MathF.Sin(MathF.Tau * u)),
            [MonsterRig.LeftArm] = new(3f * breathe, 0, 0),
            [MonsterRig.RightArm] = new(-3f * breathe, 0, 0),
        };
    }, hipBob: u => 0.015f * MathF.Sin(MathF.Tau * u));

    public static AnimationClip Walk() => Gait(MonsterGait.WalkClip, WalkCycle, legSwing: 26f, knee: 34f, armSwing: 22f, hunch: 0f, bob: 0.05f);

    public static AnimationClip Run() => Gait(MonsterGait.RunClip, RunCycle, legSwing: 40f, knee: 58f, armSwing: 38f, hunch: 14f, bob: 0.09f);

    /// <summary>Both arms swing up and forward as the body drops into the grab, then it straightens.</summary>
    public static AnimationClip Attack()
    {
        var clip = new AnimationClip(MonsterGait.AttackClip, AttackLength, WrapMode.Once);
        float[] t = { 0f, 0.18f, 0.42f, 0.9f };
        Key(clip, MonsterRig.Spine, t, new(0, 0, 0), new(-8, 0, 0), new(22, 0, 0), new(0, 0, 0));
        Key(clip, MonsterRig.Chest, t, new(0, 0, 0), new(-6, 0, 0), new(10, 0, 0), new(0, 0, 0));
        Key(clip, MonsterRig.Head, t, new(0, 0, 0), new(-10, 0, 0), new(14, 0, 0), new(0, 0, 0));
        Key(clip, MonsterRig.LeftArm, t, new(0, 0, 0), new(-40, 0, -15), new(-110, 0, 8), new(0, 0, 0));
        Key(clip, MonsterRig.RightArm, t, new(0, 0, 0), new(-40, 0, 15), new(-110, 0, -8), new(0, 0, 0));
        Key(clip, MonsterRig.LeftForearm, t, new(0, 0, 0), new(-40, 0, 0), new(-5, 0, 0), new(0, 0, 0));
        Key(clip, MonsterRig.RightForearm, t, new(0, 0, 0), new(-40, 0, 0), new(-5, 0, 0), new(0, 0, 0));
        clip.Move(P(MonsterRig.Hips),
            new PositionKey(0f, Hip(0f)), new PositionKey(0.18f, Hip(-0.05f)), new PositionKey(0.42f, Hip(-0.18f) + new Vector3(0, 0, 0.25f)),
            new PositionKey(0.9f, Hip(0f)));
        return clip;
    }

    private static AnimationClip Gait(string name, float cycle, float legSwing, float knee, float armSwing, float hunch, float bob) =>
        Loop(name, cycle, u =>
        {
            var a = MathF.Tau * u;
            var s = MathF.Sin(a);
            // The knee bends as the leg swings through, forward of the body.
            float Knee(float phase) => knee * MathF.Max(0f, MathF.Sin(phase + 1.2f));
            return new()
            {
                [MonsterRig.LeftThigh] = new(-legSwing * s, 0, 0),
                [MonsterRig.RightThigh] = new(legSwing * s, 0, 0),
                [MonsterRig.LeftShin] = new(Knee(a + MathF.PI), 0, 0),
                [MonsterRig.RightShin] = new(Knee(a), 0, 0),
                // Arms swing against the legs, late and loose, as if they were too heavy.
                [MonsterRig.LeftArm] = new(armSwing * MathF.Sin(a - 0.6f), 0, 0),
                [MonsterRig.RightArm] = new(-armSwing * MathF.Sin(a - 0.6f), 0, 0),
                [MonsterRig.LeftForearm] = new(-armSwing * 0.5f * MathF.Max(0f, MathF.Sin(a - 1.2f)), 0, 0),
                [MonsterRig.RightForearm] = new(-armSwing * 0.5f * MathF.Max(0f, -MathF.Sin(a - 1.2f)), 0, 0),
                [MonsterRig.Spine] = new(hunch + 3f * MathF.Cos(2 * a), 6f * s, 0),
                [MonsterRig.Chest] = new(0, -4f * s, 3f * s),
                [MonsterRig.Head] = new(-hunch * 0.8f, 3f * s, -4f * s),
            };
        }, hipBob: u => -bob * MathF.Cos(2 * MathF.Tau * u));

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
