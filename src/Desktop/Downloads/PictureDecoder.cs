using StbImageSharp;
using Wobblepot.Platform.Downloads;

namespace Wobblepot.Desktop.Downloads;

/// <summary>Checks that downloaded bytes are a PNG or JPEG picture of an allowed size, and decodes them.</summary>
public static class PictureDecoder
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.StartsWith(PngSignature);
    public static bool IsJpeg(ReadOnlySpan<byte> bytes) => bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    /// <summary>Decodes into <paramref name="download"/>: loaded, refused (kind, dimensions) or failed (a broken picture).</summary>
    public static void Decode(byte[] bytes, int maxSide, PictureDownload download)
    {
        // The bytes decide the kind, whatever the server calls it.
        if (!IsPng(bytes) && !IsJpeg(bytes))
        {
            download.Refuse("not a PNG or JPEG picture", DownloadProblem.NotPicture);
            return;
        }
        try
        {
            // The header first: an oversized picture is refused before any pixel is decoded.
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is null)
                {
                    download.Fail("the picture could not be read", DownloadProblem.BrokenPicture);
                    return;
                }
                if (info.Value.Width > maxSide || info.Value.Height > maxSide)
                {
                    download.Refuse($"picture is {info.Value.Width}x{info.Value.Height}, larger than {maxSide}x{maxSide}", DownloadProblem.TooManyPixels);
                    return;
                }
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0 || image.Width > maxSide || image.Height > maxSide)
            {
                download.Refuse($"picture is {image.Width}x{image.Height}, larger than {maxSide}x{maxSide}", DownloadProblem.TooManyPixels);
                return;
            }
            download.Load(new DownloadedPicture(image.Width, image.Height, image.Data));
        }
        catch (Exception e)
        {
            download.Fail("the picture could not be decoded: " + e.Message, DownloadProblem.BrokenPicture);
        }
    }
}
