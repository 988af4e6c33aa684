using Wobblepot.Network.Authority;
using Wobblepot.Network.Authority.Directory;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.InMemory;

/// <summary>
/// Several in-memory room servers acting as one service over a shared directory in memory, for
/// tests and local play: each node has an address, and a client's transport follows redirects from
/// node to node. One thread drives everything.
/// </summary>
public sealed class InMemoryCluster
{
    private readonly Dictionary<string, InMemoryRoomServer> _nodes = new(StringComparer.Ordinal);
    private readonly List<ClusterTransport> _transports = new();

    public InMemoryCluster(RoomRules? rules = null)
    {
        Rules = rules ?? RoomRules.InProcess;
        Hub = new MemoryDirectoryHub(() => Now);
    }

    public RoomRules Rules { get; }
    public MemoryDirectoryHub Hub { get; }

    /// <summary>The cluster's clock in seconds; every node's clock and the tickets' expiry follow it.</summary>
    public double Now { get; set; }

    /// <summary>Starts a node reachable at <paramref name="address"/>.</summary>
    public InMemoryRoomServer AddNode(string name, string address)
    {
        var server = new InMemoryRoomServer(Rules) { Now = Now };
        server.Authority.Directory = new MemoryRoomDirectory(Hub, name, address);
        _nodes.Add(address, server);
        return server;
    }

    /// <summary>The node at <paramref name="address"/>, if it runs.</summary>
    public InMemoryRoomServer? NodeAt(string address) => _nodes.GetValueOrDefault(address);

    /// <summary>Stops a node as a crash would: its clients lose their connection and its rooms leave the directory.</summary>
    public void Kill(string address)
    {
        if (!_nodes.Remove(address, out var server)) return;
        foreach (var t in _transports.Where(t => t.Address == address)) t.DropFrom(server);
        Hub.RemoveNode(server.Authority.Directory!.NodeName);
    }

    /// <summary>A client transport that first connects to <paramref name="address"/>.</summary>
    public ClusterTransport CreateTransport(string address)
    {
        var transport = new ClusterTransport(this, address);
        _transports.Add(transport);
        return transport;
    }

    /// <summary>Lets every node's clock run: heartbeats and room-list pushes.</summary>
    public void Tick()
    {
        foreach (var node in _nodes.Values)
        {
            node.Now = Now;
            node.Authority.Tick();
        }
    }
}

/// <summary>A client's transport into an <see cref="InMemoryCluster"/>, moving between nodes on redirects.</summary>
public sealed class ClusterTransport : IRedirectableTransport
{
    private readonly InMemoryCluster _cluster;
    private readonly Queue<NetMessage> _failures = new();
    private InMemoryTransport? _inner;

    internal ClusterTransport(InMemoryCluster cluster, string address)
    {
        _cluster = cluster;
        Address = EntryAddress = address;
    }

    /// <summary>The node the player started on; every fresh connection goes there.</summary>
    public string EntryAddress { get; }

    /// <summary>The node this transport connects (or is connected) to.</summary>
    public string Address { get; private set; }

    public int Redirects { get; private set; }

    public void Connect(string version)
    {
        if (_inner is not null) return;
        Address = EntryAddress;
        Open(version);
    }

    public void Redirect(string address, string version)
    {
        Redirects++;
        // The working connection stays unless the node named is there to take the player.
        if (_cluster.NodeAt(address) is null)
        {
            _failures.Enqueue(new RedirectFailedNotice($"no server at {address}"));
            return;
        }
        _inner?.Disconnect();
        _inner = null;
        Address = address;
        Open(version);
    }

    private void Open(string version)
    {
        var node = _cluster.NodeAt(Address);
        if (node is null)
        {
            _failures.Enqueue(new ConnectFailedNotice($"no server at {Address}"));
            return;
        }
        _inner = node.CreateTransport();
        _inner.Connect(version);
    }

    public void Disconnect()
    {
        _inner?.Disconnect();
        _inner = null;
        _failures.Clear();
    }

    public void Send(NetMessage message) => _inner?.Send(message);

    public void Flush() => _inner?.Flush();

    internal void DropFrom(InMemoryRoomServer server)
    {
        if (_inner is not null) server.DropConnection(_inner);
    }

    public bool TryReceive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out NetMessage? message)
    {
        if (_failures.TryDequeue(out message)) return true;
        if (_inner is not null) return _inner.TryReceive(out message);
        message = null;
        return false;
    }
}
