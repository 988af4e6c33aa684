using Wobblepot.Network.Tests.Support;
using static Wobblepot.Network.Tests.Nodes.NodeSteps;
using NodeRefusalsText = Wobblepot.Network.Protocol.NodeRefusals;

namespace Wobblepot.Network.Tests.Nodes;

/// <summary>
/// Redis restarted empty twenty times under three real node processes while rivals on the other
/// nodes ask for a name the first node's room holds; a class of its own so it runs beside the
/// other node tests.
/// </summary>
public class NodeRestartRaceTests
{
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
}
