using System.Globalization;
using Wobblepot.Content.Showcase;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// What the 2D overlay (GUI texts in Chinese and Spanish, the retained-UI banner) costs the
/// showcase: frames per second with it against the same scene without it, and the main thread's
/// time and garbage in drawing it.
/// </summary>
public sealed class OverlayCostFigure : IBenchFigure
{
    /// <summary>The overlay may take at most this share of the frame rate.</summary>
    public const double MaxSlowdown = 0.10;
    public const double TargetOverlayMs = 0.5;

    public string Name => "overlay";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        const string figure = "showcase fps with the overlay";
        var with = WindowChild.Run(settings, new WindowRun(ShowcaseScene.Name));
        var without = WindowChild.Run(settings, new WindowRun(ShowcaseScene.Name, Overlay: false));
        if ((with.Failure ?? without.Failure) is { } why)
        {
            yield return BenchLine.Skipped(figure, why);
            yield break;
        }
        var on = with[WindowFpsChild.SceneFps]!.Value;
        var off = without[WindowFpsChild.SceneFps]!.Value;
        yield return new BenchLine(figure, on, "fps", off, "without it", $">= {1 - MaxSlowdown:0.00}x", on >= (1 - MaxSlowdown) * off).ToString();
        var ms = with["overlay-ms"] ?? 0;
        yield return new BenchLine("overlay drawing, main thread", ms, "ms", with["median-ms"] ?? 0, "the median frame", $"<= {TargetOverlayMs} ms", ms <= TargetOverlayMs).ToString();
        yield return string.Create(CultureInfo.InvariantCulture,
            $"  (overlay: {with["overlay-alloc-bytes"]:0} bytes allocated a frame; processor {with["cpu-ms"]:0.0} ms a frame with it, {without["cpu-ms"]:0.0} without)");
    }
}
