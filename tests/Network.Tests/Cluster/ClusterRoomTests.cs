/*
 * Runs real clients against several room server nodes that share one directory, and checks that
 * players experience them as one service. Each test builds a ClusterRig, attaches clients to
 * chosen nodes and issues requests, then lets the rig run with Settle or Step before asserting.
 * Results are read from both sides: the client's state and events, and the room names and actors
 * held by each node. Placement depends on player counts, so the order in which rooms are created
 * matters.
 */
using System.Numerics;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Tests.Support;
using Wobblepot.Platform.Core;

namespace Wobblepot.Network.Tests.Cluster;

public class ClusterRoomTests
{
    /// <summary>
    /// Only issues the request. The outcome shows after the rig has run, which lets the race test
    /// have two requests open at once.
    /// </summary>
    private static void Create(NetClient c, string room) => c.Rooms.CreateRoom(room, new RoomOptions { MaxPlayers = 6 });

    [Fact]
    public void The_lobby_of_one_node_lists_the_rooms_of_every_node()
    {
        var rig = new ClusterRig();
        var (onB, _) = rig.AddClient("b1", "B");
        var (onC, _) = rig.AddClient("c1", "C");
        // Rooms are placed by load, so keep each node busy enough to host its own.
        Create(onB, "Barn");
        // Barn has to be counted before Cellar is asked for. B then has one player while A and C
        // have none, so C ties for the lowest and keeps its own client's room.
        rig.Settle();
        Create(onC, "Cellar");
        rig.Settle();
        var (watcher, _) = rig.AddClient("w", "A");
        rig.Settle();

        // Sorted by name, so the test does not depend on the order of the lobby list.
        var listed = watcher.Rooms.GetRoomList().Select(r => r.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Barn", "Cellar" }, listed);
        Assert.Contains("Barn", rig.Node("B").RoomNames);
        Assert.Contains("Cellar", rig.Node("C").RoomNames);
    }

    [Fact]
    public void A_new_room_goes_to_the_node_with_fewest_players_and_the_game_sees_one_create()
    {
        var rig = new ClusterRig("A", "B");
        var (first, _) = rig.AddClient("first", "A");
        Create(first, "Busy");
        rig.Settle();
        Assert.Contains("Busy", rig.Node("A").RoomNames); // a tie stays on the node the player reached

        var (second, transport) = rig.AddClient("second", "A");
        // Drops the events of connecting, so that the exact list compared below holds only what
        // the create raised.
        second.Ears.Events.Clear();
        // A has one player and B none, so A sends this request on to B.
        Create(second, "Quiet");
        rig.Settle();

        Assert.True(second.Rooms.InRoom);
        Assert.Contains("Quiet", rig.Node("B").RoomNames);
        Assert.DoesNotContain("Quiet", rig.Node("A").RoomNames);
        Assert.Equal(1, transport.Redirects);
        // The move to B must stay hidden: a disconnect or a second create event would break this
        // exact match.
        Assert.Equal(new[] { "created-room", "joined-room" }, second.Ears.Events);
        Assert.Equal(ConnectionState.Connected, second.Rooms.State);
    }

    [Fact]
    public void Joining_a_room_on_another_node_follows_the_redirect_and_plays_with_those_already_there()
    {
        var rig = new ClusterRig();
        var (host, _) = rig.AddClient("host", "A");
        Create(host, "Farm");
        rig.Settle();
        var (guest, transport) = rig.AddClient("guest", "C");
        guest.Ears.Events.Clear();

        guest.Rooms.JoinRoom("Farm");
        rig.Settle();

        Assert.True(guest.Rooms.InRoom);
        Assert.Equal(1, transport.Redirects);
        // Events about other players are left out, since the host is already in the room. What
        // remains must be a single join, with no trace of the redirect.
        Assert.Equal(new[] { "joined-room" }, guest.Ears.Events.Where(e => !e.StartsWith("player-")).ToArray());
        Assert.Equal(2, rig.Node("A").ActorsIn("Farm").Count);

        // The guest's avatar stream reaches the host, who was on that node all along.
        var avatar = guest.Rooms.Instantiate(ProbeContent.Avatar, Vector3.Zero, Quaternion.Identity)!;
        avatar.GetComponent<PoseStreamProbe>()!.Position = new Vector3(3, 0, 4);
        rig.Step(30);
        var copy = host.Rooms.FindView(avatar.GetComponent<NetworkView>()!.ViewId)!;
        Assert.Equal(new Vector3(3, 0, 4), copy.GetComponent<PoseStreamProbe>()!.Position);
    }

    [Fact]
    public void Two_nodes_racing_for_one_name_give_it_to_one_and_create_failed_to_the_other()
    {
        var rig = new ClusterRig("A", "B");
        var (a, _) = rig.AddClient("a", "A");
        var (b, _) = rig.AddClient("b", "B");
        a.Ears.Events.Clear();
        b.Ears.Events.Clear();

        // No Settle between the two requests, so both are open before either node can have
        // finished with the name.
        Create(a, "Same");
        Create(b, "Same");
        rig.Settle();

        Assert.Single(new[] { a, b }, c => c.Rooms.InRoom);
        Assert.Single(new[] { a, b }, c => c.Ears.Events.Contains("create-failed"));
        // Summed over both nodes, so a room held by each would give 2 and a name lost by both
        // would give 0.
        Assert.Equal(1, rig.Node("A").RoomNames.Count(n => n == "Same") + rig.Node("B").RoomNames.Count(n => n == "Same"));
    }

    [Fact]
    public void A_dead_nodes_rooms_leave_every_lobby_and_its_players_are_disconnected()
    {
        var rig = new ClusterRig("A", "B");
        var (onB, _) = rig.AddClient("b", "B");
        Create(onB, "Doomed");
        rig.Settle();
        var (watcher, _) = rig.AddClient("w", "A");
        // Shows that the room was listed to begin with; otherwise its absence after the kill would
        // prove nothing.
        Assert.Contains(watcher.Rooms.GetRoomList(), r => r.Name == "Doomed");

        rig.Cluster.Kill(ClusterRig.AddressOf("B"));
        rig.Step(90);

        Assert.DoesNotContain(watcher.Rooms.GetRoomList(), r => r.Name == "Doomed");
        Assert.False(onB.Rooms.IsConnected);
        Assert.Contains("disconnected", onB.Ears.Events);
    }

    [Fact]
    public void Without_its_directory_a_node_refuses_new_rooms_and_keeps_the_running_ones_playing()
    {
        // With a single node there is nowhere to redirect to, so the failed create can only come
        // from the missing directory.
        var rig = new ClusterRig("A");
        var (host, _) = rig.AddClient("host", "A");
        Create(host, "Kept");
        rig.Settle();
        var (guest, _) = rig.AddClient("guest", "A");
        guest.Rooms.JoinRoom("Kept");
        rig.Settle();

        rig.Cluster.Hub.IsAvailable = false;
        var (late, _) = rig.AddClient("late", "A");
        late.Ears.Events.Clear();
        Create(late, "New");
        rig.Settle();

        Assert.Contains("create-failed", late.Ears.Events);
        // A new object spawned by the host must still reach the guest, which shows that the
        // running room relays traffic without the directory.
        var avatar = host.Rooms.Instantiate(ProbeContent.Avatar, Vector3.Zero, Quaternion.Identity)!;
        rig.Step(20);
        Assert.NotNull(guest.Rooms.FindView(avatar.GetComponent<NetworkView>()!.ViewId));

        rig.Cluster.Hub.IsAvailable = true;
        // The same client retries the same name, so the earlier refusal must leave neither of them
        // blocked.
        Create(late, "New");
        rig.Settle();
        Assert.True(late.Rooms.InRoom);
    }
}
