using System.Globalization;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// The map at night with the torch on, in a 1280x720 window, once in each graphics mode, on the
/// walk round the farmhouse with the monster hunting (held off by the harness): frame time against
/// empty frames of the same window, in rounds. The high-detail run also gives the peak memory of
/// playing the map and the time from "SinglePlayer" to the first map frame, in a fresh process.
/// Each mode runs in its own child process, on a private Xvfb display when there is none.
/// </summary>
public sealed class MapNightFpsFigure : IBenchFigure
{
    public const double HighDetailMaxRatio = 4.0;
    public const double ClassicMaxRatio = 3.0;
    public const double PeakTargetMb = 300;
    /// <summary>The overlay may cost at most a tenth of the frame.</summary>
    public const double OverlayMaxRatio = 1.10;
    public const double FirstFrameTargetSeconds = 1.5;

    public string Name => "map-night-fps";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        using var xvfb = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? XvfbServer.Start() : null;
        var display = xvfb?.Display ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            yield return BenchLine.Skipped("map at night", "no display and no Xvfb; install xvfb");
            yield break;
        }
        foreach (var (mode, label, maxRatio) in new[] { (0, "high detail", HighDetailMaxRatio), (1, "classic", ClassicMaxRatio) })
        {
            var figure = $"night MAP frame, {label}, 1280x720, walking round the house with the monster hunting (held off by the harness)";
            var r = RunChild(display, settings, mode, out var error);
            var rounds = (int)r.GetValueOrDefault("rounds");
            if (rounds == 0)
            {
                yield return BenchLine.Skipped(figure, error);
                continue;
            }
            var map = Enumerable.Range(0, rounds).Select(i => r[$"map-ms-{i}"]).ToList();
            var empty = Enumerable.Range(0, rounds).Select(i => r[$"empty-ms-{i}"]).ToList();
            yield return new RatioLine(figure, map, empty, "ms", "an empty frame of the same window", maxRatio).ToString();
            var bare = Enumerable.Range(0, rounds).Where(i => r.ContainsKey($"no-overlay-ms-{i}")).Select(i => r[$"no-overlay-ms-{i}"]).ToList();
            if (bare.Count == rounds)
                yield return new RatioLine($"night MAP frame, {label}, with the 2D overlay", map, bare, "ms", "the same frames without it", OverlayMaxRatio).ToString();
            yield return string.Create(CultureInfo.InvariantCulture,
                $"  ({label}: {1000 / RatioLine.Median(map):0} fps; median per frame {r["draw-calls"]:0} draw calls, {r["triangles"]:0} triangles, {r["lights"]:0} lights, {r.GetValueOrDefault("flushes"):0} early flushes; "
                + $"{r["alloc-bytes"]:0} bytes allocated a frame, {r.GetValueOrDefault("meshes-on-gpu") - r.GetValueOrDefault("meshes-on-gpu-at-start"):0} meshes first sent to the GPU meanwhile; the avatar passed {r["stops"]:0} loop stops, the monster was put back {r["sent-back"]:0} times and closed in "
                + $"{100 * r["hunting-share"]:0}% of frames; {(r["on-map"] > 0 ? "still playing the map at the end" : "NOT on the map at the end")}; display {display})");
            if (mode != 0) continue;
            var peak = r["peak-mb"];
            yield return new BenchLine("peak memory playing the night MAP, high detail", peak, "MB", r["window-peak-mb"], "the same process with only its window open",
                $"<= {PeakTargetMb} MB", peak <= PeakTargetMb).ToString();
            var first = r["first-map-frame-s"];
            yield return new BenchLine("first MAP frame after \"SinglePlayer\" starts, fresh process", first, "s", FirstFrameTargetSeconds, "the target",
                $"<= {FirstFrameTargetSeconds} s", first >= 0 && first <= FirstFrameTargetSeconds).ToString();
        }
    }

    private static Dictionary<string, double> RunChild(string display, BenchSettings settings, int mode, out string error) =>
        WindowChild.Collect(new[]
        {
            MapNightFpsChild.Argument,
            settings.WarmupFrames.ToString(CultureInfo.InvariantCulture),
            settings.MeasuredFrames.ToString(CultureInfo.InvariantCulture),
            mode.ToString(CultureInfo.InvariantCulture),
        }, display, out error);
}
