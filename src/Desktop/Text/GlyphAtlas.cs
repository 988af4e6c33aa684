using System.Numerics;
using Raylib_cs;

namespace Wobblepot.Desktop.Text;

/// <summary>
/// One face rasterised at one pixel size: a texture holding the glyphs of the codepoints asked for
/// so far. Asking for more marks them pending; <see cref="Rebuild"/> rasterises the enlarged set,
/// packs it into a new texture and frees the old one.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Loaded with a chain's first face, so ordinary Latin and Spanish text never waits for a rebuild.</summary>
    private static readonly int[] Starter = [.. Enumerable.Range(0x21, 0x5E), .. Enumerable.Range(0xA1, 0x5F)];

    /// <summary>A glyph's picture in the atlas and where it sits from the pen (pixels at the atlas size).</summary>
    private readonly record struct Glyph(AtlasSlot Slot, int OffsetX, int OffsetY);

    private readonly HashSet<int> _asked = [];
    private readonly HashSet<int> _pending = [];
    private readonly Dictionary<int, Glyph> _glyphs = [];
    private Texture2D _texture;

    /// <param name="preload">Load the Latin and Latin-1 letters at once (for the face that draws them).</param>
    public GlyphAtlas(FontSlot slot, int pixelSize, bool preload)
    {
        Location = slot.Location;
        PixelSize = pixelSize;
        if (!preload) return;
        foreach (var cp in Starter)
            if (slot.Face.Covers(cp)) _pending.Add(cp);
    }

    public FontLocation Location { get; }
    public int PixelSize { get; }
    /// <summary>The frame of the last rebuild; rebuilds happen at most once a frame.</summary>
    public int BuiltFrame { get; private set; } = -1;
    public int LastUsedFrame { get; set; }
    public bool HasPending => _pending.Count > 0;
    public int GlyphCount => _glyphs.Count;
    /// <summary>Grows with every new texture: places of glyphs found before then are stale.</summary>
    public int Generation { get; private set; }
    public bool IsDisposed { get; private set; }
    public Texture2D Texture => _texture;

    /// <summary>Whether the atlas has rasterised <paramref name="codepoint"/> (possibly as an empty picture, like a space).</summary>
    public bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>Asks for a codepoint the face covers; a no-op if it was asked for before.</summary>
    public void Want(int codepoint)
    {
        if (!_asked.Contains(codepoint)) _pending.Add(codepoint);
    }

    /// <returns>False if the rasteriser could not read the font; the old glyphs, if any, stay.</returns>
    public bool Rebuild(byte[] fontData, int frame)
    {
        BuiltFrame = frame;
        _asked.UnionWith(_pending);
        _pending.Clear();
        var codepoints = _asked.Order().ToArray();
        if (codepoints.Length == 0) return true;

        GlyphInfo* infos;
        fixed (byte* data = fontData)
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(data, fontData.Length, PixelSize, cps, codepoints.Length, FontType.Default);
        if (infos == null) return false;
        try
        {
            var sizes = new (int, int)[codepoints.Length];
            for (var i = 0; i < codepoints.Length; i++)
            {
                var image = infos[i].Image;
                sizes[i] = image.Data == null ? (0, 0) : (image.Width, image.Height);
            }
            var (width, height, slots) = AtlasPacker.Pack(sizes);
            // White everywhere; the glyph's coverage becomes the alpha, so tints colour it exactly.
            var pixels = new byte[width * height * 2];
            for (var p = 0; p < pixels.Length; p += 2) pixels[p] = 255;
            var glyphs = new Dictionary<int, Glyph>(codepoints.Length);
            for (var i = 0; i < codepoints.Length; i++)
            {
                var info = infos[i];
                var slot = slots[i];
                var coverage = (byte*)info.Image.Data;
                if (coverage != null)
                    for (var row = 0; row < slot.Height; row++)
                        for (var col = 0; col < slot.Width; col++)
                            pixels[((slot.Y + row) * width + slot.X + col) * 2 + 1] = coverage[row * info.Image.Width + col];
                glyphs[info.Value] = new Glyph(slot, info.OffsetX, info.OffsetY);
            }
            Texture2D texture;
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                texture = Raylib.LoadTextureFromImage(image);
            }
            if (texture.Id == 0) return false;
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
            _texture = texture;
            _glyphs.Clear();
            foreach (var (cp, g) in glyphs) _glyphs[cp] = g;
            Generation++;
            return true;
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }

    /// <summary>One transparent pixel around the glyph keeps its edges smooth when scaled.</summary>
    private const float Edge = 1f;

    /// <summary>
    /// Where a glyph of <paramref name="size"/> pixels is drawn from, relative to its pen (the
    /// line-top convention), and which part of the texture it shows. False for glyphs with no
    /// picture (spaces) and glyphs not rasterised yet.
    /// </summary>
    public bool TryGetQuad(int codepoint, float size, out Vector2 offset, out Rectangle source, out Vector2 drawnSize)
    {
        offset = default;
        source = default;
        drawnSize = default;
        if (!_glyphs.TryGetValue(codepoint, out var g) || g.Slot.Width <= 0 || g.Slot.Height <= 0) return false;
        var scale = size / PixelSize;
        offset = new Vector2((g.OffsetX - Edge) * scale, (g.OffsetY - Edge) * scale);
        source = new Rectangle(g.Slot.X - Edge, g.Slot.Y - Edge, g.Slot.Width + 2 * Edge, g.Slot.Height + 2 * Edge);
        drawnSize = new Vector2(source.Width * scale, source.Height * scale);
        return true;
    }

    /// <summary>Drawn 1:1, glyphs are put on whole pixels, as sharp as they were rasterised.</summary>
    public bool DrawsOneToOne(float size) => Math.Abs(size / PixelSize - 1f) < 0.001f;

    /// <summary>Draws a glyph of <paramref name="size"/> pixels with its pen at <paramref name="pen"/> (the line-top convention).</summary>
    public void Draw(int codepoint, Vector2 pen, float size, Color tint)
    {
        if (_texture.Id == 0 || !TryGetQuad(codepoint, size, out var offset, out var source, out var drawn)) return;
        var x = pen.X + offset.X;
        var y = pen.Y + offset.Y;
        if (DrawsOneToOne(size))
        {
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        Raylib.DrawTexturePro(_texture, source, new Rectangle(x, y, drawn.X, drawn.Y), Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
        _glyphs.Clear();
        IsDisposed = true;
    }
}
