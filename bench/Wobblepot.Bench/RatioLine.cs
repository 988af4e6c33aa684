using System.Globalization;

namespace Wobblepot.Bench;

/// <summary>
/// A figure measured in repeated rounds, each round timing the thing itself and its baseline one
/// right after the other, so a busy moment of the machine weighs on both. Printed as the median of
/// the rounds' ratios with their minimum and maximum; the target is a ratio too.
/// </summary>
/// <param name="Figure">What was measured, as the line names it.</param>
/// <param name="Values">The figure in each round.</param>
/// <param name="Baselines">The baseline in each round, same unit.</param>
/// <param name="MaxRatio">The median ratio may be at most this; null prints the ratio without a target.</param>
public sealed record RatioLine(string Figure, IReadOnlyList<double> Values, IReadOnlyList<double> Baselines, string Unit, string BaselineWhat, double? MaxRatio)
{
    public double[] Ratios => Values.Zip(Baselines, (v, b) => b > 0 ? v / b : double.NaN).ToArray();
    public double MedianRatio => Median(Ratios);
    public bool? MeetsTarget => MaxRatio is { } max ? MedianRatio <= max : null;

    public override string ToString()
    {
        var r = Ratios;
        var target = MaxRatio is { } max ? string.Create(CultureInfo.InvariantCulture, $"<= {max:0.##}x") : "none";
        return string.Create(CultureInfo.InvariantCulture,
            $"{Figure}: {MedianRatio:0.00}x {BaselineWhat} (median of {r.Length} rounds, min {r.Min():0.00}x, max {r.Max():0.00}x; "
            + $"{Median(Values):0.###} {Unit} vs {Median(Baselines):0.###} {Unit}; target {target}: {BenchLine.Verdict(MeetsTarget)})");
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>"min / median / max" of some values, for detail lines.</summary>
    public static string Spread(IReadOnlyCollection<double> values, string format = "0.###") =>
        values.Count == 0 ? "none" : $"{values.Min().ToString(format, CultureInfo.InvariantCulture)} / {Median(values).ToString(format, CultureInfo.InvariantCulture)} / {values.Max().ToString(format, CultureInfo.InvariantCulture)}";
}
