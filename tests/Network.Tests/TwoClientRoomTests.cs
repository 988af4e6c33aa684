/*
 * Drives the room service as game clients do and checks what each of them sees: connecting, the
 * lobby list, rooms, spawned copies and their streams, remote calls, late joiners, master changes
 * and the right to destroy. A scenario usually builds a NetRig, adds clients through AddClient,
 * Host or Join, acts on one and lets the rig settle before it reads the others. The asserts read
 * probes: Ears for events, Keeper for calls on a scene object, and the components of the spawned
 * avatar. Actor numbers follow the order of entry, so the first player in a room is 1 and its
 * master.
 */
using System.Numerics;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Tests.Support;
using Wobblepot.Platform.Core;

namespace Wobblepot.Network.Tests;

/// <summary>
/// Two or more clients in rooms, each scenario over the in-memory server and over UDP on a loopback
/// port the system chose (the ones that need a server switch only memory has run in memory alone).
/// </summary>
public class TwoClientRoomTests
{
    /// <summary>
    /// Gives the spawner's own object, at the origin unless a place is given. The client must
    /// already be in a room, online or offline, as each caller sees to; the object's view id is
    /// then what the other clients find their copies by.
    /// </summary>
    private static GameObject Spawn(NetClient c, Vector3? at = null) =>
        c.Rooms.Instantiate(ProbeContent.Avatar, at ?? Vector3.Zero, Quaternion.Identity)!;

    /// <summary>
    /// Looks the object up by the view id it has on every client, so the result is that client's
    /// own instance: the original on the spawner, a copy elsewhere. An id unknown there fails the
    /// test here, so tests that expect an object to be gone call FindView themselves.
    /// </summary>
    private static GameObject CopyOn(NetClient c, int viewId) => c.Rooms.FindView(viewId)!.GameObject;

    // ---- Connection and lobby ----

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void Connecting_leaves_disconnected_at_once_then_connects_and_enters_the_lobby(string transport)
    {
        using var rig = new NetRig(transport);
        // Not connected by the rig, so that the test can make the attempt itself and see the
        // Connecting state before anything has been answered.
        var a = rig.AddClient("A", connect: false);

        Assert.True(a.Rooms.Connect(NetRig.Version));
        Assert.Equal(ConnectionState.Connecting, a.Rooms.State);
        Assert.False(a.Rooms.Connect(NetRig.Version)); // one attempt at a time
        rig.Settle();

        Assert.True(a.Rooms.IsConnected);
        Assert.True(a.Rooms.InLobby);
        // The whole list is compared, so this checks the order of the three events and also that
        // the second, refused Connect raised none of its own.
        Assert.Equal(new[] { "connected", "joined-lobby", "room-list" }, a.Ears.Events);
        rig.AssertNoErrors();
    }

    [Fact]
    public void A_refused_connection_reports_failure_and_returns_to_disconnected_for_a_retry()
    {
        var rig = new NetRig();
        rig.Server.RefuseConnections = true;
        // AddClient connects by default, and the refusal has been handled by the time it returns,
        // so the asserts below need no Settle.
        var a = rig.AddClient("A");

        Assert.Equal(ConnectionState.Disconnected, a.Rooms.State);
        Assert.Equal(new[] { "failed-to-connect" }, a.Ears.Events);

        rig.Server.RefuseConnections = false;
        Assert.True(a.Rooms.Connect(NetRig.Version));
        rig.Settle();
        Assert.True(a.Rooms.IsConnected);
    }

