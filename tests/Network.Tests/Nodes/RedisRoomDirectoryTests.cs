using Wobblepot.Network.Authority.Directory;
using Wobblepot.Network.Redis;
using Wobblepot.Network.Tests.Support;

namespace Wobblepot.Network.Tests.Nodes;

/// <summary>The directory against a real Redis on loopback; each test has its own server.</summary>
public class RedisRoomDirectoryTests
{
    internal static readonly TimeSpan Patience = TimeSpan.FromSeconds(8);
    public static readonly byte[] Secret = "a test secret of the cluster, 32b"u8.ToArray();

    internal static DirectoryRoom Room(string name, int players = 1) =>
        new(name, "", "v", players, 6, true, true, new Dictionary<string, string> { ["MapName"] = "night" });

    internal static RedisRoomDirectory Node(LocalRedis redis, string name, byte[]? secret = null) =>
        new(redis.Endpoint, name, $"127.0.0.1:{name.Length + 40000}", secret ?? Secret);

    internal static bool Eventually(Func<bool> condition, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(25);
        }
        return condition();
    }

    internal static T Answer<T>(DirectoryReply<T> reply)
    {
        Assert.True(Eventually(() => reply.IsDone, TimeSpan.FromSeconds(5)), "the directory did not answer within 5 s");
        return reply.Value;
    }

    internal static string? Claim(RedisRoomDirectory node, string room) => Answer(node.Claim(Room(room)));

    [Fact]
    public void A_claimed_name_is_listed_on_every_node_and_refused_to_the_others()
    {
        using var redis = new LocalRedis();
        using var a = Node(redis, "A");
        using var b = Node(redis, "B");
        Assert.True(Eventually(() => a.AcceptsClaims && b.AcceptsClaims, Patience));

        Assert.Null(Claim(a, "Farm"));
        Assert.Equal(DirectoryRefusals.NameTaken, Claim(b, "Farm"));
        Assert.True(Eventually(() => a.Holds("Farm"), Patience));
        Assert.False(b.Holds("Farm"));

        Assert.True(Eventually(() => b.Rooms.Any(r => r.Name == "Farm" && r.Node == "A" && r.ListedProperties["MapName"] == "night"), Patience));
        Assert.True(Eventually(() => b.Nodes.Select(n => n.Name).SequenceEqual(new[] { "A", "B" }), Patience));

        a.Release("Farm");
        Assert.True(Eventually(() => b.Rooms.All(r => r.Name != "Farm"), Patience));
        Assert.Null(Claim(b, "Farm"));
    }

    [Fact]
    public void Of_nodes_racing_for_the_same_names_exactly_one_wins_each()
    {
        using var redis = new LocalRedis();
        var nodes = Enumerable.Range(0, 3).Select(i => Node(redis, $"N{i}")).ToArray();
        try
        {
            Assert.True(Eventually(() => nodes.All(n => n.AcceptsClaims), Patience));
            var names = Enumerable.Range(0, 20).Select(i => $"Room {i}").ToArray();
            var replies = nodes.SelectMany(n => names.Select(name => (name, reply: n.Claim(Room(name))))).ToArray();
            foreach (var name in names)
                Assert.Equal(1, replies.Count(r => r.name == name && Answer(r.reply) is null));
        }
        finally
        {
            foreach (var n in nodes) n.Dispose();
        }
    }

    [Fact]
    public void The_load_each_node_reports_reaches_the_others_and_an_unsigned_node_is_not_listed()
    {
        using var redis = new LocalRedis();
        using var a = Node(redis, "A");
        using var b = Node(redis, "B");
        using var stranger = Node(redis, "Stranger", "another secret, not the cluster's"u8.ToArray());
        a.ReportLoad(players: 12, rooms: 2, draining: true);

        Assert.True(Eventually(() => b.Nodes.Any(n => n.Name == "A" && n.Players == 12 && n.Rooms == 2 && n.Draining && n.Address == "127.0.0.1:40001"), Patience));
        // A node registered with another secret is no node of this service, and it follows none of ours either.
        Assert.True(Eventually(() => stranger.Nodes.Any(n => n.Name == "Stranger"), Patience));
        Assert.DoesNotContain(b.Nodes, n => n.Name == "Stranger");
        Assert.DoesNotContain(stranger.Nodes, n => n.Name == "A");
    }

    [Fact]
    public void A_ticket_is_checked_before_it_is_used_up_and_only_its_holder_at_its_node_spends_it()
    {
        using var redis = new LocalRedis();
        using var a = Node(redis, "A");
        using var b = Node(redis, "B");
        Assert.True(Eventually(() => a.IsAvailable && b.IsAvailable, Patience));

        var token = Answer(a.IssueTicket("Farm", "ana", "127.0.0.1:5000", "B"))!;
        Assert.Null(Answer(a.RedeemTicket(token, "127.0.0.1:5000"))); // at the wrong node: refused, not spent
        Assert.Null(Answer(b.RedeemTicket(token, "127.0.0.1:5001"))); // by another connection: refused, not spent
        Assert.Equal(new JoinTicket(token, "Farm", "ana", "127.0.0.1:5000", "B"), Answer(b.RedeemTicket(token, "127.0.0.1:5000")));
        Assert.Null(Answer(b.RedeemTicket(token, "127.0.0.1:5000"))); // replayed
        Assert.Null(Answer(b.RedeemTicket("not-a-ticket", "127.0.0.1:5000")));
    }

    [Fact]
    public void A_second_process_under_a_live_nodes_name_is_told_so()
    {
        using var redis = new LocalRedis();
        using var a = Node(redis, "A");
        Assert.True(a.WaitForFirstHeartbeat(Patience));
        using var twin = Node(redis, "A");
        Assert.True(twin.WaitForFirstHeartbeat(Patience));
        Assert.True(twin.NameTaken);
        Assert.False(a.NameTaken);
        Assert.False(twin.IsAvailable);
    }

    [Fact]
    public void A_configuration_string_with_a_password_reaches_a_redis_that_asks_for_one_and_the_password_stays_out_of_the_description()
    {
        using var redis = new LocalRedis(password: "not-in-any-log");
        var configuration = $"{redis.Endpoint},password=not-in-any-log,abortConnect=false";
        using var a = new RedisRoomDirectory(configuration, "A", "127.0.0.1:40001", Secret);
        Assert.True(Eventually(() => a.AcceptsClaims, Patience));
        Assert.Null(Claim(a, "Locked"));
        Assert.DoesNotContain("not-in-any-log", RedisRoomDirectory.Describe(configuration));

        using var wrong = new RedisRoomDirectory($"{redis.Endpoint},password=wrong", "B", "127.0.0.1:40002", Secret);
        Assert.False(Eventually(() => wrong.IsAvailable, TimeSpan.FromSeconds(2)));
    }
}
