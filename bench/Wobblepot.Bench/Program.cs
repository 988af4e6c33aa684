using System.Diagnostics;
using Wobblepot.Bench.Figures;

namespace Wobblepot.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Wobblepot.Bench [-- --only NAME[,NAME]] [--quick]
/// Prints one line per figure, each a ratio against a baseline measured in the same run.
/// </summary>
public static class Program
{
    /// <summary>Every figure, in the order they run. Later figures (map frame, monster re-path) go here.</summary>
    public static readonly IBenchFigure[] Figures =
    {
        new HeadlessFrameFigure(),
        new WindowFpsFigure(),
        new OverlayCostFigure(),
        new PeakMemoryFigure(),
        new MonsterFigure(),
        new MapNightFpsFigure(),
        new RoomServerFigure(),
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == WindowFpsChild.Argument) return WindowFpsChild.Run(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == MapNightFpsChild.Argument) return MapNightFpsChild.Run(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == Wobblepot.Bench.Figures.RoomLoad.EchoChild.Argument) return Wobblepot.Bench.Figures.RoomLoad.EchoChild.Run();

        // Read now, before any game code has run.
        _ = PeakMemoryFigure.StartMb;
        var quick = args.Contains("--quick");
        var onlyAt = Array.IndexOf(args, "--only");
        var only = onlyAt >= 0 && onlyAt + 1 < args.Length ? args[onlyAt + 1].Split(',') : null;
        var settings = quick ? new BenchSettings(30, 120, Quick: true) : new BenchSettings();

#if DEBUG
        Console.WriteLine("Warning: a Debug build; run with -c Release for figures worth comparing.");
#endif
        Console.WriteLine($"Wobblepot bench: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {(quick ? "quick" : "full")} run.");
        var failed = false;
        foreach (var figure in Figures)
        {
            if (only is not null && !only.Contains(figure.Name)) continue;
            try
            {
                foreach (var line in figure.Run(settings)) Console.WriteLine(line);
            }
            catch (Exception e)
            {
                failed = true;
                Console.WriteLine($"{figure.Name}: failed ({e.GetType().Name}: {e.Message})");
            }
        }
        Console.WriteLine($"This process's peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MB.");
        return failed ? 1 : 0;
    }
}
