using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Showcase;

/// <summary>Pictures the showcase paints in code; the same every run.</summary>
public static class ShowcaseTextures
{
    /// <summary>A soft mottled light-grey picture that tiles; the material's colour tints it green.</summary>
    public static Texture Grass(int size = 64, int seed = 7)
    {
        var random = new Random(seed);
        var pixels = new byte[size * size * 4];
        for (var i = 0; i < size * size; i++)
        {
            var v = (byte)(200 + random.Next(0, 56));
            pixels[i * 4] = v;
            pixels[i * 4 + 1] = (byte)Math.Min(255, v + random.Next(0, 12));
            pixels[i * 4 + 2] = v;
            pixels[i * 4 + 3] = 255;
        }
        return new Texture("Grass", size, size, pixels) { Repeat = true };
    }
}
