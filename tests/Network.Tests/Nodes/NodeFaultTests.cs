using System.Diagnostics;
using Wobblepot.Network.Tests.Support;
using Wobblepot.Network.Udp;
using NodeRefusalsText = Wobblepot.Network.Protocol.NodeRefusals;

namespace Wobblepot.Network.Tests.Nodes;

/// <summary>Real server nodes and a Redis on loopback, faulted on purpose: killed, paused, drained, doubled.</summary>
[Collection(nameof(NodeServiceCollection))]
public class NodeFaultTests
{
    private static void Create(NetClient c, string room) => c.Rooms.CreateRoom(room, new RoomOptions { MaxPlayers = 6 });

    private static string AddressOf(NetClient c) => ((UdpRoomTransport)c.Rooms.Transport!).CurrentAddress;

    private static string NodeAddress(NodeService service, string node) => $"127.0.0.1:{service.PortOf(node)}";

    /// <summary>
    /// Asks until it works: <paramref name="ask"/> again each time the last ask failed (by <paramref name="failed"/>),
    /// <paramref name="spacing"/> seconds apart at least: a server lets a new connection make or join two rooms at once,
    /// then one every five seconds.
    /// </summary>
    private static void UntilInRoom(NodeService service, NetClient c, Action ask, string failed, string what, double seconds = 15, double spacing = 1.0)
    {
        var asked = -1;
        var next = DateTime.MinValue;
        service.StepUntil(() =>
        {
            if (c.Rooms.InRoom) return true;
            var failures = c.Ears.Events.Count(e => e == failed);
            if (c.Rooms.IsConnected && !c.Rooms.IsFollowingRedirect && failures != asked && DateTime.UtcNow >= next)
            {
                asked = failures;
                next = DateTime.UtcNow.AddSeconds(spacing);
                ask();
            }
            return false;
        }, what, seconds);
    }

    [Fact]
    public void A_player_whose_redirected_node_is_killed_is_back_in_its_entry_nodes_lobby_within_seven_seconds_and_told_why()
    {
        using var service = new NodeService("A", "B");
        var host = service.Client("host", "B");
        Create(host, "Doomed");
        service.StepUntil(() => host.Rooms.InRoom, "the room on B");
        var guest = service.Client("guest", "A");
        service.StepUntil(() => guest.Rooms.GetRoomList().Any(r => r.Name == "Doomed"), "A's lobby to list the room on B");
        guest.Rooms.JoinRoom("Doomed");
        service.StepUntil(() => guest.Rooms.InRoom, "the guest from A to reach the room on B");
        Assert.Equal(NodeAddress(service, "B"), AddressOf(guest));
        service.RetriesLikeTheLobby(guest);
        guest.Ears.Events.Clear();

        service.ProcessOf("B").Kill();
        var clock = Stopwatch.StartNew();
        service.StepUntil(() => guest.Rooms.InLobby, "the guest back in a lobby", seconds: 10);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(7), $"back in a lobby after {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.Equal(NodeAddress(service, "A"), AddressOf(guest));
        Assert.Contains("connection-fail", guest.Ears.Events);
        Assert.Contains(guest.Ears.Causes, c => c.Contains("timed out", StringComparison.Ordinal));
    }

    [Fact]
    public void A_redirect_to_a_node_that_is_gone_fails_the_join_and_keeps_the_lobby_connection()
    {
        using var service = new NodeService("A", "B");
        var host = service.Client("host", "B");
        Create(host, "Fading");
        service.StepUntil(() => host.Rooms.InRoom, "the room on B");
        var guest = service.Client("guest", "A");
        service.StepUntil(() => guest.Rooms.GetRoomList().Any(r => r.Name == "Fading"), "A's lobby to list the room on B");

        service.ProcessOf("B").Kill(); // still listed on A for a moment: the player clicks a dying node's room
        guest.Ears.Events.Clear();
        guest.Rooms.JoinRoom("Fading");
        service.StepUntil(() => guest.Ears.Events.Contains("join-failed"), "the join to fail", seconds: 15);
        Assert.True(guest.Rooms.IsConnected, "the working connection stays");
        Assert.True(guest.Rooms.InLobby);
        Assert.DoesNotContain("connection-fail", guest.Ears.Events);
        Assert.Equal(NodeAddress(service, "A"), AddressOf(guest));
    }

