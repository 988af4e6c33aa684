using Wobblepot.Platform.Downloads;

namespace Wobblepot.Desktop.Downloads;

/// <summary>Why downloaded bytes are not decoded: too many pixels, or not whole or sound.</summary>
public readonly record struct PictureRefusal(string Reason, DownloadProblem Problem)
{
    public static PictureRefusal Broken(string reason) => new("the picture could not be read: " + reason, DownloadProblem.BrokenPicture);
    public static PictureRefusal TooLarge(string reason) => new(reason, DownloadProblem.TooManyPixels);
    public static PictureRefusal NotPicture { get; } = new("not a PNG or JPEG picture", DownloadProblem.NotPicture);
}
