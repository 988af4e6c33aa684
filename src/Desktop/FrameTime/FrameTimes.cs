using System.Diagnostics;

namespace Wobblepot.Desktop.FrameTime;

/// <summary>
/// The wall time of the last <see cref="Capacity"/> frames, from one frame's start to the next,
/// and their percentiles: what the frame-time display shows. Keeps its numbers in fixed arrays, so
/// measuring and reading it every frame makes no garbage.
/// </summary>
public sealed class FrameTimes
{
    public const int Capacity = 240;

    private readonly double[] _ms = new double[Capacity];
    private readonly double[] _sorted = new double[Capacity];
    private int _count, _next;
    private long _lastStart;

    /// <summary>Frames held (up to <see cref="Capacity"/>).</summary>
    public int Count => _count;

    /// <summary>The last frame's time, milliseconds; 0 before two frames started.</summary>
    public double LastMilliseconds => _count == 0 ? 0 : _ms[(_next + Capacity - 1) % Capacity];

    /// <summary>Called as each frame starts.</summary>
    public void FrameStarted()
    {
        var now = Stopwatch.GetTimestamp();
        if (_lastStart != 0) Add(Stopwatch.GetElapsedTime(_lastStart, now).TotalMilliseconds);
        _lastStart = now;
    }

    /// <summary>Counts a frame of <paramref name="milliseconds"/>; the oldest goes when full.</summary>
    public void Add(double milliseconds)
    {
        _ms[_next] = milliseconds;
        _next = (_next + 1) % Capacity;
        if (_count < Capacity) _count++;
    }

    /// <summary>The frame time that <paramref name="percent"/>% of the held frames take at most (nearest rank); 0 when none.</summary>
    public double Percentile(double percent)
    {
        if (_count == 0) return 0;
        Array.Copy(_ms, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        var rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * _count);
        return _sorted[Math.Clamp(rank - 1, 0, _count - 1)];
    }
}
