using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Wobblepot.Platform.Mathematics;
using Color = Wobblepot.Platform.Mathematics.Color;
using RayColor = Raylib_cs.Color;

namespace Wobblepot.Desktop.Text;

/// <summary>
/// Draws lines of text with the font chains: the line is shaped (split into runs per face and
/// placed), the glyphs it needs are loaded into the atlases, then each glyph is drawn. Bold uses the
/// family's bold face, or draws the regular glyphs twice one pixel apart. Call from the render
/// thread with a window open, between the frame's begin and end of drawing.
/// </summary>
/// <remarks>
/// The GUI draws the same strings frame after frame, so everything worked out for a line is kept
/// with its shaped form: which atlas each run uses and where each glyph's picture lies in it.
/// A frame that draws only known text asks for no glyphs, rebuilds no atlas and allocates nothing.
/// </remarks>
public sealed class TextDrawer : IDisposable
{
    /// <summary>Laid-out blocks kept for reuse, at most; overlays redraw the same few every frame.</summary>
    private const int BlockCacheCapacity = 256;

    private readonly GlyphAtlasCache _atlases;
    private readonly ConditionalWeakTable<ShapedText, PreparedLine> _prepared = new();
    private readonly Dictionary<(string Text, int Size, bool Bold, float Wrap, bool Rich), LaidOutText> _blocks = [];

    public TextDrawer(TextShaper shaper, Action<string>? log = null)
    {
        Shaper = shaper;
        _atlases = new GlyphAtlasCache(shaper.Fonts.Source, log);
    }

    public TextShaper Shaper { get; }

    /// <summary>Glyph atlases alive now (one per face and size bucket).</summary>
    public int AtlasCount => _atlases.Count;

    /// <summary>Atlas textures made so far; stays put while only known text is drawn.</summary>
    public int AtlasBuilds { get; private set; }

    /// <summary>Once per frame, before drawing: moves the frame on, so atlases may rebuild again.</summary>
    public void BeginFrame() => _atlases.BeginFrame();

    /// <summary>
    /// Asks for the glyphs of a text without drawing it. Calling this for every text of a frame
    /// before drawing any lets each atlas rebuild once for all of them.
    /// </summary>
    public void Prepare(string text, int size, bool bold)
    {
        if (size <= 0 || text.Length == 0) return;
        var shaped = Shaper.Shape(text, size, bold);
        var line = Prepared(shaped);
        for (var r = 0; r < line.Runs.Length; r++)
        {
            var run = line.Runs[r];
            if (run.IsCurrent) continue;
            var atlas = AtlasOf(run, shaped.Runs[r]);
            var glyphs = shaped.Runs[r].Glyphs;
            for (var i = 0; i < glyphs.Count; i++)
                if (glyphs[i].Codepoint != ' ') atlas.Want(glyphs[i].Codepoint);
        }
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
        if (color.A <= 0f || (shaped.Runs.Count == 0 && shaped.MissingBoxes.Count == 0)) return;
        var line = Ready(shaped);
        var tint = ToRaylib(color);
        var boxes = shaped.MissingBoxes;
        for (var i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            Raylib.DrawRectangleLinesEx(new Rectangle(MathF.Round(topLeft.X + b.X), MathF.Round(topLeft.Y + b.Y), b.Width, b.Height), MathF.Max(1f, MathF.Round(shaped.Size / 16f)), tint);
        }
        for (var r = 0; r < line.Runs.Length; r++)
        {
            var run = line.Runs[r];
            if (run.Atlas is not { } atlas || atlas.Texture.Id == 0) continue;
            var texture = atlas.Texture;
            var penY = topLeft.Y + run.PenY;
            foreach (ref readonly var q in run.Quads.AsSpan())
            {
                var x = topLeft.X + q.PenX + q.Offset.X;
                var y = penY + q.Offset.Y;
                if (run.OneToOne)
                {
                    x = MathF.Round(x);
                    y = MathF.Round(y);
                }
                Raylib.DrawTexturePro(texture, q.Source, new Rectangle(x, y, q.Size.X, q.Size.Y), Vector2.Zero, 0f, tint);
                if (!run.SyntheticBold) continue;
                // The second copy, one pixel right, as the atlas draws it: rounded from its own pen.
                x = topLeft.X + q.PenX + TextShaper.SyntheticBoldExtra + q.Offset.X;
                if (run.OneToOne) x = MathF.Round(x);
                Raylib.DrawTexturePro(texture, q.Source, new Rectangle(x, y, q.Size.X, q.Size.Y), Vector2.Zero, 0f, tint);
            }
        }
    }

