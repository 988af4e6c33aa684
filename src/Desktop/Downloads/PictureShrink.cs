/*
 * Picks one shrink factor for both axes, then averages each source block into one RGBA pixel; a
 * picture that already fits comes back as the same object.
 */
using Wobblepot.Platform.Downloads;

namespace Wobblepot.Desktop.Downloads;

/// <summary>Shrinks a picture by a whole factor, averaging each square of pixels, until it fits a side.</summary>
public static class PictureShrink
{
    public static DownloadedPicture ToSide(DownloadedPicture picture, int side)
    {
        // Rounded up so the longer side fits: 600x300 with side 256 gives 855 / 256 = 3, hence
        // 200x100.
        var factor = (Math.Max(picture.Width, picture.Height) + side - 1) / side;
        if (factor <= 1) return picture;
        var w = (picture.Width + factor - 1) / factor;
        var h = (picture.Height + factor - 1) / factor;
        var src = picture.Rgba;
        var dst = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            int r = 0, g = 0, b = 0, a = 0, n = 0;
            // Blocks at the right and bottom edges can be cut short, so n counts the pixels
            // summed; rounding w and h up leaves at least one in each.
            for (var sy = y * factor; sy < Math.Min(picture.Height, (y + 1) * factor); sy++)
            for (var sx = x * factor; sx < Math.Min(picture.Width, (x + 1) * factor); sx++)
            {
                var i = (sy * picture.Width + sx) * 4;
                r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3];
                n++;
            }
            var o = (y * w + x) * 4;
            (dst[o], dst[o + 1], dst[o + 2], dst[o + 3]) = ((byte)(r / n), (byte)(g / n), (byte)(b / n), (byte)(a / n));
        }
        return new DownloadedPicture(w, h, dst);
    }
}
