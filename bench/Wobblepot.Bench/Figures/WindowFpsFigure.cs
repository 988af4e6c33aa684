using Wobblepot.Content.Showcase;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// A frame of the showcase scene in a real 1280x720 window, against an empty frame of the same
/// window measured in the same process, in rounds. The small scene the renderer is tried on first; the
/// map's figures hold the game's own frame to tighter targets.
/// </summary>
public sealed class WindowFpsFigure : IBenchFigure
{
    /// <summary>The showcase frame may cost at most this many empty frames of the same window.</summary>
    public const double MaxRatio = 5.0;

    public string Name => "window-fps";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        var outcome = WindowChild.Run(settings, new WindowRun(ShowcaseScene.Name));
        if (outcome.Failure is { } why)
        {
            yield return BenchLine.Skipped("showcase window fps", why);
            yield break;
        }
        var rounds = (int)(outcome["rounds"] ?? 0);
        yield return Line(Enumerable.Range(0, rounds).Select(i => outcome[$"scene-ms-{i}"] ?? double.NaN).ToList(),
            Enumerable.Range(0, rounds).Select(i => outcome[$"empty-ms-{i}"] ?? double.NaN).ToList());
        yield return WindowFigures.Details("showcase", outcome);
    }

    /// <summary>The judged line, from each round's mean showcase frame and mean empty frame.</summary>
    public static string Line(IReadOnlyList<double> showcaseMs, IReadOnlyList<double> emptyMs) =>
        new RatioLine("showcase frame, 1280x720", showcaseMs, emptyMs, "ms", "an empty frame of the same window", MaxRatio).ToString();
}
