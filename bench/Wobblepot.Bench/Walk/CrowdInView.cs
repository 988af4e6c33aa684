using System.Numerics;
using Wobblepot.Game.Match;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Navigation;

namespace Wobblepot.Bench.Walk;

/// <summary>
/// Keeps a room's crowd in front of one client's camera while everybody walks the loop round the
/// farmhouse. Another client's avatar that has dropped out of the watcher's view is put (in its own
/// world, between frames) a few units in front of the camera, side by side with the others, and
/// walks the loop on from there, towards the stop the watcher heads for. Every monster, the watcher's own included, hunts on; one that
/// has come within <see cref="HoldDistance"/> of any avatar, or has dropped out of view, is put
/// some twenty units in front of the camera, clear of everybody, from where it comes on again.
/// Positions are the same in every world of the room, so the owners' worlds tell where the
/// copies the watcher sees are.
/// </summary>
public sealed class CrowdInView
{
    /// <summary>World units; outside the monster's reach.</summary>
    public const float HoldDistance = 6f;
    /// <summary>Half the horizontal angle counted as in view, degrees; the camera sees somewhat more.</summary>
    public const float HalfAngle = 38f;
    public const float Nearest = 1.5f, Farthest = 32f;
    /// <summary>Frames an object put in place is left alone before it may be put again for being out of view.</summary>
    private const int Settle = 15;

    private readonly World _watcher;
    private readonly LoopWalker _watcherWalk;
    private readonly IReadOnlyList<(World World, LoopWalker Walker)> _others;
    private readonly List<World> _all;
    private readonly Dictionary<object, int> _placedAt = new();
    private readonly List<GameObject> _avatars = new();
    private int _frame;

    public CrowdInView(World watcher, LoopWalker watcherWalk, IReadOnlyList<(World World, LoopWalker Walker)> others)
    {
        _watcher = watcher;
        _watcherWalk = watcherWalk;
        _others = others;
        _all = new List<World> { watcher };
        _all.AddRange(others.Select(o => o.World));
    }

    /// <summary>Frames kept so far (the watcher walking the loop).</summary>
    public int Frames { get; private set; }
    /// <summary>Sums over the frames kept of the other avatars and of the monsters in view.</summary>
    public long AvatarsInView { get; private set; }
    public long MonstersInView { get; private set; }
    public int AvatarsPut { get; private set; }
    public int MonstersPut { get; private set; }

    /// <summary>Whether the watcher is walking the loop, so the crowd can be kept ahead of it.</summary>
    public bool Ready => _watcherWalk.Loop is not null && _watcherWalk.CurrentStop >= 0 && OwnObjects.Avatar(_watcher) is not null;

    /// <summary>Between frames: puts back whatever has dropped out of view or come too close.</summary>
    public void Keep()
    {
        _frame++;
        if (!Ready || OwnObjects.Avatar(_watcher) is not { } eye) return;
        Frames++;
        for (var i = 0; i < _others.Count; i++)
        {
            var (world, walker) = _others[i];
            if (OwnObjects.Avatar(world) is not { } avatar) continue;
            if (InView(eye, avatar.Transform.Position))
            {
                AvatarsInView++;
                continue;
            }
            if (!Due(avatar)) continue;
            // The avatar stands as high above the ground there as it does here.
            var here = avatar.Transform.Position;
            var lift = world.Navigation.SamplePosition(here, 3f, out var ground) ? here.Y - ground.Y : 0f;
            if (Spot(world, eye, AvatarAhead + 2.5f * (i % 2), Lateral(i, _others.Count), 0f) is not { } spot) continue;
            avatar.Transform.Position = spot + new Vector3(0, lift, 0);
            // Towards the stop the watcher heads for, so the walk goes on in front of the camera.
            walker.Restart(_watcherWalk.CurrentStop);
            AvatarsPut++;
        }
        for (var i = 0; i < _all.Count; i++)
        {
            var world = _all[i];
            if (OwnObjects.Monster(world) is not { } monster) continue;
            var m = monster.Transform.Position;
            var inView = InView(eye, m);
            if (inView) MonstersInView++;
            if ((inView || !Due(monster)) && NearestAvatar(world, m) >= HoldDistance) continue;
            Vector3? spot = null;
            foreach (var ahead in MonsterAhead)
                if ((spot = Spot(world, eye, ahead, Lateral(i, _all.Count), HoldDistance + 3f)) is not null) break;
            if (spot is null) continue;
            monster.GetComponent<NavMeshAgent>()?.Warp(spot.Value);
            _placedAt[monster] = _frame;
            MonstersPut++;
        }
    }

    /// <summary>World units ahead of the camera where the other avatars are put, and where the monsters may be.</summary>
    private const float AvatarAhead = 6f;
    private static readonly float[] MonsterAhead = { 18f, 22f, 26f, 14f };

    private bool Due(object o)
    {
        if (_placedAt.TryGetValue(o, out var at) && _frame - at < Settle) return false;
        _placedAt[o] = _frame;
        return true;
    }

    private float NearestAvatar(World world, Vector3 p)
    {
        world.FindGameObjectsWithTag(GameTags.Player, _avatars);
        var nearest = float.PositiveInfinity;
        foreach (var a in _avatars) nearest = MathF.Min(nearest, Vector3.Distance(a.Transform.Position, p));
        return nearest;
    }

    private static bool InView(GameObject eye, Vector3 p)
    {
        var to = Flat(p - eye.Transform.Position);
        var forward = Flat(eye.Transform.Forward);
        var distance = to.Length();
        if (distance < Nearest || distance > Farthest || forward.LengthSquared() < 1e-6f) return false;
        var cos = Vector3.Dot(to / distance, Vector3.Normalize(forward));
        return cos >= MathF.Cos(HalfAngle * MathF.PI / 180f);
    }

    // Side by side across the view, a metre and a half apart.
    private static float Lateral(int i, int count) => (i - (count - 1) / 2f) * 1.5f;

    /// <summary>
    /// A walkable point <paramref name="ahead"/> units in front of the camera and <paramref name="across"/>
    /// to its right, in view and at least <paramref name="clear"/> from every avatar in <paramref name="world"/>; null when there is none.
    /// </summary>
    private Vector3? Spot(World world, GameObject eye, float ahead, float across, float clear)
    {
        var forward = Flat(eye.Transform.Forward);
        if (forward.LengthSquared() < 1e-6f) return null;
        forward = Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        var wanted = eye.Transform.Position + forward * ahead + right * across;
        if (!world.Navigation.SamplePosition(wanted, 2f, out var hit) || !InView(eye, hit)) return null;
        return clear > 0 && NearestAvatar(world, hit) < clear ? null : hit;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
