using System.Diagnostics;
using System.Numerics;
using Wobblepot.Content;
using Wobblepot.Content.Monster;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Rooms;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Navigation;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// The monster's costs on the map: planning one path across it (what every re-path of its agent
/// does), and a whole headless frame of the map with the avatar and a hunting monster. Without a
/// map scene in the game yet, the monster's stand-in farm is measured instead, and says so.
/// </summary>
public sealed class MonsterFigure : IBenchFigure
{
    public const float FrameTime = 1f / 60f;
    /// <summary>Milliseconds one path across the map may take in Release.</summary>
    public const double RepathTargetMs = 1.0;
    /// <summary>Milliseconds a headless map frame may take in Release.</summary>
    public const double FrameTargetMs = 0.5;
    private const int Paths = 2000;
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(1.5);

    public string Name => "monster";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        var baseline = ReferenceWork.MeasureMilliseconds();
        const string what = "reference work";
        var (world, place) = OpenMap();
        var avatar = world.FindWithTag(GameTags.Player) ?? throw new InvalidOperationException("no avatar in " + place);
        var monster = world.FindObjectsOfType<GrimbleTankMovement>().FirstOrDefault() ?? throw new InvalidOperationException("no monster in " + place);
        var nav = world.Navigation;
        var grid = nav.Grid ?? throw new InvalidOperationException("the navigation of " + place + " is not baked");

        // Re-paths: from random walkable points of the avatar's ground, to the avatar and to other random points.
        var region = grid.RegionOf(grid.CellX(avatar.Transform.Position.X), grid.CellZ(avatar.Transform.Position.Z));
        var points = WalkablePoints(grid, region, 400, seed: 3);
        var corners = new List<Vector3>();
        var times = new double[settings.Quick ? Paths / 4 : Paths];
        var random = new Random(9);
        for (var i = 0; i < 200; i++) nav.CalculatePath(points[i % points.Count], avatar.Transform.Position, corners);
        var expanded = 0L;
        for (var i = 0; i < times.Length; i++)
        {
            var from = points[random.Next(points.Count)];
            var to = i % 2 == 0 ? avatar.Transform.Position : points[random.Next(points.Count)];
            var start = Stopwatch.GetTimestamp();
            nav.CalculatePath(from, to, corners);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            expanded += nav.LastSearchExpanded;
        }
        var meanPath = times.Average();
        Array.Sort(times);
        yield return new BenchLine($"monster re-path on {place}, mean", meanPath, "ms", baseline, what, $"<= {RepathTargetMs} ms", meanPath <= RepathTargetMs).ToString();
        yield return new BenchLine($"monster re-path on {place}, 95th percentile", times[(int)(times.Length * 0.95)], "ms", baseline, what, $"<= {RepathTargetMs} ms", times[(int)(times.Length * 0.95)] <= RepathTargetMs).ToString();
        yield return $"  ({times.Length} paths over a {grid.Width}x{grid.Depth} grid of {grid.CellSize:0.##}-unit cells, {grid.WalkableCount} walkable; "
                     + $"{expanded / (double)times.Length:0} cells expanded per search, slowest {times[^1]:0.###} ms)";

        // A map frame with the monster on the hunt all through: whenever it has come close, it is
        // put back as far from the avatar as the ground allows (between frames, outside the timing).
        var farthest = points.OrderByDescending(p => Vector3.DistanceSquared(p, avatar.Transform.Position)).First();
        var agent = monster.GetComponent<NavMeshAgent>()!;
        var restarts = 0;
        void KeepHunting()
        {
            if (monster.IsDestroyed || avatar.IsDestroyed || Vector3.Distance(monster.Transform.Position, avatar.Transform.Position) > 30f) return;
            agent.Warp(farthest);
            restarts++;
        }
        agent.Warp(farthest);
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < settings.WarmupFrames || warm.Elapsed < WarmupTime; i++)
        {
            world.Step(FrameTime);
            KeepHunting();
        }
        restarts = 0;
        var frames = new double[settings.MeasuredFrames];
        for (var i = 0; i < frames.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step(FrameTime);
            frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            KeepHunting();
        }
        var mean = frames.Average();
        Array.Sort(frames);
        var hunting = !monster.IsDestroyed && !avatar.IsDestroyed;
        yield return new BenchLine($"headless {place} frame with avatar and monster, mean", mean, "ms", baseline, what, $"<= {FrameTargetMs} ms", mean <= FrameTargetMs).ToString();
        yield return new BenchLine($"headless {place} frame with avatar and monster, 95th percentile", frames[(int)(frames.Length * 0.95)], "ms", baseline, what, "none", null).ToString();
        // The same frame with the monster switched off: what is left is the map's and the avatar's.
        monster.GameObject.SetActive(false);
        for (var i = 0; i < settings.WarmupFrames; i++) world.Step(FrameTime);
        var without = new double[settings.MeasuredFrames];
        for (var i = 0; i < without.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step(FrameTime);
            without[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        monster.GameObject.SetActive(true);
        yield return $"  (without the monster the frame takes {without.Average():0.###} ms, so the monster's own share is about {mean - without.Average():0.###} ms)";
        yield return $"  ({world.Objects.Count} objects; the monster {(hunting ? $"still hunting at the end, {Vector3.Distance(monster.Transform.Position, avatar.Transform.Position):0} units from the avatar" : "no longer hunting at the end")}, sent back {restarts} times)";
    }

    private static (World World, string Place) OpenMap()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        GameContent.Register(world);
        var rooms = world.Rooms();
        rooms.OfflineMode = true;
        rooms.CreateRoom(RoomProtocol.OfflineRoomName);
        string place;
        if (GameContent.SceneNames.Contains(SceneNames.Map))
        {
            world.Scenes.LoadScene(SceneNames.Map);
            world.Step(FrameTime);
            place = SceneNames.Map;
        }
        else
        {
            world.Scenes.Register(MonsterYard.SceneName, MonsterYard.Build);
            world.Scenes.LoadScene(MonsterYard.SceneName);
            world.Step(FrameTime);
            // The stand-in's waiting player makes way for the real avatar, if the game has one.
            if (world.Templates.Contains(RoomProtocol.PlayerTemplate))
            {
                world.Destroy(world.Find(MonsterYard.WaitingPlayer)!);
                rooms.Instantiate(RoomProtocol.PlayerTemplate, MonsterYard.PlayerSpot with { Y = MonsterYard.Height(MonsterYard.PlayerSpot.X, MonsterYard.PlayerSpot.Z) + 0.1f }, Quaternion.Identity);
            }
            world.Step(FrameTime);
            world.Navigation.BakeFromPhysics(new NavBakeSettings());
            rooms.Instantiate(RoomProtocol.MonsterTemplate, new Vector3(60, 0, -60), Quaternion.Identity);
            place = "the monster's stand-in farm";
        }
        for (var i = 0; i < 30; i++) world.Step(FrameTime);
        return (world, place);
    }

    private static List<Vector3> WalkablePoints(NavGrid grid, int region, int count, int seed)
    {
        var random = new Random(seed);
        var points = new List<Vector3>(count);
        for (var tries = 0; points.Count < count && tries < count * 1000; tries++)
        {
            int x = random.Next(grid.Width), z = random.Next(grid.Depth);
            if (grid.RegionOf(x, z) == region) points.Add(grid.CellCentre(x, z));
        }
        return points;
    }
}
