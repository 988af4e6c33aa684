using System.Globalization;

namespace Wobblepot.Bench;

/// <summary>
/// One printed figure: a measured value, the baseline measured in the same run, their ratio, and
/// the target the figure is held to. Ratios travel between machines better than raw numbers.
/// </summary>
public sealed record BenchLine(
    string Figure,
    double Value,
    string Unit,
    double Baseline,
    string BaselineWhat,
    string Target,
    bool? MeetsTarget)
{
    public double Ratio => Baseline > 0 ? Value / Baseline : double.NaN;

    public override string ToString()
    {
        var verdict = Verdict(MeetsTarget);
        // A baseline of nothing (the echo dropped no update either) has no ratio worth printing.
        var ratio = double.IsNaN(Ratio) ? "no ratio to" : string.Create(CultureInfo.InvariantCulture, $"{Ratio:0.000}x");
        return string.Create(CultureInfo.InvariantCulture,
            $"{Figure}: {ratio} {BaselineWhat} ({Value:0.###} {Unit} vs {Baseline:0.###} {Unit}; target {Target}: {verdict})");
    }

    /// <summary>The word a missed target prints; <c>--check</c> looks for it.</summary>
    public const string Missed = "MISSED";

    public static string Verdict(bool? meets) => meets switch { true => "ok", false => Missed, null => "n/a" };

    /// <summary>Whether a printed line reports a missed target.</summary>
    public static bool IsMiss(string line) => line.Contains(": " + Missed + ")", StringComparison.Ordinal);

    /// <summary>
    /// A figure held to a fixed target with nothing measured beside it (a wait a player sits
    /// through, a worst case): printed as such, so no line shows a baseline it is not judged by.
    /// </summary>
    public static string Absolute(string figure, double value, string unit, string target, bool meets) =>
        string.Create(CultureInfo.InvariantCulture, $"{figure}: {value:0.###} {unit} (absolute, no baseline; target {target}: {Verdict(meets)})");

    /// <summary>A figure that could not be measured on this machine, with the reason.</summary>
    public static string Skipped(string figure, string why) => $"{figure}: skipped ({why})";
}
