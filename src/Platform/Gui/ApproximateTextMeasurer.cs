using System.Numerics;
using System.Text;

namespace Wobblepot.Platform.Gui;

/// <summary>
/// A font-free measurer for headless runs: a wide (CJK, full-width) character is one font size
/// wide, any other character 0.55 of it, and a line is 1.2 font sizes high.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public const float NarrowAdvance = 0.55f;
    public const float WideAdvance = 1f;
    public const float LineHeight = 1.2f;

    public Vector2 Measure(string text, GuiFont font, int size, bool bold)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
            width += (IsWide(rune) ? WideAdvance : NarrowAdvance) * size;
        return new Vector2(width, LineHeight * size);
    }

    /// <summary>Characters drawn a full em wide: CJK ideographs, kana, hangul and full-width forms.</summary>
    public static bool IsWide(Rune r)
    {
        var v = r.Value;
        return v is >= 0x1100 and <= 0x115F
            or >= 0x2E80 and <= 0xA4CF
            or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F
            or >= 0xFF00 and <= 0xFF60
            or >= 0xFFE0 and <= 0xFFE6
            or >= 0x20000 and <= 0x3FFFD;
    }
}
