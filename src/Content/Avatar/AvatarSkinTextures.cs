using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Avatar;

/// <summary>
/// The template pictures of the skinnable parts: what an avatar wears until a skin picture
/// arrives, and keeps when none does. They carry the parts' colours, so the materials stay white
/// and a downloaded picture shows in its own colours. Made once, shared by every copy.
/// </summary>
public static class AvatarSkinTextures
{
    /// <summary>Pixels along each side of the face picture.</summary>
    public const int FaceSize = 32;

    private static readonly Lazy<Texture> ShirtPicture = new(() => Solid("Avatar/Shirt picture", AvatarRig.ShirtColor));
    private static readonly Lazy<Texture> TrousersPicture = new(() => Solid("Avatar/Trousers picture", AvatarRig.TrouserColor));
    private static readonly Lazy<Texture> CapPicture = new(() => Solid("Avatar/Cap picture", CapColor));
    private static readonly Lazy<Texture> FacePicture = new(Face);

    public static readonly Color CapColor = new(0.36f, 0.2f, 0.14f);

    internal static void Prepare()
    {
        _ = Shirt;
        _ = Trousers;
        _ = Cap;
        _ = FaceTemplate;
    }

    public static Texture Shirt => ShirtPicture.Value;
    public static Texture Trousers => TrousersPicture.Value;
    public static Texture Cap => CapPicture.Value;
    /// <summary>A face in the layout skin pictures use: hair along the top strip, eyes and mouth below.</summary>
    public static Texture FaceTemplate => FacePicture.Value;

    private static Texture Solid(string name, Color c)
    {
        const int side = 4;
        var pixels = new byte[side * side * 4];
        for (var i = 0; i < side * side; i++) Put(pixels, i, c);
        return new Texture(name, side, side, pixels) { Filtered = false };
    }

    private static Texture Face()
    {
        var n = FaceSize;
        var pixels = new byte[n * n * 4];
        var hairRows = (int)MathF.Ceiling(AvatarSkinMeshes.HairStrip * n) + 1;
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var c = AvatarRig.SkinColor;
                // Hair over the brow, a little lower at the temples.
                if (y < hairRows || (y < hairRows + 2 && (x < 4 || x >= n - 4))) c = AvatarRig.HairColor;
                // Two dark eyes, a nose shadow and a mouth.
                if (y is >= 14 and < 18 && (x is >= 8 and < 12 || x is >= 20 and < 24)) c = AvatarRig.EyeColor;
                if (y is >= 19 and < 22 && x is >= 15 and < 17) c = Color.Lerp(AvatarRig.SkinColor, Color.Black, 0.18f);
                if (y == 25 && x is >= 12 and < 20) c = Color.Lerp(AvatarRig.SkinColor, Color.Black, 0.45f);
                Put(pixels, y * n + x, c);
            }
        return new Texture("Avatar/Face picture", n, n, pixels) { Filtered = false };
    }

    private static void Put(byte[] pixels, int i, Color c)
    {
        pixels[i * 4] = ToByte(c.R);
        pixels[i * 4 + 1] = ToByte(c.G);
        pixels[i * 4 + 2] = ToByte(c.B);
        pixels[i * 4 + 3] = 255;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
