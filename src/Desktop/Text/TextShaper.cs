using System.Text;

namespace Wobblepot.Desktop.Text;

/// <summary>
/// Places the characters of one line with the faces of a chain: each codepoint goes to the first
/// face that has it, advances come from the faces' own metrics (so measuring and drawing agree),
/// and codepoints no face has are drawn as empty boxes, so missing text shows as missing.
/// </summary>
public sealed class TextShaper
{
    /// <summary>A tab advances as far as this many spaces.</summary>
    public const int TabSpaces = 4;
    /// <summary>Extra pixels a synthetic bold run is wider: it is drawn twice, one pixel apart.</summary>
    public const float SyntheticBoldExtra = 1f;

    private readonly FontLibrary _fonts;

    public TextShaper(FontLibrary fonts) => _fonts = fonts;

    public FontLibrary Fonts => _fonts;

    /// <summary>Shaped lines kept for reuse: the GUI measures and draws the same strings every frame.</summary>
    private const int CacheCapacity = 4096;
    private readonly Dictionary<(string, int, bool), ShapedText> _cache = [];

    public ShapedText Shape(string text, int size, bool bold)
    {
        var key = (text, size, bold);
        if (_cache.TryGetValue(key, out var known)) return known;
        if (_cache.Count >= CacheCapacity) _cache.Clear();
        var shaped = ShapeNew(text, size, bold);
        _cache[key] = shaped;
        return shaped;
    }

    private ShapedText ShapeNew(string text, int size, bool bold)
    {
        var chain = _fonts.Chain(bold);
        var (lineHeight, baseline) = LineMetrics(chain, size);
        var runs = new List<GlyphRun>();
        List<MissingGlyphBox>? boxes = null;
        List<PlacedGlyph>? glyphs = null;
        FontSlot? current = null;
        var x = 0f;
        var extra = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            var repeat = 1;
            if (cp == '\t')
            {
                cp = ' ';
                repeat = TabSpaces;
            }
            else if (cp < 0x20 || cp is >= 0x7F and < 0xA0 || cp is 0x200B or 0xFEFF) continue;   // controls, zero-width marks
            var slot = chain.FaceFor(cp);
            if (slot is null)
            {
                if (Rune.IsWhiteSpace(rune))
                {
                    x += MissingGlyphBox.SpaceAdvance(size) * repeat;
                    continue;
                }
                (boxes ??= []).Add(MissingGlyphBox.At(cp, x, size, baseline));
                x += MissingGlyphBox.Advance(cp, size);
                continue;
            }
            if (!ReferenceEquals(slot, current))
            {
                glyphs = [];
                runs.Add(new GlyphRun(slot, FaceSize(chain, slot, size), glyphs));
                current = slot;
            }
            var advance = slot.Face.AdvanceUnits(cp) * slot.Face.Scale(runs[^1].Size);
            for (var i = 0; i < repeat; i++)
            {
                glyphs!.Add(new PlacedGlyph(cp, x));
                x += advance;
            }
            if (slot.SyntheticBold) extra = SyntheticBoldExtra;
        }
        return new ShapedText(runs, x + extra, lineHeight, baseline, size) { MissingBoxes = boxes ?? [] };
    }

    /// <summary>
    /// The pixel size to draw a face at for text of <paramref name="size"/> pixels. Sizes span a face
    /// from ascender to descender, and faces differ in how much of that their em takes (a CJK face
    /// leaves more room above and below), so fallback faces are scaled to have the first face's em.
    /// </summary>
    public static float FaceSize(FontChain chain, FontSlot slot, int size)
    {
        if (chain.Primary is not { } primary || ReferenceEquals(primary, slot)) return size;
        return size * EmSpan(slot) / EmSpan(primary);
    }

    /// <summary>Ascender to descender, in ems.</summary>
    private static float EmSpan(FontSlot s) => Math.Max(1, s.Face.Ascender - s.Face.Descender) / (float)Math.Max(1, s.Face.UnitsPerEm);

    /// <summary>The line height and baseline of the chain's first face at a size, whole pixels.</summary>
    public static (float LineHeight, float Baseline) LineMetrics(FontChain chain, int size)
    {
        if (chain.Primary is not { } primary) return (size, size * 0.8f);
        var f = primary.Face;
        var scale = f.Scale(size);
        var height = MathF.Ceiling((f.Ascender - f.Descender + Math.Max(0, f.LineGap)) * scale - 0.01f);
        return (Math.Max(height, size), MathF.Round(f.Ascender * scale));
    }

    /// <summary>Every codepoint of a text that some face can draw, with the slot that draws it and at what size.</summary>
    public IEnumerable<(FontSlot Slot, float Size, int Codepoint)> Needs(string text, int size, bool bold)
    {
        var chain = _fonts.Chain(bold);
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value <= ' ' || Rune.IsControl(rune)) continue;
            if (chain.FaceFor(rune.Value) is { } slot) yield return (slot, FaceSize(chain, slot, size), rune.Value);
        }
    }
}
