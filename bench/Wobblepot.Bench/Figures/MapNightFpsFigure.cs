using System.Globalization;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// Frames per second of the map at night with the torch on, in a 1280x720 window, once in each
/// graphics mode, against empty frames of the same window. Each mode runs in its own child
/// process, on a private Xvfb display when there is none.
/// </summary>
public sealed class MapNightFpsFigure : IBenchFigure
{
    public string Name => "map-night-fps";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        using var xvfb = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? XvfbServer.Start() : null;
        var display = xvfb?.Display ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            yield return BenchLine.Skipped("map at night fps", "no display and no Xvfb; install xvfb");
            yield break;
        }
        foreach (var (mode, label) in new[] { (0, "high detail"), (1, "classic") })
        {
            var results = RunChild(display, settings, mode, out var error);
            if (!results.TryGetValue("fps", out var fps))
            {
                yield return BenchLine.Skipped($"map at night fps, {label}", error);
                continue;
            }
            yield return new BenchLine($"map at night fps, {label}", fps, "fps", results.GetValueOrDefault("empty-fps"), "an empty frame's fps",
                $">= {WindowFpsFigure.TargetFps} fps", fps >= WindowFpsFigure.TargetFps).ToString();
            yield return $"  ({label}: {results.GetValueOrDefault("draw-calls"):0} draw calls, {results.GetValueOrDefault("triangles"):0} triangles, "
                         + $"{results.GetValueOrDefault("lights"):0} lights in the last frame; display {display})";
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
