namespace Wobblepot.Platform.Downloads;

/// <summary>A world without a network for pictures: every download fails at once.</summary>
public sealed class NoPictureDownloader : IPictureDownloader
{
    public static readonly NoPictureDownloader Instance = new();

    public PictureDownload Download(PictureRequest request)
    {
        var d = new PictureDownload(request.Address);
        d.Fail("picture downloads are not available", DownloadProblem.Unavailable);
        return d;
    }
}
