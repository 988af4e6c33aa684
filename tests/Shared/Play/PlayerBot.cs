using System.Numerics;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Player;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Testing.Play;

/// <summary>
/// A player made of input, who plays only with what a player has: the arrow as the screen shows
/// it, what its camera sees through the fog with nothing solid in between (pots and the
/// monster), and the captions of what it hears with their direction. It never reads where a pot
/// or the monster is unless it sees it, and it moves only by keys and the mouse. The ground in
/// front of it it knows as a player sees it: it walks round a wall or a fence by the map's
/// walkable grid, planning never further than it can see. Its reactions vary with the seed.
/// </summary>
public sealed class PlayerBot : IInputDevice
{
    private const float SeePots = 25f;
    private const float FleeSeconds = 3f;
    private const float LookCooldown = 5f;

    private readonly Temperament _temperament;
    private readonly Random _rng;
    private readonly InputSnapshot[] _snapshots = { new(), new() };
    private int _nextSnapshot;
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _tapped = new();
    private float _mouseX;

    // What varies between players (and seeds).
    private readonly int _reactionFrames;
    private readonly float _turnPerFrame;
    private readonly float _startDelay;
    private readonly float _lookahead;

    private World? _world;
    private GameObject? _avatar;
    private Camera? _eyes;
    private ArrowDial? _dial;
    private readonly List<Vector3> _corners = new();
    private int _waypoint;
    private int _framesToThink;
    private bool _switchedRun;
    private bool _turningToArrow;
    private readonly List<GrimbleTankMovement> _monsters = new();
    private readonly List<GameObject> _pots = new();

    private enum Mode { Follow, Look, Flee, Detour }
    private Mode _mode = Mode.Follow;
    private float _modeUntil;
    private float _lookYaw;
    private float _lastLook = -100f;
    private Vector3 _lastSeenMonster;
    private float _lastSeenAt = -100f;
    private Vector3 _stuckMark;
    private float _stuckSince;

    public PlayerBot(Temperament temperament, int seed)
    {
        _temperament = temperament;
        _rng = new Random(seed * 7919 + (int)temperament);
        _reactionFrames = 10 + _rng.Next(9);
        _turnPerFrame = 6f + (float)_rng.NextDouble() * 4f;
        _startDelay = 1.5f + (float)_rng.NextDouble() * 2f;
        _lookahead = 10f + (float)_rng.NextDouble() * 5f;
    }

    public Temperament Temperament => _temperament;

    /// <summary>Whether the bot's eyes show a monster this frame (what a player sees, not where it is).</summary>
    public bool SeesMonster { get; private set; }

    /// <summary>Seconds of game clock at which a monster was first seen, or null.</summary>
    public float? FirstSawMonster { get; private set; }

    public void Attach(World world) => _world = world;

    /// <summary>What it is doing, for a trace.</summary>
    public string State => $"{_mode}{(SeesMonster ? ", sees the monster" : "")}, way {_corners.Count} corners to {(_corners.Count > 0 ? _corners[^1].ToString("0") : "-")}, lean {(_dial?.face is { } f && _eyes is not null ? ArrowDial.ScreenLean(f.Forward, _eyes.Transform.Rotation) : 0f):0}";

    public InputSnapshot Poll(int frame)
    {
        _mouseX = 0f;
        _tapped.Clear();
        if (_world is not null) Act(_world);
        var s = _snapshots[_nextSnapshot];
        _nextSnapshot ^= 1;
        s.KeysHeld.Clear();
        foreach (var k in _held) s.KeysHeld.Add(k);
        s.KeysPressed.Clear();
        foreach (var k in _tapped)
        {
            s.KeysPressed.Add(k);
            s.KeysHeld.Add(k);
        }
        s.MouseHeld.Clear();
        s.MousePressed.Clear();
        s.MouseDelta = new Vector2(_mouseX, 0f);
        s.TypedText = "";
        return s;
    }

