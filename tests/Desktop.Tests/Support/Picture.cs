using StbImageSharp;

namespace Wobblepot.Desktop.Tests.Support;

/// <summary>A screenshot read back as RGB pixels, with the few measurements the window tests make.</summary>
public sealed class Picture
{
    private readonly byte[] _rgb;

    private Picture(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return new Picture(image.Width, image.Height, image.Data);
    }

    /// <summary>Red, green and blue from 0 to 255 at pixel (x, y), from the top-left.</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>Average colour of a rectangle given as fractions of the picture (0..1 from the top-left).</summary>
    public (double R, double G, double B) Average(double left, double top, double right, double bottom)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        foreach (var (x, y) in Pixels(left, top, right, bottom))
        {
            var c = At(x, y);
            r += c.R; g += c.G; b += c.B;
            n++;
        }
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    /// <summary>Mean brightness (0..255) of a rectangle given as fractions of the picture.</summary>
    public double Brightness(double left, double top, double right, double bottom)
    {
        var (r, g, b) = Average(left, top, right, bottom);
        return Luma(r, g, b);
    }

    /// <summary>
    /// Share of pixels in the rectangle that stand out from the rectangle's own middle colour by
    /// more than <paramref name="contrast"/> (0..255): text drawn over a plain background.
    /// </summary>
    public double InkShare(double left, double top, double right, double bottom, double contrast = 60)
    {
        var lumas = Pixels(left, top, right, bottom).Select(p => { var c = At(p.X, p.Y); return Luma(c.R, c.G, c.B); }).ToArray();
        if (lumas.Length == 0) return 0;
        var sorted = lumas.OrderBy(v => v).ToArray();
        var median = sorted[sorted.Length / 2];
        return lumas.Count(v => Math.Abs(v - median) > contrast) / (double)lumas.Length;
    }

    /// <summary>How many pixel columns of the rectangle hold at least two ink pixels (as in <see cref="InkShare"/>).</summary>
    public int InkColumns(double left, double top, double right, double bottom, double contrast = 60)
    {
        var pixels = Pixels(left, top, right, bottom).ToArray();
        if (pixels.Length == 0) return 0;
        var lumas = pixels.Select(p => { var c = At(p.X, p.Y); return Luma(c.R, c.G, c.B); }).ToArray();
        var median = lumas.OrderBy(v => v).ElementAt(lumas.Length / 2);
        return pixels.Where((_, i) => Math.Abs(lumas[i] - median) > contrast).GroupBy(p => p.X).Count(g => g.Count() >= 2);
    }

    /// <summary>How many different colours (reduced to 4 bits a channel) the whole picture has.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < _rgb.Length; i += 3) seen.Add((_rgb[i] >> 4) << 8 | (_rgb[i + 1] >> 4) << 4 | _rgb[i + 2] >> 4);
        return seen.Count;
    }

    public static double Luma(double r, double g, double b) => 0.2126 * r + 0.7152 * g + 0.0722 * b;

    private IEnumerable<(int X, int Y)> Pixels(double left, double top, double right, double bottom)
    {
        int x0 = (int)(left * Width), x1 = (int)(right * Width), y0 = (int)(top * Height), y1 = (int)(bottom * Height);
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                yield return (x, y);
    }
}