    [Fact]
    public void A_hung_redis_freezes_no_node_refuses_new_rooms_with_a_reason_and_the_nodes_recover()
    {
        using var service = new NodeService("A", "B");
        var (host, guest) = service.RoomOfTwo("Kept", "A");
        var fromA = service.ProcessOf("A").Lines.Length;
        var fromB = service.ProcessOf("B").Lines.Length;

        service.Redis.Pause();
        try
        {
            service.StepUntil(() => service.ProcessOf("A").Lines.Any(l => l.Contains("Redis is unreachable", StringComparison.Ordinal)),
                "node A to mark Redis down", seconds: 2);
            // Creates keep coming while Redis hangs, from new players on both nodes; each is refused at once, with the reason.
            var end = DateTime.UtcNow.AddSeconds(8);
            for (var round = 0; DateTime.UtcNow < end; round++)
            {
                var late = new[] { service.Client($"late-a{round}", "A"), service.Client($"late-b{round}", "B") };
                foreach (var c in late)
                {
                    c.Ears.Events.Clear();
                    Create(c, $"New {c.Rooms.PlayerName}");
                }
                service.StepUntil(() => late.All(c => c.Ears.Events.Contains("create-failed")), "creates refused while Redis hangs", seconds: 2);
                Assert.All(late, c => Assert.Contains("room directory", c.Ears.Causes.Single(), StringComparison.Ordinal));
                service.TryStepUntil(() => false, 1.5);
            }
            Assert.True(host.Rooms.InRoom && guest.Rooms.InRoom, "the room plays on");
        }
        finally
        {
            service.Redis.Resume();
        }
        foreach (var (node, from) in new[] { ("A", fromA), ("B", fromB) })
        {
            var passes = service.LongestPasses(node, from);
            Assert.NotEmpty(passes);
            // A node that waited on Redis froze for its command timeout (seconds); a busy shared machine can stall a
            // process for tens of milliseconds by itself, so the bound catches the first and leaves room for the second.
            Assert.True(passes.Max() < 250, $"node {node}'s longest pass while Redis hung: {passes.Max():0.0} ms");
        }

        var again = service.Client("again", "B");
        UntilInRoom(service, again, () => Create(again, "After"), "create-failed", "a create to succeed once Redis answers again", spacing: 2.5);
    }

    [Fact]
    public void A_node_paused_past_its_lease_gives_up_the_name_another_node_took_so_every_node_joins_one_room()
    {
        using var service = new NodeService("A", "B", "C");
        var first = service.Client("first", "A");
        Create(first, "Same");
        service.StepUntil(() => first.Rooms.InRoom, "the room on A");
        Assert.True(service.ProcessOf("A").WaitForLine("room created \"Same\"", TimeSpan.FromSeconds(5)), "room created \"Same\"");
        var second = service.Client("second", "B");

        service.ProcessOf("A").Signal(LocalProcess.SigStop);
        try
        {
            // A's last renewal left a second at most before the pause, and its entries live three: from 3.2 s on the name is free.
            service.TryStepUntil(() => false, 3.2);
            UntilInRoom(service, second, () => Create(second, "Same"), "create-failed", "another node to take the name while A is paused", seconds: 1.4, spacing: 0.6);
        }
        finally
        {
            service.ProcessOf("A").Signal(LocalProcess.SigCont);
        }
        Assert.True(service.ProcessOf("B").WaitForLine("room created \"Same\"", TimeSpan.FromSeconds(5)), "room created \"Same\"");
        service.StepUntil(() => service.ProcessOf("A").Lines.Any(l => l.Contains("another node holds the name \"Same\"", StringComparison.Ordinal)),
            "A to learn that it lost the name");

        // Joined through every node, "Same" is one room: the one "second" made.
        foreach (var node in new[] { "A", "B", "C" })
        {
            var joiner = service.Client($"via-{node}", node);
            UntilInRoom(service, joiner, () => joiner.Rooms.JoinRoom("Same"), "join-failed", $"a join of \"Same\" through {node}");
            Assert.Contains(joiner.Rooms.PlayerList, p => p.NickName == "second");
            joiner.Rooms.LeaveRoom();
        }
        service.StepUntil(() => !first.Rooms.InRoom, "the player of A's lost copy to be sent away");
    }

