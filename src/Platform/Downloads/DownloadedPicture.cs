namespace Wobblepot.Platform.Downloads;

/// <summary>A decoded picture: RGBA8 pixels, top row first. Shared between everyone who asked for it; never changed.</summary>
public sealed class DownloadedPicture
{
    public DownloadedPicture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public long ByteCount => Rgba.LongLength;
}
