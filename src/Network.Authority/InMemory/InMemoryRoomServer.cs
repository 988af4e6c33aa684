using Wobblepot.Network.Authority;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.InMemory;

/// <summary>
/// A room server in memory, for tests and for playing a room inside one process: the room
/// authority behind links that hand packets straight across. Every message still goes through
/// the binary codec both ways, so what works here works on the wire.
/// </summary>
public sealed class InMemoryRoomServer
{
    private readonly Dictionary<InMemoryTransport, Link> _links = new();
    private int _nextLink;

    /// <param name="rules">The rules to enforce; by default those of a server in one process with its clients (any version, any call, no rates).</param>
    public InMemoryRoomServer(RoomRules? rules = null)
    {
        Authority = new RoomAuthority(rules ?? RoomRules.InProcess, () => Now, line => Log.Add(line));
        Authority.Rejected += (actor, reason) =>
        {
            if (Rejected.Count < 10000) Rejected.Add($"actor {actor}: {reason}");
        };
    }

    public RoomAuthority Authority { get; }

    /// <summary>The server's clock in seconds, for rates and the room list's pace; tests move it.</summary>
    public double Now { get; set; }

    /// <summary>When set, connection attempts fail (a server that is down).</summary>
    public bool RefuseConnections { get; set; }

    /// <summary>Messages the server threw away as not allowed, for tests.</summary>
    public List<string> Rejected { get; } = new();

    /// <summary>The server's log lines.</summary>
    public List<string> Log { get; } = new();

    public InMemoryTransport CreateTransport() => new(this);

    public IReadOnlyCollection<string> RoomNames => Authority.RoomNames;

    /// <summary>Actor numbers in a room, in order, or empty when there is no such room.</summary>
    public IReadOnlyList<int> ActorsIn(string room) => Authority.ActorsIn(room);

    public int MasterOf(string room) => Authority.MasterOf(room);

    /// <summary>Cuts a client off, as a lost connection would: it hears that the connection was lost.</summary>
    public void DropConnection(InMemoryTransport transport, string reason = "the server closed the connection")
    {
        if (!_links.TryGetValue(transport, out var link)) return;
        link.Close(reason);
        Authority.Disconnect(link);
    }

    /// <summary>Feeds a raw packet to the server as if <paramref name="transport"/> had sent it (for probing the server).</summary>
    public void ReceiveRaw(InMemoryTransport transport, ReadOnlySpan<byte> packet)
    {
        if (_links.TryGetValue(transport, out var link)) Authority.Receive(link, packet);
    }

    internal void Connect(InMemoryTransport transport, string version)
    {
        if (_links.ContainsKey(transport)) return;
        if (RefuseConnections)
        {
            transport.Deliver(NetCodec.Encode(new ConnectFailedNotice("the server is not accepting connections")));
            return;
        }
        var link = new Link(transport, $"memory:{++_nextLink}");
        if (Authority.Admit(link.Address, version) is { } refusal)
        {
            transport.Deliver(NetCodec.Encode(new ConnectFailedNotice(refusal)));
            return;
        }
        _links[transport] = link;
        transport.IsConnected = true;
        Authority.Connect(link, version);
    }

    internal void Disconnect(InMemoryTransport transport)
    {
        transport.IsConnected = false;
        if (_links.Remove(transport, out var link)) Authority.Disconnect(link);
    }

    internal void Receive(InMemoryTransport transport, byte[] packet)
    {
        if (!_links.TryGetValue(transport, out var link)) return;
        Authority.Receive(link, packet);
        Authority.Tick();
    }

    private sealed class Link(InMemoryTransport transport, string address) : IPeerLink
    {
        public string Address { get; } = address;

        public void Send(byte[] packet, Delivery delivery)
        {
            if (transport.IsConnected) transport.Deliver(packet);
        }

        public void Close(string reason)
        {
            transport.IsConnected = false;
            transport.ClosedByServer(reason);
        }
    }

    internal void Forget(InMemoryTransport transport) => _links.Remove(transport);
}
