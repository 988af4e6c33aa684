using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Art;

/// <summary>A square picture being painted in floats, turned into a <see cref="Texture"/> at the end.</summary>
public sealed class PixelCanvas
{
    private readonly Color[] _pixels;

    public PixelCanvas(int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "A picture needs a positive size.");
        Size = size;
        _pixels = new Color[size * size];
    }

    /// <summary>Pixels along each side.</summary>
    public int Size { get; }

    /// <summary>Pixel (x, y), y from the top; coordinates wrap, so painting past an edge comes in at the other.</summary>
    public Color this[int x, int y]
    {
        get => _pixels[Wrap(y) * Size + Wrap(x)];
        set => _pixels[Wrap(y) * Size + Wrap(x)] = value;
    }

    /// <summary>Sets every pixel from its position in [0, 1) (u right, v down).</summary>
    public void Fill(Func<float, float, Color> paint)
    {
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                _pixels[y * Size + x] = paint((float)x / Size, (float)y / Size);
    }

    /// <summary>Multiplies the pixels of a disc by <paramref name="tint"/>, fading out to its rim.</summary>
    public void Blot(float cx, float cy, float radius, Color tint)
    {
        var r = (int)MathF.Ceiling(radius);
        for (var dy = -r; dy <= r; dy++)
            for (var dx = -r; dx <= r; dx++)
            {
                var d = MathF.Sqrt(dx * dx + dy * dy) / radius;
                if (d >= 1f) continue;
                var x = (int)cx + dx;
                var y = (int)cy + dy;
                this[x, y] = Color.Lerp(this[x, y], this[x, y] * tint, 1f - d * d);
            }
    }

    public Texture ToTexture(string name, bool repeat = true)
    {
        var bytes = new byte[Size * Size * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var c = _pixels[i];
            bytes[i * 4] = ToByte(c.R);
            bytes[i * 4 + 1] = ToByte(c.G);
            bytes[i * 4 + 2] = ToByte(c.B);
            bytes[i * 4 + 3] = ToByte(c.A);
        }
        return new Texture(name, Size, Size, bytes) { Repeat = repeat };
    }

    private int Wrap(int v) => ((v % Size) + Size) % Size;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
