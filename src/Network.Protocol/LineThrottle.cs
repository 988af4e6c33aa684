namespace Wobblepot.Network.Protocol;

/// <summary>
/// Thins out a repeated log line so a flood cannot fill a disk: the first few of each kind are
/// written, then only every thousandth with its running count. Counting, not timing, decides.
/// </summary>
public sealed class LineThrottle
{
    private const int Free = 5;
    private const int Every = 1000;
    private const int MaxKinds = 1024;
    private readonly Dictionary<string, long> _counts = new(StringComparer.Ordinal);

    public bool ShouldLog(string kind, out long count)
    {
        if (!_counts.TryGetValue(kind, out count) && _counts.Count >= MaxKinds) kind = "(other)";
        _counts.TryGetValue(kind, out count);
        _counts[kind] = ++count;
        return count <= Free || count % Every == 0;
    }
}
