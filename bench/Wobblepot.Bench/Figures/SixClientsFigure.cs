using System.Diagnostics;
using System.Globalization;
using Wobblepot.Bench.Walk;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// Six clients' worlds in one process, in one night room of the in-memory room server: each
/// walks the loop round the farmhouse with its own monster hunting (held off by the harness),
/// and every world sees the five others' avatars and monsters through the room. The cost of a
/// world's frame against one client alone in a room of its own, in rounds, as a ratio.
/// </summary>
public sealed class SixClientsFigure : IBenchFigure
{
    public const int Clients = 6;
    /// <summary>A world that sees five others through the room may cost at most this many times one alone (it measured 1.8x to 2.2x).</summary>
    public const double MaxRatio = 3.0;
    private const int Rounds = 5;
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(2);

    public string Name => "six-clients";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        var six = OnlineRoom.Open(Clients);
        var one = OnlineRoom.Open(1);
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < WarmupTime)
        {
            six.Step();
            one.Step();
        }
        var frames = Math.Max(30, settings.MeasuredFrames / Rounds);
        var sixMs = new List<double>();
        var oneMs = new List<double>();
        long sixBytes = 0;
        for (var r = 0; r < Rounds; r++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            six.Step(frames);
            sixMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames / Clients);
            sixBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            start = Stopwatch.GetTimestamp();
            one.Step(frames);
            oneMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames);
        }
        yield return Line(sixMs, oneMs);
        var w = six.Clients[0].World;
        var avatars = w.FindGameObjectsWithTag(GameTags.Player).Count;
        var monsters = w.FindObjectsOfType<GrimbleTankMovement>().Count;
        var alive = six.Clients.Count(c => c.World.Scenes.ActiveScene?.Name == Game.Frontend.SceneNames.Map && c.World.FindObjectsOfType<GrimbleTankMovement>().Count > 0);
        yield return string.Create(CultureInfo.InvariantCulture,
            $"  ({(double)sixBytes / (Rounds * frames * Clients):0} bytes allocated per world per frame; the first world holds {avatars} avatars and {monsters} monsters, "
            + $"{w.Objects.Count} objects; {alive} of {Clients} worlds still on the map with their monsters at the end; min / median / max per world {RatioLine.Spread(sixMs)} ms, alone {RatioLine.Spread(oneMs)} ms)");
    }

    /// <summary>The judged line, from each round's frame per world of the six and of the one alone.</summary>
    public static string Line(IReadOnlyList<double> sixMs, IReadOnlyList<double> oneMs) =>
        new RatioLine("six clients' worlds in one room, per world per frame", sixMs, oneMs, "ms", "one client alone in a room", MaxRatio).ToString();
}
