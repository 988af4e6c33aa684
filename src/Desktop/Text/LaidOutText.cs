using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Desktop.Text;

/// <summary>The look of a span of text: weight, colour (null keeps the drawer's colour) and pixel size.</summary>
public readonly record struct TextLook(bool Bold, Color? Color, int Size);

/// <summary>A shaped piece of a line, <see cref="X"/> pixels from the line's start.</summary>
public sealed record LaidPiece(ShapedText Shaped, float X, Color? Color);

/// <summary>A line of pieces; <see cref="Baseline"/> is pixels below the line's top.</summary>
public sealed record LaidLine(IReadOnlyList<LaidPiece> Pieces, float Width, float Height, float Baseline);

/// <summary>Text broken into lines, shaped and measured, ready to be placed and drawn.</summary>
public sealed record LaidOutText(IReadOnlyList<LaidLine> Lines, float Width, float Height)
{
    /// <summary>
    /// Breaks (rich) text to a width and shapes every piece. <paramref name="wrapWidth"/> of 0 or
    /// less, or infinity, breaks only at '\n'. Pieces of different sizes share the line's baseline.
    /// </summary>
    public static LaidOutText Layout(TextShaper shaper, IReadOnlyList<TextRun> runs, int size, bool bold, float wrapWidth)
    {
        var spans = runs.Select(r => (r.Text, new TextLook(bold || r.Bold, r.Color, r.Size > 0 ? r.Size : size)));
        var width = wrapWidth > 0f ? wrapWidth : float.PositiveInfinity;
        var broken = LineBreaker.Break(spans, width, (s, look) => shaper.Shape(s, look.Size, look.Bold).Width);
        var lines = new List<LaidLine>();
        var total = 0f;
        var height = 0f;
        foreach (var pieces in broken)
        {
            var laid = new List<LaidPiece>();
            var x = 0f;
            var (lineHeight, baseline) = TextShaper.LineMetrics(shaper.Fonts.Chain(bold), size);
            if (pieces.Count > 0) (lineHeight, baseline) = (0f, 0f);
            foreach (var (text, look) in pieces)
            {
                var shaped = shaper.Shape(text, look.Size, look.Bold);
                laid.Add(new LaidPiece(shaped, x, look.Color));
                x += shaped.Width;
                lineHeight = MathF.Max(lineHeight, shaped.LineHeight);
                baseline = MathF.Max(baseline, shaped.Baseline);
            }
            lines.Add(new LaidLine(laid, x, lineHeight, baseline));
            total = MathF.Max(total, x);
            height += lineHeight;
        }
        return new LaidOutText(lines, total, height);
    }

    public static LaidOutText Layout(TextShaper shaper, string text, int size, bool bold, float wrapWidth, bool rich) =>
        Layout(shaper, rich ? RichText.Parse(text) : [new TextRun(text, false, false, null, 0)], size, bold, wrapWidth);
}
