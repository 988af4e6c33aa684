using System.Diagnostics;
using System.Globalization;
using Wobblepot.Bench.Walk;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// One headless frame of the night map as a client of a full co-operative room sees it: six
/// clients in one process through the in-memory room server, each walking the loop round the
/// farmhouse with its own monster hunting (held off by the harness), so every world holds its
/// own avatar and monster plus five remote avatar copies walking and five remote monster copies,
/// all streamed through the room. Each world's frame is timed on its own (the others step
/// between, untimed), and the slowest world's median ratio is judged, against a bare step of the same
/// map in single player (game behaviours off). Rounds alternate between the two.
/// </summary>
public sealed class CrowdMapFrameFigure : IBenchFigure
{
    /// <summary>The slowest world of the six may cost at most this many bare steps of the map (it measured about 3.1x).</summary>
    public const double MaxRatio = 4.0;
    private const int Rounds = 7;
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(2);

    public string Name => "crowd-map-frame";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        var room = OnlineRoom.Open(SixClientsFigure.Clients);
        var bare = MapSession.Open();
        bare.SwitchOffGameBehaviours();
        var clients = room.Clients.Count;
        var ticks = new long[clients];
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < WarmupTime)
        {
            StepTimed(room, ticks);
            bare.World.Step(MapSession.FrameTime);
        }
        var frames = Math.Max(30, settings.MeasuredFrames / Rounds);
        var perWorld = Enumerable.Range(0, clients).Select(_ => new List<double>()).ToArray();
        var baselines = new List<double>();
        var sentBefore = room.Clients.Sum(c => c.Leash?.SentBack ?? 0);
        var stopsBefore = room.Clients.Sum(c => c.Walker.StopsReached);
        long allocated = 0;
        for (var r = 0; r < Rounds; r++)
        {
            Array.Clear(ticks);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < frames; f++) StepTimed(room, ticks);
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            for (var i = 0; i < clients; i++) perWorld[i].Add(Stopwatch.GetElapsedTime(0, ticks[i]).TotalMilliseconds / frames);
            var start = Stopwatch.GetTimestamp();
            for (var f = 0; f < frames; f++) bare.World.Step(MapSession.FrameTime);
            baselines.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames);
        }

        var slowest = Enumerable.Range(0, clients).MaxBy(i => RatioLine.Median(perWorld[i]));
        yield return Line(perWorld[slowest], baselines);
        var w = room.Clients[0].World;
        var avatars = w.FindGameObjectsWithTag(GameTags.Player).Count;
        var monsters = w.FindObjectsOfType<GrimbleTankMovement>().Count;
        var full = room.Clients.Count(c => c.World.FindGameObjectsWithTag(GameTags.Player).Count == clients && c.World.FindObjectsOfType<GrimbleTankMovement>().Count == clients);
        var medians = string.Join(" / ", perWorld.Select(p => RatioLine.Median(p).ToString("0.###", CultureInfo.InvariantCulture)));
        yield return string.Create(CultureInfo.InvariantCulture,
            $"  (per world medians {medians} ms, the slowest is world {slowest + 1} ({(slowest == 0 ? "the room's creator" : "a joiner")}); "
            + $"the first world holds {avatars} avatars and {monsters} monsters among {w.Objects.Count} objects, {full} of {clients} worlds hold all six of each at the end; "
            + $"{(double)allocated / (Rounds * frames * clients):0} bytes allocated per world per frame; the avatars passed {room.Clients.Sum(c => c.Walker.StopsReached) - stopsBefore} loop stops "
            + $"and the monsters were put back {room.Clients.Sum(c => c.Leash?.SentBack ?? 0) - sentBefore} times over {Rounds * frames} frames)");
    }

    /// <summary>The judged line, from each round's frame of the slowest world and of the bare step.</summary>
    public static string Line(IReadOnlyList<double> slowestWorld, IReadOnlyList<double> bareStep) =>
        new RatioLine("headless night MAP frame, 6 avatars and 6 monsters (a co-operative room of six in one process, five remote avatars walking "
                      + "and five remote monsters hunting through the in-memory room server; slowest world)",
            slowestWorld, bareStep, "ms", "a bare single-player step of the same map", MaxRatio).ToString();

    private static void StepTimed(OnlineRoom room, long[] ticks)
    {
        for (var i = 0; i < room.Clients.Count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            room.Clients[i].World.Step(MapSession.FrameTime);
            ticks[i] += Stopwatch.GetTimestamp() - start;
        }
    }
}
