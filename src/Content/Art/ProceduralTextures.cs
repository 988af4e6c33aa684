/*
 * Paints textures out of seeded noise and hands out one shared copy of each. A picture sits in a
 * Lazy: the first read of its property runs the painter, and later reads return the same Texture.
 * PaintAll forces the Lazy values through the array Every, in parallel, which works because each
 * painter has its own canvas and changes no shared state. A painter colours a PixelCanvas by Fill
 * from u and v in [0, 1), may add blots on top, and ends with ToTexture.
 */
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Art;

/// <summary>
/// The pictures the game paints for itself: ground, planks, bark, needles, stone, roof shingles,
/// plaster, straw, dirt and water. Each tiles without a seam and is the same on every run. Each is
/// painted once per process and shared; materials that use them are made per scene.
/// </summary>
public static class ProceduralTextures
{
    /// <summary>
    /// A Lazy built this way lets one thread paint while others asking for the same picture wait
    /// for it.
    /// </summary>
    private static readonly Lazy<Texture> GroundDetailed = new(() => PaintGround(256, 0.28f, "Ground detail"));
    private static readonly Lazy<Texture> GroundPlain = new(() => PaintGround(64, 0.12f, "Ground plain"));
    private static readonly Lazy<Texture> PlanksPicture = new(() => PaintPlanks(256, weathered: false));
    private static readonly Lazy<Texture> BarnPlanksPicture = new(() => PaintPlanks(256, weathered: true));
    private static readonly Lazy<Texture> BarkPicture = new(PaintBark);
    private static readonly Lazy<Texture> NeedlesPicture = new(PaintNeedles);
    private static readonly Lazy<Texture> StonePicture = new(PaintStone);
    private static readonly Lazy<Texture> ShinglesPicture = new(PaintShingles);
    private static readonly Lazy<Texture> PlasterPicture = new(PaintPlaster);
    private static readonly Lazy<Texture> StrawPicture = new(PaintStraw);
    private static readonly Lazy<Texture> DirtPicture = new(PaintDirt);
    private static readonly Lazy<Texture> WaterPicture = new(PaintWater);

    /// <summary>
    /// Has to stand below the fields it lists: static initialisers run in textual order, so a field
    /// declared further down would still be null here. A picture left out is painted on its first
    /// read, but not by PaintAll.
    /// </summary>
    private static readonly Lazy<Texture>[] Every =
    {
        GroundDetailed, GroundPlain, PlanksPicture, BarnPlanksPicture, BarkPicture, NeedlesPicture, StonePicture,
        ShinglesPicture, PlasterPicture, StrawPicture, DirtPicture, WaterPicture,
    };

    /// <summary>
    /// Paints every picture not painted yet, side by side on the machine's cores (each is painted
    /// on its own and comes out the same), so the map does not wait for them one after another.
    /// </summary>
    public static void PaintAll() => Parallel.ForEach(Every, picture => _ = picture.Value);

    /// <summary>Light grey mottling that vertex colours tint into grass, dirt or mud; repeats every picture.</summary>
    public static Texture GroundDetail => GroundDetailed.Value;
    /// <summary>A small, gentle version of <see cref="GroundDetail"/> for the simpler terrain material.</summary>
    public static Texture GroundSimple => GroundPlain.Value;
    /// <summary>Painted boards running left to right, eight to a picture.</summary>
    public static Texture Planks => PlanksPicture.Value;
    /// <summary>Grey, cracked boards of an old barn, running up the picture.</summary>
    public static Texture BarnPlanks => BarnPlanksPicture.Value;
    public static Texture Bark => BarkPicture.Value;
    public static Texture Needles => NeedlesPicture.Value;
    public static Texture Stone => StonePicture.Value;
    public static Texture Shingles => ShinglesPicture.Value;
    public static Texture Plaster => PlasterPicture.Value;
    public static Texture Straw => StrawPicture.Value;
    public static Texture Dirt => DirtPicture.Value;
    public static Texture Water => WaterPicture.Value;

    private static Color Grey(float v) => new(v, v, v);

    private static Texture PaintGround(int size, float contrast, string name)
    {
        var c = new PixelCanvas(size);
        c.Fill((u, v) =>
        {
            // Scale and period go together: u * 4 with period 4 crosses four cells and is back at
            // the first when u reaches 1. Each further octave doubles both.
            var broad = Noise.FractalTiled(u * 4, v * 4, 4, 101, 3);
            var fine = Noise.FractalTiled(u * 32, v * 32, 32, 202, 2);
            var blades = Noise.ValueTiled(u * 96, v * 24, 96, 303);
            // The noises centre on 0.5, so 0.82 is the middle grey. With contrast 0.28 the weights
            // (0.45 + 0.35 + 0.25) allow about 0.29 either way, 0.53 to 1.11, and ToTexture cuts
            // what exceeds 1.
            var value = 0.82f + contrast * ((broad - 0.5f) * 0.9f + (fine - 0.5f) * 0.7f + (blades - 0.5f) * 0.5f);
            return Grey(value);
        });
        return c.ToTexture(name);
    }

