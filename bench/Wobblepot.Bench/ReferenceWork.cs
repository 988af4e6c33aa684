using System.Diagnostics;
using System.Numerics;

namespace Wobblepot.Bench;

/// <summary>
/// A fixed amount of the kind of work a frame does (matrix products, vector maths, dictionary
/// look-ups, a small sort), timed in this run. Dividing a frame's cost by it cancels much of the
/// difference between machines and between a quiet and a busy one.
/// </summary>
public static class ReferenceWork
{
    /// <summary>Milliseconds one unit of reference work takes here: the best of several tries.</summary>
    public static double MeasureMilliseconds(int tries = 15)
    {
        Run(); // warm-up: first use compiles it
        var best = double.MaxValue;
        for (var i = 0; i < tries; i++)
        {
            var watch = Stopwatch.StartNew();
            Sink += Run();
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }
        return best;
    }

    /// <summary>
    /// Milliseconds one unit takes here on average over <paramref name="runs"/> runs: the like of a
    /// mean frame time, for a figure that divides one by the other.
    /// </summary>
    public static double MeanMilliseconds(int runs)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < runs; i++) Sink += Run();
        return watch.Elapsed.TotalMilliseconds / runs;
    }

    /// <summary>Keeps the results alive so the work cannot be optimised away.</summary>
    public static float Sink;

    private static readonly Dictionary<int, float> Table = Enumerable.Range(0, 4096).ToDictionary(i => i, i => i * 0.5f);
    private static readonly float[] Scratch = new float[2000];

    private static float Run()
    {
        var m = Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var acc = Matrix4x4.Identity;
        var v = Vector3.One;
        float sum = 0;
        for (var i = 0; i < 5000; i++)
        {
            acc = Matrix4x4.Multiply(acc, m);
            v = Vector3.Normalize(Vector3.Transform(v, acc) + new Vector3(0.1f, 0.2f, 0.3f));
            sum += Table[(i * 31) & 4095] + v.X;
        }
        for (var i = 0; i < Scratch.Length; i++) Scratch[i] = MathF.Sin(i * 12.9898f) * 43758.5453f % 1f;
        Array.Sort(Scratch);
        return sum + Scratch[0];
    }
}
