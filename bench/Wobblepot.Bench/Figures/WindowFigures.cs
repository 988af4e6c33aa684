using System.Globalization;

namespace Wobblepot.Bench.Figures;

/// <summary>The detail line printed under a window figure.</summary>
public static class WindowFigures
{
    /// <summary>
    /// Median frame time, processor time a frame (all threads: a software rasteriser draws on
    /// several), what the renderer drew, and where.
    /// </summary>
    public static string Details(string what, WindowChild.Outcome o) => string.Create(CultureInfo.InvariantCulture,
        $"  ({what}: median frame {o["median-ms"]:0.00} ms, processor {o["cpu-ms"]:0.0} ms a frame (an empty frame {o["empty-cpu-ms"]:0.0} ms, {o["cpu-ms"] / o["empty-cpu-ms"]:0.0}x), {o["draw-calls"]:0} draw calls, "
        + $"{o["triangles"]:0} triangles, {o["lights"]:0} lights, {o["alloc-bytes"]:0} bytes allocated a frame; "
        + $"display {o.Display}{(o.PrivateXvfb ? ", private Xvfb" : "")})");
}
