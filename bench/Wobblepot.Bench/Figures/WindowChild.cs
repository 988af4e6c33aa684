using System.Diagnostics;
using System.Globalization;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// Starts the window child process (a process has one window) on the machine's display, or on a
/// private Xvfb display when there is none, and collects the "name=value" results it prints.
/// </summary>
public static class WindowChild
{
    /// <summary>The results of one child run, or why there are none.</summary>
    public sealed record Outcome(IReadOnlyDictionary<string, double> Results, string Display, bool PrivateXvfb, string? Failure)
    {
        public double? this[string name] => Results.TryGetValue(name, out var v) ? v : null;
    }

    /// <param name="run">What the child draws: a scene, its stored settings, with or without the 2D overlay.</param>
    public static Outcome Run(BenchSettings settings, WindowRun run)
    {
        using var xvfb = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? XvfbServer.Start() : null;
        var display = xvfb?.Display ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return new Outcome(new Dictionary<string, double>(), "", false, "no display and no Xvfb; install xvfb");

        var args = new List<string>
        {
            WindowFpsChild.Argument,
            settings.WarmupFrames.ToString(CultureInfo.InvariantCulture),
            settings.MeasuredFrames.ToString(CultureInfo.InvariantCulture),
        };
        args.AddRange(run.ToArguments());
        var results = Collect(args, display, out var error);
        var failure = results.ContainsKey(WindowFpsChild.SceneFps) ? null : error;
        return new Outcome(results, display, xvfb is not null, failure);
    }

    /// <summary>
    /// Runs this bench as a child process with <paramref name="arguments"/> on <paramref name="display"/>
    /// and gathers the "name=value" lines it prints; <paramref name="error"/> says how it ended.
    /// </summary>
    public static Dictionary<string, double> Collect(IEnumerable<string> arguments, string display, out string error)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(WindowChild).Assembly.Location);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the bench child did not start");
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
        error = $"the child exited {child.ExitCode}: {errors.Result.Split('\n').LastOrDefault(l => l.Length > 0)}";
        return results;
    }

}

/// <summary>One thing for the window child to draw.</summary>
/// <param name="Scene">The scene the run starts in.</param>
/// <param name="Preferences">Whole-number settings stored before the scene loads (time of day, graphics mode...).</param>
/// <param name="Overlay">False: the 2D overlay (GUI, retained UI, cards) is not drawn.</param>
public sealed record WindowRun(string Scene, IReadOnlyDictionary<string, int>? Preferences = null, bool Overlay = true)
{
    public const string NoOverlay = "no-overlay";

    public IEnumerable<string> ToArguments()
    {
        yield return Scene;
        foreach (var (key, value) in Preferences ?? new Dictionary<string, int>())
            yield return string.Create(CultureInfo.InvariantCulture, $"{key}={value}");
        if (!Overlay) yield return NoOverlay;
    }

    public static WindowRun FromArguments(IReadOnlyList<string> args)
    {
        var prefs = new Dictionary<string, int>();
        var overlay = true;
        foreach (var a in args.Skip(1))
        {
            var eq = a.IndexOf('=');
            if (a == NoOverlay) overlay = false;
            else if (eq > 0) prefs[a[..eq]] = int.Parse(a[(eq + 1)..], CultureInfo.InvariantCulture);
            else throw new ArgumentException($"unknown window child argument '{a}'");
        }
        return new WindowRun(args[0], prefs, overlay);
    }
}
