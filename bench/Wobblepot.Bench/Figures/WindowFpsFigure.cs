using System.Diagnostics;
using System.Globalization;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// Frames per second of the showcase scene in a real 1280x720 window, against an empty frame of
/// the same window measured in the same process. Runs in a child process, because a process has
/// one window, on a private Xvfb display when there is none.
/// </summary>
public sealed class WindowFpsFigure : IBenchFigure
{
    public const double TargetFps = 60;

    /// <summary>Peak working set of the last child, MB, for the memory figure.</summary>
    public static double? LastChildPeakMb { get; private set; }

    public string Name => "window-fps";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        using var xvfb = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? XvfbServer.Start() : null;
        var display = xvfb?.Display ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            yield return BenchLine.Skipped("showcase window fps", "no display and no Xvfb; install xvfb");
            yield break;
        }

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(WindowFpsFigure).Assembly.Location);
        start.ArgumentList.Add(WindowFpsChild.Argument);
        start.ArgumentList.Add(settings.WarmupFrames.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(settings.MeasuredFrames.ToString(CultureInfo.InvariantCulture));
        start.Environment["DISPLAY"] = display;
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the window child did not start");
        var errors = child.StandardError.ReadToEndAsync();
        var results = new Dictionary<string, double>();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            var eq = line.IndexOf('=');
            if (line.StartsWith(WindowFpsChild.ResultPrefix) && eq > 0
                && double.TryParse(line[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                results[line[WindowFpsChild.ResultPrefix.Length..eq]] = v;
        }
        child.WaitForExit();
        if (!results.TryGetValue("empty-fps", out var empty) || !results.TryGetValue("showcase-fps", out var showcase))
        {
            yield return BenchLine.Skipped("showcase window fps", $"the window child exited {child.ExitCode}: {errors.Result.Split('\n').LastOrDefault(l => l.Length > 0)}");
            yield break;
        }
        LastChildPeakMb = results.GetValueOrDefault("peak-mb");
        yield return new BenchLine("showcase window fps", showcase, "fps", empty, "an empty frame's fps", $">= {TargetFps} fps", showcase >= TargetFps).ToString();
        if (results.TryGetValue("draw-calls", out var calls) && results.TryGetValue("triangles", out var tris))
            yield return $"  (showcase: {calls:0} draw calls, {tris:0} triangles a frame; display {display}{(xvfb is null ? "" : ", private Xvfb")})";
    }
}