    private static Texture PaintPlanks(int size, bool weathered)
    {
        const int boards = 8;
        var c = new PixelCanvas(size);
        var seed = weathered ? 17 : 11;
        c.Fill((u, v) =>
        {
            // Boards run along u when laid, or up the picture on the barn.
            var along = weathered ? v : u;
            var across = weathered ? u : v;
            // At pixel 40 of 256, across * boards is 1.25: row 1, a quarter of the way into the
            // board. As across stays below 1, row ends at 7.
            var row = (int)(across * boards);
            var inBoard = across * boards - row;
            var tone = Noise.Hash01(row, 0, seed);
            // The offset row * 7.3 starts each board's grain elsewhere; along the board one
            // picture still advances by the full period of 6, so the ends meet.
            var grain = Noise.ValueTiled(along * 6 + row * 7.3f, inBoard * 3, 6, seed + 1);
            var streak = Noise.ValueTiled(along * 48, inBoard * 12 + row * 12, 48, seed + 2);
            var shade = 0.72f + tone * 0.22f + (grain - 0.5f) * 0.16f + (streak - 0.5f) * 0.14f;
            // A board is 32 pixels wide, so this darkens its first two pixel lines and its last
            // (1/32 = 0.031, 31/32 = 0.969).
            if (inBoard < 0.06f || inBoard > 0.96f) shade *= 0.35f; // the dark gap between boards
            Color wood = weathered ? new(0.62f, 0.6f, 0.56f) : new(0.66f, 0.5f, 0.34f);
            var col = wood * shade;
            if (weathered)
            {
                // Old red paint left in patches.
                var paint = Noise.FractalTiled(u * 4, v * 4, 4, seed + 3, 3);
                // The paint fades in above the threshold: 0.56 gives (0.56 - 0.52) * 6 = 0.24, and
                // from about 0.69 it covers fully. Multiplying the red by shade keeps gaps and
                // grain visible in it.
                if (paint > 0.52f) col = Color.Lerp(col, new Color(0.45f, 0.1f, 0.08f) * shade, Math.Clamp((paint - 0.52f) * 6f, 0f, 1f));
            }
            return col with { A = 1f };
        });
        // A few knots.
        var random = new Random(seed);
        // Has to follow Fill, which overwrites every pixel. The fixed seed repeats the same knots,
        // and one near an edge wraps to the other side.
        for (var i = 0; i < 10; i++) c.Blot(random.Next(size), random.Next(size), 3 + random.Next(4), Grey(0.55f));
        return c.ToTexture(weathered ? "Barn planks" : "Planks");
    }

    private static Texture PaintBark()
    {
        var c = new PixelCanvas(128);
        c.Fill((u, v) =>
        {
            var ridges = Noise.ValueTiled(u * 16, v * 2, 16, 31);
            var fine = Noise.FractalTiled(u * 32, v * 8, 32, 32, 2);
            var d = 0.55f + (ridges - 0.5f) * 0.7f + (fine - 0.5f) * 0.3f;
            // A step, not a fade: at 0.3 the ridges alone give 0.41, which drops to 0.23 and
            // leaves a hard edge.
            if (ridges < 0.3f) d *= 0.55f; // deep furrows
            return (new Color(0.42f, 0.33f, 0.25f) * d) with { A = 1f };
        });
        return c.ToTexture("Bark");
    }

    private static Texture PaintNeedles()
    {
        var c = new PixelCanvas(128);
        c.Fill((u, v) =>
        {
            var clumps = Noise.FractalTiled(u * 8, v * 8, 8, 41, 3);
            var needles = Noise.ValueTiled(u * 64, v * 16, 64, 42);
            var d = 0.5f + (clumps - 0.5f) * 0.9f + (needles - 0.5f) * 0.35f;
            // d can run from about -0.13 to 1.13; this turns it into a factor of 0.51 to 1.39, so
            // no spot goes black.
            return (new Color(0.2f, 0.3f, 0.2f) * (0.6f + d * 0.7f)) with { A = 1f };
        });
        return c.ToTexture("Needles");
    }

    private static Texture PaintStone()
    {
        var c = new PixelCanvas(128);
        c.Fill((u, v) =>
        {
            var broad = Noise.FractalTiled(u * 4, v * 4, 4, 51, 4);
            // Multiplying by 128 undoes the division by the canvas size, giving each pixel its own
            // unblended speck; it has to match that size.
            var speck = Noise.Hash01((int)(u * 128), (int)(v * 128), 52);
            // Distance from the noise's middle value: below 0.02 leaves only the narrow band from
            // 0.48 to 0.52, which traces thin lines.
            var vein = MathF.Abs(Noise.FractalTiled(u * 6, v * 6, 6, 53, 3) - 0.5f);
            var d = 0.62f + (broad - 0.5f) * 0.5f + (speck - 0.5f) * 0.12f;
            if (vein < 0.02f) d *= 0.6f; // hairline cracks
            var moss = Noise.FractalTiled(u * 3, v * 3, 3, 54, 3);
            var col = new Color(0.58f, 0.57f, 0.55f) * d;
            // Noise of 0.7 gives 0.4 moss; the cap of 0.8 lets some stone show through the
            // thickest patch.
            if (moss > 0.6f) col = Color.Lerp(col, new Color(0.22f, 0.28f, 0.16f), Math.Clamp((moss - 0.6f) * 4f, 0f, 0.8f));
            return col with { A = 1f };
        });
        return c.ToTexture("Stone");
    }

