namespace Wobblepot.Platform.Downloads;

/// <summary>
/// Fetches pictures from web addresses. A download is an operation a routine can wait on; it
/// always finishes, with a picture or with the reason it has none, and never throws at the caller.
/// </summary>
public interface IPictureDownloader
{
    PictureDownload Download(PictureRequest request);
}
