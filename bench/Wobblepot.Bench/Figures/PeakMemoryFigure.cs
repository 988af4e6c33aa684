using System.Diagnostics;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// Peak memory: the most the busiest game process held (the window figure's, when it ran, else
/// this one's after the headless world), against the same runtime holding nothing of the game.
/// </summary>
public sealed class PeakMemoryFigure : IBenchFigure
{
    public const double TargetMb = 300;

    /// <summary>Working set of this process before any game code ran, MB.</summary>
    public static readonly double StartMb = Process.GetCurrentProcess().WorkingSet64 / Mb;

    private const double Mb = 1024.0 * 1024.0;

    public string Name => "peak-memory";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        var self = Process.GetCurrentProcess().PeakWorkingSet64 / Mb;
        var window = WindowFpsFigure.LastChildPeakMb;
        var (peak, whose) = window is { } w && w > self ? (w, "the showcase window process") : (self, "the headless bench process");
        yield return new BenchLine($"peak memory ({whose})", peak, "MB", StartMb, "an idle runtime", $"< {TargetMb} MB", peak < TargetMb).ToString();
    }
}
