using Wobblepot.Content.Showcase;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// A frame of the showcase scene in a real 1280x720 window, against an empty frame of the same
/// window measured in the same process. A guide for the renderer, with no target of its own: the
/// map's figures are the ones held to targets.
/// </summary>
public sealed class WindowFpsFigure : IBenchFigure
{
    public string Name => "window-fps";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        var outcome = WindowChild.Run(settings, new WindowRun(ShowcaseScene.Name));
        if (outcome.Failure is { } why)
        {
            yield return BenchLine.Skipped("showcase window fps", why);
            yield break;
        }
        var showcase = 1000 / outcome[WindowFpsChild.SceneFps]!.Value;
        var empty = 1000 / (outcome["empty-fps"] ?? double.PositiveInfinity);
        yield return new BenchLine("showcase frame, 1280x720", showcase, "ms", empty, "an empty frame of the same window", "none", null).ToString();
        yield return WindowFigures.Details("showcase", outcome);
    }
}
