using System.Numerics;
using Raylib_cs;

namespace Wobblepot.Desktop.Text;

/// <summary>
/// One face rasterised at one pixel size: a raylib font holding the codepoints asked for so far.
/// Asking for more marks them pending; <see cref="Rebuild"/> makes a new font with the enlarged set
/// and frees the old one.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Loaded with every atlas, so ordinary Latin and Spanish text never waits for a rebuild.</summary>
    private static readonly int[] Starter = [.. Enumerable.Range(0x20, 0x5F), .. Enumerable.Range(0xA1, 0x5F)];

    private readonly HashSet<int> _asked = [];
    private readonly HashSet<int> _pending = [];
    private readonly Dictionary<int, int> _index = [];
    private Font _font;
    private bool _hasFont;

    public GlyphAtlas(FontSlot slot, int pixelSize)
    {
        Location = slot.Location;
        PixelSize = pixelSize;
        foreach (var cp in Starter)
            if (slot.Face.Covers(cp)) _pending.Add(cp);
    }

    public FontLocation Location { get; }
    public int PixelSize { get; }
    /// <summary>The frame of the last rebuild; rebuilds happen at most once a frame.</summary>
    public int BuiltFrame { get; private set; } = -1;
    public int LastUsedFrame { get; set; }
    public bool HasPending => _pending.Count > 0;
    public int GlyphCount => _index.Count;

    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    /// <summary>Asks for a codepoint the face covers; a no-op if it was asked for before.</summary>
    public void Want(int codepoint)
    {
        if (_asked.Contains(codepoint)) return;
        _pending.Add(codepoint);
    }

    /// <returns>False if the rasteriser could not make the font; the old one, if any, stays.</returns>
    public bool Rebuild(byte[] fontData, bool cff, int frame)
    {
        BuiltFrame = frame;
        _asked.UnionWith(_pending);
        _pending.Clear();
        var codepoints = _asked.Order().ToArray();
        var font = Raylib.LoadFontFromMemory(cff ? ".otf" : ".ttf", fontData, PixelSize, codepoints, codepoints.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0) return false;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        if (_hasFont) Raylib.UnloadFont(_font);
        _font = font;
        _hasFont = true;
        _index.Clear();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var value = font.Glyphs[i].Value;
            // The rasteriser keeps a slot for codepoints the face lacked; only real glyphs count.
            if (_asked.Contains(value)) _index.TryAdd(value, i);
        }
        return true;
    }

    /// <summary>Draws a glyph with its pen at <paramref name="pen"/> (pixels; the line's top-left convention).</summary>
    public void Draw(int codepoint, Vector2 pen, float size, Color tint)
    {
        if (!_hasFont || !_index.TryGetValue(codepoint, out var i)) return;
        var glyph = _font.Glyphs[i];
        var rec = _font.Recs[i];
        if (rec.Width <= 0 || rec.Height <= 0) return;
        var scale = size / PixelSize;
        float pad = _font.GlyphPadding;
        var x = pen.X + (glyph.OffsetX - pad) * scale;
        var y = pen.Y + (glyph.OffsetY - pad) * scale;
        if (Math.Abs(scale - 1f) < 0.001f)
        {
            // Drawn 1:1, whole pixels keep the glyph as sharp as the rasteriser made it.
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var target = new Rectangle(x, y, source.Width * scale, source.Height * scale);
        Raylib.DrawTexturePro(_font.Texture, source, target, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (_hasFont) Raylib.UnloadFont(_font);
        _hasFont = false;
        _index.Clear();
    }
}
