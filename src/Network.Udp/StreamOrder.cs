using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Udp;

/// <summary>
/// Keeps a view's stream in order on a client: an update that is not newer, by its sender's clock,
/// than the last one taken for that view from that sender arrived late and is dropped. The sender
/// is part of the key because a scene object's driver changes with the master, and each player's
/// clock is its own.
/// </summary>
internal sealed class StreamOrder
{
    // A room holds a handful of players with a few streamed objects each; a table past this is not
    // a room's, and starting over costs at most one late update per view.
    private const int MaxTracked = 4096;

    private readonly Dictionary<(int ViewId, int Sender), double> _newest = new();

    /// <summary>True when <paramref name="stream"/> is newer than everything taken before for its view and sender (and takes it).</summary>
    public bool Take(StreamMessage stream)
    {
        var key = (stream.ViewId, stream.SenderActorNumber);
        if (_newest.TryGetValue(key, out var newest) && stream.SentTime <= newest) return false;
        if (_newest.Count >= MaxTracked && !_newest.ContainsKey(key)) _newest.Clear();
        _newest[key] = stream.SentTime;
        return true;
    }

    /// <summary>Views and senders whose newest update is remembered.</summary>
    public int Tracked => _newest.Count;

    /// <summary>Forgets everything: a new room, or no room at all.</summary>
    public void Clear() => _newest.Clear();
}
