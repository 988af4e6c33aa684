using System.Numerics;
using Wobblepot.Platform.Mathematics;
using RayColor = Raylib_cs.Color;

namespace Wobblepot.Desktop.Text;

/// <summary>
/// Draws lines of text with the font chains: the line is shaped (split into runs per face and
/// placed), the glyphs it needs are loaded into the atlases, then each glyph is drawn. Bold uses the
/// family's bold face, or draws the regular glyphs twice one pixel apart. Call from the render
/// thread with a window open, between the frame's begin and end of drawing.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    private readonly GlyphAtlasCache _atlases;
    private readonly List<(GlyphAtlas Atlas, FontSlot Slot)> _touched = [];

    public TextDrawer(TextShaper shaper, Action<string>? log = null)
    {
        Shaper = shaper;
        _atlases = new GlyphAtlasCache(shaper.Fonts.Source, log);
    }

    public TextShaper Shaper { get; }

    /// <summary>Glyph atlases alive now (one per face and size bucket).</summary>
    public int AtlasCount => _atlases.Count;

    /// <summary>Once per frame, before drawing: moves the frame on, so atlases may rebuild again.</summary>
    public void BeginFrame() => _atlases.BeginFrame();

    /// <summary>
    /// Asks for the glyphs of a text without drawing it. Calling this for every text of a frame
    /// before drawing any lets each atlas rebuild once for all of them.
    /// </summary>
    public void Prepare(string text, int size, bool bold)
    {
        if (size <= 0 || text.Length == 0) return;
        foreach (var (slot, faceSize, cp) in Shaper.Needs(text, size, bold))
            Atlas(slot, faceSize).Want(cp);
    }

    /// <summary>Draws one line with its top-left at <paramref name="topLeft"/> (pixels); returns its measured size.</summary>
    public Vector2 Draw(string text, Vector2 topLeft, int size, bool bold, Color color)
    {
        if (size <= 0 || text.Length == 0) return Vector2.Zero;
        var shaped = Shaper.Shape(text, size, bold);
        Draw(shaped, topLeft, color);
        return new Vector2(shaped.Width, shaped.LineHeight);
    }

    public void Draw(ShapedText shaped, Vector2 topLeft, Color color)
    {
        if (color.A <= 0f || shaped.Runs.Count == 0) return;
        _touched.Clear();
        foreach (var run in shaped.Runs)
        {
            var atlas = Atlas(run.Slot, run.Size);
            foreach (var g in run.Glyphs)
                if (g.Codepoint != ' ') atlas.Want(g.Codepoint);
            _atlases.Update(atlas, run.Slot);
            _touched.Add((atlas, run.Slot));
        }
        var tint = ToRaylib(color);
        for (var r = 0; r < shaped.Runs.Count; r++)
        {
            var run = shaped.Runs[r];
            var atlas = _touched[r].Atlas;
            var penY = topLeft.Y + shaped.PenY(run);
            foreach (var g in run.Glyphs)
            {
                if (g.Codepoint == ' ') continue;
                var pen = new Vector2(topLeft.X + g.X, penY);
                atlas.Draw(g.Codepoint, pen, run.Size, tint);
                if (run.Slot.SyntheticBold) atlas.Draw(g.Codepoint, pen + new Vector2(TextShaper.SyntheticBoldExtra, 0f), run.Size, tint);
            }
        }
    }

    /// <summary>
    /// Draws text in a box: lines broken at '\n' and, when <paramref name="wrap"/>, at spaces and
    /// between CJK characters to fit the width; the block placed by <paramref name="alignX"/> and
    /// <paramref name="alignY"/> (0 left/top, 0.5 centre, 1 right/bottom). With <paramref name="rich"/>,
    /// &lt;b&gt;, &lt;color&gt; and &lt;size&gt; tags apply.
    /// </summary>
    public void DrawBlock(string text, Rect area, int size, bool bold, Color color, float alignX = 0f, float alignY = 0f, bool wrap = true, bool rich = false)
    {
        if (size <= 0 || text.Length == 0) return;
        var laid = LaidOutText.Layout(Shaper, text, size, bold, wrap ? area.Width : 0f, rich);
        Draw(laid, area, color, alignX, alignY);
    }

    /// <summary>Draws laid-out text placed in <paramref name="area"/> by the alignment fractions.</summary>
    public void Draw(LaidOutText laid, Rect area, Color color, float alignX, float alignY)
    {
        var y = area.Y + (area.Height - laid.Height) * alignY;
        foreach (var line in laid.Lines)
        {
            var x = area.X + (area.Width - line.Width) * alignX;
            foreach (var piece in line.Pieces)
                Draw(piece.Shaped, new Vector2(x + piece.X, y + line.Baseline - piece.Shaped.Baseline), piece.Color is { } c ? c * new Color(1, 1, 1, color.A) : color);
            y += line.Height;
        }
    }

    private GlyphAtlas Atlas(FontSlot slot, float faceSize)
    {
        var fonts = Shaper.Fonts;
        var first = slot.Location == fonts.Regular.Primary?.Location || slot.Location == fonts.Bold.Primary?.Location;
        return _atlases.Get(slot, SizeBuckets.For(faceSize), preload: first);
    }

    internal static RayColor ToRaylib(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    public void Dispose() => _atlases.Dispose();
}
