using System.Numerics;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Frontend;

/// <summary>
/// A small canvas the front-end pictures are painted on: fills, gradients, discs, polygons,
/// lines and grain, blended over what is there. Coordinates are pixels from the top-left.
/// The same calls give the same picture every run.
/// </summary>
internal sealed class Painting
{
    private readonly Vector4[] _px;

    public Painting(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y]
    {
        get
        {
            var v = _px[y * Width + x];
            return new Color(v.X, v.Y, v.Z, v.W);
        }
    }

    /// <summary>Blends <paramref name="c"/> over pixel (x, y) by its alpha times <paramref name="cover"/> (0..1).</summary>
    public void Blend(int x, int y, Color c, float cover = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var a = Math.Clamp(c.A * cover, 0f, 1f);
        if (a <= 0f) return;
        ref var d = ref _px[y * Width + x];
        var outA = a + d.W * (1f - a);
        if (outA <= 0f) return;
        var src = new Vector3(c.R, c.G, c.B) * a;
        var dst = new Vector3(d.X, d.Y, d.Z) * d.W * (1f - a);
        var rgb = (src + dst) / outA;
        d = new Vector4(rgb, outA);
    }

    /// <summary>Replaces the pixel outright (transparent corners, cut-outs).</summary>
    public void Set(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        _px[y * Width + x] = new Vector4(c.R, c.G, c.B, c.A);
    }

    public void Fill(Color c) => FillRect(0, 0, Width, Height, c);

