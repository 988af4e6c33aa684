namespace Wobblepot.Desktop.Text;

/// <summary>Where a glyph picture lies in an atlas, in pixels from its top-left.</summary>
public readonly record struct AtlasSlot(int X, int Y, int Width, int Height);

/// <summary>
/// Packs glyph pictures into one texture: rows of glyphs sorted tallest first, each glyph kept
/// <see cref="Padding"/> transparent pixels from its neighbours so smooth scaling never bleeds one
/// glyph into another. Every glyph gets a place; the atlas grows to hold them.
/// </summary>
public static class AtlasPacker
{
    public const int Padding = 2;

    /// <summary>The atlas size and, in input order, each picture's place.</summary>
    public static (int Width, int Height, AtlasSlot[] Slots) Pack(IReadOnlyList<(int Width, int Height)> sizes)
    {
        var slots = new AtlasSlot[sizes.Count];
        if (sizes.Count == 0) return (1, 1, slots);
        long area = 0;
        var widest = 0;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + Padding) * (h + Padding);
            widest = Math.Max(widest, w + 2 * Padding);
        }
        // About square, a power of two wide; rows waste some room, hence the margin.
        var width = 64;
        while ((long)width * width < area * 5 / 4 || width < widest) width *= 2;

        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i).ToArray();
        int x = Padding, y = Padding, rowHeight = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w + Padding > width)
            {
                x = Padding;
                y += rowHeight + Padding;
                rowHeight = 0;
            }
            slots[i] = new AtlasSlot(x, y, w, h);
            x += w + Padding;
            rowHeight = Math.Max(rowHeight, h);
        }
        var height = (y + rowHeight + Padding + 3) / 4 * 4;
        return (width, height, slots);
    }
}
