using System.Numerics;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Frontend;

/// <summary>
/// The game's icon, for the desktop's menu and the window list: a custard pot brimming and
/// glowing in the night fog in front of the farm with its one lit window, a red glow behind, and
/// two pinpoint eyes watching from the dark. Painted with the menu's own brushes and colours, at
/// twice the size asked and then averaged down, so its edges are smooth at any size.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes desktops look for; 256 is the one the package carries.</summary>
    public const int DefaultSize = 256;
    public const int MinSize = 16, MaxSize = 1024;

    public static Texture Paint(int size = DefaultSize)
    {
        if (size is < MinSize or > MaxSize) throw new ArgumentOutOfRangeException(nameof(size), $"An icon is {MinSize} to {MaxSize} pixels wide.");
        var big = new Painting(size * 2, size * 2);
        PaintOn(big, size * 2 / 256f);
        return Halve(big, size);
    }

    /// <summary>Everything is laid out on a 256-pixel square and scaled by <paramref name="u"/>.</summary>
    private static void PaintOn(Painting p, float u)
    {
        var random = new Random(61);
        var side = p.Width;
        const float horizon = 150f;

        // The night sky, the red glow of the menu's backdrop rising behind the farm.
        p.VerticalGradient(FrontendPalette.Void, Color.FromBytes(22, 14, 18), 0f, horizon * u);
        p.Glow(128 * u, horizon * u, 150 * u, FrontendPalette.BloodDark with { A = 0.95f });
        p.Glow(128 * u, horizon * u, 90 * u, FrontendPalette.Blood with { A = 0.45f });

        // The fields, then the farm on them, black against the glow.
        var hill = new List<Vector2> { new(0, side) };
        for (var x = 0f; x <= 256f; x += 8f) hill.Add(new Vector2(x * u, (horizon + 4f + 4f * MathF.Sin(x * 0.035f)) * u));
        hill.Add(new Vector2(side, side));
        p.Polygon(hill, Color.FromBytes(8, 6, 8));
        FrontendTextures.FarmSilhouette(p, random, horizon * u, Color.FromBytes(4, 3, 5), lit: true, scale: 0.32f * u, centre: 70f * u);

        // Something on the far side of the yard, looking back.
        foreach (var x in new[] { 186f, 197f })
        {
            p.Glow(x * u, 120 * u, 7 * u, FrontendPalette.BloodBright with { A = 0.8f });
            p.Disc(x * u, 120 * u, 1.6f * u, Color.FromBytes(255, 200, 170), 0.8f * u);
        }

        p.Mist(random, (horizon - 6f) * u, 10 * u, FrontendPalette.Fog with { A = 0.5f });
        p.Mist(random, (horizon + 20f) * u, 14 * u, FrontendPalette.Fog with { A = 0.4f });

        CustardPot(p, u);
        p.Grain(random, 0.015f);
        p.Vignette(0.6f);
        RoundCorners(p, 28f * u);
    }

    /// <summary>The pot in front: a cream body narrowing to a neck and flaring to its lip, a blue band, and custard heaped over the top.</summary>
    private static void CustardPot(Painting p, float u)
    {
        const float cx = 150f, foot = 226f;
        var cream = Color.FromBytes(219, 209, 184);
        var shade = Color.FromBytes(150, 138, 118);
        var blue = Color.FromBytes(89, 115, 191);
        var custard = Color.FromBytes(255, 209, 64);

        // The warm light the custard gives off, so it reads through the fog.
        p.Glow(cx * u, 160 * u, 90 * u, Color.FromBytes(255, 190, 60, 90));

        // Half-profile from the foot up (half-width, height above the foot), mirrored.
        var profile = new (float R, float Y)[] { (30, 0), (44, 18), (48, 38), (45, 56), (36, 68), (42, 76) };
        var outline = profile.Select(q => new Vector2((cx + q.R) * u, (foot - q.Y) * u))
            .Concat(profile.Reverse().Select(q => new Vector2((cx - q.R) * u, (foot - q.Y) * u)))
            .ToList();
        p.Polygon(outline, cream);
        // Its shaded left side and the blue band round its belly.
        p.Polygon(shade with { A = 0.55f }, At(cx - 30, foot), At(cx - 44, foot - 18), At(cx - 48, foot - 38), At(cx - 45, foot - 56),
            At(cx - 30, foot - 56), At(cx - 32, foot - 18), At(cx - 20, foot));
        p.Polygon(blue, At(cx - 48, foot - 36), At(cx + 48, foot - 36), At(cx + 46, foot - 50), At(cx - 46, foot - 50));
        p.FillRect((cx + 18) * u, (foot - 48) * u, 10 * u, 26 * u, Color.FromBytes(255, 255, 245, 70));

        // Custard heaped over the lip in a smooth dome, with a drip down the neck.
        var top = foot - 76f;
        var dome = new List<Vector2>();
        for (var i = 0; i <= 24; i++)
        {
            var a = MathF.PI * i / 24f;
            dome.Add(At(cx - MathF.Cos(a) * 46f, top + 3f - MathF.Sin(a) * 20f));
        }
        p.Polygon(dome, custard);
        p.FillRect((cx - 44) * u, (top - 1) * u, 88 * u, 6 * u, custard);
        p.Line((cx + 24) * u, (top + 3) * u, (cx + 26) * u, (top + 18) * u, custard, 6 * u);
        p.Disc((cx + 26) * u, (top + 19) * u, 3.5f * u, custard, 1f * u);
        p.Disc((cx - 14) * u, (top - 9) * u, 7 * u, Color.FromBytes(255, 246, 200, 170), 4f * u);

        Vector2 At(float x, float y) => new(x * u, y * u);
    }

    /// <summary>Clears the corners outside a rounded square, as desktop icons are cut.</summary>
    private static void RoundCorners(Painting p, float radius)
    {
        var side = p.Width;
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                var dx = MathF.Max(0f, MathF.Max(radius - (x + 0.5f), x + 0.5f - (side - radius)));
                var dy = MathF.Max(0f, MathF.Max(radius - (y + 0.5f), y + 0.5f - (side - radius)));
                // How far the pixel's centre lies outside the rounded edge; half a pixel in is fully inside.
                var outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
                if (outside <= -0.5f) continue;
                var c = p[x, y];
                p.Set(x, y, c with { A = c.A * Math.Clamp(0.5f - outside, 0f, 1f) });
            }
    }

    /// <summary>Each pixel the average of a 2x2 block, weighted by cover so clear corners do not darken the rim.</summary>
    private static Texture Halve(Painting big, int size)
    {
        var bytes = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var sum = Vector3.Zero;
                var alpha = 0f;
                for (var j = 0; j < 2; j++)
                    for (var i = 0; i < 2; i++)
                    {
                        var c = big[x * 2 + i, y * 2 + j];
                        sum += new Vector3(c.R, c.G, c.B) * c.A;
                        alpha += c.A;
                    }
                var rgb = alpha > 0f ? sum / alpha : Vector3.Zero;
                var o = (y * size + x) * 4;
                bytes[o] = ToByte(rgb.X);
                bytes[o + 1] = ToByte(rgb.Y);
                bytes[o + 2] = ToByte(rgb.Z);
                bytes[o + 3] = ToByte(alpha / 4f);
            }
        return new Texture("Front/Icon", size, size, bytes);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
