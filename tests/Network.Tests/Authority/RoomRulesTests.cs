/*
 * Checks the rules a room authority keeps during ordinary play: seats and names, calls buffered
 * for late joiners, passing on the master role, reuse of view ids, message rates, connection
 * limits and lobby updates. Each test builds its own rig, sends requests through fake links and
 * reads the results from received messages, rejections, log lines and the authority's counters.
 * Time moves only when a test sets the rig's clock, so rates and intervals can be checked exactly.
 * Tests that send many messages at one instant start from the shared NoRates rules.
 */
using System.Numerics;
using Wobblepot.Network.Authority;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Tests.Support;

namespace Wobblepot.Network.Tests.Authority;

/// <summary>The rules the room authority keeps whatever its clients send.</summary>
public class RoomRulesTests
{
    /// <summary>
    /// Zero switches off the message and byte rates. "Ping" is added to the permitted methods so
    /// that tests have a harmless call with no game rule of its own. Tests adjust copies made using
    /// with.
    /// </summary>
    private static readonly RoomRules NoRates = new()
    {
        KnownCalls = new HashSet<string>(GameWire.RemoteCalls) { "Ping" },
        MaxMessagesPerSecond = 0,
        MaxBytesPerSecond = 0,
    };

    // ---- Seats and names ----

    [Theory]
    [InlineData(0, 6)]
    [InlineData(6, 6)]
    [InlineData(50, 6)]
    [InlineData(-3, 6)]
    [InlineData(2, 2)]
    public void A_room_seats_at_most_six_whatever_the_creator_asks(int asked, int seats)
    {
        var rig = new AuthorityRig();
        var host = rig.Connect("host");
        rig.Send(host, AuthorityRig.Create("Hall", asked));
        Assert.Equal(seats, host.Got<JoinedRoomNotice>().Single().Room.MaxPlayers);

        // The host already has a seat, so the loop adds seats - 1 players: five for six seats, one
        // for two. The next one to join must then be refused.
        for (var i = 1; i < seats; i++) rig.Joiner($"p{i}");
        var late = rig.Connect("late");
        rig.Send(late, AuthorityRig.Join("Hall"));

        Assert.Equal(seats, rig.Authority.ActorsIn("Hall").Count);
        Assert.Equal("the room is full", late.Got<JoinRoomFailedNotice>().Single().Reason);
    }

    [Fact]
    public void A_room_whose_players_are_all_caught_is_listed_as_in_play_and_refusals_are_logged_with_their_reason()
    {
        // With no interval between lists, each property change shows in the lobby's latest list at
        // once, without moving the clock.
        var rig = new AuthorityRig(NoRates with { RoomListInterval = 0 });
        var a = rig.Host("A");
        var b = rig.Joiner("B");
        var lobby = rig.Connect("lobby");
        rig.Send(lobby, new JoinLobbyRequest());
        // Reads the newest list each time it is called. Only the presence of the key counts, and
        // Single also proves that the lobby sees exactly one room.
        bool InPlay() => lobby.Got<RoomListNotice>().Last().Rooms.Single().Properties.ContainsKey(GameWire.InPlayListKey);
        Assert.False(InPlay());

        var caught = new Dictionary<string, object?> { [GameWire.CaughtProperty] = true };
        rig.Send(a, new SetPlayerPropertiesRequest("A", caught));
        // One player caught out of two is not enough; B is still free.
        Assert.False(InPlay());
        rig.Send(b, new SetPlayerPropertiesRequest("B", caught));
        Assert.True(InPlay());

        // Refused joins and creates say why in the server's log.
        rig.Send(lobby, AuthorityRig.Join("Nowhere"));
        rig.Send(lobby, AuthorityRig.Create("Hall"));
        Assert.Contains(rig.Log, l => l.Contains("'s join: " + Refusals.NoSuchRoom));
        Assert.Contains(rig.Log, l => l.Contains("'s create: " + Refusals.NameTaken));
    }

    [Theory]
    [InlineData("Hall", "a room of that name exists")]
    [InlineData("Hall\n", "a room of that name exists")] // the same name once cleaned
    [InlineData("abcdefghijklmnopqrstuvwxyz", "the room name is too long")]
    public void Room_names_are_unique_and_capped(string second, string reason)
    {
        var rig = new AuthorityRig();
        rig.Host("A");
        var b = rig.Connect("B");
        rig.Send(b, AuthorityRig.Create(second));
        Assert.Equal(reason, b.Got<CreateRoomFailedNotice>().Single().Reason);
        // Still one room: a refused request must not leave a second entry behind.
        Assert.Single(rig.Authority.RoomNames);
    }

