/*
 * Runs RedisRoomDirectory nodes against a LocalRedis that each test starts for itself, covering
 * room names, placements, reported load, signed entries, join tickets, TLS and passwords. A test
 * builds its nodes, then polls with Eventually until they accept claims or are available, because
 * a node is not ready as soon as it is constructed. Requests return a DirectoryReply at once and
 * Answer waits for its value; for a claim, null means granted and text is the refusal. What one
 * node does shows up in another's Rooms and Nodes only after a while, so those are polled too. The
 * restart test classes borrow the internal helpers through a static using.
 */
using Wobblepot.Network.Authority.Directory;
using Wobblepot.Network.Redis;
using Wobblepot.Network.Tests.Support;

namespace Wobblepot.Network.Tests.Nodes;

/// <summary>The directory against a real Redis on loopback; each test has its own server.</summary>
public class RedisRoomDirectoryTests
{
    /// <summary>
    /// An upper limit, not a delay: Eventually returns as soon as its condition holds, so a
    /// generous value costs time only when a test is failing.
    /// </summary>
    internal static readonly TimeSpan Patience = TimeSpan.FromSeconds(8);
    /// <summary>
    /// Nodes built with the same bytes list each other; a node given other bytes is left out.
    /// </summary>
    public static readonly byte[] Secret = "a test secret of the cluster, 32b"u8.ToArray();

    /// <summary>
    /// The limit of six players and the "MapName" property are fixed here; the listing test looks
    /// for "night" on the other node to see that properties travel too.
    /// </summary>
    internal static DirectoryRoom Room(string name, int players = 1) =>
        new(name, "", "v", players, 6, true, true, new Dictionary<string, string> { ["MapName"] = "night" });

    /// <summary>
    /// The port comes from the length of the name, so "A" gets 40001 and "Stranger" 40008. Nodes
    /// with names of equal length share an address, so tell them apart by name. The load test
    /// relies on 40001 for "A".
    /// </summary>
    internal static RedisRoomDirectory Node(LocalRedis redis, string name, byte[]? secret = null) =>
        new(redis.Endpoint, name, $"127.0.0.1:{name.Length + 40000}", secret ?? Secret);