    private void Act(World world)
    {
        if (_avatar is null || _avatar.IsDestroyed || _eyes is null)
        {
            _avatar = FindOwnAvatar(world);
            _eyes = _avatar?.GetComponentInChildren<Camera>();
            _dial = _avatar?.GetComponentInChildren<ArrowDial>();
        }
        _held.Clear();
        if (_avatar is null || _eyes is null || _avatar.IsDestroyed) return;
        var now = world.Time.Time;
        Look(world, now);
        if (_temperament == Temperament.StandingStill || now < _startDelay) return;
        if (!_switchedRun)
        {
            _switchedRun = true;
            // Every avatar starts running; the new walker switches that off.
            if (_temperament == Temperament.NewWalker) _tapped.Add(Key.LeftShift);
        }

        if (_temperament == Temperament.Careful) Beware(world, now);
        if (_mode is Mode.Flee or Mode.Detour && now >= _modeUntil) _mode = Mode.Follow;

        if (_mode == Mode.Look)
        {
            // Stands and turns to where the sound came from.
            var turn = Mathx.DeltaAngle(Yaw(_avatar.Transform.Forward), _lookYaw);
            Turn(world, turn);
            if (MathF.Abs(turn) < 8f && now >= _modeUntil) _mode = Mode.Follow;
            return;
        }

        // The arrow far round to the side or behind: turn to it first, then look where to walk.
        if (_mode == Mode.Follow && _dial?.face is { } face)
        {
            var lean = ArrowDial.ScreenLean(face.Forward, _eyes.Transform.Rotation);
            // Once it has started turning it turns until the arrow is nearly straight up.
            if (MathF.Abs(lean) > 80f) _turningToArrow = true;
            if (_turningToArrow && MathF.Abs(lean) < 15f) _turningToArrow = false;
            if (_turningToArrow)
            {
                Turn(world, lean);
                _corners.Clear();
                _framesToThink = 0;
                return;
            }
        }
        else _turningToArrow = false;
        if (--_framesToThink <= 0 || _corners.Count == 0)
        {
            _framesToThink = _reactionFrames;
            Plan(world, now);
            // No way found from where it stands (on a grave, against a rock): straight on along the arrow.
            if (_corners.Count == 0 && _mode == Mode.Follow)
            {
                var here = _avatar.Transform.Position;
                _corners.Add(here);
                _corners.Add(here + ArrowDirection() * 6f);
                _waypoint = 1;
            }
        }
        Unstick(world, now);
        Steer(world);
    }

    // ---- Eyes ----

    private void Look(World world, float now)
    {
        SeesMonster = false;
        world.FindObjectsOfType(_monsters);
        foreach (var m in _monsters)
        {
            var at = m.Transform.Position;
            if (!MatchSight.Sees(_eyes, at + new Vector3(0f, 1.6f, 0f))) continue;
            SeesMonster = true;
            FirstSawMonster ??= now;
            _lastSeenMonster = at;
            _lastSeenAt = now;
        }
    }

    private GameObject? VisiblePot(World world)
    {
        world.FindGameObjectsWithTag(GameTags.Custard, _pots);
        var here = _eyes!.Transform.Position;
        GameObject? best = null;
        var bestDistance = SeePots;
        foreach (var pot in _pots)
        {
            var p = pot.Transform.Position;
            var d = Vector3.Distance(p, here);
            if (d < bestDistance && MatchSight.Sees(_eyes, p + new Vector3(0f, 0.3f, 0f)))
            {
                best = pot;
                bestDistance = d;
            }
        }
        return best;
    }

    // ---- Ears and fear (the careful player) ----

    private void Beware(World world, float now)
    {
        if (now - _lastSeenAt < 0.05f)
        {
            if (_mode != Mode.Flee) _corners.Clear();
            _mode = Mode.Flee;
            _modeUntil = now + FleeSeconds;
            return;
        }
        if (_mode is Mode.Flee or Mode.Look || now - _lastLook < LookCooldown) return;
        var captions = world.FindObjectOfType<SoundCaptions>();
        if (captions is null) return;
        foreach (var line in captions.Lines)
        {
            // Steps go on all the while it hunts; what makes a careful player turn is the howl and
            // the sting of it closing in.
            if (line.Kind is not (CaptionKind.MonsterClose or CaptionKind.MonsterHowl)) continue;
            // Told it is close, a careful player gets away from where the sound came from at
            // once, and looks back only when it is behind.
            if (line.Kind == CaptionKind.MonsterClose && line.Direction != CaptionDirection.Behind)
            {
                var eyes = _avatar!.Transform;
                var side = line.Direction switch
                {
                    CaptionDirection.Left => -eyes.Right,
                    CaptionDirection.Right => eyes.Right,
                    _ => eyes.Forward,
                };
                _lastSeenMonster = eyes.Position + new Vector3(side.X, 0f, side.Z) * 20f;
                _lastSeenAt = now - 0.1f;
                _lastLook = now;
                _corners.Clear();
                _mode = Mode.Flee;
                _modeUntil = now + FleeSeconds;
                return;
            }
            var offset = line.Direction switch
            {
                CaptionDirection.Left => -90f,
                CaptionDirection.Right => 90f,
                CaptionDirection.Behind or CaptionDirection.Nearby => 180f,
                _ => (float?)null,
            };
            if (offset is null) continue;
            _mode = Mode.Look;
            _lastLook = now;
            _lookYaw = Yaw(_avatar!.Transform.Forward) + offset.Value;
            _modeUntil = now + 0.3f;
            return;
        }
    }

    // ---- Where to go ----

