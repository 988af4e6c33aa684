namespace Wobblepot.Desktop.Text;

/// <summary>
/// The pixel sizes glyph atlases are made at. Small sizes get their own atlas (drawn 1:1, crisp);
/// larger ones share one a little bigger and are scaled down a few percent, never up, so text
/// never looks blurred and a slider dragging a size does not make a hundred atlases.
/// </summary>
public static class SizeBuckets
{
    /// <summary>The largest atlas size; bigger text is drawn scaled up from it.</summary>
    public const int Largest = 256;

    public static int For(float pixelSize)
    {
        var s = (int)MathF.Ceiling(pixelSize - 0.001f);
        if (s < 1) return 1;
        if (s <= 32) return s;
        if (s <= 64) return RoundUp(s, 4);
        if (s <= 128) return RoundUp(s, 8);
        return Math.Min(RoundUp(s, 16), Largest);
    }

    private static int RoundUp(int v, int step) => (v + step - 1) / step * step;
}
