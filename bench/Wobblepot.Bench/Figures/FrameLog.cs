using System.Diagnostics;
using System.Globalization;
using Wobblepot.Desktop.Rendering;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// Every measured frame of a stretch with what happened in it, so the slow ones can be told
/// apart: its wall time, the part of it spent drawing (<see cref="TimedRenderer"/>), collections
/// of each generation, and meshes or pictures sent to the GPU. Room for every frame is made up
/// front, so logging adds nothing to the bytes a frame allocates.
/// </summary>
public sealed class FrameLog(int capacity)
{
    /// <summary>A frame counts as a spike from this many median frames.</summary>
    public const double SpikeFactor = 2.0;

    private readonly double[] _ms = new double[capacity];
    private readonly double[] _renderMs = new double[capacity];
    private readonly double[] _cpuMs = new double[capacity];
    private readonly int[] _causes = new int[capacity];
    private int _gen0 = GC.CollectionCount(0), _gen1 = GC.CollectionCount(1);
    private int _shaders = -1;

    public int Count { get; private set; }

    /// <summary>What a frame had in it, as bits: a young collection, an older one, an upload, the GPU copies looked over, a form of the lit shader compiled.</summary>
    public const int Gen0 = 1, OlderCollection = 2, Upload = 4, CleanUp = 8, ShaderBuilt = 16;

    /// <summary>Forgets the collections so far (call before the first logged frame, and after frames left out).</summary>
    public void Resync()
    {
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
    }

