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
    /// <summary>A frame at high detail may take at most this many empty frames' processor time: on a machine without a graphics card that is the frame rate.</summary>
    public const double CpuMaxRatio = 5.0;
    /// <summary>The lit frame against the same frame in one flat colour: what the lighting, fog and pictures may add.</summary>
    public const double ShadingHighDetailMaxRatio = 1.3;
    public const double ShadingClassicMaxRatio = 1.2;
    /// <summary>Hitches: the 99th percentile and the slowest frame against the median of the same stretch.</summary>
    public const double P99MaxRatio = 1.5;
    public const double SlowestMaxRatio = 3.0;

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
        var lit = Enumerable.Range(0, rounds).Select(i => r[$"lit-ms-{i}"]).ToList();
        var flat = Enumerable.Range(0, rounds).Select(i => r[$"flat-ms-{i}"]).ToList();
        yield return new RatioLine($"night MAP frame, {label}, lit against flat-shaded", lit, flat, "ms",
            "the same frames in one flat colour (same draws and geometry; every other frame of one stretch)", mode == 0 ? ShadingHighDetailMaxRatio : ShadingClassicMaxRatio).ToString();
        var cpu = Enumerable.Range(0, rounds).Select(i => r[$"map-cpu-ms-{i}"]).ToList();
        var emptyCpu = Enumerable.Range(0, rounds).Select(i => r[$"empty-cpu-ms-{i}"]).ToList();
        var cpuLine = new RatioLine($"night MAP frame, {label}, processor time a frame (all threads)", cpu, emptyCpu, "ms", "an empty frame's processor time", mode == 0 ? CpuMaxRatio : null);
        // Held to its target at high detail; classic's is told in the detail line.
        if (mode == 0) yield return cpuLine.ToString();
        foreach (var line in HitchLines($"night MAP frame, {label}, on the walk", r, "walk-")) yield return line;
        if (r.ContainsKey("scale-half-ms-0"))
        {
            double Ratio(string a, string b) => RatioLine.Median(Enumerable.Range(0, rounds).Where(i => r.ContainsKey($"{a}-{i}")).Select(i => r[$"{a}-{i}"] / r[$"{b}-{i}"]));
            yield return string.Create(CultureInfo.InvariantCulture,
                $"  ({label}, the weak-machine settings, each frame by frame against the defaults on one stretch: render scale 50% {Ratio("scale-half-ms", "scale-full-ms"):0.00}x the 100% frame ({r.GetValueOrDefault("scale-half-cpu-ratio"):0.00}x its processor time), "
                + $"lights quality low {Ratio("lights-low-ms", "lights-high-ms"):0.00}x high ({r.GetValueOrDefault("lights-low-cpu-ratio"):0.00}x its processor time))");
        }
        yield return string.Create(CultureInfo.InvariantCulture,
            $"  ({label}: {1000 / RatioLine.Median(map):0} fps; processor {RatioLine.Median(cpu):0.0} ms a frame against {RatioLine.Median(emptyCpu):0.0} ms empty ({cpuLine.MedianRatio:0.0}x); median per frame {r.GetValueOrDefault("draw-calls"):0} draw calls, {r.GetValueOrDefault("triangles"):0} triangles, {r.GetValueOrDefault("lights"):0} lights, {r.GetValueOrDefault("flushes"):0} early flushes; "
            + $"{r.GetValueOrDefault("alloc-bytes"):0} bytes allocated a frame, {r.GetValueOrDefault("meshes-on-gpu") - r.GetValueOrDefault("meshes-on-gpu-at-start"):0} meshes first sent to the GPU meanwhile; the avatar passed {r.GetValueOrDefault("stops"):0} loop stops, the monster was put back {r.GetValueOrDefault("sent-back"):0} times and closed in "
            + $"{100 * r.GetValueOrDefault("hunting-share"):0}% of frames; {(r.GetValueOrDefault("on-map") > 0 ? "still playing the map at the end" : "NOT on the map at the end")}; display {display})");
        if (mode != 0) yield break;
        var peak = r["peak-mb"];
        var windowOnly = r["window-peak-mb"];
        yield return new BenchLine("peak memory playing the night MAP, high detail", peak, "MB", windowOnly, "the same process with only its window open",
            $"<= {PeakMaxRatio}x", peak <= PeakMaxRatio * windowOnly).ToString();
        if (r.ContainsKey("end-mb"))
            yield return string.Create(CultureInfo.InvariantCulture,
                $"  (memory resident: the window alone {windowOnly:0.0} MB, the game's host made {r.GetValueOrDefault("host-mb"):0.0} MB, the first map frame {r.GetValueOrDefault("first-map-frame-mb"):0.0} MB, "
                + $"the end of the walk {r["end-mb"]:0.0} MB: {r.GetValueOrDefault("end-file-mb"):0.0} MB mapped files (code), {r.GetValueOrDefault("end-anon-mb"):0.0} MB the process's own "
                + $"(with the window alone {r.GetValueOrDefault("window-anon-mb"):0.0} MB), of that {r.GetValueOrDefault("managed-committed-mb"):0.0} MB taken by the managed heap, {r.GetValueOrDefault("managed-heap-mb"):0.0} MB of it filled at its last collection)");
        var first = r["first-map-frame-s"];
        yield return BenchLine.Absolute("first MAP frame after \"SinglePlayer\" starts, fresh process with a window", first, "s",
            $"<= {FirstFrameTargetSeconds} s", first >= 0 && first <= FirstFrameTargetSeconds);
    }

    /// <summary>
    /// The frame-time percentiles a child reported under <paramref name="prefix"/> (<see cref="FrameLog"/>),
    /// each judged against the median frame of the same stretch, and what the spikes had in them.
    /// </summary>
    public static IEnumerable<string> HitchLines(string figure, IReadOnlyDictionary<string, double> r, string prefix)
    {
        var p50 = r[$"{prefix}p50-ms"];
        var p99 = r[$"{prefix}p99-ms"];
        var max = r[$"{prefix}max-ms"];
        yield return new BenchLine($"{figure}, 99th percentile frame", p99, "ms", p50, "the median frame of the same stretch", $"<= {P99MaxRatio}x", p99 <= P99MaxRatio * p50).ToString();
        yield return new BenchLine($"{figure}, slowest frame", max, "ms", p50, "the median frame of the same stretch", $"<= {SlowestMaxRatio}x", max <= SlowestMaxRatio * p50).ToString();
        yield return $"  ({figure}: {FrameLog.Describe(r, prefix)})";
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
