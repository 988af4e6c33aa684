/*
 * Runs node processes and headless clients through one disturbance at a time and checks both sides
 * of it: what the clients were told, and what the processes printed or exited with. The tests
 * share no state, since each builds its own NodeService and disposes it at the end. They first
 * step the service until clients, rooms and lobby lists are in a known state, then kill, duplicate
 * or drain a node, or in the metrics test scrape it. Where events are asserted, they are cleared
 * just before the step under test, so that earlier ones cannot satisfy the check.
 */
using System.Diagnostics;
using Wobblepot.Network.Tests.Support;
using static Wobblepot.Network.Tests.Nodes.NodeSteps;

namespace Wobblepot.Network.Tests.Nodes;

/// <summary>Real server nodes and a Redis on loopback, faulted on purpose: killed, paused, drained, doubled.</summary>
public class NodeFaultTests
{
    [Fact]
    public void A_player_whose_redirected_node_is_killed_is_back_in_its_entry_nodes_lobby_within_seven_seconds_and_told_why()
    {
        using var service = new NodeService("A", "B");
        var host = service.Client("host", "B");
        Create(host, "Doomed");
        service.StepUntil(() => host.Rooms.InRoom, "the room on B");
        var guest = service.Client("guest", "A");
        // The room is on B and the guest on A, so A has to learn of it before the join; asking
        // earlier could fail for that reason alone.
        service.StepUntil(() => guest.Rooms.GetRoomList().Any(r => r.Name == "Doomed"), "A's lobby to list the room on B");
        guest.Rooms.JoinRoom("Doomed");
        service.StepUntil(() => guest.Rooms.InRoom, "the guest from A to reach the room on B");
        // Shows that the guest really moved from A to B; otherwise killing B would not touch its
        // connection and the rest would prove nothing.
        Assert.Equal(NodeAddress(service, "B"), AddressOf(guest));
        service.RetriesLikeTheLobby(guest);
        guest.Ears.Events.Clear();

        using var dead = service.KillKeepingItsPort("B");
        // The wait below allows 10 s while the rule is 7 s, so a return after, say, 8 s fails with
        // the measured time instead of a plain timeout.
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

        using var dead = service.KillKeepingItsPort("B"); // still listed on A for a moment: the player clicks a dying node's room
        guest.Ears.Events.Clear();
        guest.Rooms.JoinRoom("Fading");
        service.StepUntil(() => guest.Ears.Events.Contains("join-failed"), "the join to fail", seconds: 15);
        // Here the guest had not yet moved to B, so the failed redirect may cost it only the join:
        // same address, still in the lobby, no connection-fail.
        Assert.True(guest.Rooms.IsConnected, "the working connection stays");
        Assert.True(guest.Rooms.InLobby);
        Assert.DoesNotContain("connection-fail", guest.Ears.Events);
        Assert.Equal(NodeAddress(service, "A"), AddressOf(guest));
    }

    [Fact]
    public void A_second_process_under_a_live_nodes_name_does_not_start()
    {
        using var service = new NodeService("A");
        using var twin = service.StartTwin("A");
        // The exit must come first, because an exit code can be read only from a process that has
        // ended.
        Assert.True(twin.WaitForExit(TimeSpan.FromSeconds(20)), "the twin should stop by itself");
        Assert.Equal(1, twin.ExitCode);
        Assert.Contains(twin.Lines, l => l.Contains("another live node is registered as \"A\"", StringComparison.Ordinal));
        // The refusal has to hit the newcomer: the node that already held the name keeps running.
        Assert.False(service.ProcessOf("A").HasExited);
    }

