/*
 * Paints the icon in memory, then encodes its RGBA pixels into the file.
 */
using StbImageWriteSharp;
using Wobblepot.Content.Frontend;

namespace Wobblepot.Packaging;

/// <summary>Writes the game's icon as a PNG file.</summary>
public static class IconWriter
{
    public static void Write(string path, int size)
    {
        // Painting comes before File.Create empties the target, so a failed paint leaves an old
        // file intact.
        var icon = GameIcon.Paint(size);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(icon.Pixels, icon.Width, icon.Height, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
