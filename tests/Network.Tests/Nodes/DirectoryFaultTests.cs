using System.Diagnostics;
using Wobblepot.Network.Tests.Support;
using static Wobblepot.Network.Tests.Nodes.NodeSteps;
using NodeRefusalsText = Wobblepot.Network.Protocol.NodeRefusals;

namespace Wobblepot.Network.Tests.Nodes;

/// <summary>
/// Real server nodes and a Redis on loopback whose room directory fails under them: Redis hung,
/// a node paused past its lease, a node cut off from Redis.
/// </summary>
public class DirectoryFaultTests
{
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
}