    /// <summary>
    /// Polls about every 25 ms. The condition can run many times, so it must bear repeating. To
    /// show that something does not happen, a test asserts false on the result, which always takes
    /// the whole time given.
    /// </summary>
    internal static bool Eventually(Func<bool> condition, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(25);
        }
        // One last look after the deadline, so a condition that came true during the final sleep
        // still counts, and a zero wait still checks once.
        return condition();
    }

    /// <summary>
    /// Blocks the test until the reply is done and fails it after five seconds, so Value is read
    /// only from a finished reply.
    /// </summary>
    internal static T Answer<T>(DirectoryReply<T> reply)
    {
        Assert.True(Eventually(() => reply.IsDone, TimeSpan.FromSeconds(5)), "the directory did not answer within 5 s");
        return reply.Value;
    }

    /// <summary>
    /// Null when the node got the name, otherwise one of the DirectoryRefusals texts.
    /// </summary>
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
        // SequenceEqual pins the order as well as the members: exactly A, then B.
        Assert.True(Eventually(() => b.Nodes.Select(n => n.Name).SequenceEqual(new[] { "A", "B" }), Patience));

        a.Release("Farm");
        // Release hands back nothing to wait on, so B's own list shows when the name is free;
        // claiming before that could still be refused.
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
            // ToArray sends all 60 claims, 3 nodes by 20 names, before any answer is awaited,
            // which is what makes it a race. Left lazy, the query would claim again on every pass
            // of the loop below.
            var replies = nodes.SelectMany(n => names.Select(name => (name, reply: n.Claim(Room(name))))).ToArray();
            // A null answer is a win, so each name must have one null among its three replies.
            foreach (var name in names)
                Assert.Equal(1, replies.Count(r => r.name == name && Answer(r.reply) is null));
        }
        finally
        {
            // The nodes live in an array, which a using declaration cannot dispose, so the finally
            // block does it even when an assertion fails.
            foreach (var n in nodes) n.Dispose();
        }
    }

    [Fact]
    public void Placements_asked_of_every_node_at_once_count_the_rooms_on_their_way_and_spread_evenly()
    {
        using var redis = new LocalRedis();
        var nodes = new[] { "A", "B", "C" }.Select(n => Node(redis, n)).ToArray();
        try
        {
            Assert.True(Eventually(() => nodes.All(n => n.AcceptsClaims), Patience));
            RedisRoomDirectory Named(string name) => nodes.Single(n => n.NodeName == name);
            string[] Others(RedisRoomDirectory n) => nodes.Where(o => o != n).Select(o => o.NodeName).ToArray();

            // 30 creates on each node at once; none of the players sent elsewhere has arrived when the next is placed.
            var asked = nodes.SelectMany(n => Enumerable.Range(0, 30).Select(i => (Room: $"{n.NodeName}{i}", From: n, Reply: n.Place($"{n.NodeName}{i}", Others(n))))).ToArray();
            // A null answer means the room stays on the node that was asked, so the asking node's
            // name stands in for it.
            var placed = asked.Select(a => (a.Room, Node: Answer(a.Reply) ?? a.From.NodeName)).ToArray();
            var perNode = nodes.Select(n => placed.Count(p => p.Node == n.NodeName)).ToArray();
            // 90 rooms over three nodes can only differ by at most one if each node has exactly
            // 30.
            Assert.True(perNode.Max() - perNode.Min() <= 1, $"rooms per node {string.Join("+", perNode)}");

            // The creators arrive and claim where they were sent: a room is counted once, held or on its way.
            foreach (var (room, node) in placed) Assert.Null(Claim(Named(node), room));
            // With 30 rooms each it is a tie, and the stable sort leaves A first. The null below
            // then means that A keeps the room itself.
            var emptiest = nodes.OrderBy(n => placed.Count(p => p.Node == n.NodeName)).First();
            Assert.Null(Answer(emptiest.Place("One more", Others(emptiest))));

            // Rooms that close free their places: the node they closed on takes the next one.
            var a = Named("A");
            var bRooms = placed.Where(p => p.Node == "B").Select(p => p.Room).Take(3).ToArray();
            foreach (var room in bRooms) Named("B").Release(room);
            // Each poll asks under a fresh name, so it is a new placement and not a repeat of an
            // earlier one. With three rooms released, B falls to 27 against at least 30 on the
            // others.
            Assert.True(Eventually(() => Answer(a.Place($"After {Guid.NewGuid():N}", Others(a))) == "B", Patience));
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
        // The stranger has already listed itself by now, so its absence here is not just a late
        // start.
        Assert.DoesNotContain(b.Nodes, n => n.Name == "Stranger");
        Assert.DoesNotContain(stranger.Nodes, n => n.Name == "A");
    }

    [Fact]
    public void A_room_entry_written_without_the_secret_is_neither_listed_nor_located_even_under_a_live_nodes_name()
    {
        using var redis = new LocalRedis();
        using var a = Node(redis, "A");
        using var b = Node(redis, "B");
        Assert.True(Eventually(() => a.AcceptsClaims && b.AcceptsClaims, Patience));
        Assert.Null(Claim(a, "Real"));
        Assert.True(Eventually(() => b.Rooms.Any(r => r.Name == "Real" && r.Node == "A"), Patience));

        // Anyone who can write to Redis without the secret: A's own signed entry copied under another name, and a bare one.
        using var writer = StackExchange.Redis.ConnectionMultiplexer.Connect(redis.Endpoint);
        var db = writer.GetDatabase();
        // A genuine entry, signed for "Real"; storing the same text under another key tests that a
        // signature holds only for its own room name.
        var signed = (string)db.StringGet("wobblepot:room:Real")!;
        // The 30 second expiry outlasts the two second watch below, so the entry cannot go
        // unlisted merely because it ran out.
        db.StringSet("wobblepot:room:Copied", signed, TimeSpan.FromSeconds(30));
        db.StringSet("wobblepot:room:Bare", """{"node":"A","version":"v","players":1,"max":6,"open":true,"visible":true,"props":{}}""", TimeSpan.FromSeconds(30));
        db.SetAdd("wobblepot:rooms", new StackExchange.Redis.RedisValue[] { "Copied", "Bare" });
        // The names are in the set of rooms and announced on the change channel, so the nodes have
        // every cue to pick them up and only the entries themselves can rule them out.
        foreach (var name in new[] { "Copied", "Bare" }) db.Publish(StackExchange.Redis.RedisChannel.Literal("wobblepot:changes"), "room\n" + name);

        Assert.False(Eventually(() => b.Rooms.Any(r => r.Name is "Copied" or "Bare"), TimeSpan.FromSeconds(2)));
        Assert.Null(Answer(b.Locate("Copied")));
        Assert.Null(Answer(b.Locate("Bare")));
        // The properly signed room is still found, so the nulls above are not a lookup that fails
        // for everything.
        Assert.Equal("A", Answer(b.Locate("Real"))?.Node);
    }

    [Fact]
    public void A_ticket_is_checked_before_it_is_used_up_and_only_its_holder_at_its_node_spends_it()
    {
        using var redis = new LocalRedis();
        using var a = Node(redis, "A");
        using var b = Node(redis, "B");
        Assert.True(Eventually(() => a.IsAvailable && b.IsAvailable, Patience));

        // Issued on A but meant for B: the ticket binds the room, the player, the client's address
        // and the node that may redeem it.
        var token = Answer(a.IssueTicket("Farm", "ana", "127.0.0.1:5000", "B"))!;
        Assert.Null(Answer(a.RedeemTicket(token, "127.0.0.1:5000"))); // at the wrong node: refused, not spent
        Assert.Null(Answer(b.RedeemTicket(token, "127.0.0.1:5001"))); // by another connection: refused, not spent
        // Succeeding here proves that the two refusals above left the ticket unspent.
        Assert.Equal(new JoinTicket(token, "Farm", "ana", "127.0.0.1:5000", "B"), Answer(b.RedeemTicket(token, "127.0.0.1:5000")));
        Assert.Null(Answer(b.RedeemTicket(token, "127.0.0.1:5000"))); // replayed
        Assert.Null(Answer(b.RedeemTicket("not-a-ticket", "127.0.0.1:5000")));
    }

    [Fact]
    public void A_second_process_under_a_live_nodes_name_is_told_so()
    {
        using var redis = new LocalRedis();
        using var a = Node(redis, "A");
        // A must have its heartbeat in Redis before the twin starts; otherwise either of them
        // could be first to the name.
        Assert.True(a.WaitForFirstHeartbeat(Patience));
        using var twin = Node(redis, "A");
        Assert.True(twin.WaitForFirstHeartbeat(Patience));
        Assert.True(twin.NameTaken);
        Assert.False(a.NameTaken);
        // Redis itself is up, so it is the taken name that keeps the twin unavailable.
        Assert.False(twin.IsAvailable);
    }

    [Fact]
    public void Over_tls_a_redis_whose_certificate_a_given_authority_issued_is_trusted_and_without_it_refused()
    {
        using var certificates = new TestCertificates();
        using var redis = new LocalRedis(tls: certificates);
        var configuration = $"{redis.Endpoint},ssl=true";
        // Built directly because the Node helper passes neither TLS options nor an authority file.
        using var trusting = new RedisRoomDirectory(configuration, "A", "127.0.0.1:40001", Secret, caFile: certificates.Authority);
        Assert.True(Eventually(() => trusting.AcceptsClaims, Patience), "a node that trusts the authority reaches Redis over TLS");
        Assert.Null(Claim(trusting, "Sealed"));

        // The same Redis, without the authority: its certificate is nobody the system trusts, and nothing is sent to it.
        using var doubting = new RedisRoomDirectory(configuration, "B", "127.0.0.1:40002", Secret);
        Assert.False(Eventually(() => doubting.IsAvailable, TimeSpan.FromSeconds(2)));
        Assert.Equal(DirectoryRefusals.Unavailable, Claim(doubting, "Forged"));
        // Nor does a plain connection get anywhere with a TLS port.
        using var plain = new RedisRoomDirectory(redis.Endpoint, "C", "127.0.0.1:40003", Secret);
        Assert.False(Eventually(() => plain.IsAvailable, TimeSpan.FromSeconds(1)));
    }

    [Fact]
    public void A_configuration_string_with_a_password_reaches_a_redis_that_asks_for_one_and_the_password_stays_out_of_the_description()
    {
        using var redis = new LocalRedis(password: "not-in-any-log");
        // With abortConnect=false the client library keeps retrying in the background instead of
        // throwing when the first connection fails.
        var configuration = $"{redis.Endpoint},password=not-in-any-log,abortConnect=false";
        using var a = new RedisRoomDirectory(configuration, "A", "127.0.0.1:40001", Secret);
        Assert.True(Eventually(() => a.AcceptsClaims, Patience));
        Assert.Null(Claim(a, "Locked"));
        Assert.DoesNotContain("not-in-any-log", RedisRoomDirectory.Describe(configuration));

        // The constructor does not throw on a bad password; the node just never becomes available.
        using var wrong = new RedisRoomDirectory($"{redis.Endpoint},password=wrong", "B", "127.0.0.1:40002", Secret);
        Assert.False(Eventually(() => wrong.IsAvailable, TimeSpan.FromSeconds(2)));
    }
}
