using System.Globalization;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// The map at night with the torch on, in a 1280x720 window, once in each graphics mode, on the
/// walk round the farmhouse with the monster hunting (held off by the harness): frame time against
/// empty frames of the same window, in rounds, and the 2D overlay's cost from frames drawn with and
/// without it in turn. The high-detail run also gives the peak memory of playing the map against
/// the same process with only its window open, and the time from "SinglePlayer" to the first map
/// frame in a fresh process (a wait held to a fixed target: nothing measured beside it compares).
/// Each mode runs in its own child process, on a private Xvfb display when there is none.
/// </summary>
public sealed class MapNightFpsFigure : IBenchFigure
{
    public const double HighDetailMaxRatio = 4.0;
    public const double ClassicMaxRatio = 3.0;
    /// <summary>Playing the map may hold at most this much more than the process with only its window open (about 300 MB at 1280x720).</summary>
    public const double PeakMaxRatio = 2.6;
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
        foreach (var mode in new[] { 0, 1 })
        {
            var r = RunChild(display, settings, mode, out var error);
            if ((int)r.GetValueOrDefault("rounds") == 0)
            {
                yield return BenchLine.Skipped(FigureName(mode), error);
                continue;
            }
            foreach (var line in Lines(mode, r, display)) yield return line;
        }
    }

    private static string Label(int mode) => mode == 0 ? "high detail" : "classic";

    private static string FigureName(int mode) =>
        $"night MAP frame, {Label(mode)}, 1280x720, walking round the house with the monster hunting (held off by the harness)";

    /// <summary>The lines of one graphics mode's run, from the results its child printed.</summary>
    public static IEnumerable<string> Lines(int mode, IReadOnlyDictionary<string, double> r, string display)
    {
        var label = Label(mode);
        var rounds = (int)r.GetValueOrDefault("rounds");
        var map = Enumerable.Range(0, rounds).Select(i => r[$"map-ms-{i}"]).ToList();
        var empty = Enumerable.Range(0, rounds).Select(i => r[$"empty-ms-{i}"]).ToList();
        yield return new RatioLine(FigureName(mode), map, empty, "ms", "an empty frame of the same window", mode == 0 ? HighDetailMaxRatio : ClassicMaxRatio).ToString();
        var on = Enumerable.Range(0, rounds).Where(i => r.ContainsKey($"overlay-on-ms-{i}")).Select(i => r[$"overlay-on-ms-{i}"]).ToList();
        var off = Enumerable.Range(0, rounds).Where(i => r.ContainsKey($"overlay-off-ms-{i}")).Select(i => r[$"overlay-off-ms-{i}"]).ToList();
        if (on.Count == rounds && off.Count == rounds)
            yield return new RatioLine($"night MAP frame, {label}, with the 2D overlay", on, off, "ms", "the frames between them without it (every other frame of one stretch)", OverlayMaxRatio).ToString();
        yield return string.Create(CultureInfo.InvariantCulture,
            $"  ({label}: {1000 / RatioLine.Median(map):0} fps; median per frame {r.GetValueOrDefault("draw-calls"):0} draw calls, {r.GetValueOrDefault("triangles"):0} triangles, {r.GetValueOrDefault("lights"):0} lights, {r.GetValueOrDefault("flushes"):0} early flushes; "
            + $"{r.GetValueOrDefault("alloc-bytes"):0} bytes allocated a frame, {r.GetValueOrDefault("meshes-on-gpu") - r.GetValueOrDefault("meshes-on-gpu-at-start"):0} meshes first sent to the GPU meanwhile; the avatar passed {r.GetValueOrDefault("stops"):0} loop stops, the monster was put back {r.GetValueOrDefault("sent-back"):0} times and closed in "
            + $"{100 * r.GetValueOrDefault("hunting-share"):0}% of frames; {(r.GetValueOrDefault("on-map") > 0 ? "still playing the map at the end" : "NOT on the map at the end")}; display {display})");
        if (mode != 0) yield break;
        var peak = r["peak-mb"];
        var windowOnly = r["window-peak-mb"];
        yield return new BenchLine("peak memory playing the night MAP, high detail", peak, "MB", windowOnly, "the same process with only its window open",
            $"<= {PeakMaxRatio}x", peak <= PeakMaxRatio * windowOnly).ToString();
        var first = r["first-map-frame-s"];
        yield return BenchLine.Absolute("first MAP frame after \"SinglePlayer\" starts, fresh process with a window", first, "s",
            $"<= {FirstFrameTargetSeconds} s", first >= 0 && first <= FirstFrameTargetSeconds);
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