    public void FillRect(float x, float y, float w, float h, Color c)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y), x1 = (int)MathF.Ceiling(x + w), y1 = (int)MathF.Ceiling(y + h);
        for (var j = Math.Max(0, y0); j < Math.Min(Height, y1); j++)
            for (var i = Math.Max(0, x0); i < Math.Min(Width, x1); i++)
                Blend(i, j, c);
    }

    /// <summary>From <paramref name="top"/> at row <paramref name="y0"/> to <paramref name="bottom"/> at row <paramref name="y1"/>; rows outside keep the end colours.</summary>
    public void VerticalGradient(Color top, Color bottom, float y0 = 0f, float y1 = -1f)
    {
        if (y1 < 0f) y1 = Height;
        for (var y = 0; y < Height; y++)
        {
            var t = y1 > y0 ? (y - y0) / (y1 - y0) : 0f;
            var c = Color.Lerp(top, bottom, t);
            for (var x = 0; x < Width; x++) Blend(x, y, c);
        }
    }

    /// <summary>A filled disc with a soft rim <paramref name="soft"/> pixels wide.</summary>
    public void Disc(float cx, float cy, float r, Color c, float soft = 1f)
    {
        var reach = r + soft;
        for (var y = (int)MathF.Floor(cy - reach); y <= (int)MathF.Ceiling(cy + reach); y++)
            for (var x = (int)MathF.Floor(cx - reach); x <= (int)MathF.Ceiling(cx + reach); x++)
            {
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                var cover = soft > 0f ? Math.Clamp((reach - d) / soft, 0f, 1f) : d <= r ? 1f : 0f;
                if (cover > 0f) Blend(x, y, c, cover);
            }
    }

    /// <summary>A glow that fades from <paramref name="c"/> at the centre to nothing at radius <paramref name="r"/>.</summary>
    public void Glow(float cx, float cy, float r, Color c)
    {
        for (var y = (int)MathF.Floor(cy - r); y <= (int)MathF.Ceiling(cy + r); y++)
            for (var x = (int)MathF.Floor(cx - r); x <= (int)MathF.Ceiling(cx + r); x++)
            {
                var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
                if (d < 1f) Blend(x, y, c, (1f - d) * (1f - d));
            }
    }

    /// <summary>A filled polygon (even-odd rule), sampled at pixel centres.</summary>
    public void Polygon(IReadOnlyList<Vector2> points, Color c)
    {
        if (points.Count < 3) return;
        var minY = (int)MathF.Floor(points.Min(p => p.Y));
        var maxY = (int)MathF.Ceiling(points.Max(p => p.Y));
        var xs = new List<float>();
        for (var y = Math.Max(0, minY); y < Math.Min(Height, maxY + 1); y++)
        {
            var sy = y + 0.5f;
            xs.Clear();
            for (var i = 0; i < points.Count; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Count];
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            for (var k = 0; k + 1 < xs.Count; k += 2)
                for (var x = (int)MathF.Round(xs[k]); x < (int)MathF.Round(xs[k + 1]); x++)
                    Blend(x, y, c);
        }
    }

    public void Polygon(Color c, params Vector2[] points) => Polygon((IReadOnlyList<Vector2>)points, c);

    /// <summary>A line <paramref name="width"/> pixels thick with soft ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, Color c, float width = 1f)
    {
        var length = MathF.Max(1f, MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0)));
        var steps = (int)MathF.Ceiling(length * 2f);
        var r = width / 2f;
        // Stamped discs along the line: blending them would darken the overlaps, so mark first.
        var covered = new Dictionary<int, float>();
        for (var s = 0; s <= steps; s++)
        {
            var t = (float)s / steps;
            var cx = x0 + (x1 - x0) * t;
            var cy = y0 + (y1 - y0) * t;
            for (var y = (int)MathF.Floor(cy - r - 1); y <= (int)MathF.Ceiling(cy + r + 1); y++)
                for (var x = (int)MathF.Floor(cx - r - 1); x <= (int)MathF.Ceiling(cx + r + 1); x++)
                {
                    if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) continue;
                    var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    var cover = Math.Clamp(r + 0.5f - d, 0f, 1f);
                    var key = y * Width + x;
                    if (cover > covered.GetValueOrDefault(key)) covered[key] = cover;
                }
        }
        foreach (var (key, cover) in covered) Blend(key % Width, key / Width, c, cover);
    }

    /// <summary>Brightness grain of ±<paramref name="amount"/> (0..1) on every pixel.</summary>
    public void Grain(Random random, float amount)
    {
        for (var i = 0; i < _px.Length; i++)
        {
            var n = ((float)random.NextDouble() * 2f - 1f) * amount;
            var v = _px[i];
            _px[i] = new Vector4(Math.Clamp(v.X + n, 0f, 1f), Math.Clamp(v.Y + n, 0f, 1f), Math.Clamp(v.Z + n, 0f, 1f), v.W);
        }
    }

    /// <summary>Darkens towards the edges: 0 leaves the picture, 1 makes the corners black.</summary>
    public void Vignette(float strength)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var dx = (x + 0.5f) / Width * 2f - 1f;
                var dy = (y + 0.5f) / Height * 2f - 1f;
                var d = Math.Clamp((dx * dx + dy * dy) / 2f, 0f, 1f);
                Blend(x, y, new Color(0f, 0f, 0f, 1f), strength * d);
            }
    }

    /// <summary>Soft horizontal bands of mist: a band of <paramref name="c"/> centred on row <paramref name="y"/>, <paramref name="height"/> rows tall, wavering along x.</summary>
    public void Mist(Random random, float y, float height, Color c)
    {
        var phase = (float)random.NextDouble() * 6.28f;
        var freq = 0.01f + (float)random.NextDouble() * 0.02f;
        for (var x = 0; x < Width; x++)
        {
            var centre = y + MathF.Sin(x * freq + phase) * height * 0.25f;
            var thick = height * (0.6f + 0.4f * MathF.Sin(x * freq * 2.3f + phase * 1.7f));
            for (var j = (int)(centre - thick); j <= (int)(centre + thick); j++)
            {
                var t = 1f - MathF.Abs(j - centre) / MathF.Max(1f, thick);
                if (t > 0f) Blend(x, j, c, t * t);
            }
        }
    }

    /// <summary>Thin random scratches in <paramref name="c"/>, each up to <paramref name="maxLength"/> pixels long.</summary>
    public void Scratches(Random random, int count, float maxLength, Color c)
    {
        for (var i = 0; i < count; i++)
        {
            var x = (float)random.NextDouble() * Width;
            var y = (float)random.NextDouble() * Height;
            var angle = (float)(random.NextDouble() * Math.PI);
            var len = maxLength * (0.3f + 0.7f * (float)random.NextDouble());
            var shade = c with { A = c.A * (0.4f + 0.6f * (float)random.NextDouble()) };
            Line(x, y, x + MathF.Cos(angle) * len, y + MathF.Sin(angle) * len, shade, 1f);
        }
    }

    public Texture ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < _px.Length; i++)
        {
            var v = _px[i];
            bytes[i * 4] = ToByte(v.X);
            bytes[i * 4 + 1] = ToByte(v.Y);
            bytes[i * 4 + 2] = ToByte(v.Z);
            bytes[i * 4 + 3] = ToByte(v.W);
        }
        return new Texture(name, Width, Height, bytes);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
