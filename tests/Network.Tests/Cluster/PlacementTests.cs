using Wobblepot.Network.Authority;
using Wobblepot.Network.Authority.Directory;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Tests.Support;

namespace Wobblepot.Network.Tests.Cluster;

/// <summary>Where new rooms go while the other nodes' load reports are a heartbeat old.</summary>
public class PlacementTests
{
    private double _now;

    private RoomAuthority Node(MemoryDirectoryHub hub, string name) =>
        new(new RoomRules(), () => _now) { Directory = new MemoryRoomDirectory(hub, name, $"{name.ToLowerInvariant()}.test:27015") };

    private static string Create(RoomAuthority node, string room)
    {
        var link = new FakeLink(room, "127.0.0.9");
        node.Connect(link, GameWire.Version);
        node.Receive(link, NetCodec.Encode(AuthorityRig.Create(room, nick: room)));
        return link.Got<RedirectNotice>().SingleOrDefault()?.Address ?? "here";
    }

    [Fact]
    public void A_burst_of_new_rooms_spreads_over_the_nodes_instead_of_piling_on_the_one_that_last_looked_emptiest()
    {
        var hub = new MemoryDirectoryHub(() => _now);
        var a = Node(hub, "A");
        // B and C reported no players and do not beat again during the burst.
        using var b = new MemoryRoomDirectory(hub, "B", "b.test:27015");
        using var c = new MemoryRoomDirectory(hub, "C", "c.test:27015");
        Assert.Equal("here", Create(a, "First"));

        var placed = Enumerable.Range(1, 6).Select(i => Create(a, $"Room{i}")).ToArray();

        Assert.Equal(new[] { "b.test:27015", "c.test:27015", "here", "b.test:27015", "c.test:27015", "here" }, placed);
    }

    [Fact]
    public void Two_heartbeats_on_what_a_node_reports_replaces_the_count_of_players_sent_to_it()
    {
        var hub = new MemoryDirectoryHub(() => _now);
        var a = Node(hub, "A");
        using var b = new MemoryRoomDirectory(hub, "B", "b.test:27015");
        Assert.Equal("here", Create(a, "First"));
        Assert.Equal("b.test:27015", Create(a, "Second"));
        Assert.Equal("here", Create(a, "Third")); // B now counts the one sent there

        // The player sent to B never arrived; two beats later its report (still no players) is the truth again.
        _now += 3;
        Assert.Equal("b.test:27015", Create(a, "Fourth"));
    }
}
