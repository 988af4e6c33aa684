namespace Wobblepot.Bench;

/// <summary>
/// A figure the benchmark measures. Each figure measures its own baseline in the same run and
/// returns its lines; add a new one to <see cref="Program.Figures"/>.
/// </summary>
public interface IBenchFigure
{
    /// <summary>Short name, used by --only.</summary>
    string Name { get; }

    IEnumerable<string> Run(BenchSettings settings);
}

/// <summary>How long to measure: frames after a warm-up.</summary>
public sealed record BenchSettings(int WarmupFrames = 120, int MeasuredFrames = 600, bool Quick = false);