    private void Plan(World world, float now)
    {
        var here = _avatar!.Transform.Position;
        var feet = here - new Vector3(0f, 1f, 0f);
        var goal = here;
        if (_mode == Mode.Flee)
        {
            goal = FleeGoal(world, here);
        }
        else if (_mode == Mode.Detour)
        {
            return;
        }
        else if (VisiblePot(world) is { } pot)
        {
            // Seen through a window is not a way in: straight at it only where the ground leads there.
            goal = pot.Transform.Position;
            if (world.Navigation.CalculatePath(feet, goal, _corners) == Wobblepot.Platform.Navigation.NavPathStatus.Complete)
            {
                _corners.Add(goal);
                _waypoint = 1;
                return;
            }
        }
        if (_mode == Mode.Follow)
        {
            // As far along the arrow as it can see; where that is inside a house or a rock, it
            // looks past it, as a player sees the ground go on beyond a wall.
            var dir = ArrowDirection();
            var reach = MathF.Min(_lookahead, MatchSight.SightDistance(world.Render));
            foreach (var times in new[] { 1f, 1.8f, 2.6f })
            {
                goal = here + dir * reach * times;
                if (world.Navigation.SamplePosition(goal, 3f, out var open))
                {
                    world.Navigation.CalculatePath(feet, open, _corners);
                    _waypoint = 1;
                    return;
                }
            }
            goal = here + dir * reach;
        }
        if (!Sample(world, goal, out var stand)) return;
        world.Navigation.CalculatePath(feet, stand, _corners);
        _waypoint = 1;
    }

    /// <summary>Where the arrow on the screen says to go, on the ground: its lean from the top of the picture, turned from where the eyes look.</summary>
    private Vector3 ArrowDirection()
    {
        var eyes = _eyes!.Transform;
        var lean = _dial?.face is { } face ? ArrowDial.ScreenLean(face.Forward, eyes.Rotation) : 0f;
        var yaw = Yaw(eyes.Forward) + lean;
        var r = yaw * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    private Vector3 FleeGoal(World world, Vector3 here)
    {
        var away = here - _lastSeenMonster;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : ArrowDirection();
        var arrow = ArrowDirection();
        // Of the ways that lead away, the one nearest to where the arrow points.
        var best = here + away * 16f;
        var bestScore = float.MinValue;
        foreach (var deg in new[] { 0f, 35f, -35f, 70f, -70f })
        {
            var dir = Vector3.Transform(away, Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180f));
            var score = Vector3.Dot(dir, arrow) - MathF.Abs(deg) / 200f;
            if (score > bestScore && Sample(world, here + dir * 16f, out _))
            {
                bestScore = score;
                best = here + dir * 16f;
            }
        }
        return best;
    }

    private static bool Sample(World world, Vector3 goal, out Vector3 stand)
    {
        foreach (var radius in new[] { 4f, 8f, 14f })
            if (world.Navigation.SamplePosition(goal, radius, out stand)) return true;
        stand = goal;
        return false;
    }

    // ---- Hands ----

    private void Unstick(World world, float now)
    {
        var here = _avatar!.Transform.Position;
        if (now - _stuckSince < 1.5f) return;
        var moved = Vector3.Distance(here, _stuckMark);
        _stuckMark = here;
        _stuckSince = now;
        if (moved > 2f || _mode == Mode.Detour) return;
        // Hardly anywhere in a second and a half (against a wall, or to and fro at a corner): off to
        // one side for a while, as anyone would, then the arrow again.
        var angle = (float)(_rng.NextDouble() * MathF.Tau);
        var goal = here + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 12f;
        if (Sample(world, goal, out var stand))
        {
            world.Navigation.CalculatePath(here - new Vector3(0f, 1f, 0f), stand, _corners);
            _waypoint = 1;
        }
        _mode = Mode.Detour;
        _modeUntil = now + 2.5f;
    }

    private void Steer(World world)
    {
        var here = _avatar!.Transform.Position;
        if (_corners.Count == 0) return;
        while (_waypoint < _corners.Count - 1 && Flat(_corners[_waypoint] - here).Length() < 1.2f) _waypoint++;
        var to = Flat(_corners[Math.Min(_waypoint, _corners.Count - 1)] - here);
        if (to.Length() < 0.3f) return;
        var turn = Mathx.DeltaAngle(Yaw(_avatar.Transform.Forward), MathF.Atan2(to.X, to.Y) * 180f / MathF.PI);
        Turn(world, turn);
        // Far off the way, it turns before it walks on.
        if (MathF.Abs(turn) < 70f) _held.Add(Key.W);
    }

    private void Turn(World world, float degrees)
    {
        var step = Math.Clamp(degrees, -_turnPerFrame, _turnPerFrame);
        var look = _avatar!.GetComponent<MouseLook>();
        _mouseX = step / (world.Input.MouseAxisScale * (look?.sensitivity ?? 1.5f));
    }

    private static GameObject? FindOwnAvatar(World world)
    {
        foreach (var go in world.FindGameObjectsWithTag(GameTags.Player))
            if (go.GetComponent<NetworkView>() is { IsMine: true } && !go.IsDestroyed) return go;
        return null;
    }

    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