    [Fact]
    public void A_node_cut_off_from_redis_for_ten_seconds_plays_on_takes_no_one_new_and_gives_up_the_name_another_node_took()
    {
        using var service = new NodeService("B", "C");
        using var link = new TcpCut(service.Redis.Port);
        service.StartNodeOn("A", link.Endpoint);
        service.WaitUntilReady("A");
        var host = service.Client("host", "A");
        Create(host, "Same");
        service.StepUntil(() => host.Rooms.InRoom, "the room on A");
        Assert.True(service.ProcessOf("A").WaitForLine("room created \"Same\"", TimeSpan.FromSeconds(5)), "room created \"Same\"");
        var second = service.Client("second", "B");
        var outsider = service.Client("outsider", "A");

        link.Cut();
        var clock = Stopwatch.StartNew();
        service.StepUntil(() => service.ProcessOf("A").Lines.Any(l => l.Contains("Redis is unreachable", StringComparison.Ordinal)), "A to mark Redis down", seconds: 2);
        // Once A's entries have run out, B may have the name; A must not fill its copy meanwhile.
        service.TryStepUntil(() => false, 3.2);
        UntilInRoom(service, second, () => Create(second, "Same"), "create-failed", "another node to take the name while A is cut off", seconds: 6, spacing: 1.0);
        outsider.Ears.Events.Clear();
        outsider.Rooms.JoinRoom("Same");
        service.StepUntil(() => outsider.Ears.Events.Contains("join-failed"), "a join of A's copy through A to be refused");
        Assert.Contains(outsider.Ears.Causes, c => c.Contains(NodeRefusalsText.DirectoryUnavailable, StringComparison.Ordinal));
        Assert.True(host.Rooms.InRoom, "A's room plays on while A is cut off");
        Assert.True(service.ProcessOf("A").WaitForLine("directory DOWN", TimeSpan.FromSeconds(5)), "directory DOWN");
        service.TryStepUntil(() => false, Math.Max(0, 10 - clock.Elapsed.TotalSeconds));

        link.Mend();
        service.StepUntil(() => !host.Rooms.InRoom, "the player of A's lost copy to be sent away");
        Assert.Contains(host.Ears.Causes, c => c.Contains(NodeRefusalsText.RoomNameLost, StringComparison.Ordinal));
        foreach (var node in new[] { "A", "B", "C" })
        {
            var joiner = service.Client($"via-{node}", node);
            UntilInRoom(service, joiner, () => joiner.Rooms.JoinRoom("Same"), "join-failed", $"a join of \"Same\" through {node}");
            Assert.Contains(joiner.Rooms.PlayerList, p => p.NickName == "second");
            joiner.Rooms.LeaveRoom();
        }
    }

    [Fact]
    public void Twenty_redis_restarts_racing_creates_of_a_live_name_through_the_other_nodes_never_make_it_two_rooms()
    {
        using var service = new NodeService("A", "B", "C");
        var owner = service.Client("owner", "A");
        Create(owner, "Live");
        service.StepUntil(() => owner.Rooms.InRoom, "the room on A");
        // A new connection may make two rooms at once, then one every five seconds: eight rivals take turns, two a restart.
        var rivals = Enumerable.Range(0, 8).Select(i => service.Client($"rival{i}", i % 2 == 0 ? "B" : "C")).ToArray();
        var duplicates = new List<string>();
        var causes = new List<string>();
        void Race(NetClient rival)
        {
            rival.Ears.Events.Clear();
            rival.Ears.Causes.Clear();
            Create(rival, "Live");
            service.StepUntil(() => rival.Rooms.InRoom || (rival.Ears.Events.Contains("create-failed") && !rival.Rooms.IsFollowingRedirect),
                "a rival's create of the live name to be answered", seconds: 10);
            if (rival.Rooms.InRoom)
            {
                duplicates.Add($"{rival.Rooms.PlayerName} got \"Live\" at {AddressOf(rival)}");
                rival.Rooms.LeaveRoom();
            }
            causes.AddRange(rival.Ears.Causes);
        }
        for (var i = 0; i < 20; i++)
        {
            service.Redis.Stop();
            service.Redis.Start(); // empty: the owner must register "Live" again before anyone else may have it
            Race(rivals[2 * i % rivals.Length]);
            // Most rounds are shorter than the grace a Redis that starts empty holds claims back for; every fifth outlasts
            // it, so the last create comes after the grace, when only the owner's registration stands in its way.
            service.TryStepUntil(() => false, i % 5 == 4 ? Wobblepot.Network.Redis.RedisRoomDirectory.ReturnGrace + 0.4 : 0.6);
            Race(rivals[(2 * i + 1) % rivals.Length]);
            Assert.True(owner.Rooms.InRoom, $"the owner's room plays on through restart {i + 1}");
        }
        Assert.Empty(duplicates);
        Assert.Contains(causes, c => c.Contains(NodeRefusalsText.DirectoryRecovering, StringComparison.Ordinal));

        // Joined through every node, "Live" is the owner's room.
        foreach (var node in new[] { "A", "B", "C" })
        {
            var joiner = service.Client($"via-{node}", node);
            UntilInRoom(service, joiner, () => joiner.Rooms.JoinRoom("Live"), "join-failed", $"a join of \"Live\" through {node}");
            Assert.Contains(joiner.Rooms.PlayerList, p => p.NickName == "owner");
            joiner.Rooms.LeaveRoom();
        }
    }

