using Wobblepot.Platform.Downloads;

namespace Wobblepot.Game.Tests.Support;

/// <summary>
/// A picture downloader the test drives: every request is noted and stays pending until the test
/// answers it, or is answered at once from <see cref="Served"/> when <see cref="AnswerAtOnce"/> is set.
/// </summary>
public sealed class ScriptedPictures : IPictureDownloader
{
    public List<PictureRequest> Requests { get; } = new();
    public List<PictureDownload> Pending { get; } = new();
    /// <summary>Pictures by address; an address not listed fails.</summary>
    public Dictionary<string, DownloadedPicture> Served { get; } = new();
    public bool AnswerAtOnce { get; set; }

    public IEnumerable<string> Addresses => Requests.Select(r => r.Address);

    public PictureDownload Download(PictureRequest request)
    {
        Requests.Add(request);
        var d = new PictureDownload(request.Address);
        if (AnswerAtOnce) Answer(d);
        else Pending.Add(d);
        return d;
    }

    /// <summary>Answers the oldest pending download from <see cref="Served"/>.</summary>
    public PictureDownload AnswerNext()
    {
        var d = Pending[0];
        Pending.RemoveAt(0);
        Answer(d);
        return d;
    }

    private void Answer(PictureDownload d)
    {
        if (Served.TryGetValue(d.Address, out var p)) d.Load(p);
        else d.Fail("not served");
    }

    /// <summary>A small picture of one colour.</summary>
    public static DownloadedPicture Plain(byte r, byte g, byte b, int side = 4)
    {
        var rgba = new byte[side * side * 4];
        for (var i = 0; i < side * side; i++) (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (r, g, b, 255);
        return new DownloadedPicture(side, side, rgba);
    }
}