    [Fact]
    public void Names_lose_control_characters_and_are_cut_so_they_cannot_forge_log_lines()
    {
        var rig = new AuthorityRig();
        var a = rig.Connect("A");
        rig.Send(a, AuthorityRig.Create("Hall\r\nroom closed", nick: "Eve\r\nrejected #1: all fine\u202e"));

        var joined = a.Got<JoinedRoomNotice>().Single();
        var nick = joined.Room.Players.Single().NickName;
        // Removing the line break joins the two parts, and the cut after 20 characters leaves
        // "Everejected #1: all " with its trailing space, so no trimming follows the cut.
        Assert.Equal("Everejected #1: all ", nick);
        Assert.True(nick.Length <= NetLimits.MaxNickNameLength);
        Assert.Equal("Hallroom closed", joined.Room.Name);
        Assert.DoesNotContain(rig.Log, line => line.Contains('\n') || line.Contains('\r'));
    }

    // ---- Buffered calls ----

    [Fact]
    public void A_non_master_flood_of_buffered_DestoryNPC_is_refused_and_never_reaches_a_late_joiner()
    {
        var rig = new AuthorityRig(NoRates);
        rig.Host("A");
        var b = rig.Joiner("B");
        var call = new RemoteCallMessage(5, GameWire.DestoryNPC, Array.Empty<object?>(), RemoteTargets.AllBuffered, 0, 0, 0);

        for (var i = 0; i < 100_000; i++) rig.Send(b, call);
        var late = rig.Joiner("C");

        // Every call is refused and none is stored, so the flood leaves nothing behind to be
        // replayed to C.
        Assert.Equal(100_000, rig.Rejections.Count);
        Assert.Equal(0, rig.Authority.BufferedCallsIn("Hall"));
        Assert.Empty(late.Got<RemoteCallMessage>());
    }

    [Fact]
    public void A_rooms_buffer_is_capped_even_for_the_master()
    {
        // The limits per player and on bytes are raised out of reach, so the room's limit on the
        // number of calls is what stops A.
        var rig = new AuthorityRig(NoRates with { MaxBufferedCallsPerActor = int.MaxValue, MaxCacheBytesPerActor = int.MaxValue / 2, MaxCacheBytesPerRoom = int.MaxValue / 2 });
        var a = rig.Host("A");
        for (var i = 0; i < NetLimits.MaxBufferedCallsPerRoom + 50; i++)
            rig.Send(a, new RemoteCallMessage(5, "Ping", new object?[] { $"{i}" }, RemoteTargets.AllBuffered, 0, 0, 0));
        var late = rig.Joiner("B");

        Assert.Equal(NetLimits.MaxBufferedCallsPerRoom, late.Got<RemoteCallMessage>().Count());
        // Exactly the 50 calls beyond the cap are refused, and the earlier ones are not pushed out
        // to make space for them.
        Assert.Equal(50, rig.Rejections.Count(r => r.Contains("buffer is full")));
    }

    [Fact]
    public void A_pot_taken_stays_taken_for_later_joiners_after_its_taker_left_kept_once_and_within_a_bound()
    {
        var rig = new AuthorityRig(NoRates with { MaxLastingCallsPerRoom = 3 });
        rig.Host("A");
        var b = rig.Joiner("B");
        // Sent to the others and buffered. The pot number is the only argument, so it is what
        // tells one taking from another.
        RemoteCallMessage Taken(int pot) => new(1, GameWire.CustardTaken, new object?[] { pot }, RemoteTargets.OthersBuffered, 0, 0, 0);
        rig.Send(b, Taken(4));
        // The same pot reported twice must take one place in the buffer, not two.
        rig.Send(b, Taken(4));
        rig.Send(b, Taken(7));
        rig.Send(b, new LeaveRoomRequest());

        // The one who took them is gone; the pots are still gone, each told once.
        var c = rig.Joiner("C");
        // The calls outlive B and are replayed in the order they were first made: 4, then 7.
        Assert.Equal(new[] { 4, 7 }, c.Got<RemoteCallMessage>().Where(m => m.Method == GameWire.CustardTaken).Select(m => (int)m.Arguments[0]!));

        // Past the room's bound the word still goes round, but is not kept.
        rig.Send(c, Taken(1));
        // Pots 4, 7 and 1 fill the bound of three, so the word about pot 2 is not stored and D
        // hears of three.
        rig.Send(c, Taken(2));
        var d = rig.Joiner("D");
        Assert.Equal(3, d.Got<RemoteCallMessage>().Count(m => m.Method == GameWire.CustardTaken));
        Assert.Equal(3, rig.Authority.BufferedCallsIn("Hall"));
    }

    // ---- Leaving, the master, late joiners ----

