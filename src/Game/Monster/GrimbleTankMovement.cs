using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Wobblepot.Game.Match;
using Wobblepot.Game.Rooms;
using Wobblepot.Network.Protocol;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Navigation;
using Wobblepot.Platform.Routines;

namespace Wobblepot.Game.Monster;

/// <summary>
/// The monster controller. It steers the navigation agent towards the shared target once its
/// entrance (<see cref="MonsterWake"/>) lets it hunt, walks until the target has once been
/// spotted and runs from then on (faster as the custards run out, a little with every pot taken,
/// and faster at night), and
/// attacks at close range. Only the owning client drives it; on
/// the others the agent stays off and the monster follows what the owner sends. In versus play
/// the master client removes the monster on every client as it starts.
/// </summary>
public sealed class GrimbleTankMovement : NetBehaviour
{
    /// <summary>Seconds an attack lasts before the next one may start.</summary>
    public const float AttackSeconds = 2f;

    /// <summary>The fastest it ever runs, world units per second (as fast as a running player).</summary>
    public const float TopRunSpeed = 12f;

    /// <summary>Template data; nothing reads it.</summary>
    public bool isskinpodge;
    /// <summary>The agent on the same object, looked up at creation.</summary>
    public NavMeshAgent? agent;
    /// <summary>Agent speed while not chasing, world units per second.</summary>
    public float walkspeed = 6f;
    /// <summary>Agent speed while chasing, world units per second; set every frame from the custards left.</summary>
    public float runspeed = 12f;
    /// <summary>Template data: the monster's model; nothing reads it.</summary>
    public GameObject? model;
    /// <summary>Set by <see cref="FindPlayers"/> when the target is within reach; cleared at the end of each attack.</summary>
    public bool attack;
    /// <summary>Set by <see cref="FindPlayers"/> the first time the target is spotted; never cleared (set by code, not template data).</summary>
    public bool chase;
    /// <summary>True while an attack runs.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name for it")]
    private bool isattacking;
    /// <summary>Where the monster stood at the end of the previous frame.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name for it")]
    private Vector3 oldpos;
    /// <summary>The custards active now, counted again every frame so the pace follows the match.</summary>
    private List<GameObject> _custard = new();

    /// <summary>True while an attack runs.</summary>
    public bool IsAttacking => isattacking;

    /// <summary>Custards counted this frame.</summary>
    public int CustardsLeft => _custard.Count;

    private MonsterWake? _wake;
    private int _startCustards;
    private GameObject? _tracked;
    private Vector3 _trackedLast;
    private Vector3 _trackedVelocity;

    /// <summary>Seconds ahead of its target it aims, more for every pot taken (up to <see cref="MaxLeadSeconds"/>).</summary>
    public float LeadSeconds { get; private set; }

    /// <summary>Seconds of lead gained for each pot taken, and the most it ever aims ahead.</summary>
    public const float LeadPerPot = 0.1f, MaxLeadSeconds = 2.5f;

    /// <summary>The running speed with any count of custards left but two or four, world units per second.</summary>
    public const float PlainRunSpeed = 8f;

    /// <summary>The running speed with <paramref name="custards"/> custards left, world units per second.</summary>
    public static float RunSpeedFor(int custards) => custards switch
    {
        2 => 12f,
        4 => 10f,
        _ => PlainRunSpeed,
    };

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>();
        oldpos = Transform.Position;
    }

    protected override void Start()
    {
        _custard = World.FindGameObjectsWithTag(GameTags.Custard);
        _startCustards = _custard.Count;
        _wake = GetComponent<MonsterWake>();
        // In versus play no monster hunts: the master client takes every one out, on all clients,
        // and the room keeps the call for players who come later.
        var mechanics = World.Find(ObjectNames.Mechanics)?.GetComponent<Mechanics>();
        if (Rooms.IsMasterClient && mechanics is { isversus: true })
            networkView.RPC(RoomProtocol.DestoryNPC, RemoteTargets.AllBuffered);
    }

    protected override void Update()
    {
        // Counted every frame (the list refilled, not made anew): each pot taken moves the pace on.
        World.FindGameObjectsWithTag(GameTags.Custard, _custard);
        // The night's extra and the pots taken never take it past its top speed: a running player
        // can always keep level.
        runspeed = (_wake?.Pace ?? HuntPace.AtOnce).RunSpeed(_custard.Count, _startCustards, TopRunSpeed);

        var position = Transform.Position;
        if (agent is not null && !Mathx.Same(oldpos, position))
        {
            if (chase && !attack) agent.Speed = runspeed;
            else if (!chase && !attack) agent.Speed = walkspeed;
        }

        var mine = IsMine;
        var target = FindPlayers.Instance(World)?.target;
        // In its den until the entrance lets it hunt: no destination, so it stands.
        var hunting = _wake is null || _wake.Hunting;
        if (hunting && !(chase && attack) && mine && agent is not null && target is { IsDestroyed: false })
            agent.SetDestination(Aim(target));

        if (attack && !isattacking) StartCoroutine(AttackNow());

        if (agent is not null) agent.Enabled = mine;
        oldpos = Transform.Position;
    }

    /// <summary>
    /// Where it heads for: the target, and once the hunt has run a while, a little ahead of it
    /// along the way it is going. Each pot taken makes it read the player better, so a player who
    /// runs blindly along one line is cut off in the end, while one who turns away is not.
    /// </summary>
    private Vector3 Aim(GameObject target)
    {
        var at = target.Transform.Position;
        var dt = World.Time.DeltaTime;
        if (!ReferenceEquals(target, _tracked))
        {
            _tracked = target;
            _trackedVelocity = Vector3.Zero;
        }
        else if (dt > 0f)
        {
            // Smoothed over about half a second: a step or a jump does not throw it.
            var k = Math.Clamp(dt * 2f, 0f, 1f);
            _trackedVelocity += ((at - _trackedLast) / dt - _trackedVelocity) * k;
        }
        _trackedLast = at;
        LeadSeconds = _wake is null ? 0f : MathF.Min(MaxLeadSeconds, LeadPerPot * Math.Max(0, _startCustards - _custard.Count));
        var lead = _trackedVelocity * LeadSeconds;
        lead.Y = 0f;
        // Never aims past itself: close in, it goes for the body.
        var distance = Vector3.Distance(at, Transform.Position);
        if (lead.Length() > distance * 0.5f) lead = lead.Length() > 1e-4f ? Vector3.Normalize(lead) * distance * 0.5f : Vector3.Zero;
        return at + lead;
    }

    /// <summary>Faces the target, stands for <see cref="AttackSeconds"/>, then lets the next attack start.</summary>
    public IEnumerator AttackNow()
    {
        // With the shared target gone there is nothing to face; the attack still runs its course.
        var target = FindPlayers.Instance(World)?.target;
        if (target is { IsDestroyed: false }) FaceLevel(target.Transform.Position);
        isattacking = true;
        if (agent is not null) agent.Enabled = false;
        yield return new WaitForSeconds(AttackSeconds);
        attack = false;
        isattacking = false;
        if (agent is not null) agent.Enabled = true;
    }

    /// <summary>Takes this monster out on this client (a plain local destroy).</summary>
    [RemoteCall]
    public void DestoryNPC() => World.Destroy(GameObject);

    // Turns about the vertical only: a tall monster facing a short player stays upright.
    private void FaceLevel(Vector3 point)
    {
        var flat = point - Transform.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() > 1e-8f) Transform.Rotation = Mathx.LookRotation(flat);
    }
}
