using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Navigation;

/// <summary>
/// Walks its object along a planned path to a destination over the baked walkable grid: it
/// speeds up and brakes with <see cref="Acceleration"/>, turns towards where it goes at
/// <see cref="AngularSpeed"/>, keeps to the ground and stops <see cref="StoppingDistance"/>
/// short of the goal. A disabled agent does nothing at all, so something else may move the
/// object meanwhile; it plans afresh when it is switched on again.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private readonly List<Vector3> _corners = new();
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _needsPlan;
    private Vector3 _plannedFor;
    private int _pathVersion = -1;
    private int _next;
    private float _speed;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private float _bestRemaining = float.PositiveInfinity;
    private float _stuckTimer;

    /// <summary>Top speed along the path, world units per second.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>How fast speed builds up and falls off, world units per second squared; 0 or less changes speed at once.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>Turning speed towards the direction of travel, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>The agent stops when it is this close to the destination along its path, world units.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Body radius, world units. The grid is baked for one radius (<see cref="NavBakeSettings.AgentRadius"/>); this one is informative.</summary>
    public float Radius { get; set; } = 0.5f;
    /// <summary>Body height, world units.</summary>
    public float Height { get; set; } = 2f;
    /// <summary>Height of the object's origin above the ground it walks on, world units.</summary>
    public float BaseOffset { get; set; }
    /// <summary>Slow down before the destination so the agent stops there instead of overshooting.</summary>
    public bool AutoBraking { get; set; } = true;
    /// <summary>Turn the object to face its direction of travel.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>
    /// How far the destination may move before the path is planned again, world units (at least
    /// 5% of the distance to it); smaller moves only bend the last leg.
    /// </summary>
    public float RepathDistance { get; set; } = 0.5f;
    /// <summary>Seconds without getting closer before the agent gives up its path and plans again.</summary>
    public float StuckTime { get; set; } = 1f;

    /// <summary>Where the agent is asked to go. Setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>While true the agent brakes to a stand and keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the agent holds a path (also once it has arrived at its end).</summary>
    public bool HasPath => _corners.Count > 0;

    /// <summary>Paths are planned at once; never pending.</summary>
    public bool PathPending => false;

    /// <summary>Whether the current path reaches the destination or only the nearest reachable point.</summary>
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>Corners of the current path, start first, at ground height.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>The corner the agent is heading for now.</summary>
    public Vector3 SteeringTarget => _next < _corners.Count ? _corners[_next] : Transform.Position;

    /// <summary>Distance left along the path, over the ground plane, world units; 0 without a path.</summary>
    public float RemainingDistance => HasPath ? Remaining(Transform.Position) : 0f;

    /// <summary>Movement of the last frame, world units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Sets the destination. Plans a path now unless the current one still serves; false if there is nowhere to walk.</summary>
    public bool SetDestination(Vector3 target)
    {
        var first = !_hasDestination;
        _destination = target;
        _hasDestination = true;
        if (first || !HasPath || _pathVersion != World.Navigation.Version) _needsPlan = true;
        else if (Flat(target - _plannedFor).Length() >= RepathThreshold(target)) _needsPlan = true;
        else if (!Mathx.Same(target, _plannedFor) && !BendLastLeg(target)) _needsPlan = true;
        // A first bake waits for the frame's updates: the scene may still be being built now.
        if (_needsPlan && IsActiveAndEnabled && !World.Navigation.AutoBakePending) Plan(Transform.Position);
        return PathStatus != NavPathStatus.Invalid || _needsPlan;
    }

    /// <summary>Drops the path and the destination; the agent stands.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _hasDestination = false;
        _needsPlan = false;
        _speed = 0f;
        Velocity = Vector3.Zero;
        PathStatus = NavPathStatus.Invalid;
    }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="position"/>, on the ground, at rest. It plans again from there.</summary>
    public bool Warp(Vector3 position)
    {
        var nav = World.Navigation;
        nav.EnsureBaked();
        if (!nav.SamplePosition(position, float.PositiveInfinity, out var p)) return false;
        var h = nav.SampleHeight(p.X, p.Z);
        Transform.Position = float.IsNaN(h) ? p : new Vector3(p.X, h + BaseOffset, p.Z);
        _speed = 0f;
        Velocity = Vector3.Zero;
        _lastPosition = Transform.Position;
        _hasLastPosition = true;
        if (_hasDestination)
        {
            _needsPlan = true;
            if (IsActiveAndEnabled) Plan(Transform.Position);
        }
        return true;
    }

    protected internal override void OnEnable()
    {
        // Whatever moved the object while the agent was off, the old path no longer starts here.
        _hasLastPosition = false;
        if (_hasDestination) _needsPlan = true;
    }

    protected internal override void OnDisable()
    {
        _speed = 0f;
        Velocity = Vector3.Zero;
    }

    protected internal override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (dt <= 0f) return;
        var pos = Transform.Position;
        if (_hasLastPosition && Flat(pos - _lastPosition).LengthSquared() > 1e-4f && _hasDestination) _needsPlan = true;
        if (_hasDestination && _pathVersion != World.Navigation.Version) _needsPlan = true;
        if (_needsPlan && _hasDestination) Plan(pos);
        Move(pos, dt);
        _lastPosition = Transform.Position;
        _hasLastPosition = true;
    }

    private void Move(Vector3 pos, float dt)
    {
        Velocity = Vector3.Zero;
        if (!HasPath)
        {
            _speed = 0f;
            return;
        }
        var remaining = Remaining(pos);
        var travel = remaining - StoppingDistance;
        if (travel <= 1e-5f)
        {
            _speed = 0f;
            _stuckTimer = 0f;
            return;
        }

        // Speed: build up to the top speed, brake so as to stand still where the travel ends.
        var target = IsStopped ? 0f : MathF.Max(0f, Speed);
        if (Acceleration > 0f)
        {
            _speed = Mathx.MoveTowards(_speed, target, Acceleration * dt);
            if (AutoBraking) _speed = MathF.Min(_speed, MathF.Sqrt(2f * Acceleration * travel));
        }
        else _speed = target;

        var step = MathF.Min(_speed * dt, travel);
        if (step <= 0f)
        {
            WatchProgress(remaining, dt, target > 0f);
            return;
        }

        // Follow the polyline, carrying what is left of the step past each corner reached.
        var p = Flat(pos);
        while (step > 0f && _next < _corners.Count)
        {
            var corner = Flat(_corners[_next]);
            var d = Vector3.Distance(p, corner);
            if (d <= step)
            {
                p = corner;
                step -= d;
                _next++;
            }
            else
            {
                p += (corner - p) * (step / d);
                step = 0f;
            }
        }
        var h = World.Navigation.SampleHeight(p.X, p.Z);
        var moved = new Vector3(p.X, float.IsNaN(h) ? pos.Y : h + BaseOffset, p.Z);
        Velocity = (moved - pos) / dt;
        if (!Mathx.Same(moved, pos)) Transform.Position = moved;
        Turn(dt);
        WatchProgress(remaining - Flat(moved - pos).Length(), dt, target > 0f);
    }

    private void Turn(float dt)
    {
        var dir = Flat(Velocity);
        if (!UpdateRotation || dir.LengthSquared() < 1e-8f || AngularSpeed <= 0f) return;
        var want = Mathx.LookRotation(dir);
        Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
    }

    // An agent that should move but gets no closer for a while plans again.
    private void WatchProgress(float remaining, float dt, bool wantsToMove)
    {
        if (!wantsToMove || remaining < _bestRemaining - 0.01f)
        {
            _bestRemaining = MathF.Min(_bestRemaining, remaining);
            _stuckTimer = 0f;
            return;
        }
        _stuckTimer += dt;
        if (_stuckTimer < StuckTime) return;
        _stuckTimer = 0f;
        _bestRemaining = float.PositiveInfinity;
        _needsPlan = true;
    }

    private void Plan(Vector3 from)
    {
        var nav = World.Navigation;
        nav.EnsureBaked();
        PathStatus = nav.CalculatePath(from, _destination, _corners);
        if (PathStatus == NavPathStatus.Invalid) _corners.Clear();
        // The first corner is where the agent stands, unless it stood off the walkable ground.
        _next = _corners.Count > 1 && Flat(_corners[0] - from).LengthSquared() < 1e-6f ? 1 : 0;
        _plannedFor = _destination;
        _pathVersion = nav.Version;
        _needsPlan = false;
        _bestRemaining = float.PositiveInfinity;
        _stuckTimer = 0f;
    }

    // A destination that moved a little keeps the path and only moves its end, when the last
    // corner before the end still sees the new end over walkable ground.
    private bool BendLastLeg(Vector3 target)
    {
        if (PathStatus != NavPathStatus.Complete || _corners.Count < 2) return false;
        var nav = World.Navigation;
        if (!nav.IsWalkable(target)) return false;
        var from = _next >= _corners.Count - 1 ? Transform.Position : _corners[^2];
        if (!nav.HasLineOfSight(from, target)) return false;
        var h = nav.SampleHeight(target.X, target.Z);
        _corners[^1] = float.IsNaN(h) ? target : new Vector3(target.X, h, target.Z);
        if (_next >= _corners.Count) _next = _corners.Count - 1;
        _plannedFor = target;
        return true;
    }

    // A far destination may wander more before the way to it changes much: 5% of the distance.
    private float RepathThreshold(Vector3 target) => MathF.Max(RepathDistance, 0.05f * Flat(target - Transform.Position).Length());

    private float Remaining(Vector3 pos)
    {
        if (_next >= _corners.Count) return 0f;
        var total = Vector3.Distance(Flat(pos), Flat(_corners[_next]));
        for (var i = _next + 1; i < _corners.Count; i++) total += Vector3.Distance(Flat(_corners[i - 1]), Flat(_corners[i]));
        return total;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