    [Theory]
    [InlineData("signal")]
    [InlineData("file")]
    public void A_draining_node_sends_new_rooms_elsewhere_lets_its_room_finish_then_stops(string asked)
    {
        // Only B starts here. A is started in DrainAsked, after the drain file exists with its old
        // time, because it takes the file's path as an argument.
        using var service = new NodeService("B");
        // A fresh name for each case keeps runs in the shared temp folder from touching each
        // other's file.
        var drainFile = Path.Combine(Path.GetTempPath(), $"wobblepot-drain-{Guid.NewGuid():N}");
        // A file from an earlier drain is older than the node's start, and must not drain it.
        File.WriteAllText(drainFile, "");
        File.SetLastWriteTimeUtc(drainFile, DateTime.UtcNow.AddMinutes(-5));
        try { DrainAsked(service, asked, drainFile); }
        finally { File.Delete(drainFile); }
    }

    /// <summary>
    /// Expects B to be running and drainFile to exist with a write time before A's start. Both ways
    /// of asking go through the same steps and must end in the same log lines and exit code.
    /// </summary>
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

        // Has to come before the request: it shows that the old file alone started no drain, so
        // the line awaited below is the answer to this request.
        Assert.DoesNotContain(service.ProcessOf("A").Lines, l => l.Contains("draining", StringComparison.Ordinal));
        if (asked == "signal") service.ProcessOf("A").Signal(LocalProcess.SigUsr1);
        else File.SetLastWriteTimeUtc(drainFile, DateTime.UtcNow); // touch
        Assert.True(service.ProcessOf("A").WaitForLine("draining: no new rooms here", TimeSpan.FromSeconds(5)));
        var newcomer = service.Client("newcomer", "A");
        // The newcomer is connected to A, yet the room must come up on B, the one other node. Its
        // log line is checked next, since being in a room does not tell which node holds it.
        UntilInRoom(service, newcomer, () => Create(newcomer, "Fresh"), "create-failed", "a new room made through the draining node");
        Assert.True(service.ProcessOf("B").WaitForLine("room created \"Fresh\"", TimeSpan.FromSeconds(5)), "room created \"Fresh\"");
        Assert.True(host.Rooms.InRoom && guest.Rooms.InRoom, "the running room plays on");
        Assert.False(service.ProcessOf("A").HasExited);

        // A may stop only once its room is empty, so both players leave. The newcomer's room is on
        // B and does not hold A back.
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
        // Picked at run time, so that the test depends on no fixed port being free on the machine.
        var metricsPort = LocalProcess.FreeTcpPort();
        service.StartNode("A", "--metrics-port", metricsPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        service.WaitUntilReady("A");
        var host = service.Client("host", "B");
        Create(host, "Watched");
        service.StepUntil(() => host.Rooms.InRoom, "the room on B");
        var guest = service.Client("guest", "A");
        // This one guest's join is the only redirect in the test, which is why the counters below
        // can be expected at exactly 1.
        service.StepUntil(() => guest.Rooms.GetRoomList().Any(r => r.Name == "Watched"), "A to list the room");
        guest.Rooms.JoinRoom("Watched");
        service.StepUntil(() => guest.Rooms.InRoom, "the guest sent from A to B");

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var text = "";
        // Scrapes again until the redirect is counted. The last answer stays in text, so the names
        // below are looked up in the same scrape that showed it.
        service.StepUntil(() =>
        {
            text = http.GetStringAsync($"http://127.0.0.1:{metricsPort}/metrics").GetAwaiter().GetResult();
            return text.Contains("wobblepot_redirects_total 1", StringComparison.Ordinal);
        }, "the redirect to show in A's metrics");
        // Entries ending in 1 pin the value as well; the others only have to be present, as their
        // values vary from run to run.
        foreach (var name in new[] { "wobblepot_players", "wobblepot_rooms", "wobblepot_messages_total{direction=\"in\"}", "wobblepot_bytes_total{direction=\"out\"}",
                     "wobblepot_tickets_total{outcome=\"issued\"} 1", "wobblepot_directory_up 1", "wobblepot_directory_command_seconds_count{command=\"ticket\"}",
                     "wobblepot_directory_round_trip_milliseconds", "wobblepot_longest_pass_seconds" })
            Assert.Contains(name, text);
    }
}
