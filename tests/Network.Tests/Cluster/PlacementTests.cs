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

        var placed = Enumerable.Range(1, 9).Select(i => Create(a, $"Room{i}")).ToArray();

        // A tie stays where it was asked for; else the room goes to the emptiest, counting the rooms on their way there.
        Assert.Equal(Enumerable.Repeat(new[] { "here", "b.test:27015", "c.test:27015" }, 3).SelectMany(x => x), placed);
    }

    [Fact]
    public void Nodes_placing_at_once_count_each_others_rooms_on_their_way_and_end_even()
    {
        var hub = new MemoryDirectoryHub(() => _now);
        var nodes = new[] { Node(hub, "A"), Node(hub, "B"), Node(hub, "C") };
        // Each node is asked for rooms in turn, as a burst of players on every node would; none of the players sent
        // elsewhere has arrived yet, so only what the directory counts at the moment of asking keeps them apart.
        var placed = Enumerable.Range(0, 30).Select(i => (From: "ABC"[i % 3], To: Create(nodes[i % 3], $"Room{i}"))).ToArray();

        var taker = placed.Select(p => p.To == "here" ? p.From : char.ToUpperInvariant(p.To[0])).ToArray();
        var on = "ABC".Select(n => taker.Count(t => t == n)).ToArray();
        Assert.Equal(30, on.Sum());
        Assert.True(on.Max() - on.Min() <= PlacementRule.Slack + 1, $"rooms per node {string.Join("+", on)}");
    }

    [Fact]
    public void A_room_placed_on_a_node_whose_creator_never_arrives_counts_there_only_for_a_tickets_lifetime()
    {
        var hub = new MemoryDirectoryHub(() => _now);
        var a = Node(hub, "A");
        using var b = new MemoryRoomDirectory(hub, "B", "b.test:27015");
        Assert.Equal("here", Create(a, "First"));
        Assert.Equal("b.test:27015", Create(a, "Second"));
        Assert.Equal("here", Create(a, "Third")); // B counts the room on its way there

        // The player sent to B never came; once its ticket is dead, B is empty again and takes the next two.
        _now += DirectoryTimings.TicketLifetime + 1;
        Assert.Equal("b.test:27015", Create(a, "Fourth"));
        Assert.Equal("b.test:27015", Create(a, "Fifth"));
        // And the directory forgets it: names of creators who never came do not pile up.
        Assert.Equal(new[] { "Fifth", "Fourth" }, hub.Placed.Keys.Order(StringComparer.Ordinal));
    }
}
