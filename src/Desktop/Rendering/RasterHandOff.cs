namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// When to hand the draws made so far to the rasteriser. With software OpenGL the main thread
/// prepares each draw (its vertices and the tiles it covers) and the rasteriser's threads shade
/// the pixels, but only of draws that were flushed, and nothing flushes before the end of the
/// frame: its threads would idle while the whole frame is prepared, then the main thread would
/// idle while they shade it. Flushing after the 1st, 2nd, 4th, 8th... solid draw (nearest first,
/// so the surfaces with the most pixels) sets them working at once while the rest is prepared;
/// only a few flushes, as each one costs the threads a start. To a GPU driver a flush only says
/// "send what you have", which costs nothing worth counting.
/// </summary>
internal static class RasterHandOff
{
    /// <summary>The last solid draw followed by a flush; the frame's end flushes the rest.</summary>
    public const int LastFlushedDraw = 32;

    /// <summary>Whether to flush once <paramref name="drawsSoFar"/> solid draws of a camera have been made.</summary>
    public static bool FlushAfter(int drawsSoFar) =>
        drawsSoFar is > 0 and <= LastFlushedDraw && (drawsSoFar & (drawsSoFar - 1)) == 0;
}
