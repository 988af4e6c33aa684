using System.Numerics;
using Wobblepot.Game.Presentation;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Frontend;

/// <summary>
/// The front end's pictures, painted in code once and shared: worn button plates and frames,
/// panels, slider parts, the screens' backgrounds and the three time-of-day views of the farm.
/// </summary>
public static class FrontendTextures
{
    private static readonly Lazy<Texture> LazyButtonPlate = new(() => Plate("Front/ButtonPlate", 256, 96, 11, FrontendPalette.Blood));
    private static readonly Lazy<Texture> LazyPanelPlate = new(() => Plate("Front/PanelPlate", 256, 256, 23, FrontendPalette.BloodDark));
    private static readonly Lazy<Texture> LazyFrame = new(() => FramePicture("Front/Frame", FrontendPalette.Blood, 31));
    private static readonly Lazy<Texture> LazyFrameHover = new(() => FramePicture("Front/FrameHover", FrontendPalette.BloodBright, 31));
    private static readonly Lazy<Texture> LazyFramePressed = new(() => FramePicture("Front/FramePressed", FrontendPalette.Bone, 31));
    private static readonly Lazy<Texture> LazySliderTrack = new(() => SliderTrackPicture());
    private static readonly Lazy<Texture> LazySliderThumb = new(() => SliderThumbPicture(FrontendPalette.BoneDim));
    private static readonly Lazy<Texture> LazySliderThumbHover = new(() => SliderThumbPicture(FrontendPalette.Bone));
    private static readonly Lazy<Texture> LazyLanguageBackdrop = new(() => Backdrop("Front/LanguageBackdrop", 41, FrontendPalette.BloodDark));
    private static readonly Lazy<Texture> LazyPrivacyBackdrop = new(() => Backdrop("Front/PrivacyBackdrop", 43, Color.FromBytes(24, 26, 34)));
    private static readonly Lazy<Texture> LazyWinBackdrop = new(() => WinBackdropPicture());
    private static readonly Lazy<Texture> LazyDay = new(() => Farm("Front/Day", TimeOfDay.Day));
    private static readonly Lazy<Texture> LazyDusk = new(() => Farm("Front/Dusk", TimeOfDay.Dusk));
    private static readonly Lazy<Texture> LazyNight = new(() => Farm("Front/Night", TimeOfDay.Night));

    /// <summary>Pixels of <see cref="Frame"/> pictures that keep their size when stretched.</summary>
    public const int FrameBorder = 12;
    /// <summary>Pixels of <see cref="PanelPlate"/> that keep their size when stretched.</summary>
    public const int PanelBorder = 20;

    /// <summary>Paints the pictures the map's pause overlay and settings panel are dressed in (see <see cref="ContentWarmup"/>).</summary>
    internal static void Prepare()
    {
        _ = ButtonPlate;
        _ = PanelPlate;
        _ = Frame;
        _ = FrameHover;
        _ = FramePressed;
        _ = SliderTrack;
        _ = SliderThumb;
        _ = SliderThumbHover;
    }

    /// <summary>Background of the text buttons: a scratched charcoal plate with a worn red rim.</summary>
    public static Texture ButtonPlate => LazyButtonPlate.Value;
    /// <summary>Background of panels; nine-slice it by <see cref="PanelBorder"/>.</summary>
    public static Texture PanelPlate => LazyPanelPlate.Value;
    /// <summary>Frames around the picture buttons; nine-slice them by <see cref="FrameBorder"/>.</summary>
    public static Texture Frame => LazyFrame.Value;
    public static Texture FrameHover => LazyFrameHover.Value;
    public static Texture FramePressed => LazyFramePressed.Value;
    public static Texture SliderTrack => LazySliderTrack.Value;
    public static Texture SliderThumb => LazySliderThumb.Value;
    public static Texture SliderThumbHover => LazySliderThumbHover.Value;
    public static Texture LanguageBackdrop => LazyLanguageBackdrop.Value;
    public static Texture PrivacyBackdrop => LazyPrivacyBackdrop.Value;
    public static Texture WinBackdrop => LazyWinBackdrop.Value;
    /// <summary>The farm by day, under a grey-blue sky.</summary>
    public static Texture Day => LazyDay.Value;
    /// <summary>The farm at dusk, under an orange-red sky.</summary>
    public static Texture Dusk => LazyDusk.Value;
    /// <summary>The farm at night, under a near-black blue sky.</summary>
    public static Texture Night => LazyNight.Value;

