using Wobblepot.Content.Art;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Presentation;

/// <summary>
/// The two pictures of the graphics-mode toggle, 120 pixels square, painted in code. "HD" is a
/// smooth moonlit treeline with soft light; "LD" is the same scene in chunky blocks of flat
/// colour. Each carries its letters, so the player sees which look is in force.
/// </summary>
public static class ModeTogglePictures
{
    public const int Size = 120;
    /// <summary>The classic picture is painted this many pixels across, then blown up.</summary>
    private const int Blocks = 15;

    private static readonly Color Frame = Color.FromBytes(120, 28, 24);
    private static readonly Color Ink = Color.FromBytes(232, 224, 206);

    public static readonly Lazy<Texture> HighDetail = new(() => Paint("hd", blocky: false));
    public static readonly Lazy<Texture> Classic = new(() => Paint("ld", blocky: true));

    private static Texture Paint(string name, bool blocky)
    {
        var canvas = new PixelCanvas(Size);
        canvas.Fill((u, v) =>
        {
            // The classic picture samples its scene once per block.
            if (blocky)
            {
                u = (MathF.Floor(u * Blocks) + 0.5f) / Blocks;
                v = (MathF.Floor(v * Blocks) + 0.5f) / Blocks;
            }
            return Scene(u, v, blocky);
        });
        Letters(canvas, blocky ? "LD" : "HD", blocky);
        // A worn red frame, three pixels wide, and a dark rim inside it.
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var edge = Math.Min(Math.Min(x, y), Math.Min(Size - 1 - x, Size - 1 - y));
                if (edge < 3) canvas[x, y] = Frame * (0.8f + 0.2f * Noise.Hash01(x, y, 5));
                else if (edge < 5) canvas[x, y] = canvas[x, y] * 0.4f;
            }
        var texture = canvas.ToTexture(name, repeat: false);
        texture.Filtered = !blocky;
        return texture;
    }

    /// <summary>The little scene behind the letters at (u, v), 0..1 from the top-left.</summary>
    private static Color Scene(float u, float v, bool flat)
    {
        var skyTop = new Color(0.02f, 0.03f, 0.07f);
        var skyLow = new Color(0.12f, 0.15f, 0.22f);
        var sky = flat ? (v < 0.45f ? skyTop : skyLow) : Color.Lerp(skyTop, skyLow, Math.Clamp(v * 1.4f, 0f, 1f));
        // The moon, upper right, with a soft halo in high detail only.
        var d = MathF.Sqrt((u - 0.72f) * (u - 0.72f) + (v - 0.28f) * (v - 0.28f));
        if (d < 0.11f) return new Color(0.86f, 0.86f, 0.78f);
        if (!flat) sky = Color.Lerp(sky, new Color(0.5f, 0.5f, 0.45f), MathF.Max(0f, 1f - d / 0.35f) * 0.35f);
        // A treeline of firs along the bottom: jagged and uneven in high detail, plain teeth in classic.
        var ground = flat ? 0.84f : 0.82f + 0.02f * MathF.Sin(u * 13f);
        var height = flat ? 0.22f : 0.3f * (0.7f + 0.3f * MathF.Abs(MathF.Sin(u * 37f)));
        if (v > ground - height * TreeTip(u, flat)) return new Color(0.03f, 0.05f, 0.04f);
        return sky;
    }

    private static float TreeTip(float u, bool flat)
    {
        var k = flat ? 5f : 11f;
        var f = u * k - MathF.Floor(u * k);
        return 1f - MathF.Abs(f - 0.5f) * 2f;
    }

    /// <summary>Big letters across the lower middle, in a 5 × 7 pixel face scaled up.</summary>
    private static void Letters(PixelCanvas canvas, string text, bool blocky)
    {
        // Shadows first, then the letters over them, so no shadow falls on a letter.
        foreach (var (x, y, _) in InkPixels(text, blocky))
            canvas[x + 2, y + 2] = Color.Lerp(canvas[x + 2, y + 2], Color.Black, 0.5f);
        foreach (var (x, y, shade) in InkPixels(text, blocky))
            canvas[x, y] = Ink * shade;
    }

    /// <summary>Every pixel the letters cover, with its shade.</summary>
    private static IEnumerable<(int X, int Y, float Shade)> InkPixels(string text, bool blocky)
    {
        const int scale = 6;
        var width = text.Length * 6 * scale - scale;
        var left = (Size - width) / 2;
        var top = Size - 7 * scale - 14;
        for (var i = 0; i < text.Length; i++)
        {
            var glyph = Glyph(text[i]);
            for (var row = 0; row < 7; row++)
                for (var col = 0; col < 5; col++)
                {
                    if (glyph[row][col] != '#') continue;
                    for (var dy = 0; dy < scale; dy++)
                    {
                        // The high-detail letters get a rounded, shaded edge; the classic ones stay square.
                        var shade = blocky ? 1f : 0.8f + 0.2f * (1f - (float)dy / scale);
                        for (var dx = 0; dx < scale; dx++)
                            yield return (left + i * 6 * scale + col * scale + dx, top + row * scale + dy, shade);
                    }
                }
        }
    }

    private static string[] Glyph(char c) => c switch
    {
        'H' => new[] { "#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        'D' => new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        'L' => new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        _ => new[] { ".....", ".....", ".....", ".....", ".....", ".....", "....." },
    };
}