    /// <summary>
    /// The pixels a line's glyphs cover when drawn at <paramref name="topLeft"/>, a pixel wider
    /// all round for rounding; empty if none is drawn. Loads the glyphs like <see cref="Draw(string, Vector2, int, bool, Color)"/>.
    /// What is drawn inside a clip that holds this rectangle needs no clipping.
    /// </summary>
    public Rect Ink(string text, Vector2 topLeft, int size, bool bold)
    {
        if (size <= 0 || text.Length == 0) return default;
        var line = Ready(Shaper.Shape(text, size, bold));
        if (!line.HasInk) return default;
        var ink = line.Ink;
        return new Rect(topLeft.X + ink.X - 1f, topLeft.Y + ink.Y - 1f, ink.Width + 2f, ink.Height + 2f);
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
        var key = (text, size, bold, wrap ? area.Width : 0f, rich);
        if (!_blocks.TryGetValue(key, out var laid))
        {
            if (_blocks.Count >= BlockCacheCapacity) _blocks.Clear();
            laid = LaidOutText.Layout(Shaper, text, size, bold, key.Item4, rich);
            _blocks[key] = laid;
        }
        Draw(laid, area, color, alignX, alignY);
    }

    /// <summary>Draws laid-out text placed in <paramref name="area"/> by the alignment fractions.</summary>
    public void Draw(LaidOutText laid, Rect area, Color color, float alignX, float alignY)
    {
        var y = area.Y + (area.Height - laid.Height) * alignY;
        for (var l = 0; l < laid.Lines.Count; l++)
        {
            var line = laid.Lines[l];
            var x = area.X + (area.Width - line.Width) * alignX;
            for (var p = 0; p < line.Pieces.Count; p++)
            {
                var piece = line.Pieces[p];
                Draw(piece.Shaped, new Vector2(x + piece.X, y + line.Baseline - piece.Shaped.Baseline), piece.Color is { } c ? c * new Color(1, 1, 1, color.A) : color);
            }
            y += line.Height;
        }
    }

    /// <summary>What is kept for a shaped line; made on first use.</summary>
    private PreparedLine Prepared(ShapedText shaped)
    {
        if (_prepared.TryGetValue(shaped, out var line)) return line;
        line = new PreparedLine(shaped);
        _prepared.Add(shaped, line);
        return line;
    }

    /// <summary>The line with every run's glyph places current, rebuilding atlases that miss glyphs (once a frame each).</summary>
    private PreparedLine Ready(ShapedText shaped)
    {
        var line = Prepared(shaped);
        var changed = false;
        for (var r = 0; r < line.Runs.Length; r++)
        {
            var run = line.Runs[r];
            var source = shaped.Runs[r];
            var atlas = AtlasOf(run, source);
            if (run.IsCurrent) continue;
            var glyphs = source.Glyphs;
            for (var i = 0; i < glyphs.Count; i++)
                if (glyphs[i].Codepoint != ' ') atlas.Want(glyphs[i].Codepoint);
            var generation = atlas.Generation;
            _atlases.Update(atlas, source.Slot);
            if (atlas.Generation != generation) AtlasBuilds++;
            run.Place(source, shaped.PenY(source));
            changed = true;
        }
        if (changed) line.MeasureInk();
        return line;
    }