    /// <param name="cpuMs">Processor time of the frame, every thread: a spike with its usual share of work waited for the machine.</param>
    public void Add(double ms, double renderMs, RenderStats? drawn, double cpuMs)
    {
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1);
        var shaders = drawn?.ShaderVariants ?? 0;
        var cause = (g1 != _gen1 ? OlderCollection : g0 != _gen0 ? Gen0 : 0) | (drawn?.Uploads > 0 ? Upload : 0) | (drawn?.CleanedUp == true ? CleanUp : 0)
            | (_shaders >= 0 && shaders > _shaders ? ShaderBuilt : 0);
        (_gen0, _gen1, _shaders) = (g0, g1, shaders);
        if (Count == _ms.Length) return;
        _ms[Count] = ms;
        _renderMs[Count] = renderMs;
        _cpuMs[Count] = cpuMs;
        _causes[Count] = cause;
        Count++;
    }

    private double[] Sorted() => _ms.AsSpan(0, Count).ToArray().Order().ToArray();

    /// <summary>Nearest-rank percentile of the logged frames.</summary>
    public double Percentile(double percent)
    {
        var s = Sorted();
        if (s.Length == 0) return 0;
        var rank = (int)Math.Ceiling(percent / 100.0 * s.Length);
        return s[Math.Clamp(rank - 1, 0, s.Length - 1)];
    }

    /// <summary>The results a child prints: percentiles, the spikes by cause, and the worst frames.</summary>
    public void Report(string prefix)
    {
        var p50 = Percentile(50);
        WindowFpsChild.Report($"{prefix}p50-ms", p50);
        WindowFpsChild.Report($"{prefix}p99-ms", Percentile(99));
        WindowFpsChild.Report($"{prefix}max-ms", Count == 0 ? 0 : _ms.AsSpan(0, Count).ToArray().Max());
        WindowFpsChild.Report($"{prefix}frames", Count);
        int spikes = 0, gc = 0, upload = 0, cleanUp = 0, shader = 0, drawing = 0, game = 0;
        for (var i = 0; i < Count; i++)
        {
            if (_ms[i] < SpikeFactor * p50) continue;
            spikes++;
            if ((_causes[i] & (Gen0 | OlderCollection)) != 0) gc++;
            else if ((_causes[i] & Upload) != 0) upload++;
            else if ((_causes[i] & ShaderBuilt) != 0) shader++;
            else if ((_causes[i] & CleanUp) != 0) cleanUp++;
            // Neither: the drawing took the extra time, or the game's own step (searches, sounds, scripts).
            else if (_renderMs[i] - RenderMedian() > (_ms[i] - p50) / 2) drawing++;
            else game++;
        }
        WindowFpsChild.Report($"{prefix}spikes", spikes);
        WindowFpsChild.Report($"{prefix}spikes-collection", gc);
        WindowFpsChild.Report($"{prefix}spikes-upload", upload);
        WindowFpsChild.Report($"{prefix}spikes-cleanup", cleanUp);
        WindowFpsChild.Report($"{prefix}spikes-shader", shader);
        WindowFpsChild.Report($"{prefix}spikes-drawing", drawing);
        WindowFpsChild.Report($"{prefix}spikes-game", game);
        var spiky = Enumerable.Range(0, Count).Where(i => _ms[i] >= SpikeFactor * p50).Select(i => _cpuMs[i]).ToArray();
        WindowFpsChild.Report($"{prefix}cpu-ms", RatioLine.Median(_cpuMs.AsSpan(0, Count).ToArray()));
        if (spiky.Length > 0) WindowFpsChild.Report($"{prefix}spike-cpu-ms", RatioLine.Median(spiky));
        var worst = Enumerable.Range(0, Count).OrderByDescending(i => _ms[i]).Take(3).ToArray();
        for (var k = 0; k < worst.Length; k++)
        {
            WindowFpsChild.Report($"{prefix}worst-{k}-ms", _ms[worst[k]]);
            WindowFpsChild.Report($"{prefix}worst-{k}-render-ms", _renderMs[worst[k]]);
            WindowFpsChild.Report($"{prefix}worst-{k}-cause", _causes[worst[k]]);
        }
    }

    private double RenderMedian() => RatioLine.Median(_renderMs.AsSpan(0, Count).ToArray());

    /// <summary>A detail line of the spikes a child reported under <paramref name="prefix"/>.</summary>
    public static string Describe(IReadOnlyDictionary<string, double> r, string prefix)
    {
        double Get(string k) => r.GetValueOrDefault(prefix + k);
        var worst = string.Join("; ", Enumerable.Range(0, 3).Where(k => r.ContainsKey($"{prefix}worst-{k}-ms")).Select(k =>
            string.Create(CultureInfo.InvariantCulture, $"{Get($"worst-{k}-ms"):0.0} ms (drawing {Get($"worst-{k}-render-ms"):0.0} ms{CauseText((int)Get($"worst-{k}-cause"))})")));
        var cpu = r.ContainsKey(prefix + "spike-cpu-ms")
            ? string.Create(CultureInfo.InvariantCulture, $"a spike used {Get("spike-cpu-ms"):0.0} ms of processor time (median), a frame {Get("cpu-ms"):0.0} ms; ")
            : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"{Get("frames"):0} frames; {Get("spikes"):0} at {SpikeFactor}x the median or more: {Get("spikes-collection"):0} with a collection, {Get("spikes-upload"):0} with an upload to the GPU, {Get("spikes-shader"):0} with a shader form compiled, {Get("spikes-cleanup"):0} with the GPU copies' once-a-second look-over, "
            + $"{Get("spikes-drawing"):0} slow in drawing, {Get("spikes-game"):0} slow in the game's step or outside the process; {cpu}the slowest: {worst}");
    }

    private static string CauseText(int cause) =>
        ((cause & OlderCollection) != 0 ? ", an older-generation collection" : (cause & Gen0) != 0 ? ", a young collection" : "")
        + ((cause & Upload) != 0 ? ", an upload" : "") + ((cause & CleanUp) != 0 ? ", the look-over" : "") + ((cause & ShaderBuilt) != 0 ? ", a shader compiled" : "");
}

/// <summary>The window's renderer, with the wall time of each frame's drawing.</summary>
public sealed class TimedRenderer(IRenderer inner) : IRenderer
{
    public IRenderer Inner => inner;
    public double LastMilliseconds { get; private set; }

    public void Render(World world)
    {
        var start = Stopwatch.GetTimestamp();
        inner.Render(world);
        LastMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
