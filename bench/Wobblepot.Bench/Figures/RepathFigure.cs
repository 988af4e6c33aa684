using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Wobblepot.Bench.Walk;
using Wobblepot.Game.Match;
using Wobblepot.Platform.Navigation;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// Re-paths on the real map, as the monster's agent makes them: 2,000 searches between walkable
/// points of the avatar's ground, half of them to where the avatar stands. Each search is timed
/// as the best of three tries made whole passes apart, so a busy moment of the machine does not pass for a slow search,
/// and compared with the plain search on the same pair (the jump-point search that never hands a
/// long search over to the coarse graph's guidance): the slowest search against a fixed budget,
/// and path length against the plain search's; the mean time is told beside them.
/// </summary>
public sealed class RepathFigure : IBenchFigure
{
    public const double SlowestTargetMs = 1.0;
    private const int Paths = 2000;
    private const int Tries = 3;
    private const int Rounds = 5;
    /// <summary>A path may be at most this much longer than the plain search's.</summary>
    public const double MaxLengthRatio = 1.1;

    public string Name => "repath";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        var session = MapSession.Open();
        var world = session.World;
        var nav = world.Navigation;
        var grid = nav.Grid!;
        var avatar = world.FindWithTag(GameTags.Player)!.Transform.Position;
        var region = grid.RegionOf(grid.CellX(avatar.X), grid.CellZ(avatar.Z));
        var points = WalkablePoints(grid, region, 600, seed: 3);
        var random = new Random(9);
        var count = settings.Quick ? Paths / 4 : Paths;
        var pairs = Enumerable.Range(0, count).Select(i => (From: points[random.Next(points.Count)], To: i % 2 == 0 ? avatar : points[random.Next(points.Count)])).ToArray();
        var corners = new List<Vector3>();
        foreach (var (from, to) in pairs.Take(200)) nav.CalculatePath(from, to, corners);

        var finder = nav.Finder!;
        var budget = finder.ExpansionBudget;
        var times = new double[count];
        var plainTimes = new double[count];
        var expanded = new int[count];
        var lengthRatios = new double[count];
        var guided = 0;
        Array.Fill(times, double.MaxValue);
        Array.Fill(plainTimes, double.MaxValue);
        // Each pair's tries lie whole passes apart, so a busy spell of the machine cannot spoil all of them.
        for (var pass = 0; pass < Tries; pass++)
            for (var i = 0; i < count; i++)
            {
                finder.ExpansionBudget = budget;
                times[i] = Math.Min(times[i], Time(() => nav.CalculatePath(pairs[i].From, pairs[i].To, corners)));
                expanded[i] = nav.LastSearchExpanded;
                if (pass == 0 && finder.LastGuided) guided++;
                var length = Length(corners);
                // The baseline: the same search never handing over to the guided one.
                finder.ExpansionBudget = int.MaxValue;
                plainTimes[i] = Math.Min(plainTimes[i], Time(() => nav.CalculatePath(pairs[i].From, pairs[i].To, corners)));
                var plainLength = Length(corners);
                lengthRatios[i] = plainLength > 0 ? length / plainLength : 1;
            }
        finder.ExpansionBudget = budget;
        var slowest = times.Max();
        var at = Array.IndexOf(times, slowest);
        foreach (var line in Lines(slowest, lengthRatios.Max())) yield return line;
        var sorted = times.Order().ToArray();
        // The mean against the plain search is told, not judged: its rounds spread by a third either way on a busy machine.
        var per = count / Rounds;
        var mean = new RatioLine("", Enumerable.Range(0, Rounds).Select(r => times.Skip(r * per).Take(per).Average()).ToList(),
            Enumerable.Range(0, Rounds).Select(r => plainTimes.Skip(r * per).Take(per).Average()).ToList(), "ms", "", null);
        yield return string.Create(CultureInfo.InvariantCulture,
            $"  ({count} paths over a {grid.Width}x{grid.Depth} grid of {grid.CellSize:0.##}-unit cells, {grid.WalkableCount} walkable; 95th percentile {sorted[(int)(count * 0.95)]:0.###} ms; "
            + $"the plain search's slowest {plainTimes.Max():0.###} ms; mean {times.Average():0.###} ms, {mean.MedianRatio:0.00}x the plain search's (rounds {mean.Ratios.Min():0.00}x to {mean.Ratios.Max():0.00}x); "
            + $"{guided} searches handed over to the guided search after {budget} jump points; paths {lengthRatios.Average():0.000}x the plain search's length on average; "
            + $"{expanded.Average():0} jump points expanded per search; the slowest went {Vector3.Distance(pairs[at].From, pairs[at].To):0} units as the crow flies, expanding {expanded[at]})");
    }

    /// <summary>
    /// The judged lines: the slowest re-path, a worst case held to a fixed budget a frame can spare,
    /// and the longest path against the plain search's on the same pair.
    /// </summary>
    public static IEnumerable<string> Lines(double slowestMs, double longestRatio)
    {
        yield return BenchLine.Absolute("slowest of the monster's re-paths on MAP, best of three tries", slowestMs, "ms", $"<= {SlowestTargetMs} ms", slowestMs <= SlowestTargetMs);
        yield return new BenchLine("longest path against the plain search's", longestRatio, "x", 1, "the plain search's", $"<= {MaxLengthRatio}x",
            longestRatio <= MaxLengthRatio).ToString();
    }

    private static double Time(Action search)
    {
        var start = Stopwatch.GetTimestamp();
        search();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Length(List<Vector3> corners)
    {
        double sum = 0;
        for (var i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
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