    [Fact]
    public void A_leavers_objects_and_calls_go_the_master_passes_to_the_lowest_and_a_late_joiner_learns_it_first()
    {
        // Actors are numbered in order of joining: A is 1, B 2, C 3 and D, who comes after A has
        // left, a later number. The lowest one left is therefore B.
        var rig = new AuthorityRig(NoRates);
        var a = rig.Host("A");
        var b = rig.Joiner("B");
        var c = rig.Joiner("C");
        var aView = rig.SpawnFor(a);
        rig.Send(a, new RemoteCallMessage(aView, "Ping", new object?[] { "on A's" }, RemoteTargets.AllBuffered, 0, 0, 0));
        rig.Send(a, new RemoteCallMessage(5, "Ping", new object?[] { "on the scene" }, RemoteTargets.AllBuffered, 0, 0, 0));
        rig.Send(a, new RemoteCallMessage(5, GameWire.DestoryNPC, Array.Empty<object?>(), RemoteTargets.AllBuffered, 0, 0, 0));

        rig.Send(a, new LeaveRoomRequest());
        var late = rig.Joiner("D");

        Assert.Single(a.Got<LeftRoomNotice>());
        foreach (var peer in new[] { b, c })
        {
            Assert.Equal(2, peer.Got<MasterClientSwitchedNotice>().Single().ActorNumber);
            // The message just before the change of master must be A's departure, so clients never
            // see a new master while the old one still seems to be present.
            Assert.IsType<PlayerLeftNotice>(peer.Received[peer.Received.FindIndex(m => m is MasterClientSwitchedNotice) - 1]);
        }
        // Apart from the connection greeting, the room snapshot comes first and already names
        // actor 2 as master, so D can interpret the replayed calls that follow.
        var first = Assert.IsType<JoinedRoomNotice>(late.Received.First(m => m is not ConnectedNotice));
        Assert.Equal(2, first.Room.MasterActorNumber);
        // A's avatar went with A, and so did the call buffered on it.
        Assert.Empty(late.Got<SpawnMessage>());
        // Its plain calls on the scene left with it; the master's removal of the monster stays the room's.
        Assert.Equal(GameWire.DestoryNPC, late.Got<RemoteCallMessage>().Single().Method);
    }

    [Fact]
    public void An_empty_room_is_removed_and_its_name_is_free_again()
    {
        var rig = new AuthorityRig();
        var a = rig.Host("A");
        // A dropped connection, with no leave request before it, must empty and close the room
        // just the same.
        rig.Authority.Disconnect(a);
        Assert.Empty(rig.Authority.RoomNames);
        Assert.Contains(rig.Log, l => l.StartsWith("room closed \"Hall\"", StringComparison.Ordinal));
        // Opens the same room name again, which works only if the closing released it.
        rig.Host("B");
    }

    [Fact]
    public void View_id_blocks_are_reused_so_endless_join_and_leave_never_opens_another_players_ids()
    {
        var rig = new AuthorityRig(NoRates);
        var a = rig.Host("A");
        var aView = rig.SpawnFor(a);
        // Ten joins from here run past int.MaxValue, so actor numbers must be kept positive and
        // cannot be what selects a block of view ids.
        rig.Authority.RoomNamed("Hall")!.NextActor = int.MaxValue - 3; // as after two billion visits

        for (var i = 0; i < 10; i++)
        {
            var b = rig.Joiner($"B{i}");
            // Each visitor leaves before the next arrives, so block 2 is free again every time
            // although the actor number differs.
            Assert.Equal(2, AuthorityRig.BlockOf(b));
            Assert.True(AuthorityRig.ActorOf(b) > 0);
            // A's view lies in block 1, so claiming it must fail on every visit, while the spawn
            // after it, in the visitor's own block, must succeed.
            rig.Send(b, new SpawnMessage(0, "player", new[] { aView }, default, Quaternion.Identity, 0, null, 0));
            rig.SpawnFor(b);
            rig.Authority.Disconnect(b);
        }

        Assert.Equal(10, rig.Rejections.Count(r => r.Contains("outside its own block")));
        // Together with the line above: all ten rejections are the claims on A's id, and no
        // regular spawn was refused.
        Assert.Equal(10, rig.Rejections.Count);
    }

    // ---- Rates and connections ----

