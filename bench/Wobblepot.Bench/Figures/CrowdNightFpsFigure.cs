using System.Globalization;
using Wobblepot.Content.Avatar;
using Wobblepot.Content.Monster;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// The map at night, high detail, in a 1280x720 window, as one client of a co-operative room of six
/// on the in-memory room server (the five others are headless worlds in the child process): the
/// five remote avatars walk the loop round the farmhouse, put 6-9 units in front of the camera by the
/// harness whenever they drop out of view, and the six monsters hunt, put some 20 units in front of
/// the camera whenever they drop out of view or close in on anybody. Frame time against empty frames of the same window, in rounds,
/// with the draw calls and triangles of a frame. Runs in a child process, on a private Xvfb display
/// when there is none.
/// </summary>
public sealed class CrowdNightFpsFigure : IBenchFigure
{
    /// <summary>The crowded frame may cost at most this many empty frames of the same window (it measured about 6.4x; 60 fps would be some 19x here).</summary>
    public const double MaxRatio = 8.0;

    /// <summary>The window's client with the room's five others in its map may hold at most this much more than the process with only its window open.</summary>
    public const double PeakMaxRatio = 2.2;

    public string Name => "crowd-night-fps";

    private const string Figure = "night MAP, high detail, 1280x720, five remote avatars walking 6-9 units in front of the camera and six monsters coming on from about 20 units in front (put back there by the harness)";

    /// <summary>The judged line, from each round's crowded frame and empty frame.</summary>
    public static string Line(IReadOnlyList<double> mapMs, IReadOnlyList<double> emptyMs) =>
        new RatioLine(Figure, mapMs, emptyMs, "ms", "an empty frame of the same window", MaxRatio).ToString();

