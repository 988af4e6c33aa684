using System.Diagnostics;
using Wobblepot.Bench.Figures;

namespace Wobblepot.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Wobblepot.Bench [-- --only NAME[,NAME]] [--quick] [--check]
/// Prints one line per figure, each a ratio against a baseline measured in the same run.
/// --check: exit with 1 when any figure misses its target (a figure that fails to run always does).
/// </summary>
public static class Program
{
    /// <summary>Every figure, in the order they run: one line each, so a new figure is a one-line addition.</summary>
    public static readonly IBenchFigure[] Figures =
    {
        new HeadlessFrameFigure(),
        new WindowFpsFigure(),
        new RepathFigure(),
        new MapNightFpsFigure(),
        new MapFrameFigure(),
        new FirstMapFrameFigure(),
        new SixClientsFigure(),
        new RoomServerFigure(),
        new JoinFloodFigure(),
        new NodeScaleFigure(),
        new CrowdMapFrameFigure(),
        new CrowdNightFpsFigure(),
        new FairnessFigure(),
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == WindowFpsChild.Argument) return WindowFpsChild.Run(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == MapNightFpsChild.Argument) return MapNightFpsChild.Run(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == CrowdNightFpsChild.Argument) return CrowdNightFpsChild.Run(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == FirstMapFrameFigure.Argument) return FirstMapFrameFigure.RunChild();
        if (args.Length > 0 && args[0] == Wobblepot.Bench.Figures.RoomLoad.RelayChild.Argument) return Wobblepot.Bench.Figures.RoomLoad.RelayChild.Run();

        var quick = args.Contains("--quick");
        var onlyAt = Array.IndexOf(args, "--only");
        var only = onlyAt >= 0 && onlyAt + 1 < args.Length ? args[onlyAt + 1].Split(',') : null;
        var settings = quick ? new BenchSettings(30, 120, Quick: true) : new BenchSettings();

#if DEBUG
        Console.WriteLine("Warning: a Debug build; run with -c Release for figures worth comparing.");
#endif
        Console.WriteLine($"Wobblepot bench: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {(quick ? "quick" : "full")} run.");
        var check = args.Contains("--check");
        var failed = false;
        var missed = 0;
        foreach (var figure in Figures)
        {
            if (only is not null && !only.Contains(figure.Name)) continue;
            try
            {
                foreach (var line in figure.Run(settings))
                {
                    Console.WriteLine(line);
                    if (BenchLine.IsMiss(line)) missed++;
                }
            }
            catch (Exception e)
            {
                failed = true;
                Console.WriteLine($"{figure.Name}: failed ({e.GetType().Name}: {e.Message})");
            }
        }
        Console.WriteLine($"This process's peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MB.");
        if (check && missed > 0) Console.WriteLine($"--check: {missed} figure(s) missed their target.");
        return failed || (check && missed > 0) ? 1 : 0;
    }
}
