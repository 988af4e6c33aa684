namespace Wobblepot.Desktop.Text;

/// <summary>
/// The outline drawn where no font on the machine has a character, so the player sees that text
/// is there and missing instead of a blank button. Pixels from the line's top-left.
/// </summary>
public readonly record struct MissingGlyphBox(float X, float Y, float Width, float Height)
{
    /// <summary>A box's advance: an em for wide East Asian characters, a Latin letter's width for the rest.</summary>
    public static float Advance(int codepoint, float size) => (IsWide(codepoint) ? 1f : 0.6f) * size;

    /// <summary>How far a space moves on when no face has one: it stays blank, never a box.</summary>
    public static float SpaceAdvance(float size) => 0.25f * size;

    /// <summary>The box of a character whose advance starts at <paramref name="x"/> on a line of text of <paramref name="size"/> pixels.</summary>
    public static MissingGlyphBox At(int codepoint, float x, float size, float baseline)
    {
        var advance = Advance(codepoint, size);
        var height = MathF.Round(size * 0.7f);
        return new MissingGlyphBox(MathF.Round(x + advance * 0.1f), baseline - height, MathF.Max(2f, MathF.Round(advance * 0.8f)), height);
    }

    /// <summary>Characters drawn an em wide: the CJK blocks, their punctuation and the full-width forms.</summary>
    public static bool IsWide(int codepoint) => codepoint is
        >= 0x2E80 and <= 0x303F or    // radicals, CJK symbols and punctuation
        >= 0x3040 and <= 0x33FF or    // kana, bopomofo, compatibility
        >= 0x3400 and <= 0x4DBF or    // extension A
        >= 0x4E00 and <= 0x9FFF or    // unified ideographs
        >= 0xAC00 and <= 0xD7A3 or    // hangul syllables
        >= 0xF900 and <= 0xFAFF or    // compatibility ideographs
        >= 0xFE30 and <= 0xFE4F or    // compatibility forms
        >= 0xFF00 and <= 0xFF60 or    // full-width forms
        >= 0x20000 and <= 0x3FFFF;    // the supplementary ideograph planes
}