    /// <summary>A scratched plate with a rim in <paramref name="rim"/> that has worn through in places.</summary>
    private static Texture Plate(string name, int w, int h, int seed, Color rim)
    {
        var random = new Random(seed);
        var p = new Painting(w, h);
        p.VerticalGradient(FrontendPalette.AshLight, FrontendPalette.Ash);
        p.Grain(random, 0.035f);
        p.Scratches(random, w * h / 700, 40f, FrontendPalette.BoneDim with { A = 0.18f });
        p.Scratches(random, w * h / 1400, 22f, Color.Black with { A = 0.35f });
        // Faint stains soaked into the plate; strong ones would smear when a box stretches the plate.
        for (var i = 0; i < 4; i++)
            p.Glow((float)random.NextDouble() * w, (float)random.NextDouble() * h, 10f + (float)random.NextDouble() * 18f, FrontendPalette.BloodDark with { A = 0.22f });
        // The rim: a thin hard edge and a soft glow inside it, worn through in places. Soft, so that
        // stretched over a big box it reads as a red haze at the edge rather than a painted band.
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
            {
                var edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
                if (edge >= 6) continue;
                var wear = 0.7f + 0.3f * MathF.Sin(x * 0.21f + y * 0.17f + seed) * MathF.Sin(x * 0.05f - y * 0.09f);
                var strength = edge < 2 ? 0.95f : 0.55f * (1f - (edge - 2) / 4f);
                p.Blend(x, y, rim, Math.Clamp(strength * wear, 0f, 1f));
            }
        // Chipped corners.
        for (var k = 0; k < 3; k++)
            for (var j = 0; j < 3 - k; j++)
            {
                p.Set(k, j, Color.Clear);
                p.Set(w - 1 - k, j, Color.Clear);
                p.Set(k, h - 1 - j, Color.Clear);
                p.Set(w - 1 - k, h - 1 - j, Color.Clear);
            }
        return p.ToTexture(name);
    }

