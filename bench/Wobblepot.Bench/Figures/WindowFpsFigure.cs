using Wobblepot.Content.Showcase;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// Frames per second of the showcase scene in a real 1280x720 window, against an empty frame of
/// the same window measured in the same process.
/// </summary>
public sealed class WindowFpsFigure : IBenchFigure
{
    public const double TargetFps = 60;

    public string Name => "window-fps";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        var outcome = WindowChild.Run(settings, new WindowRun(ShowcaseScene.Name));
        if (outcome.Failure is { } why)
        {
            yield return BenchLine.Skipped("showcase window fps", why);
            yield break;
        }
        var showcase = outcome[WindowFpsChild.SceneFps]!.Value;
        yield return new BenchLine("showcase window fps", showcase, "fps", outcome["empty-fps"] ?? 0, "an empty frame's fps", $">= {TargetFps} fps", showcase >= TargetFps).ToString();
        yield return WindowFigures.Details("showcase", outcome);
    }
}