    public IEnumerable<string> Run(BenchSettings settings)
    {
        const string figure = Figure;
        using var xvfb = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? XvfbServer.Start() : null;
        var display = xvfb?.Display ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            yield return BenchLine.Skipped(figure, "no display and no Xvfb; install xvfb");
            yield break;
        }
        var r = WindowChild.Collect(new[]
        {
            CrowdNightFpsChild.Argument,
            settings.WarmupFrames.ToString(CultureInfo.InvariantCulture),
            settings.MeasuredFrames.ToString(CultureInfo.InvariantCulture),
        }, display, out var error);
        var rounds = (int)r.GetValueOrDefault("rounds");
        if (rounds == 0)
        {
            yield return BenchLine.Skipped(figure, error);
            yield break;
        }
        var map = Enumerable.Range(0, rounds).Select(i => r[$"map-ms-{i}"]).ToList();
        var empty = Enumerable.Range(0, rounds).Select(i => r[$"empty-ms-{i}"]).ToList();
        yield return Line(map, empty);
        foreach (var line in CrowdLines(r)) yield return line;
        var cpu = Enumerable.Range(0, rounds).Select(i => r[$"map-cpu-ms-{i}"]).ToList();
        var emptyCpu = Enumerable.Range(0, rounds).Select(i => r[$"empty-cpu-ms-{i}"]).ToList();
        foreach (var line in PeakLines(r)) yield return line;
        foreach (var line in MapNightFpsFigure.HitchLines("night MAP with the room's crowd in view", r, "crowd-")) yield return line;
        yield return string.Create(CultureInfo.InvariantCulture,
            $"  (crowd: processor {RatioLine.Median(cpu):0.0} ms a frame against {RatioLine.Median(emptyCpu):0.0} ms empty, {new RatioLine("cpu", cpu, emptyCpu, "ms", "", null).MedianRatio:0.0}x; the other worlds' steps left out)");
        yield return string.Create(CultureInfo.InvariantCulture,
            $"  ({1000 / RatioLine.Median(map):0} fps; median per frame {r["draw-calls"]:0} draw calls, {r["triangles"]:0} triangles; a remote avatar draws in {r.GetValueOrDefault("avatar-draw-calls"):0} calls, "
            + $"{r.GetValueOrDefault("avatar-triangles"):0} triangles ({r.GetValueOrDefault("avatar-far-triangles"):0} from {AvatarRig.FarDistance:0} units), a monster in {r.GetValueOrDefault("monster-draw-calls"):0} calls, "
            + $"{r.GetValueOrDefault("monster-triangles"):0} triangles ({r.GetValueOrDefault("monster-far-triangles"):0} from {MonsterRig.FarDistance:0} units); the window's world held {r["avatars"]:0} avatars and {r["monsters"]:0} monsters (median; at least {r["avatars-min"]:0} and {r["monsters-min"]:0}); "
            + $"in view on average {r["avatars-in-view"]:0.0} of {CrowdNightFpsChild.Others} remote avatars and {r["monsters-in-view"]:0.0} of {CrowdNightFpsChild.Others + 1} monsters; "
            + $"the harness put avatars back {r["avatars-put"]:0} and monsters {r["monsters-put"]:0} times; the camera's avatar passed {r["stops"]:0} loop stops; "
            + $"the other worlds' steps are left out of the frame time; display {display})");
    }

    /// <summary>A remote avatar drawn with less than this share of its body model's triangles is not the crowd the figure names.</summary>
    public const double MinAvatarShare = 0.9;

    /// <summary>
    /// Whether the frames measured the crowd on the map: every measured frame had the window's player
    /// walking the map (a frame after a catch draws the death screen), and another player's avatar, read
    /// on the last of them, drew its body, against every triangle of the same body model on the window's
    /// own avatar (a placeholder, a copy not yet dressed or the wrong object draws a few).
    /// </summary>
    public static IEnumerable<string> CrowdLines(IReadOnlyDictionary<string, double> r)
    {
        var measured = r.GetValueOrDefault("measured-frames");
        var onMap = r.GetValueOrDefault("on-map-frames");
        yield return new BenchLine("crowd frames measured with the window's player on the map (not caught)", onMap, "frames", measured,
            "the frames measured", "all of them", measured > 0 && onMap >= measured).ToString();
        var drawn = r.GetValueOrDefault("avatar-triangles");
        var model = r.GetValueOrDefault("avatar-model-triangles");
        yield return new BenchLine("triangles a remote avatar draws in the crowd", drawn, "triangles", model,
            "its body model (the window's own avatar's, every part)", string.Create(CultureInfo.InvariantCulture, $">= {MinAvatarShare}x"),
            model > 0 && drawn >= MinAvatarShare * model).ToString();
    }

    /// <summary>
    /// Peak memory of the window's client in the six-player room. The five other clients are headless
    /// worlds in the same process; what one of them holds is measured and taken out of the peak.
    /// </summary>
    public static IEnumerable<string> PeakLines(IReadOnlyDictionary<string, double> r)
    {
        if (!r.ContainsKey("peak-mb") || !r.ContainsKey("window-peak-mb")) yield break;
        var others = CrowdNightFpsChild.Others * r.GetValueOrDefault("other-world-mb");
        var peak = r["peak-mb"] - others;
        var windowOnly = r["window-peak-mb"];
        yield return new BenchLine("peak memory playing the night MAP, high detail, six players in the room", peak, "MB", windowOnly,
            "the same process with only its window open", $"<= {PeakMaxRatio}x", peak <= PeakMaxRatio * windowOnly).ToString();
        yield return string.Create(CultureInfo.InvariantCulture,
            $"  (six players: the process's peak {r["peak-mb"]:0.0} MB less {CrowdNightFpsChild.Others} headless clients' worlds at {r.GetValueOrDefault("other-world-mb"):0.0} MB each, their live managed objects "
            + $"(the resident growth a world: {r.GetValueOrDefault("other-world-resident-mb"):0.0} MB); the end {r.GetValueOrDefault("end-mb"):0.0} MB, {r.GetValueOrDefault("managed-heap-mb"):0.0} MB of it the managed heap shared by all six worlds)");
    }
}