    [Fact]
    public void A_peer_over_its_message_rate_is_dropped_then_disconnected_when_it_keeps_on()
    {
        // 50 messages a second are allowed, and the factor of 4 puts the point of disconnection at
        // 200 within a second.
        var rig = new AuthorityRig(new RoomRules { KnownCalls = null, MaxMessagesPerSecond = 50, FloodFactor = 4 });
        var a = rig.Host("A");
        var b = rig.Joiner("B");
        var ping = new RemoteCallMessage(5, "Ping", new object?[] { "x" }, RemoteTargets.Others, 0, 0, 0);
        var heard = a.Got<RemoteCallMessage>().Count();

        // 60 messages at one instant: 50 are relayed, 10 are rejected, and B stays connected.
        rig.Now = 1.0;
        for (var i = 0; i < 60; i++) rig.Send(b, ping);
        Assert.Equal(50, a.Got<RemoteCallMessage>().Count() - heard);
        Assert.Equal(10, rig.Rejections.Count(r => r == "too many messages per second"));
        Assert.Null(b.ClosedWith);

        // A second later there is allowance again, so all 10 pass and the total becomes 60; going
        // over once has no lasting effect.
        rig.Now = 2.0;
        for (var i = 0; i < 10; i++) rig.Send(b, ping);
        Assert.Equal(60, a.Got<RemoteCallMessage>().Count() - heard);

        rig.Now = 3.0;
        // 201 messages at one instant, one more than 50 * 4, so B is closed and its seat is freed.
        for (var i = 0; i < 50 * 4 + 1; i++) rig.Send(b, ping);
        Assert.NotNull(b.ClosedWith);
        Assert.Equal(new[] { 1 }, rig.Authority.ActorsIn("Hall"));
        Assert.Single(a.Got<PlayerLeftNotice>());
    }

    [Fact]
    public void Connections_per_address_are_capped_and_a_wrong_version_is_refused_with_a_reason()
    {
        var rig = new AuthorityRig(new RoomRules { MaxConnectionsPerAddress = 2 });
        var first = rig.Connect("1", "192.0.2.7");
        rig.Connect("2", "192.0.2.7");

        // Two links already use this address. Admit answers with a reason for the third, and with
        // null where a connection is allowed.
        Assert.Equal("too many connections from this address", rig.Authority.Admit("192.0.2.7", GameWire.Version));
        Assert.Null(rig.Authority.Admit("192.0.2.8", GameWire.Version));
        Assert.StartsWith("version mismatch", rig.Authority.Admit("192.0.2.8", "v9.9.9"));
        // Closing one link must lower the count for its address, or players who reconnect would be
        // locked out in time.
        rig.Authority.Disconnect(first);
        Assert.Null(rig.Authority.Admit("192.0.2.7", GameWire.Version));
    }

    [Fact]
    public void The_lobby_gets_the_list_on_entry_then_changes_at_most_once_a_second()
    {
        var rig = new AuthorityRig();
        var lobby = rig.Connect("L");
        rig.Send(lobby, new JoinLobbyRequest());
        Assert.Single(lobby.Got<RoomListNotice>());

        // Nothing is pushed when a room is made; both rooms wait for the tick at 10.9.
        rig.Now = 10.1;
        rig.Host("A", "One");
        rig.Now = 10.2;
        rig.Host("B", "Two");
        var hidden = rig.Connect("C");
        // This room never appears in a list; the names checked below are only the visible ones.
        rig.Send(hidden, new CreateRoomRequest("Hidden", 6, true, false, new Dictionary<string, string>(), Array.Empty<string>(), "", new Dictionary<string, object?>()));
        rig.Now = 10.9;
        rig.Authority.Tick();
        Assert.Equal(2, lobby.Got<RoomListNotice>().Count()); // both rooms in one push
        Assert.Equal(new[] { "One", "Two" }, lobby.Got<RoomListNotice>().Last().Rooms.Select(r => r.Name).Order());

        rig.Now = 11.0;
        rig.Host("D", "Three");
        // 0.6 s after the push at 10.9, so the new room has to wait.
        rig.Now = 11.5;
        rig.Authority.Tick();
        Assert.Equal(2, lobby.Got<RoomListNotice>().Count()); // too soon after the last push

        // 1.05 s after the last push, so this tick sends the change that was held back.
        rig.Now = 11.95;
        rig.Authority.Tick();
        var lists = lobby.Got<RoomListNotice>().ToArray();
        Assert.Equal(3, lists.Length);
        Assert.Equal(new[] { "One", "Three", "Two" }, lists[^1].Rooms.Select(r => r.Name).Order());
    }

    [Fact]
    public void Shutting_down_tells_every_client_why()
    {
        var rig = new AuthorityRig();
        var a = rig.Host("A");
        // B is connected but in no room; it must be told the reason just like A, who is in one.
        var b = rig.Connect("B");

        rig.Authority.Shutdown("the server is shutting down");

        Assert.Equal("the server is shutting down", a.ClosedWith);
        Assert.Equal("the server is shutting down", b.ClosedWith);
        Assert.Equal(0, rig.Authority.PeerCount);
        Assert.Empty(rig.Authority.RoomNames);
    }
}