    /// <summary>The run's atlas, found again if the cache has freed the one it had; marked as used this frame.</summary>
    private GlyphAtlas AtlasOf(PreparedRun run, GlyphRun source)
    {
        if (run.Atlas is not { IsDisposed: false } atlas)
        {
            atlas = Atlas(source.Slot, source.Size);
            run.Use(atlas);
        }
        _atlases.Touch(atlas);
        return atlas;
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

    public void Dispose()
    {
        _atlases.Dispose();
        _prepared.Clear();
        _blocks.Clear();
    }

    /// <summary>One glyph's picture: pen position on the line, offset from the pen, texture part and drawn size (pixels).</summary>
    private readonly record struct GlyphQuad(float PenX, Vector2 Offset, Rectangle Source, Vector2 Size);

    /// <summary>A run's atlas and the places of its glyphs in it, as of one atlas texture.</summary>
    private sealed class PreparedRun
    {
        private int _generation = -1;
        private bool _complete;

        public GlyphAtlas? Atlas { get; private set; }
        public GlyphQuad[] Quads { get; private set; } = [];
        /// <summary>Pixels from the line's top to the run's pen.</summary>
        public float PenY { get; private set; }
        public bool OneToOne { get; private set; }
        public bool SyntheticBold { get; private set; }

        /// <summary>Every glyph was found, in the atlas's current texture.</summary>
        public bool IsCurrent => _complete && Atlas is { IsDisposed: false } a && a.Generation == _generation;

        public void Use(GlyphAtlas atlas)
        {
            Atlas = atlas;
            _generation = -1;
            _complete = false;
        }

        public void Place(GlyphRun run, float penY)
        {
            var atlas = Atlas!;
            _generation = atlas.Generation;
            _complete = true;
            PenY = penY;
            OneToOne = atlas.DrawsOneToOne(run.Size);
            SyntheticBold = run.Slot.SyntheticBold;
            var quads = new List<GlyphQuad>(run.Glyphs.Count);
            for (var i = 0; i < run.Glyphs.Count; i++)
            {
                var g = run.Glyphs[i];
                if (g.Codepoint == ' ') continue;
                if (atlas.TryGetQuad(g.Codepoint, run.Size, out var offset, out var source, out var size))
                    quads.Add(new GlyphQuad(g.X, offset, source, size));
                // Asked for after the atlas's rebuild this frame: it comes with the next one.
                else if (!atlas.Has(g.Codepoint)) _complete = false;
            }
            Quads = quads.ToArray();
        }
    }

    /// <summary>Everything kept for one shaped line: its runs and the pixels its glyphs cover.</summary>
    private sealed class PreparedLine
    {
        private readonly IReadOnlyList<MissingGlyphBox> _boxes;

        public PreparedLine(ShapedText shaped)
        {
            Runs = new PreparedRun[shaped.Runs.Count];
            for (var i = 0; i < Runs.Length; i++) Runs[i] = new PreparedRun();
            _boxes = shaped.MissingBoxes;
            MeasureInk();
        }

        public PreparedRun[] Runs { get; }
        /// <summary>Relative to the line's top-left, pixels.</summary>
        public Rect Ink { get; private set; }
        public bool HasInk { get; private set; }

        public void MeasureInk()
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var b in _boxes)
            {
                x0 = MathF.Min(x0, b.X);
                y0 = MathF.Min(y0, b.Y);
                x1 = MathF.Max(x1, b.X + b.Width);
                y1 = MathF.Max(y1, b.Y + b.Height);
            }
            foreach (var run in Runs)
                foreach (var q in run.Quads)
                {
                    var x = q.PenX + q.Offset.X;
                    var y = run.PenY + q.Offset.Y;
                    x0 = MathF.Min(x0, x);
                    y0 = MathF.Min(y0, y);
                    x1 = MathF.Max(x1, x + q.Size.X + (run.SyntheticBold ? TextShaper.SyntheticBoldExtra : 0f));
                    y1 = MathF.Max(y1, y + q.Size.Y);
                }
            HasInk = x0 <= x1;
            Ink = HasInk ? new Rect(x0, y0, x1 - x0, y1 - y0) : default;
        }
    }
}
