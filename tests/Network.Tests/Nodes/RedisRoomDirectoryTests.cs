/*
 * Exercises the directory through which nodes claim room names, see each other's rooms and load,
 * and hand players over with tickets, including while Redis is down. Several directories on one
 * endpoint play the nodes within a single process. Claims and redemptions answer in the call
 * itself, whereas availability, listings and load reach a node later and are polled with
 * Eventually. Where a claim has to succeed, the test first waits for IsAvailable, since a claim
 * without Redis is refused at once.
 */
using Wobblepot.Network.Authority.Directory;
using Wobblepot.Network.Redis;
using Wobblepot.Network.Tests.Support;

namespace Wobblepot.Network.Tests.Nodes;

/// <summary>The directory against a real Redis on loopback; each test has its own server.</summary>
public class RedisRoomDirectoryTests
{
    /// <summary>
    /// An upper limit, not a delay: Eventually returns as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private static DirectoryRoom Room(string name, int players = 1) =>
        new(name, "", "v", players, 6, true, true, new Dictionary<string, string> { ["MapName"] = "night" });

    /// <summary>
    /// The port comes from the length of the name: "A" gives 40001 and "N0" gives 40002. Names of
    /// equal length share an address, so only the name tells such nodes apart.
    /// </summary>
    private static RedisRoomDirectory Node(LocalRedis redis, string name) => new(redis.Endpoint, name, $"127.0.0.1:{name.Length + 40000}");

    private static bool Eventually(Func<bool> condition, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(25);
        }
        // One last look counts a condition that came true during the final sleep, and guarantees
        // at least one check even when the time allowed is zero.
        return condition();
    }

    [Fact]
    public void A_claimed_name_is_listed_on_every_node_and_refused_to_the_others()
    {
        using var redis = new LocalRedis();
        using var a = Node(redis, "A");
        using var b = Node(redis, "B");
        Assert.True(Eventually(() => a.IsAvailable && b.IsAvailable, Patience));

        // Null means the claim succeeded; a refusal returns its reason as text.
        Assert.Null(a.TryClaim(Room("Farm")));
        Assert.Equal("a room of that name exists", b.TryClaim(Room("Farm")));

        Assert.True(Eventually(() => b.Rooms.Any(r => r.Name == "Farm" && r.Node == "A" && r.ListedProperties["MapName"] == "night"), Patience));
        Assert.True(Eventually(() => b.Nodes.Select(n => n.Name).SequenceEqual(new[] { "A", "B" }), Patience));

        a.Release("Farm");
        Assert.True(Eventually(() => b.Rooms.All(r => r.Name != "Farm"), Patience));
        Assert.Null(b.TryClaim(Room("Farm")));
    }

    [Fact]
    public void Of_nodes_racing_for_the_same_names_exactly_one_wins_each()
    {
        using var redis = new LocalRedis();
        var nodes = Enumerable.Range(0, 3).Select(i => Node(redis, $"N{i}")).ToArray();
        try
        {
            Assert.True(Eventually(() => nodes.All(n => n.IsAvailable), Patience));
            var names = Enumerable.Range(0, 20).Select(i => $"Room {i}").ToArray();
            var winners = new int[names.Length];
            // The nodes walk the names in the same order to contend for the same one at about the
            // same time. The counters are shared between threads, hence the interlocked increment.
            Parallel.ForEach(nodes, node =>
            {
                for (var i = 0; i < names.Length; i++)
                    if (node.TryClaim(Room(names[i])) is null) Interlocked.Increment(ref winners[i]);
            });
            // Zero would mean a name was refused to every node, two that it was given out twice.
            Assert.All(winners, w => Assert.Equal(1, w));
        }
        finally
        {
            // This runs before the using on redis ends, so the directories close while their
            // server is still up.
            foreach (var n in nodes) n.Dispose();
        }
    }

    [Fact]
    public void The_load_each_node_reports_reaches_the_others()
    {
        using var redis = new LocalRedis();
        using var a = Node(redis, "A");
        using var b = Node(redis, "B");
        // Nothing waits for IsAvailable first, so a load reported before the connection stands
        // must still arrive.
        a.ReportLoad(players: 12, rooms: 2);

        Assert.True(Eventually(() => b.Nodes.Any(n => n.Name == "A" && n.Players == 12 && n.Rooms == 2 && n.Address == "127.0.0.1:40001"), Patience));
    }

    [Fact]
    public void A_ticket_is_used_up_by_the_first_redemption_at_its_own_node()
    {
        using var redis = new LocalRedis();
        using var a = Node(redis, "A");
        using var b = Node(redis, "B");
        Assert.True(Eventually(() => a.IsAvailable && b.IsAvailable, Patience));

        var token = a.IssueTicket("Farm", "ana", "127.0.0.1", "B")!;
        Assert.Null(a.RedeemTicket(token)); // meant for B: refused, and spent

        // The attempt at the wrong node used up the first ticket, so B needs a new one.
        var again = a.IssueTicket("Farm", "ana", "127.0.0.1", "B")!;
        Assert.Equal(new JoinTicket(again, "Farm", "ana", "127.0.0.1", "B"), b.RedeemTicket(again));
        Assert.Null(b.RedeemTicket(again));
        Assert.Null(b.RedeemTicket("not-a-ticket"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)] // each loss can land in the middle of a heartbeat; the nodes must outlive every one
    public void Without_redis_claims_are_refused_and_after_a_restart_the_nodes_register_their_rooms_again(int restarts)
    {
        using var redis = new LocalRedis();
        using var a = Node(redis, "A");
        using var b = Node(redis, "B");
        Assert.True(Eventually(() => a.IsAvailable && b.IsAvailable, Patience));
        // The test claims this name only once, so its return after a restart must be A's own
        // doing.
        Assert.Null(a.TryClaim(Room("Kept")));

        for (var i = 0; i < restarts; i++)
        {
            redis.Stop();
            // Makes sure A has seen the loss; otherwise the wait for availability below could be
            // met by its state from before the stop.
            Assert.True(Eventually(() => !a.IsAvailable, Patience));
            Assert.Equal("the room directory is unavailable", a.TryClaim(Room("New")));

            redis.Start(); // empty: persistence is off
            Assert.True(Eventually(() => a.IsAvailable && b.IsAvailable, TimeSpan.FromSeconds(10)));
        }
        // A node that starts now sees only what is in Redis, not a snapshot from before the restart.
        using var c = Node(redis, "C");
        // This must come before B's claim: until A has registered again the emptied Redis knows no
        // such room, and B could take the name.
        Assert.True(Eventually(() => c.Rooms.Any(r => r.Name == "Kept" && r.Node == "A"), Patience));
        Assert.Equal("a room of that name exists", b.TryClaim(Room("Kept")));
    }

    [Fact]
    public void A_node_started_while_redis_is_away_comes_up_and_registers_when_it_arrives()
    {
        using var redis = new LocalRedis();
        redis.Stop();
        using var a = Node(redis, "A");
        // The refused claim is not kept for later; the same name has to be claimed again once
        // Redis is there.
        Assert.Equal("the room directory is unavailable", a.TryClaim(Room("Early")));

        redis.Start();
        Assert.True(Eventually(() => a.IsAvailable, TimeSpan.FromSeconds(10)));
        Assert.Null(a.TryClaim(Room("Early")));
        using var b = Node(redis, "B");
        Assert.True(Eventually(() => b.Rooms.Any(r => r.Name == "Early") && b.Nodes.Any(n => n.Name == "A"), Patience));
    }
}