    private static Texture PaintShingles()
    {
        const int rows = 8, perRow = 6;
        var c = new PixelCanvas(128);
        c.Fill((u, v) =>
        {
            var row = (int)(v * rows);
            var inRow = v * rows - row;
            // Odd rows move by half a shingle: at u = 0.5 row 0 has a joint (3.0), while row 1 is
            // in the middle of a shingle (3.5).
            var shift = row % 2 == 0 ? 0f : 0.5f;
            var col = (int)MathF.Floor(u * perRow + shift);
            var inCol = u * perRow + shift - col;
            var tone = Noise.Hash01(col, row, 61);
            var d = 0.6f + tone * 0.3f + (Noise.ValueTiled(u * 32, v * 32, 32, 62) - 0.5f) * 0.15f;
            // Each shingle is darker towards its lower edge, and the gaps are near black.
            d *= 0.75f + 0.25f * (1f - inRow);
            // A row is 16 pixels high, so inRow > 0.92 catches only its last line (15/16 = 0.94).
            if (inCol < 0.05f || inRow > 0.92f) d *= 0.3f;
            return (new Color(0.34f, 0.3f, 0.3f) * d) with { A = 1f };
        });
        return c.ToTexture("Shingles");
    }

    private static Texture PaintPlaster()
    {
        var c = new PixelCanvas(128);
        c.Fill((u, v) =>
        {
            var broad = Noise.FractalTiled(u * 3, v * 3, 3, 71, 4);
            var fine = Noise.ValueTiled(u * 64, v * 64, 64, 72);
            var d = 0.86f + (broad - 0.5f) * 0.25f + (fine - 0.5f) * 0.06f;
            // Six cells down with a period of 2 still meet at the edge, since 6 is a multiple of
            // 2; the pattern repeats three times down.
            var stain = Noise.FractalTiled(u * 2, v * 6, 2, 73, 3);
            var col = new Color(0.8f, 0.77f, 0.7f) * d;
            if (stain > 0.58f) col = Color.Lerp(col, new Color(0.42f, 0.38f, 0.3f), Math.Clamp((stain - 0.58f) * 3f, 0f, 0.6f));
            return col with { A = 1f };
        });
        return c.ToTexture("Plaster");
    }

    private static Texture PaintStraw()
    {
        var c = new PixelCanvas(128);
        c.Fill((u, v) =>
        {
            // 64 cells across against 6 down stretch the noise into long upright strands.
            var strands = Noise.ValueTiled(u * 64, v * 6, 64, 81);
            var clumps = Noise.FractalTiled(u * 4, v * 4, 4, 82, 3);
            var d = 0.6f + (strands - 0.5f) * 0.6f + (clumps - 0.5f) * 0.4f;
            return (new Color(0.78f, 0.66f, 0.38f) * d) with { A = 1f };
        });
        return c.ToTexture("Straw");
    }

    private static Texture PaintDirt()
    {
        var c = new PixelCanvas(256);
        c.Fill((u, v) =>
        {
            var broad = Noise.FractalTiled(u * 4, v * 4, 4, 91, 4);
            var fine = Noise.FractalTiled(u * 32, v * 32, 32, 92, 2);
            var d = 0.7f + (broad - 0.5f) * 0.45f + (fine - 0.5f) * 0.3f;
            // Two cells across against eight down make marks four times as wide as tall, so the
            // ruts run along u.
            var rut = Noise.FractalTiled(u * 2, v * 8, 2, 95, 3);
            if (rut < 0.38f) d *= 0.8f; // wheel ruts and puddle marks
            return (new Color(0.46f, 0.37f, 0.27f) * d) with { A = 1f };
        });
        var random = new Random(93);
        for (var i = 0; i < 120; i++)
        {
            var x = random.Next(256);
            var y = random.Next(256);
            var r = 1.5f + (float)random.NextDouble() * 2.5f;
            c.Blot(x, y, r, Grey(1.25f)); // pebbles
            // Blotted after the pebble, so where the two overlap it also darkens the pebble's
            // lower right side.
            c.Blot(x + 1, y + 2, r * 0.8f, Grey(0.7f)); // and the shadow below them
        }
        return c.ToTexture("Dirt");
    }

    private static Texture PaintWater()
    {
        var c = new PixelCanvas(128);
        c.Fill((u, v) =>
        {
            var ripples = Noise.FractalTiled(u * 8, v * 8, 8, 111, 3);
            // The weight of 0.5 keeps the shade between 0.55 and 1.05.
            var d = 0.8f + (ripples - 0.5f) * 0.5f;
            return (new Color(0.2f, 0.24f, 0.24f) * d) with { A = 1f };
        });
        return c.ToTexture("Water");
    }
}
