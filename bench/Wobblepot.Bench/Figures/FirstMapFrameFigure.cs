using System.Globalization;
using Wobblepot.Bench.Walk;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// Seconds from the start of "SinglePlayer" to the end of the first frame of the night map, in
/// fresh headless processes (nothing painted, baked or compiled yet), in rounds. The navigation
/// bake is part of it. A wait the player sits through, held to a fixed target: nothing measured
/// beside it would compare, so it prints as absolute, with a second bake of the navigation in the
/// same process as a detail.
/// </summary>
public sealed class FirstMapFrameFigure : IBenchFigure
{
    public const string Argument = "--first-map-frame-child";
    private const int Rounds = 5;

    public string Name => "first-map-frame";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        var seconds = new List<double>();
        var bakes = new List<double>();
        string? error = null;
        for (var r = 0; r < (settings.Quick ? 2 : Rounds); r++)
        {
            var results = WindowChild.Collect(new[] { Argument }, Environment.GetEnvironmentVariable("DISPLAY") ?? "", out error);
            if (results.TryGetValue("first-map-frame-s", out var s)) seconds.Add(s);
            if (results.TryGetValue("bake-ms", out var b)) bakes.Add(b);
        }
        if (seconds.Count == 0)
        {
            yield return BenchLine.Skipped("first MAP frame", error ?? "no result");
            yield break;
        }
        yield return Line(RatioLine.Median(seconds));
        yield return string.Create(CultureInfo.InvariantCulture,
            $"  (min / median / max over {seconds.Count} processes: {RatioLine.Spread(seconds)} s; a second bake of the map's navigation in the same process {RatioLine.Spread(bakes, "0")} ms)");
    }

    /// <summary>The judged line, from the median seconds over the fresh processes.</summary>
    public static string Line(double medianSeconds) =>
        BenchLine.Absolute("first MAP frame after \"SinglePlayer\" starts, fresh headless process, median", medianSeconds, "s",
            $"<= {MapNightFpsFigure.FirstFrameTargetSeconds} s", medianSeconds <= MapNightFpsFigure.FirstFrameTargetSeconds);

    /// <summary>The child: one headless match opened from "SinglePlayer".</summary>
    public static int RunChild()
    {
        var session = MapSession.Open();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{WindowFpsChild.ResultPrefix}first-map-frame-s={session.FirstMapFrameSeconds:0.###}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{WindowFpsChild.ResultPrefix}bake-ms={session.BakeMilliseconds:0.#}"));
        return 0;
    }
}
