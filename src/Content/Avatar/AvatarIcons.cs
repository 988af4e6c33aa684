using System.Numerics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Avatar;

/// <summary>
/// The faces of the three on-screen buttons, drawn in code as thick white strokes with a dark
/// rim, so they read on the bright day fog and in the dark alike: a running figure (run mode),
/// an arrow rising off the ground (jump) and an arrow pressing down onto it (crouch).
/// </summary>
public static class AvatarIcons
{
    /// <summary>Pixels along each side of an icon.</summary>
    public const int Size = 64;
    /// <summary>Stroke half-width and the dark rim around it, pixels.</summary>
    public const float Stroke = 3f, Rim = 2f;

    public static Texture Run() => Paint("Avatar/Run", new Glyph()
        .Circle(39f, 11f, 6.5f)
        .Line((36f, 19f), (29f, 36f))
        .Line((35f, 22f), (43f, 28f), (50f, 23f))
        .Line((34f, 22f), (25f, 26f), (20f, 20f))
        .Line((29f, 36f), (39f, 44f), (37f, 57f))
        .Line((29f, 36f), (20f, 46f), (9f, 45f))
        .Line((4f, 24f), (15f, 24f))
        .Line((2f, 32f), (13f, 32f)));

    public static Texture Jump() => Paint("Avatar/Jump", new Glyph()
        .Line((32f, 48f), (32f, 12f))
        .Line((18f, 26f), (32f, 11f), (46f, 26f))
        .Line((12f, 57f), (52f, 57f)));

    public static Texture Crouch() => Paint("Avatar/Crouch", new Glyph()
        .Line((32f, 6f), (32f, 42f))
        .Line((18f, 29f), (32f, 43f), (46f, 29f))
        .Line((12f, 55f), (52f, 55f)));

    private static Texture Paint(string name, Glyph glyph)
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var d = glyph.Distance(new Vector2(x + 0.5f, y + 0.5f)) - Stroke;
                // Coverage of the white stroke and of the stroke plus its rim, one pixel of soft edge each.
                var core = Math.Clamp(0.5f - d, 0f, 1f);
                var outer = Math.Clamp(0.5f - (d - Rim), 0f, 1f);
                var alpha = MathF.Max(core, outer * 0.75f);
                var white = alpha > 0f ? core / alpha : 0f;
                var i = (y * Size + x) * 4;
                var v = (byte)MathF.Round(255f * white);
                pixels[i] = v;
                pixels[i + 1] = v;
                pixels[i + 2] = v;
                pixels[i + 3] = (byte)MathF.Round(255f * alpha);
            }
        return new Texture(name, Size, Size, pixels);
    }

    /// <summary>Strokes (polylines) and rings, measured as the distance to the nearest of them, pixels.</summary>
    private sealed class Glyph
    {
        private readonly List<(Vector2 A, Vector2 B)> _segments = new();
        private readonly List<(Vector2 Centre, float Radius)> _circles = new();

        public Glyph Line(params (float X, float Y)[] points)
        {
            for (var i = 1; i < points.Length; i++)
                _segments.Add((new Vector2(points[i - 1].X, points[i - 1].Y), new Vector2(points[i].X, points[i].Y)));
            return this;
        }

        /// <summary>A filled disc.</summary>
        public Glyph Circle(float x, float y, float radius)
        {
            _circles.Add((new Vector2(x, y), radius));
            return this;
        }

        public float Distance(Vector2 p)
        {
            var best = float.PositiveInfinity;
            foreach (var (a, b) in _segments)
            {
                var ab = b - a;
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            }
            // A disc of radius r drawn with the stroke: the stroke adds its width around it.
            foreach (var (c, r) in _circles) best = MathF.Min(best, MathF.Max(0f, Vector2.Distance(p, c) - (r - Stroke)));
            return best;
        }
    }
}
