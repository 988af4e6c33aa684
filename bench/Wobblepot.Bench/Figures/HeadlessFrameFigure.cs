using System.Diagnostics;
using System.Globalization;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// What one frame of the busy headless world costs, against the reference work: in rounds, each
/// a stretch of frames and then a few runs of the reference work, and the mean of each set against
/// the other, so a busy spell of the machine weighs on both.
/// </summary>
public sealed class HeadlessFrameFigure : IBenchFigure
{
    public const float FrameTime = 1f / 60f;
    /// <summary>A mean frame may cost at most this share of a mean run of the reference work (it measured about half of that).</summary>
    public const double MaxRatio = 0.1;
    private const int Rounds = 9;
    private const int ReferenceRuns = 5;

    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(1.5);

    public string Name => "headless-frame";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        ReferenceWork.MeasureMilliseconds(3); // compiled and warm before the first round
        BenchWorld.GateCounter.Entries = 0;
        BenchWorld.Wanderer.Picks = 0;
        var world = BenchWorld.Create(BenchWorld.Parts.All);
        WarmUp(world, settings);
        var entriesBefore = BenchWorld.GateCounter.Entries;
        var picksBefore = BenchWorld.Wanderer.Picks;
        var perRound = Math.Max(60, settings.MeasuredFrames / Rounds);
        var frames = new List<double>(Rounds);
        var reference = new List<double>(Rounds);
        var all = new List<double>(Rounds * perRound);
        for (var r = 0; r < Rounds; r++)
        {
            var total = Stopwatch.StartNew();
            for (var i = 0; i < perRound; i++)
            {
                var start = Stopwatch.GetTimestamp();
                world.Step(FrameTime);
                all.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            frames.Add(total.Elapsed.TotalMilliseconds / perRound);
            reference.Add(ReferenceWork.MeanMilliseconds(ReferenceRuns));
        }
        var errors = world.Log.Recent.Count(l => l.Contains("failed") || l.StartsWith("Error"));
        all.Sort();

        yield return Line(frames, reference);
        yield return string.Create(CultureInfo.InvariantCulture,
            $"  ({BenchWorld.UpdatingObjects} updating objects, {BenchWorld.Triggers} triggers entered {BenchWorld.GateCounter.Entries - entriesBefore} times by {BenchWorld.Walkers} controllers, "
            + $"{BenchWorld.Agents} agents re-pathed {BenchWorld.Wanderer.Picks - picksBefore} times over {all.Count} frames; {errors} errors logged; 95th percentile frame {all[(int)(all.Count * 0.95)]:0.###} ms)");

        // Where the time goes: the same scene with one part at a time.
        var parts = new[] { BenchWorld.Parts.Ground, BenchWorld.Parts.Updaters, BenchWorld.Parts.Walkers, BenchWorld.Parts.Agents };
        var breakdown = parts.Select(p => $"{p.ToString().ToLowerInvariant()} {MeanFrame(p, settings):0.###} ms");
        yield return $"  (one part at a time: {string.Join(", ", breakdown)})";
    }

    /// <summary>The judged line, from each round's mean frame and mean reference run.</summary>
    public static string Line(IReadOnlyList<double> frames, IReadOnlyList<double> reference) =>
        new RatioLine("headless busy test world frame, mean", frames, reference, "ms", "a mean run of the reference work", MaxRatio).ToString();

    // Warm up for a while as well as for some frames: the runtime recompiles hot code with
    // full optimisation only after it has run for a moment.
    private static void WarmUp(Platform.Core.World world, BenchSettings settings)
    {
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < settings.WarmupFrames || warm.Elapsed < WarmupTime; i++) world.Step(FrameTime);
    }

    private static double MeanFrame(BenchWorld.Parts parts, BenchSettings settings)
    {
        var world = BenchWorld.Create(parts);
        WarmUp(world, settings);
        var total = Stopwatch.StartNew();
        for (var i = 0; i < settings.MeasuredFrames; i++) world.Step(FrameTime);
        return total.Elapsed.TotalMilliseconds / settings.MeasuredFrames;
    }
}
