using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Bench.Walk;

/// <summary>
/// Plays the avatar like a player would, through its input: once the map is up it walks the loop
/// round the farmhouse for good, holding W and turning with the mouse towards the next corner of a
/// path planned on the map's navigation. Before that it taps a key at <see cref="TapFrame"/> (the
/// start advert goes with any key) and otherwise does nothing.
/// </summary>
public sealed class LoopWalker : IInputDevice
{
    public const int TapFrame = 90;
    /// <summary>Pixels of mouse motion per degree off course, and the most in one frame.</summary>
    private const float TurnGain = 2f, MaxTurn = 80f;

    private readonly List<Vector3> _corners = new();
    private readonly InputSnapshot[] _snapshots = { new(), new() };
    private World? _world;
    private HouseLoop? _loop;
    private int _stop = -1;
    private int _replanIn;

    /// <summary>Stops of the loop reached so far.</summary>
    public int StopsReached { get; private set; }
    /// <summary>Ground the avatar covered while walking, world units.</summary>
    public float Walked { get; private set; }
    private Vector3? _last;

    /// <summary>The loop being walked, once the map is up.</summary>
    public HouseLoop? Loop => _loop;

    public void Attach(World world) => _world = world;

    /// <summary>The stop being walked to, or -1 before the walk has started.</summary>
    public int CurrentStop => _stop;

    /// <summary>After the avatar was moved: walk on to stop <paramref name="stop"/>, or by default to the stop nearest to where it now stands.</summary>
    public void Restart(int stop = -1)
    {
        _stop = stop;
        _replanIn = 0;
        _last = null;
    }

    public InputSnapshot Poll(int frame)
    {
        // Two snapshots taken in turn: the input state keeps the last one to tell presses from holds.
        var input = _snapshots[frame & 1];
        input.KeysHeld.Clear();
        input.MouseDelta = default;
        if (frame is TapFrame or TapFrame + 1) input.KeysHeld.Add(Key.K);
        if (frame <= TapFrame + 30 || _world is null || OwnObjects.Avatar(_world) is not { } avatar || _world.Navigation.Grid is null) return input;

        _loop ??= HouseLoop.Find(_world);
        var here = avatar.Transform.Position;
        if (_last is { } last) Walked += Vector2.Distance(new Vector2(here.X, here.Z), new Vector2(last.X, last.Z));
        _last = here;
        if (_stop < 0) _stop = _loop.NearestStop(here);
        var goal = _loop.Stops[_stop];
        if (Flat(goal - here).Length() < 2.5f)
        {
            _stop = (_stop + 1) % _loop.Stops.Count;
            StopsReached++;
            _replanIn = 0;
            goal = _loop.Stops[_stop];
        }
        if (--_replanIn <= 0)
        {
            _world.Navigation.CalculatePath(here, goal, _corners);
            _replanIn = 20;
        }
        // Head for the first corner not yet reached.
        var aim = goal;
        foreach (var c in _corners)
            if (Flat(c - here).Length() > 1.2f) { aim = c; break; }
        var forward = Flat(avatar.Transform.Forward);
        var wanted = Flat(aim - here);
        if (forward.LengthSquared() > 1e-6f && wanted.LengthSquared() > 1e-6f)
        {
            // Positive mouse X turns clockwise seen from above (towards +X from +Z).
            var off = Mathx.DeltaAngle(Heading(forward), Heading(wanted));
            input.MouseDelta = new Vector2(Math.Clamp(off * TurnGain, -MaxTurn, MaxTurn), 0);
            if (MathF.Abs(off) < 60f) input.KeysHeld.Add(Key.W);
        }
        return input;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    // Degrees clockwise from +Z, seen from above.
    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
}
