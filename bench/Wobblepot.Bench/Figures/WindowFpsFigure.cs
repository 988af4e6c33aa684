using Wobblepot.Content.Showcase;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// A frame of the showcase scene in a real 1280x720 window, against an empty frame of the same
/// window measured in the same process. The small scene the renderer is tried on first; the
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
        yield return Line(outcome[WindowFpsChild.SceneFps]!.Value, outcome["empty-fps"] ?? double.PositiveInfinity);
        yield return WindowFigures.Details("showcase", outcome);
    }

    /// <summary>The judged line, from the frames per second of the scene and of the empty window.</summary>
    public static string Line(double sceneFps, double emptyFps)
    {
        double showcase = 1000 / sceneFps, empty = 1000 / emptyFps;
        return new BenchLine("showcase frame, 1280x720", showcase, "ms", empty, "an empty frame of the same window", $"<= {MaxRatio}x", showcase <= MaxRatio * empty).ToString();
    }
}
