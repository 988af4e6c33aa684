using System.Diagnostics.CodeAnalysis;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.InMemory;

/// <summary>
/// A client's link to an <see cref="InMemoryRoomServer"/> in the same process: what the client
/// sends reaches the server at its next flush, and what the server answers waits here until the
/// client polls. No threads, no sockets; two worlds stepped in turn play a room together.
/// </summary>
public sealed class InMemoryTransport : IRoomTransport
{
    private readonly InMemoryRoomServer _server;
    private readonly Queue<byte[]> _outbox = new();
    private readonly Queue<byte[]> _inbox = new();
    private string? _closedReason;

    internal InMemoryTransport(InMemoryRoomServer server) => _server = server;

    /// <summary>Whether the server holds this link as connected.</summary>
    public bool IsConnected { get; internal set; }

    /// <summary>Messages sent but not flushed yet.</summary>
    public int PendingOutgoing => _outbox.Count;

    /// <summary>Packets from the server that did not decode.</summary>
    public int Malformed { get; private set; }

    public void Connect(string version)
    {
        _closedReason = null;
        _server.Connect(this, version);
    }

    public void Disconnect()
    {
        _outbox.Clear();
        _inbox.Clear();
        _server.Disconnect(this);
    }

    public void Send(NetMessage message)
    {
        if (IsConnected) _outbox.Enqueue(NetCodec.Encode(message));
    }

    /// <summary>Queues a raw packet for the server, as a hostile client would (for probing the server).</summary>
    public void SendRaw(byte[] packet)
    {
        if (IsConnected) _outbox.Enqueue(packet);
    }

    public void Flush()
    {
        while (IsConnected && _outbox.Count > 0) _server.Receive(this, _outbox.Dequeue());
    }

    public bool TryReceive([NotNullWhen(true)] out NetMessage? message)
    {
        while (_inbox.TryDequeue(out var packet))
        {
            if (NetCodec.TryDecode(packet, out message, out _) && message is not null) return true;
            Malformed++;
        }
        if (_closedReason is { } reason)
        {
            _closedReason = null;
            message = new ConnectionLostNotice(reason);
            return true;
        }
        message = null;
        return false;
    }

    internal void Deliver(byte[] packet) => _inbox.Enqueue(packet);

    // The server cut the link; the client hears it after whatever the server sent before.
    internal void ClosedByServer(string reason)
    {
        _outbox.Clear();
        _server.Forget(this);
        _closedReason = reason;
    }
}
