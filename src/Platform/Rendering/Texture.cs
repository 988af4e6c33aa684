namespace Wobblepot.Platform.Rendering;

/// <summary>
/// A picture made from data: RGBA8 pixels, row by row from the top. Backends upload it on first
/// use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA8, <see cref="Width"/> × <see cref="Height"/> × 4 bytes, top row first.</summary>
    public byte[] Pixels { get; private set; }
    public int Version { get; private set; }
    /// <summary>Repeat the picture outside 0..1 texture coordinates (terrain, walls) instead of clamping.</summary>
    public bool Repeat { get; set; }
    /// <summary>Smooth scaling; off for pixel-art pictures.</summary>
    public bool Filtered { get; set; } = true;

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Pixels = rgba;
        Version++;
    }

    /// <summary>Call after changing <see cref="Pixels"/> in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Set once its owner is done with it: backends free their copies and draw it no more.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>
    /// For pictures made at run time (downloaded skins): the owner gives it up, so the GPU copy goes
    /// at the backend's next sweep instead of waiting to go unused.
    /// </summary>
    public void Release() => IsReleased = true;
}
