namespace Wobblepot.Desktop.Text;

/// <summary>One glyph placed on a line: <see cref="X"/> is pixels from the line's start.</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X);

/// <summary>
/// Consecutive glyphs drawn with one face of the chain, rasterised at <see cref="Size"/> pixels
/// (the face's own size for the line's size, so every face's em comes out equally big).
/// </summary>
public sealed record GlyphRun(FontSlot Slot, float Size, IReadOnlyList<PlacedGlyph> Glyphs);

/// <summary>
/// One line of text split into runs per face and placed: widths in pixels, <see cref="Baseline"/>
/// pixels below the line's top, <see cref="LineHeight"/> the height of the whole line.
/// </summary>
public sealed record ShapedText(IReadOnlyList<GlyphRun> Runs, float Width, float LineHeight, float Baseline, int Size)
{
    /// <summary>Boxes drawn for the characters no face has, in line order.</summary>
    public IReadOnlyList<MissingGlyphBox> MissingBoxes { get; init; } = [];

    /// <summary>Pixels from the line's top to where a run's glyphs are drawn from, so every face shares the baseline.</summary>
    public float PenY(GlyphRun run) => Baseline - run.Slot.Face.Ascender * run.Slot.Face.Scale(run.Size);
}