    [Fact]
    public void Without_a_transport_a_connect_attempt_fails_on_the_next_frame()
    {
        var c = NetClient.Create();

        // Connect returns true even with no transport set. The attempt counts as begun, and the
        // failure is told by the event on the next step, so a caller handles it in the same way as
        // a refusal by a server.
        Assert.True(c.Rooms.Connect("v"));
        Assert.Equal(ConnectionState.Connecting, c.Rooms.State);
        c.Step();

        Assert.Equal(ConnectionState.Disconnected, c.Rooms.State);
        Assert.Equal(new[] { "failed-to-connect" }, c.Ears.Events);
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void The_room_list_shows_listed_rooms_with_their_lobby_keys_only(string transport)
    {
        using var rig = new NetRig(transport);
        // Secret is a property of the room but is not named among the lobby keys, so the list
        // entry must give null for it while the other two come through.
        var options = new RoomOptions
        {
            MaxPlayers = 6,
            CustomRoomProperties = { ["MapName"] = "night", ["GameMode"] = "TDM", ["Secret"] = "s" },
            CustomRoomPropertiesForLobby = { "MapName", "GameMode" },
        };
        rig.Host("A", "Public", options);
        rig.Host("B", "Private", new RoomOptions { IsVisible = false });
        var c = rig.AddClient("C");

        var list = c.Rooms.GetRoomList();

        // Both rooms exist by now. Exactly one entry means that the room made with IsVisible false
        // has been left out, not merely sorted after the other.
        var entry = Assert.Single(list);
        Assert.Equal("Public", entry.Name);
        Assert.Equal((1, 6), (entry.PlayerCount, entry.MaxPlayers));
        Assert.Equal("night", entry.GetProperty("MapName"));
        Assert.Equal("TDM", entry.GetProperty("GameMode"));
        Assert.Null(entry.GetProperty("Secret"));

        // Unlisted, but its exact name still gets you in.
        c.Rooms.JoinRoom("Private");
        rig.Settle();
        Assert.Equal("Private", c.Rooms.CurrentRoom!.Name);
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void The_room_list_follows_rooms_as_they_fill_and_empty(string transport)
    {
        using var rig = new NetRig(transport);
        var watcher = rig.AddClient("W");
        var a = rig.Host("A");
        // The watcher stays in the lobby throughout. It should see 1 player after A creates the
        // room, 2 after B joins and 1 again after A leaves, because B still keeps the room alive.
        Assert.Equal(1, watcher.Rooms.RoomList.Single().PlayerCount);

        rig.Join("B");
        Assert.Equal(2, watcher.Rooms.RoomList.Single().PlayerCount);
        Assert.Contains("room-list-update", watcher.Ears.Events);

        a.Rooms.LeaveRoom();
        rig.Settle();
        Assert.Equal(1, watcher.Rooms.RoomList.Single().PlayerCount);
    }

    [Fact]
    public void A_player_who_goes_offline_from_an_online_room_plays_on_alone_and_nothing_reaches_the_room()
    {
        using var rig = new NetRig();
        var a = rig.Host("A");
        var b = rig.Join("B");
        // Checked first because the equality further down would prove nothing if B's online block
        // were already the offline one.
        Assert.NotEqual(RoomService.OfflineActorNumber, b.Rooms.ViewIdBlock);

        b.Rooms.OfflineMode = true;
        rig.Settle();
        Assert.True(b.Rooms.CreateRoom("Offline"));
        var mine = Spawn(b);
        mine.View().RPC("Ping", RemoteTargets.All, "alone");
        rig.Settle();

        // Offline the spawn numbers from the offline block and the call runs here only.
        Assert.Equal(RoomService.OfflineActorNumber, b.Rooms.ViewIdBlock);
        // With N ids per actor, the range N + 1 to 2N - 1 is the block of actor 1, the same number
        // the call below carries as its sender.
        Assert.InRange(mine.View().ViewId, RoomService.ViewIdsPerActor + 1, 2 * RoomService.ViewIdsPerActor - 1);
        Assert.Equal(new[] { "alone<-1" }, mine.Calls().Calls);
        Assert.Null(a.Rooms.FindView(mine.View().ViewId));
        // A is alone in its list, so going offline took B out of the online room as well as
        // starting a local one.
        Assert.Equal(new[] { a.Rooms.LocalPlayer }, a.Rooms.PlayerList);
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void Clients_of_another_version_never_meet(string transport)
    {
        using var rig = new NetRig(transport);
        rig.Host("A");
        var old = rig.AddClient("Old", version: "v0");

        // Hall exists at this point, so an empty list means the version hides it. Asking for it by
        // its exact name has to fail too, unlike an unlisted room of the same version, which can
        // be joined that way.
        Assert.Empty(old.Rooms.RoomList);
        old.Rooms.JoinRoom("Hall");
        rig.Settle();
        Assert.False(old.Rooms.InRoom);
        Assert.Contains("join-failed", old.Ears.Events);
    }

    // ---- Rooms ----

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void Creating_online_raises_created_then_joined_and_the_creator_is_master(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.AddClient("A");
        // Drops the events of connecting, so that the exact comparison below holds just what the
        // create raised.
        a.Ears.Events.Clear();

        a.Rooms.CreateRoom("Hall", new RoomOptions { MaxPlayers = 6, CustomRoomProperties = { ["MapName"] = "day" } });
        rig.Settle();

        Assert.Equal(new[] { "created-room", "joined-room" }, a.Ears.Events);
        Assert.True(a.Rooms.IsMasterClient);
        Assert.Equal("day", a.Rooms.CurrentRoom!.GetProperty("MapName"));
        Assert.Equal(6, a.Rooms.CurrentRoom.MaxPlayers);
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void A_joiner_sees_the_room_and_its_players_and_the_others_hear_it_enter(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        a.Ears.Events.Clear();

        var b = rig.Join("B");

        // A hears one event for the newcomer, with actor number 2, because A entered first and
        // holds 1. The list was cleared before the join, so nothing older can hide in it.
        Assert.Equal(new[] { "player-connected:2" }, a.Ears.Events);
        Assert.Contains("joined-room", b.Ears.Events);
        Assert.DoesNotContain("created-room", b.Ears.Events);
        Assert.Equal(new[] { "A", "B" }, b.Rooms.PlayerList.Select(p => p.NickName));
        Assert.Equal(new[] { "A", "B" }, a.Rooms.PlayerList.Select(p => p.NickName));
        Assert.True(a.Rooms.IsMasterClient);
        Assert.False(b.Rooms.IsMasterClient);
        Assert.Equal(1, b.Rooms.MasterClient!.ActorNumber);
        Assert.Equal("B (#2)", b.Rooms.LocalPlayer.ToString());
    }

    /// <summary>
    /// Four refusals for each of two transports, eight rows in all. The names must match the rooms
    /// the test hosts: Full allows one player and its host is that player, Closed has IsOpen false,
    /// and Nowhere is not created at all.
    /// </summary>
    public static TheoryData<string, string, string> RoomRefusals()
    {
        var rows = new TheoryData<string, string, string>();
        foreach (var transport in new[] { Transports.Memory, Transports.Udp })
        {
            rows.Add(transport, "join", "Nowhere"); // no such room
            rows.Add(transport, "join", "Full");    // one player at most
            rows.Add(transport, "join", "Closed");
            rows.Add(transport, "create", "Full");  // name taken
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(RoomRefusals))]
    public void A_refused_create_or_join_raises_its_failed_event_and_leaves_the_client_outside(string transport, string op, string room)
    {
        using var rig = new NetRig(transport);
        rig.Host("A", "Full", new RoomOptions { MaxPlayers = 1 });
        rig.Host("B", "Closed", new RoomOptions { IsOpen = false });
        var c = rig.AddClient("C");

        // Any word but "join" is taken as a create, here and in the choice of the expected event
        // below, so a new kind of row needs a change in both places.
        if (op == "join") c.Rooms.JoinRoom(room);
        else c.Rooms.CreateRoom(room);
        rig.Settle();

        Assert.False(c.Rooms.InRoom);
        Assert.Contains(op == "join" ? "join-failed" : "create-failed", c.Ears.Events);
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void Join_random_finds_an_open_room_with_space_or_fails(string transport)
    {
        using var rig = new NetRig(transport);
        var c = rig.AddClient("C");
        // No room exists yet, so the first try must fail. The same client then tries again, which
        // also shows that a failed join leaves it able to join later.
        c.Rooms.JoinRandomRoom();
        rig.Settle();
        Assert.Contains("join-failed", c.Ears.Events);

        rig.Host("A", "Closed", new RoomOptions { IsOpen = false });
        rig.Host("B", "Open");
        // The closed room was made first, so landing in Open shows that closed rooms are passed
        // over and the first room found is not simply taken.
        c.Rooms.JoinRandomRoom();
        rig.Settle();
        Assert.Equal("Open", c.Rooms.CurrentRoom!.Name);
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void A_name_set_before_or_during_the_room_reaches_the_others(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        var b = rig.Join("B");

        b.Rooms.LocalPlayer.NickName = "Bea";
        b.Rooms.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["hat"] = 3 });
        rig.Settle();

        // This is A's own record of player 2, so both values must have travelled through the
        // server to get here. The lookup goes by actor number, which a new nickname does not
        // change.
        var seen = a.Rooms.FindPlayer(2)!;
        Assert.Equal("Bea", seen.NickName);
        Assert.Equal(3, seen.CustomProperties["hat"]);
    }

    // ---- Remote copies and streams ----

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void A_spawn_gives_every_other_client_a_remote_copy_owned_by_the_spawner(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        var b = rig.Join("B");

        var mine = Spawn(a, new Vector3(4, 0, 2));
        rig.Settle();

        var copy = CopyOn(b, mine.View().ViewId);
        Assert.Equal($"{ProbeContent.Avatar}(Clone)", copy.Name);
        Assert.Equal(new Vector3(4, 0, 2), copy.Transform.Position);
        Assert.False(copy.View().IsMine);
        Assert.True(mine.View().IsMine);
        Assert.Equal("A", copy.View().Owner!.NickName);
        // The event is raised on the spawned object, whose own EventProbe is read here instead of
        // the scene's Ears. It comes once and carries the spawner's number, 1.
        Assert.Equal(new[] { "instantiated:1" }, copy.GetComponent<EventProbe>()!.Events);
        rig.AssertNoErrors();
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void The_remote_copy_reads_the_owners_stream_blocks_in_order(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        var b = rig.Join("B");
        var mine = Spawn(a);
        // Puts the copy in place before the pose is changed, so the values compared below can have
        // reached it only through later stream updates.
        rig.Settle();
        var pose = mine.GetComponent<PoseStreamProbe>()!;
        pose.Position = new Vector3(5, 1, -2);
        pose.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        pose.Crouch = 1;
        pose.Tilt = 359;
        mine.GetComponent<SkinStreamProbe>()!.Hat = "n";
        mine.GetComponent<SkinStreamProbe>()!.Head = "head.png";

        rig.Settle();

        var copy = CopyOn(b, mine.View().ViewId);
        var seen = copy.GetComponent<PoseStreamProbe>()!;
        // Values travel without names, so they match only if the reader takes position, rotation,
        // crouch and tilt in the order they were written, and the skin block's two texts after
        // them.
        Assert.Equal((pose.Position, pose.Rotation, 1, 359), (seen.Position, seen.Rotation, seen.Crouch, seen.Tilt));
        Assert.Equal(("n", "head.png"), (copy.GetComponent<SkinStreamProbe>()!.Hat, copy.GetComponent<SkinStreamProbe>()!.Head));
        // The remote copy never writes.
        Assert.Equal(0, seen.Writes);
        Assert.True(pose.Writes > 0);
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void A_wrong_kind_in_an_update_stops_that_update_there_for_every_block_after_it(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        var b = rig.Join("B");
        var mine = Spawn(a);
        // The reader takes (7, 7, 7) as its position, then asks for a rotation and meets text.
        // TryReceive fails and the probe returns, so Crouch stays 0 although a 1 was sent.
        mine.GetComponent<PoseStreamProbe>()!.WriteInstead = new object?[] { new Vector3(7, 7, 7), "not a rotation", 1, 0 };
        mine.GetComponent<SkinStreamProbe>()!.Hat = "hat.png";

        rig.Settle();

        var copy = CopyOn(b, mine.View().ViewId);
        var seen = copy.GetComponent<PoseStreamProbe>()!;
        Assert.Equal(new Vector3(7, 7, 7), seen.Position);
        Assert.Equal(Quaternion.Identity, seen.Rotation);
        Assert.Equal(0, seen.Crouch);
        // The skin block is observed after the pose block and sent a good hat, yet it must get
        // nothing. If the update went on after the failure, the skin could take a value left over
        // from the pose, such as the text meant as a rotation, for its hat.
        Assert.Equal("", copy.GetComponent<SkinStreamProbe>()!.Hat);
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void A_stream_for_an_object_the_sender_does_not_drive_is_thrown_away_by_the_server(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        var b = rig.Join("B");
        var mine = Spawn(a);
        rig.Settle();

        // Goes straight to B's transport, because B's copy does not write streams for an object
        // that A owns. It carries the id of B's current room, so a wrong room cannot be the reason
        // for the refusal.
        b.Transport!.Send(new StreamMessage(mine.View().ViewId, new object?[] { new Vector3(9, 9, 9) }, 2, 0) { RoomId = b.Rooms.CurrentRoom!.Id });
        b.Transport.Flush();
        rig.Settle();

        Assert.NotEqual(new Vector3(9, 9, 9), mine.GetComponent<PoseStreamProbe>()!.Position);
        // An unchanged position alone would also fit a message that got lost. One rejection shows
        // that it reached the server and was refused there, and that none of A's own streams were.
        Assert.Single(rig.Rejected);
    }

    // ---- Remote calls ----

    public static TheoryData<string, int, RemoteTargets, string> CallTargets()
    {
        var rows = new TheoryData<string, int, RemoteTargets, string>();
        foreach (var transport in new[] { Transports.Memory, Transports.Udp })
        {
            rows.Add(transport, 0, RemoteTargets.All, "ABC");
            rows.Add(transport, 0, RemoteTargets.Others, "BC");
            rows.Add(transport, 0, RemoteTargets.AllBuffered, "ABC");
            rows.Add(transport, 0, RemoteTargets.OthersBuffered, "BC");
            rows.Add(transport, 0, RemoteTargets.MasterClient, "A");
            rows.Add(transport, 1, RemoteTargets.MasterClient, "A");
            rows.Add(transport, 2, RemoteTargets.Others, "AB");
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(CallTargets))]
    public void Remote_calls_reach_exactly_their_targets_with_the_sender(string transport, int senderIndex, RemoteTargets targets, string expected)
    {
        using var rig = new NetRig(transport);
        var clients = new[] { rig.Host("A"), rig.Join("B"), rig.Join("C") };
        var sender = clients[senderIndex];

        // Keeper belongs to the scene each client has loaded, so the call has a target on every
        // client without a spawn.
        sender.World.Keeper().View().RPC("Ping", targets, "hi");
        rig.Settle();

        // Names are joined in the order of the array, which is why the expected texts have to be
        // in the order A, B, C.
        var reached = string.Concat(clients.Where(c => c.World.Keeper().Calls().Calls.Count > 0).Select(c => c.Rooms.PlayerName));
        Assert.Equal(expected, reached);
        // Every recorded call must name the real sender. With index 2 the sender is C, the third
        // to enter, so the text is "hi<-3".
        foreach (var c in clients)
            foreach (var call in c.World.Keeper().Calls().Calls)
                Assert.Equal($"hi<-{sender.Rooms.LocalPlayer.ActorNumber}", call);
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void A_call_to_one_player_reaches_that_player_only(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        var b = rig.Join("B");
        var c = rig.Join("C");

        a.World.Keeper().View().RPC("Ping", a.Rooms.FindPlayer(3)!, "psst");
        rig.Settle();

        Assert.Empty(a.World.Keeper().Calls().Calls);
        Assert.Empty(b.World.Keeper().Calls().Calls);
        Assert.Equal(new[] { "psst<-1" }, c.World.Keeper().Calls().Calls);
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void A_paused_queue_holds_remote_calls_until_resumed_and_then_runs_them_in_order(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        var b = rig.Join("B");
        b.Rooms.IsMessageQueueRunning = false;

        foreach (var word in new[] { "one", "two", "three" }) a.World.Keeper().View().RPC("Ping", RemoteTargets.Others, word);
        // Gives the three calls time to arrive, so the empty list that follows means they are
        // being held and are not just on their way.
        rig.Settle();
        Assert.Empty(b.World.Keeper().Calls().Calls);

        b.Rooms.IsMessageQueueRunning = true;
        // A single step has to run the whole backlog, in the order it was sent.
        rig.Step();
        Assert.Equal(new[] { "one<-1", "two<-1", "three<-1" }, b.World.Keeper().Calls().Calls);
    }

    // ---- Late joiners ----

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void A_late_joiner_receives_the_standing_spawns_and_the_buffered_calls_but_not_the_others(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        var mine = Spawn(a);
        var gone = Spawn(a);
        // Read while the object still exists, because the id is needed after the destroy to ask B
        // for it.
        var goneId = gone.View().ViewId;
        mine.View().RPC("Ping", RemoteTargets.AllBuffered, "kept");
        mine.View().RPC("Ping", RemoteTargets.All, "lost");
        // Both calls have run before B is even connected, so "lost" cannot reach B as an ordinary
        // late message. Only buffering can bring a call to B.
        rig.Settle();
        a.Rooms.Destroy(gone);
        rig.Settle();

        var b = rig.Join("B");

        var copy = CopyOn(b, mine.View().ViewId);
        Assert.Equal(new[] { "kept<-1" }, copy.Calls().Calls);
        Assert.Null(b.Rooms.FindView(goneId));
        // Counts the avatars themselves and not just registered views, so a copy of the destroyed
        // spawn that was left behind without a view would be noticed too.
        Assert.Single(b.World.FindObjectsOfType<PoseStreamProbe>());
        rig.AssertNoErrors();
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void A_late_joiner_that_loads_the_map_with_a_paused_queue_gets_the_buffered_removal_on_its_scene_object(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        // The handler of Vanish destroys Keeper locally on whichever client runs it, A included.
        // No network destroy is sent, so a late joiner loses its own Keeper only if the buffered
        // call reaches it.
        a.World.Keeper().View().RPC("Vanish", RemoteTargets.AllBuffered);
        rig.Settle();
        Assert.Null(a.World.Find("Keeper"));

        // B joins from another scene and loads the map the way the lobby does: queue paused first.
        var b = rig.AddClient("B");
        // Elsewhere has no Keeper, so B joins at a time when the buffered call has no object to
        // run on.
        b.World.Scenes.LoadScene(ProbeContent.Elsewhere);
        rig.Step();
        b.Rooms.JoinRoom("Hall");
        b.Ears.Events.Clear();
        rig.Settle();
        // Leaves the queue paused, so the freshly loaded Keeper is still there after three steps.
        // That it goes only once the queue is resumed shows the removal comes from the held call
        // and not from the loading.
        b.Rooms.LoadScene(ProbeContent.Arena);
        rig.Step(3);
        Assert.NotNull(b.World.Find("Keeper"));

        b.Rooms.IsMessageQueueRunning = true;
        rig.Step(2);

        Assert.Null(b.World.Find("Keeper"));
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void Pausing_the_queue_in_the_joined_room_handler_holds_the_spawns_that_came_with_the_join(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        var avatarId = Spawn(a).View().ViewId;
        rig.Settle();
        var b = rig.AddClient("B");
        // Has to exist before the join, because it acts from inside the joined event, while the
        // messages that came with the join are still being worked through.
        b.World.CreateObject("lobby").AddComponent<PauseOnJoin>();

        b.Rooms.JoinRoom("Hall");
        rig.Settle();
        Assert.True(b.Rooms.InRoom);
        Assert.False(b.Rooms.IsMessageQueueRunning);
        // A's avatar was standing before B joined and the rig has settled, so its absence here
        // means the spawn is held back by the pause.
        Assert.Null(b.Rooms.FindView(avatarId));

        b.Rooms.IsMessageQueueRunning = true;
        rig.Step();
        Assert.NotNull(b.Rooms.FindView(avatarId));
    }

    /// <summary>
    /// Pauses the queue at the first moment a game script learns that it is in the room. Spawns
    /// that came with the join must wait from then on.
    /// </summary>
    private sealed class PauseOnJoin : NetBehaviour
    {
        protected override void OnJoinedRoom() => Rooms.IsMessageQueueRunning = false;
    }

    // ---- Master client and leaving ----

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void When_the_master_leaves_the_lowest_remaining_player_takes_over_and_the_leavers_objects_go(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        var b = rig.Join("B");
        var c = rig.Join("C");
        var avatar = Spawn(a);
        rig.Settle();
        b.Ears.Events.Clear();
        c.Ears.Events.Clear();

        a.Rooms.LeaveRoom();
        rig.Settle();

        foreach (var x in new[] { b, c })
        {
            // Both remaining clients hear the same two events, the departure before the switch.
            // With 1 gone, 2 is the lower of 2 and 3 and becomes master.
            Assert.Equal(new[] { "player-disconnected:1", "master-switched:2" }, x.Ears.Events);
            Assert.Equal(2, x.Rooms.MasterClient!.ActorNumber);
            Assert.Null(x.Rooms.FindView(avatar.View().ViewId));
            Assert.Equal(2, x.Rooms.PlayerList.Count);
        }
        Assert.True(b.Rooms.IsMasterClient);
        Assert.False(c.Rooms.IsMasterClient);
        // Asks the server's side as well, since the two clients could agree with each other and
        // still differ from it.
        Assert.Equal(2, rig.Authority.MasterOf("Hall"));
        // The scene object changes hands with the master role.
        Assert.True(b.World.Keeper().View().IsMine);
        Assert.False(c.World.Keeper().View().IsMine);
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void A_master_switch_lets_the_new_master_send_to_itself_as_master(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        var b = rig.Join("B");
        a.Rooms.LeaveRoom();
        rig.Settle();

        // B is now sender and master at once, so the call has to come back to B itself. It is
        // recorded as "me<-2" because taking over the role does not change B's number.
        b.World.Keeper().View().RPC("Ping", RemoteTargets.MasterClient, "me");
        rig.Settle();

        Assert.Equal(new[] { "me<-2" }, b.World.Keeper().Calls().Calls);
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void A_lost_connection_reports_the_failure_then_the_disconnect_and_the_room_sees_the_player_go(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        var b = rig.Join("B");
        b.Ears.Events.Clear();

        rig.Drop(b);
        rig.Settle();

        // A lost link raises connection-fail before disconnected, while a Disconnect the client
        // asked for raises disconnected alone, as a later test checks. Game code can tell the two
        // apart by that first event.
        Assert.Equal(new[] { "connection-fail", "disconnected" }, b.Ears.Events);
        Assert.False(b.Rooms.IsConnected);
        Assert.False(b.Rooms.InRoom);
        Assert.Contains("player-disconnected:2", a.Ears.Events);
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void Leaving_is_at_once_but_the_left_room_event_waits_for_the_servers_answer(string transport)
    {
        using var rig = new NetRig(transport);
        rig.Host("A");
        var b = rig.Join("B");
        b.Ears.Events.Clear();

        Assert.True(b.Rooms.LeaveRoom());
        Assert.False(b.Rooms.InRoom);
        // Steps B alone and not the whole rig. B is already outside the room by its own account,
        // but it must not announce that until the server has answered.
        b.Step();
        Assert.Empty(b.Ears.Events);
        rig.Settle();

        // Leaving leads back to the lobby, so the answer brings the lobby event and a new room
        // list after left-room.
        Assert.Equal(new[] { "left-room", "joined-lobby", "room-list" }, b.Ears.Events);
        Assert.Equal(new[] { 1 }, rig.Authority.ActorsIn("Hall"));
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void Disconnecting_closes_by_the_next_frame_and_the_room_sees_the_player_go(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        var b = rig.Join("B");
        b.Ears.Events.Clear();

        b.Rooms.Disconnect();
        Assert.Equal(ConnectionState.Disconnecting, b.Rooms.State);
        Assert.False(b.Rooms.InRoom);
        Assert.False(b.Rooms.Connect(NetRig.Version)); // not while closing
        Assert.Empty(b.Ears.Events);
        // One step of B is enough, because closing does not wait for an answer as leaving a room
        // does. The rig settles only afterwards, for A to learn that B has gone.
        b.Step();

        Assert.Equal(new[] { "disconnected" }, b.Ears.Events);
        Assert.Equal(ConnectionState.Disconnected, b.Rooms.State);
        rig.Settle();
        Assert.Equal(1, a.Rooms.CurrentRoom!.PlayerCount);
    }

    // ---- Who may destroy what ----

    public static TheoryData<string, string, string, bool> Destroyers()
    {
        var rows = new TheoryData<string, string, string, bool>();
        foreach (var transport in new[] { Transports.Memory, Transports.Udp })
        {
            rows.Add(transport, "A", "A", true);  // the owner
            rows.Add(transport, "B", "B", true);  // the owner, not master
            rows.Add(transport, "A", "B", true);  // the master client
            rows.Add(transport, "B", "A", false); // neither owner nor master
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Destroyers))]
    public void Only_the_owner_or_the_master_can_destroy_an_object_for_everybody(string transport, string destroyer, string owner, bool allowed)
    {
        using var rig = new NetRig(transport);
        var clients = new Dictionary<string, NetClient> { ["A"] = rig.Host("A"), ["B"] = rig.Join("B") };
        var obj = Spawn(clients[owner]);
        var id = obj.View().ViewId;
        rig.Settle();

        // CopyOn hands the destroyer its own instance, the original if it is the owner and a
        // remote copy if not, as a game script on that client would hold it.
        var result = clients[destroyer].Rooms.Destroy(CopyOn(clients[destroyer], id));
        rig.Settle();

        Assert.Equal(allowed, result);
        // One flag covers both outcomes: allowed means gone on both clients, refused means still
        // there on both. A refused destroy must therefore not remove the caller's local copy
        // either.
        foreach (var c in clients.Values) Assert.Equal(allowed, c.Rooms.FindView(id) is null);
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void A_forged_destroy_of_another_players_object_is_refused_by_the_server(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        var b = rig.Join("B");
        var avatar = Spawn(a);
        rig.Settle();

        // Goes around Rooms.Destroy, which would already return false for B, so that the server's
        // own check is what gets tested.
        b.Transport!.Send(new DestroyMessage(new[] { avatar.View().ViewId }, 2) { RoomId = b.Rooms.CurrentRoom!.Id });
        b.Transport.Flush();
        rig.Settle();

        Assert.False(avatar.IsDestroyed);
        Assert.NotNull(b.Rooms.FindView(avatar.View().ViewId));
        Assert.Single(rig.Rejected);
    }

    [Theory]
    [MemberData(nameof(Transports.Both), MemberType = typeof(Transports))]
    public void A_remote_call_in_another_players_name_is_refused_by_the_server(string transport)
    {
        using var rig = new NetRig(transport);
        var a = rig.Host("A");
        var b = rig.Join("B");

        b.Transport!.Send(new RemoteCallMessage(a.World.Keeper().View().ViewId, "Ping", new object?[] { "fake" }, RemoteTargets.Others, 0, 1, 0) { RoomId = b.Rooms.CurrentRoom!.Id });
        b.Transport.Flush();
        rig.Settle();

        // A is the only other player, so its Keeper is where the call would show if it had been
        // passed on. The single rejection below tells a refused call from a lost one.
        Assert.Empty(a.World.Keeper().Calls().Calls);
        Assert.Single(rig.Rejected);
    }
}