    [Fact]
    public void A_second_process_under_a_live_nodes_name_does_not_start()
    {
        using var service = new NodeService("A");
        using var twin = service.StartTwin("A");
        Assert.True(twin.WaitForExit(TimeSpan.FromSeconds(20)), "the twin should stop by itself");
        Assert.Equal(1, twin.ExitCode);
        Assert.Contains(twin.Lines, l => l.Contains("another live node is registered as \"A\"", StringComparison.Ordinal));
        Assert.False(service.ProcessOf("A").HasExited);
    }

    [Theory]
    [InlineData("signal")]
    [InlineData("file")]
    public void A_draining_node_sends_new_rooms_elsewhere_lets_its_room_finish_then_stops(string asked)
    {
        using var service = new NodeService("B");
        var drainFile = Path.Combine(Path.GetTempPath(), $"wobblepot-drain-{Guid.NewGuid():N}");
        // A file from an earlier drain is older than the node's start, and must not drain it.
        File.WriteAllText(drainFile, "");
        File.SetLastWriteTimeUtc(drainFile, DateTime.UtcNow.AddMinutes(-5));
        try { DrainAsked(service, asked, drainFile); }
        finally { File.Delete(drainFile); }
    }

    private static void DrainAsked(NodeService service, string asked, string drainFile)
    {
        service.StartNode("A", "--drain-file", drainFile);
        service.WaitUntilReady("A");
        var host = service.Client("host", "A");
        Create(host, "Last game");
        service.StepUntil(() => host.Rooms.InRoom, "the room on A");
        var guest = service.Client("guest", "A");
        guest.Rooms.JoinRoom("Last game");
        service.StepUntil(() => guest.Rooms.InRoom, "the guest in the room");

        Assert.DoesNotContain(service.ProcessOf("A").Lines, l => l.Contains("draining", StringComparison.Ordinal));
        if (asked == "signal") service.ProcessOf("A").Signal(LocalProcess.SigUsr1);
        else File.SetLastWriteTimeUtc(drainFile, DateTime.UtcNow); // touch
        Assert.True(service.ProcessOf("A").WaitForLine("draining: no new rooms here", TimeSpan.FromSeconds(5)));
        var newcomer = service.Client("newcomer", "A");
        UntilInRoom(service, newcomer, () => Create(newcomer, "Fresh"), "create-failed", "a new room made through the draining node");
        Assert.True(service.ProcessOf("B").WaitForLine("room created \"Fresh\"", TimeSpan.FromSeconds(5)), "room created \"Fresh\"");
        Assert.True(host.Rooms.InRoom && guest.Rooms.InRoom, "the running room plays on");
        Assert.False(service.ProcessOf("A").HasExited);

        host.Rooms.LeaveRoom();
        guest.Rooms.LeaveRoom();
        service.StepUntil(() => service.ProcessOf("A").HasExited, "the drained node to stop");
        Assert.True(service.ProcessOf("A").WaitForExit(TimeSpan.FromSeconds(5))); // and its last lines are read
        Assert.True(service.ProcessOf("A").WaitForLine("drained: every room has finished", TimeSpan.FromSeconds(5)), "drained: every room has finished");
        Assert.Equal(0, service.ProcessOf("A").ExitCode);
    }

    [Fact]
    public void The_metrics_endpoint_serves_players_rooms_traffic_tickets_and_the_directory_in_the_prometheus_format()
    {
        using var service = new NodeService("B");
        var metricsPort = LocalProcess.FreeTcpPort();
        service.StartNode("A", "--metrics-port", metricsPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        service.WaitUntilReady("A");
        var host = service.Client("host", "B");
        Create(host, "Watched");
        service.StepUntil(() => host.Rooms.InRoom, "the room on B");
        var guest = service.Client("guest", "A");
        service.StepUntil(() => guest.Rooms.GetRoomList().Any(r => r.Name == "Watched"), "A to list the room");
        guest.Rooms.JoinRoom("Watched");
        service.StepUntil(() => guest.Rooms.InRoom, "the guest sent from A to B");

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var text = "";
        service.StepUntil(() =>
        {
            text = http.GetStringAsync($"http://127.0.0.1:{metricsPort}/metrics").GetAwaiter().GetResult();
            return text.Contains("wobblepot_redirects_total 1", StringComparison.Ordinal);
        }, "the redirect to show in A's metrics");
        foreach (var name in new[] { "wobblepot_players", "wobblepot_rooms", "wobblepot_messages_total{direction=\"in\"}", "wobblepot_bytes_total{direction=\"out\"}",
                     "wobblepot_tickets_total{outcome=\"issued\"} 1", "wobblepot_directory_up 1", "wobblepot_directory_command_seconds_count{command=\"ticket\"}",
                     "wobblepot_directory_round_trip_milliseconds", "wobblepot_longest_pass_seconds" })
            Assert.Contains(name, text);
    }
}
