namespace Wobblepot.Platform.Downloads;

/// <summary>
/// Remembers downloads by address for the whole run, so several avatars wearing the same skin
/// fetch each picture once: a download still running is shared, a loaded picture is kept (up to
/// a budget of memory, oldest dropped first). Refusals and failures are not kept, so the next
/// avatar copy, or the player fixing their server, tries again.
/// </summary>
public sealed class PictureCache : IPictureDownloader
{
    /// <summary>Bytes of decoded pictures kept, at most (a 1024 x 1024 picture takes 4 MB).</summary>
    public const long DefaultBudget = 96L * 1024 * 1024;

    private readonly IPictureDownloader _inner;
    private readonly long _budget;
    private readonly Dictionary<(string Address, bool Local), PictureDownload> _entries = new();
    private readonly LinkedList<(string, bool)> _order = new();

    public PictureCache(IPictureDownloader inner, long budget = DefaultBudget)
    {
        _inner = inner;
        _budget = budget;
    }

    /// <summary>Downloads handed to the downloader behind this cache.</summary>
    public int Fetches { get; private set; }

    /// <summary>Bytes of the loaded pictures the cache keeps now.</summary>
    public long HeldBytes => _entries.Values.Sum(d => d.Picture?.ByteCount ?? 0);

    public PictureDownload Download(PictureRequest request)
    {
        // Downloads that were running when they were stored have finished since: their pictures count now.
        Trim();
        // A picture fetched with local hosts allowed is not handed out to a request that forbids them.
        var key = (request.Address, request.LocalHostsAllowed);
        if (_entries.TryGetValue(key, out var known))
        {
            if (!known.IsDone || known.Outcome == DownloadOutcome.Loaded) return known;
            Forget(key);
        }
        Fetches++;
        var d = _inner.Download(request);
        if (d.IsDone && d.Outcome != DownloadOutcome.Loaded) return d;
        _entries[key] = d;
        _order.AddLast(key);
        Trim();
        return d;
    }

    private void Forget((string, bool) key)
    {
        _entries.Remove(key);
        _order.Remove(key);
    }

    private void Trim()
    {
        var total = HeldBytes;
        var node = _order.First;
        while (total > _budget && node is not null)
        {
            var next = node.Next;
            var d = _entries[node.Value];
            if (d.IsDone)
            {
                total -= d.Picture?.ByteCount ?? 0;
                _entries.Remove(node.Value);
                _order.Remove(node);
            }
            node = next;
        }
    }
}
