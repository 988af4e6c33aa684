/*
 * Builds small encoded images in memory: a single colour is spread over an RGBA buffer and run
 * through the StbImageWriteSharp encoder for PNG or JPEG, while the GIF is a fixed byte literal.
 */
using StbImageWriteSharp;

namespace Wobblepot.Desktop.Tests.Support;

/// <summary>Small encoded pictures for download tests.</summary>
public static class TestPictures
{
    public static byte[] Png(int width, int height, byte r = 200, byte g = 40, byte b = 40)
    {
        using var s = new MemoryStream();
        new ImageWriter().WritePng(Pixels(width, height, r, g, b), width, height, ColorComponents.RedGreenBlueAlpha, s);
        return s.ToArray();
    }

    public static byte[] Jpeg(int width, int height)
    {
        using var s = new MemoryStream();
        new ImageWriter().WriteJpg(Pixels(width, height, 40, 200, 40), width, height, ColorComponents.RedGreenBlueAlpha, s, 90);
        return s.ToArray();
    }

    public static byte[] Gif => "GIF89a\x01\x00\x01\x00\x00\x00\x00;"u8.ToArray();

    private static byte[] Pixels(int width, int height, byte r, byte g, byte b)
    {
        // Four bytes a pixel match the RedGreenBlueAlpha layout named in both writers; a 2x1
        // picture takes 8 bytes, with alpha at 255.
        var p = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++) (p[i * 4], p[i * 4 + 1], p[i * 4 + 2], p[i * 4 + 3]) = (r, g, b, 255);
        return p;
    }
}
