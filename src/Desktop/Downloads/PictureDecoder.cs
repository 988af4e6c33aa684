using StbImageSharp;
using Wobblepot.Platform.Downloads;

namespace Wobblepot.Desktop.Downloads;

/// <summary>
/// Checks that downloaded bytes are a PNG or JPEG picture of an allowed size, and decodes them.
/// The bytes come from other players: each kind passes its guard first (<see cref="PngGuard"/>,
/// <see cref="JpegGuard"/>), so the decoder only ever sees whole pictures whose work is bounded,
/// and the picture kept is shrunk to <see cref="PictureLimits.KeptSide"/>, so thirty avatars in
/// five pictures each stay within the picture cache's budget.
/// </summary>
public static class PictureDecoder
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.StartsWith(PngSignature);
    public static bool IsJpeg(ReadOnlySpan<byte> bytes) => bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    /// <summary>Decodes into <paramref name="download"/>: loaded, refused (kind, dimensions) or failed (a broken picture).</summary>
    public static void Decode(byte[] bytes, PictureLimits limits, PictureDownload download)
    {
        if (Guard(bytes, limits.MaxSide, out var safe) is { } refusal)
        {
            if (refusal.Problem == DownloadProblem.BrokenPicture) download.Fail(refusal.Reason, refusal.Problem);
            else download.Refuse(refusal.Reason, refusal.Problem);
            return;
        }
        try
        {
            var image = ImageResult.FromMemory(safe, ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0 || image.Width > limits.MaxSide || image.Height > limits.MaxSide)
            {
                download.Refuse($"picture is {image.Width}x{image.Height}, larger than {limits.MaxSide}x{limits.MaxSide}", DownloadProblem.TooManyPixels);
                return;
            }
            download.Load(PictureShrink.ToSide(new DownloadedPicture(image.Width, image.Height, image.Data), limits.KeptSide));
        }
        catch (Exception e)
        {
            download.Fail("the picture could not be decoded: " + e.Message, DownloadProblem.BrokenPicture);
        }
    }

    /// <summary>Null with the bytes the decoder may read, or why the picture is not decoded. The bytes decide the kind, whatever the server calls it.</summary>
    public static PictureRefusal? Guard(byte[] bytes, int maxSide, out byte[] safe)
    {
        safe = bytes;
        if (IsPng(bytes)) return PngGuard.Check(bytes, maxSide, out safe);
        if (IsJpeg(bytes)) return JpegGuard.Check(bytes, maxSide, out _, out _);
        return PictureRefusal.NotPicture;
    }
}
