using Wobblepot.Network.InMemory;

namespace Wobblepot.Network.Tests.Support;

/// <summary>
/// Three in-memory server nodes, "A", "B" and "C", sharing one directory, and headless clients that
/// each start on one node; everything steps together frame by frame.
/// </summary>
public sealed class ClusterRig
{
    public const string Version = NetRig.Version;

    public ClusterRig(params string[] nodes)
    {
        foreach (var n in nodes.Length == 0 ? new[] { "A", "B", "C" } : nodes) Cluster.AddNode(n, AddressOf(n));
    }

    public InMemoryCluster Cluster { get; } = new();
    public List<(NetClient Client, ClusterTransport Transport)> Clients { get; } = new();

    public static string AddressOf(string node) => $"{node.ToLowerInvariant()}.test:27015";

    public InMemoryRoomServer Node(string node) => Cluster.NodeAt(AddressOf(node))!;

    public (NetClient Client, ClusterTransport Transport) AddClient(string name, string node)
    {
        var transport = Cluster.CreateTransport(AddressOf(node));
        var c = NetClient.Create();
        c.Rooms.Transport = transport;
        c.Rooms.PlayerName = name;
        Clients.Add((c, transport));
        c.Rooms.Connect(Version);
        Settle();
        return (c, transport);
    }

    /// <summary>Steps every client and the cluster's clock by <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Cluster.Now += NetClient.Dt;
            Cluster.Tick();
            foreach (var (c, _) in Clients) c.Step();
        }
    }

    public void Settle() => Step(15);
}
