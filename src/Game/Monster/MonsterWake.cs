using System.Numerics;
using Wobblepot.Game.Match;
using Wobblepot.Game.Presentation;
using Wobblepot.Network;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Monster;

/// <summary>
/// The monster's entrance: where the map has a den (<see cref="MonsterDen"/>), it stands there
/// for the grace of the time of day (so a new player has read the objective and set off before
/// anything comes), then howls, loud enough to be heard across the farm and from its direction,
/// and the hunt begins. A player who comes within <see cref="WakeDistance"/> of it wakes it
/// early. Without a den it hunts at once. Only the owning client
/// keeps the time and howls; its movement reaches the other clients as usual.
/// </summary>
public sealed class MonsterWake : NetBehaviour
{
    /// <summary>World units: a player this close to the waiting monster wakes it.</summary>
    public const float WakeDistance = 20f;

    /// <summary>Seconds the monster waits after it starts; set from the time of day before the first frame.</summary>
    public float graceseconds;
    /// <summary>Template data: where the howl sounds from, and the howl.</summary>
    public AudioSource? call;
    public AudioClip? howl;

    private float _wakesAt;
    private bool _hunting;

    /// <summary>The pace of this match's hunt, decided before the first frame.</summary>
    public HuntPace Pace { get; private set; } = HuntPace.AtOnce;

    /// <summary>Whether the grace is over and the monster hunts.</summary>
    public bool Hunting => _hunting;

    /// <summary>Game-clock second at which the hunt starts.</summary>
    public float WakesAt => _wakesAt;

    protected override void Start()
    {
        var den = World.FindObjectOfType<MonsterDen>();
        Pace = den is null ? HuntPace.AtOnce : den.PaceFor(MatchTimeOfDay());
        graceseconds = Pace.GraceSeconds;
        _wakesAt = World.Time.Time + graceseconds;
        // Without a den there is no entrance to make, and so no howl.
        if (den is null) _hunting = true;
    }

    protected override void Update()
    {
        if (_hunting || (World.Time.Time < _wakesAt && !TargetNear())) return;
        WakeNow();
    }

    /// <summary>Ends the wait at once: the monster howls (on the owning client) and hunts. Once only.</summary>
    public void WakeNow()
    {
        if (_hunting) return;
        _hunting = true;
        if (IsMine) Howl();
    }

    /// <summary>Howls once from the monster's head, heard across the farm. False when it has no howl to give.</summary>
    public bool Howl()
    {
        if (call is not { IsActiveAndEnabled: true } || howl is null) return false;
        call.PlayOneShot(howl);
        return true;
    }

    private bool TargetNear() => FindPlayers.Instance(World)?.target is { IsDestroyed: false } target
        && Vector3.Distance(target.Transform.Position, Transform.Position) <= WakeDistance;

    /// <summary>The match's time of day, decided as the map's look decides it.</summary>
    private int MatchTimeOfDay()
    {
        return World.Find(ObjectNames.Mechanics)?.GetComponent<Mechanics>() is { } mechanics
            ? mechanics.MatchTimeOfDay
            : TimeOfDay.Decide(Rooms, 0);
    }
}
