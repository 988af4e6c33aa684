using System.Numerics;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Animator = Wobblepot.Platform.Animation.Animation;

namespace Wobblepot.Game.Monster;

/// <summary>
/// How the monster looks and sounds on the move, on every client alike: from how fast it
/// actually travels it stands, walks or runs (the clips speeded to match), lunges when an attack
/// starts, and puts a footstep down twice per stride cycle.
/// </summary>
public sealed class MonsterGait : Component
{
    public const string IdleClip = "idle";
    public const string WalkClip = "walk";
    public const string RunClip = "run";
    public const string AttackClip = "attack";

    /// <summary>Template data: the rig's clip player.</summary>
    public Animator? animator;
    /// <summary>Template data: where footsteps sound from.</summary>
    public AudioSource? feet;
    /// <summary>Template data: footstep sounds, taken in turn.</summary>
    public AudioClip[] footsteps = Array.Empty<AudioClip>();
    /// <summary>Below this ground speed the monster stands, world units per second.</summary>
    public float idlespeed = 0.4f;
    /// <summary>From this ground speed on it runs, world units per second.</summary>
    public float runfrom = 7f;
    /// <summary>Template data: where the lunge's shriek sounds from, and the shriek.</summary>
    public AudioSource? throat;
    public AudioClip? shriek;
    /// <summary>Ground speeds at which the walk and run clips play as keyed, world units per second.</summary>
    public float walkclipspeed = 6f;
    public float runclipspeed = 10f;
    /// <summary>Seconds to blend from one gait into the next.</summary>
    public float blend = 0.25f;

    private GrimbleTankMovement? _movement;
    private Vector3 _last;
    private float _speed;
    private string _gait = "";
    private bool _wasAttacking;
    private float _lastPhase;
    private int _step;

    /// <summary>Smoothed ground speed, world units per second.</summary>
    public float Speed => _speed;

    /// <summary>The clip the monster moves by now.</summary>
    public string Gait => _gait;

    protected override void Start()
    {
        _movement = GetComponent<GrimbleTankMovement>();
        _last = Transform.Position;
        Switch(IdleClip);
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (dt <= 0f || animator is null) return;
        var pos = Transform.Position;
        var moved = pos - _last;
        moved.Y = 0f;
        _last = pos;
        // Smoothed over about a fifth of a second, so one odd frame does not flip the gait.
        var k = Math.Clamp(dt * 5f, 0f, 1f);
        _speed += (moved.Length() / dt - _speed) * k;

        var attacking = _movement is not null && _movement.attack;
        if (attacking && !_wasAttacking)
        {
            animator.CrossFade(AttackClip, 0.1f);
            if (throat is { IsActiveAndEnabled: true } && shriek is not null) throat.PlayOneShot(shriek);
        }
        if (animator.IsPlaying(AttackClip)) return;

        var gait = _speed < idlespeed ? IdleClip : _speed < runfrom ? WalkClip : RunClip;
        Switch(gait);
        var state = animator[gait];
        if (state is null) return;
        if (gait == WalkClip) state.Speed = Math.Clamp(_speed / walkclipspeed, 0.4f, 1.6f);
        else if (gait == RunClip) state.Speed = Math.Clamp(_speed / runclipspeed, 0.6f, 1.5f);
        else state.Speed = 1f;
        if (gait != IdleClip) Footfall(state.NormalizedTime);
    }

    // Noted after the frame's routines: an attack that ends there and starts again next frame is a new lunge.
    protected override void LateUpdate() => _wasAttacking = _movement is not null && _movement.attack;

    private void Switch(string gait)
    {
        if (gait == _gait && animator is not null && animator.IsPlaying(gait)) return;
        _gait = gait;
        animator?.CrossFade(gait, blend);
        _lastPhase = animator?[gait]?.NormalizedTime ?? 0f;
    }

    // A foot lands at the start and at the middle of each cycle of the walk and run clips.
    private void Footfall(float normalized)
    {
        var phase = normalized - MathF.Floor(normalized);
        var landed = (phase < _lastPhase) || (_lastPhase < 0.5f && phase >= 0.5f);
        _lastPhase = phase;
        if (!landed || feet is null || footsteps.Length == 0 || !feet.IsActiveAndEnabled) return;
        feet.PlayOneShot(footsteps[_step++ % footsteps.Length], _gait == RunClip ? 1f : 0.75f);
    }
}