    /// <summary>A square frame with a clear middle, for picture buttons; the rim is <see cref="FrameBorder"/> pixels deep.</summary>
    private static Texture FramePicture(string name, Color rim, int seed)
    {
        const int size = 48;
        var random = new Random(seed);
        var p = new Painting(size, size);
        p.Fill(FrontendPalette.Void);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var edge = Math.Min(Math.Min(x, size - 1 - x), Math.Min(y, size - 1 - y));
                if (edge < 2) p.Set(x, y, FrontendPalette.Ash);
                else if (edge < 6) p.Blend(x, y, rim, 0.75f + 0.25f * (float)random.NextDouble());
                else if (edge < 8) p.Blend(x, y, Color.Black, 0.6f);
            }
        p.Grain(random, 0.05f);
        p.Set(0, 0, Color.Clear);
        p.Set(size - 1, 0, Color.Clear);
        p.Set(0, size - 1, Color.Clear);
        p.Set(size - 1, size - 1, Color.Clear);
        var t = p.ToTexture(name);
        return t;
    }

    private static Texture SliderTrackPicture()
    {
        var p = new Painting(64, 16);
        p.Fill(FrontendPalette.Void);
        p.FillRect(0, 0, 64, 2, FrontendPalette.Blood);
        p.FillRect(0, 14, 64, 2, FrontendPalette.Blood);
        p.FillRect(2, 6, 60, 4, FrontendPalette.BloodDark);
        return p.ToTexture("Front/SliderTrack");
    }

    /// <summary>A notched bone-coloured knob.</summary>
    private static Texture SliderThumbPicture(Color body)
    {
        var p = new Painting(24, 36);
        p.Polygon(body, new Vector2(2, 0), new Vector2(22, 0), new Vector2(24, 4), new Vector2(24, 30), new Vector2(12, 36), new Vector2(0, 30), new Vector2(0, 4));
        p.FillRect(6, 8, 12, 2, FrontendPalette.Ash);
        p.FillRect(6, 14, 12, 2, FrontendPalette.Ash);
        p.FillRect(6, 20, 12, 2, FrontendPalette.Ash);
        return p.ToTexture("Front/SliderThumb");
    }

    /// <summary>A dark screen background: a glow of <paramref name="glow"/> from below, drifting mist, scratches, a heavy vignette.</summary>
    private static Texture Backdrop(string name, int seed, Color glow)
    {
        var random = new Random(seed);
        var p = new Painting(640, 360);
        p.VerticalGradient(FrontendPalette.Void, Color.FromBytes(18, 15, 16));
        p.Glow(320, 420, 360, glow with { A = 0.9f });
        for (var i = 0; i < 5; i++)
            p.Mist(random, 200 + i * 34, 16 + i * 4, Color.FromBytes(70, 70, 78, 40));
        // Dead trees along the bottom edge, black against the glow.
        for (var i = 0; i < 14; i++)
        {
            var x = (float)random.NextDouble() * 640f;
            var top = 250f + (float)random.NextDouble() * 60f;
            DeadTree(p, random, x, 360f, top, Color.FromBytes(6, 5, 6));
        }
        p.Scratches(random, 60, 90f, FrontendPalette.BoneDim with { A = 0.06f });
        p.Grain(random, 0.02f);
        p.Vignette(0.85f);
        return p.ToTexture(name);
    }

    private static Texture WinBackdropPicture()
    {
        var random = new Random(47);
        var p = new Painting(640, 360);
        const float horizon = 272f;
        // Dawn breaking red over the fields: the night is over.
        p.VerticalGradient(Color.FromBytes(12, 10, 14), Color.FromBytes(120, 44, 26), 0f, horizon);
        p.Glow(300, horizon, 300, Color.FromBytes(240, 130, 60, 140));
        p.Disc(300, horizon + 4, 30, Color.FromBytes(250, 200, 140, 235), 6f);
        var ground = new List<Vector2> { new(0, 360) };
        for (var x = 0; x <= 640; x += 10) ground.Add(new Vector2(x, horizon + 2f + 3f * MathF.Sin(x * 0.02f) + 2f * MathF.Sin(x * 0.09f)));
        ground.Add(new Vector2(640, 360));
        var dark = Color.FromBytes(10, 7, 8);
        p.Polygon(ground, dark);
        // The farm stands off to the right, small and far, clear of the texts in the middle.
        FarmSilhouette(p, random, horizon + 3f, dark, lit: false, scale: 0.42f, centre: 470f);
        DeadTree(p, random, 70f, horizon + 4f, horizon - 80f, dark);
        p.Mist(random, horizon + 8, 10, Color.FromBytes(150, 80, 60, 60));
        p.Mist(random, horizon + 40, 16, Color.FromBytes(90, 50, 45, 50));
        p.Grain(random, 0.02f);
        p.Vignette(0.8f);
        return p.ToTexture("Front/WinBackdrop");
    }

    /// <summary>The farmhouse on its hill at one time of day, as the menu's picture buttons show it.</summary>
    private static Texture Farm(string name, int time)
    {
        const int size = 256;
        var random = new Random(53 + time);
        var p = new Painting(size, size);
        const float horizon = 176f;
        switch (time)
        {
            case TimeOfDay.Day:
                p.VerticalGradient(Color.FromBytes(96, 110, 128), Color.FromBytes(168, 176, 184), 0f, horizon);
                p.Glow(70, 60, 80, Color.FromBytes(220, 224, 228, 70));
                break;
            case TimeOfDay.Dusk:
                p.VerticalGradient(Color.FromBytes(96, 26, 30), Color.FromBytes(236, 122, 54), 0f, horizon);
                p.Disc(190, horizon - 18, 20, Color.FromBytes(255, 196, 110, 230), 5f);
                p.Glow(190, horizon - 18, 110, Color.FromBytes(255, 150, 70, 110));
                break;
            default:
                p.VerticalGradient(Color.FromBytes(4, 6, 16), Color.FromBytes(20, 26, 46), 0f, horizon);
                for (var i = 0; i < 40; i++)
                    p.Blend(random.Next(size), random.Next((int)horizon - 30), Color.FromBytes(200, 205, 230), 0.3f + 0.5f * (float)random.NextDouble());
                p.Disc(196, 48, 14, Color.FromBytes(218, 222, 232), 2f);
                p.Disc(202, 44, 12, Color.FromBytes(4, 6, 16), 2f);
                break;
        }
        var ground = time switch
        {
            TimeOfDay.Day => Color.FromBytes(54, 60, 52),
            TimeOfDay.Dusk => Color.FromBytes(40, 22, 20),
            _ => Color.FromBytes(8, 10, 16),
        };
        var silhouette = time switch
        {
            TimeOfDay.Day => Color.FromBytes(34, 36, 38),
            TimeOfDay.Dusk => Color.FromBytes(22, 10, 10),
            _ => Color.FromBytes(2, 3, 6),
        };
        // Rolling fields down to the bottom edge.
        var hill = new List<Vector2> { new(0, size) };
        for (var x = 0; x <= size; x += 8) hill.Add(new Vector2(x, horizon + 6f + 5f * MathF.Sin(x * 0.03f) + 3f * MathF.Sin(x * 0.11f)));
        hill.Add(new Vector2(size, size));
        p.Polygon(hill, ground);
        FarmSilhouette(p, random, horizon, silhouette, lit: time != TimeOfDay.Day, scale: 0.4f, centre: 96f);
        var mist = time switch
        {
            TimeOfDay.Day => Color.FromBytes(190, 196, 200, 90),
            TimeOfDay.Dusk => Color.FromBytes(220, 120, 80, 60),
            _ => Color.FromBytes(60, 70, 100, 70),
        };
        p.Mist(random, horizon + 8, 10, mist);
        p.Mist(random, horizon + 40, 14, mist with { A = mist.A * 0.7f });
        p.Grain(random, 0.025f);
        p.Vignette(0.55f);
        return p.ToTexture(name);
    }

    /// <summary>
    /// Farmhouse with a pitched roof and chimney, a barn, a fence and trees, standing on the
    /// line <paramref name="baseY"/>. Drawn for a 640-wide picture, scaled by <paramref name="scale"/>.
    /// </summary>
    internal static void FarmSilhouette(Painting p, Random random, float baseY, Color c, bool lit, float scale = 1f, float centre = 320f)
    {
        Vector2 At(float x, float y) => new(centre + x * scale, baseY + y * scale);
        // House.
        p.FillRect(centre - 90 * scale, baseY - 110 * scale, 180 * scale, 112 * scale, c);
        p.Polygon(c, At(-110, -108), At(0, -190), At(110, -108));
        p.FillRect(centre + 48 * scale, baseY - 200 * scale, 22 * scale, 60 * scale, c);
        // Barn to the right, lower and wider.
        p.FillRect(centre + 150 * scale, baseY - 80 * scale, 170 * scale, 82 * scale, c);
        p.Polygon(c, At(140, -78), At(235, -140), At(330, -78));
        if (lit)
        {
            // One upstairs window is lit; someone is home.
            var glow = Color.FromBytes(250, 190, 90);
            p.FillRect(centre - 60 * scale, baseY - 88 * scale, 26 * scale, 30 * scale, glow);
            p.Glow(centre - 47 * scale, baseY - 73 * scale, 40 * scale, glow with { A = 0.35f });
        }
        // A fence running off to the left.
        for (var i = 0; i < 9; i++)
            p.FillRect(centre - 130 * scale - i * 34 * scale, baseY - 36 * scale, 5 * scale + 1, 38 * scale, c);
        p.FillRect(centre - 430 * scale, baseY - 28 * scale, 310 * scale, 4 * scale + 1, c);
        // Trees: tall firs behind the barn and a bare tree by the house.
        for (var i = 0; i < 5; i++)
        {
            var x = 340f + i * 38f + (float)random.NextDouble() * 14f;
            var h = 150f + (float)random.NextDouble() * 80f;
            p.Polygon(c, At(x - 34, 2), At(x, -h), At(x + 34, 2));
        }
        DeadTree(p, random, centre - 170 * scale, baseY, baseY - 170 * scale, c);
    }

    /// <summary>A bare tree: a trunk from <paramref name="baseY"/> up to <paramref name="topY"/> with a few crooked branches.</summary>
    private static void DeadTree(Painting p, Random random, float x, float baseY, float topY, Color c)
    {
        var height = baseY - topY;
        var width = MathF.Max(2f, height * 0.06f);
        p.Line(x, baseY, x + (float)(random.NextDouble() - 0.5) * width * 2f, topY, c, width);
        for (var i = 0; i < 5; i++)
        {
            var t = 0.35f + 0.6f * (float)random.NextDouble();
            var y = baseY - height * t;
            var dir = random.Next(2) == 0 ? -1f : 1f;
            var len = height * (0.15f + 0.2f * (float)random.NextDouble());
            p.Line(x, y, x + dir * len, y - len * (0.5f + 0.6f * (float)random.NextDouble()), c, MathF.Max(1f, width * 0.45f));
        }
    }
}
