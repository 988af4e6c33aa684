namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// When to hand the draws made so far to the rasteriser. With software OpenGL the main thread
/// prepares each draw (its vertices and the tiles it covers) and the rasteriser's threads shade
/// the pixels, but only of draws that were flushed, and nothing flushes before the frame is
/// shown: its threads would idle while the whole frame is prepared, then the main thread would
/// idle while they shade it. Flushing after the 4th and the 16th solid draw (nearest first, so
/// the surfaces with the most pixels) sets them working early while the rest is prepared. Only
/// two: each flush costs the threads a start, which on a busy machine outweighs what more would
/// win (measured: two flushes made the night frame about a fifth faster; seven, a tenth, and
/// slower than none on a loaded machine). To a GPU driver a flush only says "send what you have".
/// </summary>
internal static class RasterHandOff
{
    /// <summary>The first solid draw followed by a flush.</summary>
    public const int FirstFlushedDraw = 4;
    /// <summary>The last one; the frame's end sends the rest.</summary>
    public const int LastFlushedDraw = 16;
    /// <summary>Each flush comes after this many times the draws of the one before.</summary>
    public const int Step = 4;

    /// <summary>Whether to flush once <paramref name="drawsSoFar"/> solid draws of a camera have been made.</summary>
    public static bool FlushAfter(int drawsSoFar)
    {
        for (var n = FirstFlushedDraw; n <= LastFlushedDraw; n *= Step)
            if (drawsSoFar == n) return true;
        return false;
    }
}
