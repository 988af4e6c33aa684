using Wobblepot.Content.Art;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Monster;

/// <summary>
/// The monster's hide, painted once per process: a sallow grey mottled with bruise-dark blotches,
/// threaded with dark veins and pitted with pores. It tiles without a seam; the rig's vertex
/// colours darken it further at the joints and in the hollows.
/// </summary>
public static class MonsterSkin
{
    public const int Size = 256;
    private static readonly Lazy<Texture> Picture = new(Paint);

    public static Texture Texture => Picture.Value;

    private static readonly Color Pale = new(0.86f, 0.84f, 0.76f);
    private static readonly Color Bruise = new(0.46f, 0.38f, 0.40f);
    private static readonly Color Vein = new(0.28f, 0.16f, 0.22f);

    private static Texture Paint()
    {
        var c = new PixelCanvas(Size);
        c.Fill((u, v) =>
        {
            var blotch = Noise.FractalTiled(u * 5, v * 5, 5, 401, 4);
            var fine = Noise.FractalTiled(u * 40, v * 40, 40, 402, 2);
            // Veins: the thin ridges where a smooth noise crosses its middle.
            var ridge = 1f - MathF.Abs(2f * Noise.FractalTiled(u * 7, v * 7, 7, 403, 3) - 1f);
            var branch = 1f - MathF.Abs(2f * Noise.FractalTiled(u * 15, v * 15, 15, 404, 2) - 1f);
            var vein = MathF.Max(Noise.SmoothStep(0.9f, 0.975f, ridge), 0.6f * Noise.SmoothStep(0.93f, 0.985f, branch));
            var skin = Color.Lerp(Pale, Bruise, Noise.SmoothStep(0.42f, 0.72f, blotch));
            skin *= 0.86f + 0.28f * fine;
            var pore = Noise.Hash01((int)(u * Size), (int)(v * Size), 405) > 0.965f ? 0.7f : 1f;
            return Color.Lerp(skin * pore, Vein, vein * 0.85f) with { A = 1f };
        });
        return c.ToTexture("Monster skin");
    }
}
