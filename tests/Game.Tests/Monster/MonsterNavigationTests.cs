using System.Numerics;
using Wobblepot.Content;
using Wobblepot.Content.Monster;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Navigation;

namespace Wobblepot.Game.Tests.Monster;

/// <summary>
/// The hunt on real ground: from start points all over a map the monster must reach a player who
/// stands still, in a time fitting the length of the way, without ever standing stuck for more
/// than a second and without turning back and forth at the corners of its path.
/// </summary>
[Collection(MonsterCollection.Name)]
public sealed class MonsterNavigationTests
{
    private const int Columns = 5;
    private const int Rows = 4;
    /// <summary>Ground the monster must cover in any second of its hunt, world units.</summary>
    private const float ProgressPerSecond = 0.5f;

    /// <summary>The stand-in farm always; the real map as soon as the game has one.</summary>
    public static IEnumerable<object[]> Maps()
    {
        yield return new object[] { MonsterYard.SceneName };
        if (GameContent.SceneNames.Contains(SceneNames.Map)) yield return new object[] { SceneNames.Map };
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void From_twenty_start_points_the_monster_reaches_a_player_standing_still_without_stalling_or_jittering(string map)
    {
        using var g = new GameWorld();
        var player = OpenMap(g, map);
        var nav = g.World.Navigation;
        var grid = nav.Grid;
        Assert.NotNull(grid);
        var goal = player.Transform.Position;
        var region = grid!.RegionOf(grid.CellX(goal.X), grid.CellZ(goal.Z));
        Assert.True(region >= 0, $"the player stands off the walkable ground at {goal}");

        // The match's own monster goes; twenty hunt at once, each watched on its own. They share the
        // target, as all monsters of a client do, and each is switched off as it gets there, before
        // its reach could close on the player.
        foreach (var old in g.World.FindObjectsOfType<GrimbleTankMovement>()) g.World.Destroy(old.GameObject);
        // The way is what is watched here, not the entrance: the map's den lets them hunt at once.
        foreach (var den in g.World.FindObjectsOfType<MonsterDen>()) den.paces = new[] { HuntPace.AtOnce };
        g.Step();
        var corners = new List<Vector3>();
        var hunts = new List<Hunt>();
        foreach (var start in StartPoints(grid, region))
        {
            Assert.NotEqual(NavPathStatus.Invalid, nav.CalculatePath(start, goal, corners));
            var way = 0f;
            for (var i = 1; i < corners.Count; i++) way += Flat(corners[i] - corners[i - 1]).Length();
            var monster = g.World.Rooms().Instantiate(RoomProtocol.MonsterTemplate, start, Quaternion.Identity)!;
            // Walking speed all the way, the time to get going, and a little slack for the corners.
            hunts.Add(new Hunt(monster, start, way, way / 6f + 3f, grid));
        }
        var longest = hunts.Max(h => h.Allowed);
        for (var frame = 0; frame * GameWorld.FrameTime < longest && hunts.Any(h => h.Running); frame++)
        {
            g.Step();
            Assert.False(player.IsDestroyed, "the player was caught: a monster got through to it unwatched");
            foreach (var hunt in hunts.Where(h => h.Running)) hunt.Watch(g, frame);
        }
        var failures = hunts.Where(h => h.Failure is not null || h.Running).Select(h => h.Describe()).ToList();
        Assert.True(failures.Count == 0, $"{failures.Count} of {hunts.Count} hunts on {map} went wrong:\n" + string.Join("\n", failures));
    }

    /// <summary>One monster's way to the player, watched frame by frame.</summary>
    private sealed class Hunt(GameObject monster, Vector3 start, float way, float allowed, NavGrid grid)
    {
        private readonly Vector3 _start = start;
        private readonly FindPlayers _senses = monster.GetComponent<FindPlayers>()!;
        private Vector3 _mark = start;
        private Vector3 _last = start;
        private Vector3 _lastStep;
        private int _sinceProgress;
        private int _worstStall;
        private int _reversals;
        private int _offGround;

        public float Allowed => allowed;
        public bool Running { get; private set; } = true;
        public string? Failure { get; private set; }

        public void Watch(GameWorld g, int frame)
        {
            if (monster.IsDestroyed) { Stop("the monster was removed"); return; }
            if (frame * GameWorld.FrameTime > allowed) { Stop(null); Failure = "not there in time: " + Where(); return; }
            if (_senses.target is null || _senses.target.IsDestroyed) { Stop("the monster had nobody to hunt"); return; }
            var pos = monster.Transform.Position;
            // Around things, never through them: it keeps to the walkable ground.
            if (!grid.IsWalkable(pos.X, pos.Z)) _offGround++;
            var step = Flat(pos - _last);
            _last = pos;
            if (step.LengthSquared() > 1e-6f)
            {
                if (_lastStep != Vector3.Zero && Vector3.Dot(Vector3.Normalize(step), Vector3.Normalize(_lastStep)) < -0.2f) _reversals++;
                _lastStep = step;
            }
            if (Flat(pos - _mark).Length() >= ProgressPerSecond)
            {
                _mark = pos;
                _sinceProgress = 0;
            }
            else _worstStall = Math.Max(_worstStall, ++_sinceProgress);

            if (_senses.newdis <= _senses.attackradius)
            {
                // Switched off rather than removed: the first one's senses still name the shared target.
                monster.SetActive(false);
                Stop(_worstStall > 60 ? $"reached after {frame * GameWorld.FrameTime:0.0} s but stood stuck for {_worstStall / 60f:0.00} s"
                    : _reversals > 0 ? $"reached, but turned back and forth {_reversals} times"
                    : _offGround > 0 ? $"reached, but cut through blocked ground in {_offGround} frames" : null);
            }
        }

        public string Describe() =>
            $"from {_start:0.0} ({way:0} units of way, {allowed:0.0} s allowed): " + (Failure ?? (Running ? "not there in time: " + Where() : "fine"));

        private string Where() =>
            $"{_senses.newdis:0.0} units short, at {monster.Transform.Position:0.0}, stood stuck for up to {_worstStall / 60f:0.00} s";

        private void Stop(string? failure)
        {
            Running = false;
            Failure = failure;
        }
    }

    private static GameObject OpenMap(GameWorld g, string map)
    {
        if (map == MonsterYard.SceneName)
        {
            MonsterYardScene.Open(g);
            g.World.Navigation.BakeFromPhysics(new NavBakeSettings());
        }
        else
        {
            var rooms = g.World.Rooms();
            rooms.OfflineMode = true;
            rooms.CreateRoom(RoomProtocol.OfflineRoomName);
            g.Open(map);
            // Let the avatar settle on the ground.
            g.StepSeconds(1f);
        }
        var player = g.World.FindWithTag(Game.Match.GameTags.Player);
        Assert.NotNull(player);
        return player!;
    }

    // A lattice over the walkable ground the player stands on, each point moved to the nearest cell of it.
    private static IEnumerable<Vector3> StartPoints(NavGrid grid, int region)
    {
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        for (var z = 0; z < grid.Depth; z++)
            for (var x = 0; x < grid.Width; x++)
                if (grid.RegionOf(x, z) == region)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minZ = Math.Min(minZ, z);
                    maxZ = Math.Max(maxZ, z);
                }
        for (var row = 0; row < Rows; row++)
            for (var column = 0; column < Columns; column++)
            {
                var cx = minX + (int)((column + 0.5f) / Columns * (maxX - minX));
                var cz = minZ + (int)((row + 0.5f) / Rows * (maxZ - minZ));
                yield return NearestIn(grid, region, cx, cz);
            }
    }

    private static Vector3 NearestIn(NavGrid grid, int region, int cx, int cz)
    {
        for (var r = 0; r < Math.Max(grid.Width, grid.Depth); r++)
            for (var z = cz - r; z <= cz + r; z++)
                for (var x = cx - r; x <= cx + r; x++)
                    if ((Math.Abs(x - cx) == r || Math.Abs(z - cz) == r) && grid.RegionOf(x, z) == region)
                        return grid.CellCentre(x, z);
        throw new InvalidOperationException("the region has no cells");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
