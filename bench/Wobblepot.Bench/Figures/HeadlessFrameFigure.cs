using System.Diagnostics;

namespace Wobblepot.Bench.Figures;

/// <summary>What one frame of the busy headless world costs, against the reference work.</summary>
public sealed class HeadlessFrameFigure : IBenchFigure
{
    public const float FrameTime = 1f / 60f;
    /// <summary>A frame may cost at most this share of the reference work (about half a millisecond where the reference takes 1.4).</summary>
    public const double MaxRatio = 0.35;

    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(1.5);

    public string Name => "headless-frame";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        var baseline = ReferenceWork.MeasureMilliseconds();
        BenchWorld.GateCounter.Entries = 0;
        BenchWorld.Wanderer.Picks = 0;
        var (mean, p95, world) = Measure(BenchWorld.Parts.All, settings, out var entries, out var picks);
        var errors = world.Log.Recent.Count(l => l.Contains("failed") || l.StartsWith("Error"));

        const string what = "reference work";
        yield return new BenchLine("headless busy test world frame, mean", mean, "ms", baseline, what, $"<= {MaxRatio}x", mean <= MaxRatio * baseline).ToString();
        yield return new BenchLine("headless busy test world frame, 95th percentile", p95, "ms", baseline, what, "none", null).ToString();
        yield return $"  ({BenchWorld.UpdatingObjects} updating objects, {BenchWorld.Triggers} triggers entered {entries} times by {BenchWorld.Walkers} controllers, "
                     + $"{BenchWorld.Agents} agents re-pathed {picks} times over {settings.MeasuredFrames} frames; {errors} errors logged)";

        // Where the time goes: the same scene with one part at a time.
        var parts = new[] { BenchWorld.Parts.Ground, BenchWorld.Parts.Updaters, BenchWorld.Parts.Walkers, BenchWorld.Parts.Agents };
        var breakdown = parts.Select(p => $"{p.ToString().ToLowerInvariant()} {Measure(p, settings, out _, out _).Mean:0.###} ms");
        yield return $"  (one part at a time: {string.Join(", ", breakdown)})";
    }

    private static (double Mean, double P95, Platform.Core.World World) Measure(BenchWorld.Parts parts, BenchSettings settings, out int entries, out int picks)
    {
        var world = BenchWorld.Create(parts);
        // Warm up for a while as well as for some frames: the runtime recompiles hot code with
        // full optimisation only after it has run for a moment.
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < settings.WarmupFrames || warm.Elapsed < WarmupTime; i++) world.Step(FrameTime);
        var entriesBefore = BenchWorld.GateCounter.Entries;
        var picksBefore = BenchWorld.Wanderer.Picks;
        var times = new double[settings.MeasuredFrames];
        var total = Stopwatch.StartNew();
        for (var i = 0; i < times.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step(FrameTime);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var mean = total.Elapsed.TotalMilliseconds / times.Length;
        Array.Sort(times);
        entries = BenchWorld.GateCounter.Entries - entriesBefore;
        picks = BenchWorld.Wanderer.Picks - picksBefore;
        return (mean, times[(int)(times.Length * 0.95)], world);
    }
}
