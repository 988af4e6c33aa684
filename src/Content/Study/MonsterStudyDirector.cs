using System.Numerics;
using Wobblepot.Content.Map;
using Wobblepot.Game.Monster;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Animator = Wobblepot.Platform.Animation.Animation;

namespace Wobblepot.Content.Study;

/// <summary>
/// Moves the studied monster through its programme, one stage every <see cref="StageFrames"/>
/// frames: first out of sight, then standing at 3, 8 and 20 units, stalking at 8, lurching at 12, lunging at 2.6, each facing the
/// eyes, then stalking and lunging side on
/// at 4. A picture taken at a stage's last frame shows that stage.
/// </summary>
public sealed class MonsterStudyDirector : Component
{
    public const int StageFrames = 60;

    public sealed record Stage(float Distance, string Clip, float Side = 0f, float Turn = 0f);

    /// <summary>The first stage keeps the monster far out of sight: the yard alone, as a player first sees it.</summary>
    public const float OutOfSight = 400f;

    public static readonly Stage[] Programme =
    {
        new(OutOfSight, MonsterGait.IdleClip),
        new(3f, MonsterGait.IdleClip),
        new(8f, MonsterGait.IdleClip),
        new(20f, MonsterGait.IdleClip),
        new(8f, MonsterGait.WalkClip, -1.5f),
        new(12f, MonsterGait.RunClip, 1.5f),
        new(2.6f, MonsterGait.AttackClip),
        new(4f, MonsterGait.WalkClip, 0f, 90f),
        new(4f, MonsterGait.AttackClip, 0f, 90f),
    };

    public Transform? eye;
    public Transform? monster;
    public Animator? animator;

    private int _stage = -1;

    protected override void Update()
    {
        if (eye is null || monster is null || animator is null) return;
        var stage = Math.Min((World.Time.FrameCount - 1) / StageFrames, Programme.Length - 1);
        var s = Programme[stage];
        var forward = eye.Forward with { Y = 0f };
        forward = Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var spot = eye.Position + forward * s.Distance + right * s.Side;
        monster.Position = new Vector3(spot.X, MapTerrain.Height(spot.X, spot.Z), spot.Z);
        monster.Rotation = Mathx.LookRotation(-forward) * Mathx.Euler(0f, s.Turn, 0f);
        if (stage == _stage) return;
        _stage = stage;
        animator.Play(s.Clip);
    }
}
