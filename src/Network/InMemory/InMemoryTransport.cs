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
    private readonly Queue<NetMessage> _outbox = new();
    private readonly Queue<NetMessage> _inbox = new();

    internal InMemoryTransport(InMemoryRoomServer server) => _server = server;

    /// <summary>Whether the server holds this link as connected.</summary>
    public bool IsConnected { get; internal set; }

    /// <summary>Messages sent but not flushed yet.</summary>
    public int PendingOutgoing => _outbox.Count;

    public void Connect(string version) => _server.Connect(this, version);

    public void Disconnect()
    {
        _outbox.Clear();
        _inbox.Clear();
        _server.Disconnect(this);
    }

    public void Send(NetMessage message)
    {
        if (IsConnected) _outbox.Enqueue(message);
    }

    public void Flush()
    {
        while (IsConnected && _outbox.Count > 0) _server.Receive(this, _outbox.Dequeue());
    }

    public bool TryReceive([NotNullWhen(true)] out NetMessage? message) => _inbox.TryDequeue(out message);

    internal void Deliver(NetMessage message) => _inbox.Enqueue(message);
}
