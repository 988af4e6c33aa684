/*
 * Plays whole sessions over several node processes that share one Redis, and checks that players
 * see them as one service. Clients enter through different nodes, make or join rooms, and the
 * service is stepped until lobby lists, room membership or synchronised objects show the expected
 * result. The tests cover the common lobby and redirects, two creates racing for a name, the loss
 * of a node, and the loss and return of Redis. Each has its own NodeService, so nothing carries
 * over between them.
 */
using System.Diagnostics;
using System.Numerics;
using Wobblepot.Network.Tests.Support;
using static Wobblepot.Network.Tests.Nodes.NodeSteps;
using Wobblepot.Platform.Core;

namespace Wobblepot.Network.Tests.Nodes;

/// <summary>Three real server nodes and a Redis on loopback, played by headless clients over UDP.</summary>
public class NodeServiceTests
{
    /// <summary>
    /// Sorted by ordinal, so a lobby can be compared with a fixed array whatever order the rooms
    /// arrived in.
    /// </summary>
    private static string[] Listed(NetClient c) => c.Rooms.GetRoomList().Select(r => r.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    [Fact]
    public void One_lobby_over_three_nodes_and_a_join_through_a_redirect_plays_with_the_room()
    {
        using var service = new NodeService("A", "B", "C");
        var onB = service.Client("b", "B");
        Create(onB, "Barn");
        service.StepUntil(() => onB.Rooms.InRoom, "the room on B");
        var onC = service.Client("c", "C");
        Create(onC, "Cellar");
        service.StepUntil(() => onC.Rooms.InRoom, "the room on C");
        var host = service.Client("host", "A");
        Create(host, "Farm");
        service.StepUntil(() => host.Rooms.InRoom, "the room on A");
        Assert.True(service.ProcessOf("B").WaitForLine("room created \"Barn\"", TimeSpan.FromSeconds(5)));
        Assert.True(service.ProcessOf("C").WaitForLine("room created \"Cellar\"", TimeSpan.FromSeconds(5)));

        var watcher = service.Client("watcher", "A");
        // Compares the whole list, so a missing, extra or doubled room keeps the wait going until
        // it fails.
        service.StepUntil(() => Listed(watcher).SequenceEqual(new[] { "Barn", "Cellar", "Farm" }), "A's lobby to list every node's rooms");

        var guest = service.Client("guest", "C");
        guest.Ears.Events.Clear();
        guest.Rooms.JoinRoom("Farm");
        service.StepUntil(() => guest.Rooms.InRoom, "the guest on C to reach the room on A");
        // The redirect is not seen: no connection comes or goes, only the room is joined. The lobby's
        // list keeps being refreshed meanwhile, which says nothing of the redirect.
        Assert.Equal(new[] { "joined-room" },
            guest.Ears.Events.Where(e => !e.StartsWith("player-", StringComparison.Ordinal) && e != "room-list-update").ToArray());
        Assert.True(service.ProcessOf("C").WaitForLine("sent #", TimeSpan.FromSeconds(5)));
        Assert.True(service.ProcessOf("A").WaitForLine("; node A: 1 rooms, 2 players, directory up", TimeSpan.FromSeconds(5)),
            "node A's metrics line names its rooms, players and directory");

        var avatar = guest.Rooms.Instantiate(ProbeContent.Avatar, Vector3.Zero, Quaternion.Identity)!;
        var pose = avatar.GetComponent<PoseStreamProbe>()!;
        // Differs from the spawn point at zero, so the host can see this value only if the pose
        // update reached it, not merely the spawn.
        pose.Position = new Vector3(5, 0, 7);
        var view = avatar.GetComponent<NetworkView>()!.ViewId;
        // Until the avatar exists on the host the chain gives null, which equals no vector, so the
        // wait simply goes on.
        service.StepUntil(() => host.Rooms.FindView(view)?.GetComponent<PoseStreamProbe>()?.Position == new Vector3(5, 0, 7),
            "the host on A to see the guest's avatar where the guest put it");
    }

    [Fact]
    public void Two_nodes_racing_for_one_name_give_it_to_one()
    {
        using var service = new NodeService("A", "B");
        var a = service.Client("a", "A");
        var b = service.Client("b", "B");
        a.Ears.Events.Clear();
        b.Ears.Events.Clear();

        // Both creates are issued before the service is stepped again, so neither has been
        // answered when the other is sent. Either may win: the check asks for one client in a room
        // and one refusal. Two rooms would make the first count 2 and the wait would fail.
        Create(a, "Same");
        Create(b, "Same");
        service.StepUntil(() => new[] { a, b }.Count(c => c.Rooms.InRoom) == 1 && new[] { a, b }.Count(c => c.Ears.Events.Contains("create-failed")) == 1,
            "one room and one create-failed");
    }

    [Fact]
    public void A_killed_node_leaves_every_lobby_within_five_seconds_and_its_players_are_cut_off()
    {
        using var service = new NodeService("A", "B", "C");
        var onB = service.Client("b", "B");
        Create(onB, "Doomed");
        service.StepUntil(() => onB.Rooms.InRoom, "the room on B");
        var watchers = new[] { service.Client("wa", "A"), service.Client("wc", "C") };
        // Both lobbies must list the room before the kill, or the wait for it to vanish would be
        // met at once.
        service.StepUntil(() => watchers.All(w => Listed(w).Contains("Doomed")), "both lobbies to list the room");

        using var dead = service.KillKeepingItsPort("B");
        // The limit is 5 s but the wait allows 8 s, so a slow removal is reported with its time.
        var clock = Stopwatch.StartNew();
        service.StepUntil(() => watchers.All(w => !Listed(w).Contains("Doomed")), "the dead node's room to leave both lobbies", seconds: 8);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the room stayed listed for {clock.Elapsed.TotalSeconds:0.0} s");
        service.StepUntil(() => !onB.Rooms.IsConnected, "the player on B to lose its connection", seconds: 8);
    }

    [Fact]
    public void Without_redis_a_node_keeps_its_room_playing_refuses_new_ones_and_registers_again_when_it_returns()
    {
        using var service = new NodeService("A", "B");
        var (host, guest) = service.RoomOfTwo("Kept", "A");

        service.Redis.Stop();
        // The create must come after A has noticed, so that its refusal is tested against a node
        // that knows Redis is gone.
        service.StepUntil(() => service.ProcessOf("A").Lines.Any(l => l.Contains("Redis is unreachable", StringComparison.Ordinal)), "node A to notice", seconds: 15);
        var late = service.Client("late", "A");
        late.Ears.Events.Clear();
        Create(late, "New");
        service.StepUntil(() => late.Ears.Events.Contains("create-failed"), "create-failed while Redis is away");

        // Spawning something new proves more than staying in the room: the guest finds the host's
        // object by its view id only if A still relays between them without Redis.
        var avatar = host.Rooms.Instantiate(ProbeContent.Avatar, Vector3.Zero, Quaternion.Identity)!;
        var view = avatar.GetComponent<NetworkView>()!.ViewId;
        service.StepUntil(() => guest.Rooms.FindView(view) is not null, "the running room to keep playing");

        // Redis comes back empty, so Kept can reach B's lobby only if A registers its running room
        // again.
        service.Redis.Start();
        var watcher = service.Client("watcher", "B");
        service.StepUntil(() => Listed(watcher).Contains("Kept"), "the room back in B's lobby after Redis returned", seconds: 20);
    }
}
