namespace Wobblepot.Content.Art;

/// <summary>
/// Smooth pseudo-random fields from integer hashing: the same seed and point always give the same
/// value, on every machine, so generated ground and pictures never change between runs.
/// </summary>
public static class Noise
{
    /// <summary>A whole-number hash of a lattice point, spread over all 32 bits.</summary>
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B9u;
            h ^= (uint)x * 0x85EBCA6Bu;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE35u;
            h *= 0x27D4EB2Fu;
            h ^= h >> 15;
            h *= 0x165667B1u;
            h ^= h >> 13;
            return h;
        }
    }

    /// <summary>The hash as a number in [0, 1).</summary>
    public static float Hash01(int x, int y, int seed) => (Hash(x, y, seed) >> 8) * (1f / 16777216f);

    /// <summary>Value noise in [0, 1]: random heights on the unit lattice, blended with a smooth curve.</summary>
    public static float Value(float x, float y, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var tx = Fade(x - x0);
        var ty = Fade(y - y0);
        var a = Hash01(x0, y0, seed);
        var b = Hash01(x0 + 1, y0, seed);
        var c = Hash01(x0, y0 + 1, seed);
        var d = Hash01(x0 + 1, y0 + 1, seed);
        var top = a + (b - a) * tx;
        var bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>
    /// Value noise that repeats every <paramref name="period"/> lattice cells in both directions,
    /// for pictures that tile without a seam.
    /// </summary>
    public static float ValueTiled(float x, float y, int period, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var tx = Fade(x - x0);
        var ty = Fade(y - y0);
        int Wrap(int v) => ((v % period) + period) % period;
        var a = Hash01(Wrap(x0), Wrap(y0), seed);
        var b = Hash01(Wrap(x0 + 1), Wrap(y0), seed);
        var c = Hash01(Wrap(x0), Wrap(y0 + 1), seed);
        var d = Hash01(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        var top = a + (b - a) * tx;
        var bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Several octaves of value noise, each twice as fine and half as strong; in [0, 1].</summary>
    public static float Fractal(float x, float y, int seed, int octaves = 4)
    {
        float sum = 0f, weight = 0f, amplitude = 1f, frequency = 1f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Value(x * frequency, y * frequency, seed + i * 1013) * amplitude;
            weight += amplitude;
            amplitude *= 0.5f;
            frequency *= 2f;
        }
        return sum / weight;
    }

    /// <summary>
    /// Fractal noise that tiles every <paramref name="period"/> units of the first octave (the finer
    /// octaves repeat with it); in [0, 1].
    /// </summary>
    public static float FractalTiled(float x, float y, int period, int seed, int octaves = 4)
    {
        float sum = 0f, weight = 0f, amplitude = 1f;
        var p = period;
        var scale = 1f;
        for (var i = 0; i < octaves; i++)
        {
            sum += ValueTiled(x * scale, y * scale, p, seed + i * 1013) * amplitude;
            weight += amplitude;
            amplitude *= 0.5f;
            scale *= 2f;
            p *= 2;
        }
        return sum / weight;
    }

    /// <summary>Smooth step from 0 at <paramref name="edge0"/> to 1 at <paramref name="edge1"/>.</summary>
    public static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Fade(float t) => t * t * (3f - 2f * t);
}
