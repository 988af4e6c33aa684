/*
 * Drives a room authority through a test rig in which A hosts "Hall" and B joins, then checks what
 * the authority refuses, what it relays and whom it disconnects. The attack table gives each row a
 * name; the name picks a branch in Attack, and the test then looks at the rig's rejections, B's
 * link and the room's membership. The other tests set the rig's clock by hand and compare message
 * counts before and after, so honest movement, late joins, slow peers, join floods and oversized
 * room lists are measured without real waiting. Tests that need only one limit switch the others
 * off through RoomRules.
 */
using System.Numerics;
using Wobblepot.Network.Authority;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Tests.Support;

namespace Wobblepot.Network.Tests.Authority;

/// <summary>
/// What a hostile member of a room tries, and what the server does about it. A is the honest
/// master (actor 1, its avatar at view 10001), B the attacker (actor 2, its avatar at 20001).
/// Each row: what B does, the rejection it earns, and whether B is cut off for it.
/// </summary>
public class HostileRulesTests
{
    /// <summary>
    /// The first string must match a case label in Attack exactly, the second is a fragment looked
    /// for in the rejection text, and the flag says whether B's link must end up closed.
    /// </summary>
    public static TheoryData<string, string, bool> Attacks => new()
    {
        { "a second avatar", "past the 1 one player may keep", false },
        { "a template the game never spawns", "which the game never spawns", false },
        { "a spawn with a NaN rotation", "no finite rotation", false },
        { "a spawn beyond the map", "no place on the map", false },
        { "spawn data past its share of the late joiners' cache", "bytes for late joiners", false },
        { "buffered calls past its share", "share of the room's buffer is full", false },
        { "an avatar streamed across the map at once", "faster than it can go", false },
        { "positions of +-3e38", "off the map", false },
        { "a stream with a NaN rotation", "no finite rotation", false },
        { "a 20 MB message", "too many bytes per second", true },
        { "a chat flood", "too many chat lines per second", true },
        { "a room create and leave flood", "too many rooms made or joined", true },
        { "player data past its share of a snapshot", "player data of", false },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void An_attack_is_refused_and_the_honest_master_keeps_its_room(string attack, string reason, bool cutOff)
    {
        var rig = new AuthorityRig();
        var a = rig.Host("A");
        var b = rig.Joiner("B");
        rig.SpawnFor(a);
        var bView = rig.SpawnFor(b);
        // Setting up must cause no rejection; otherwise the search for the reason below could
        // match something the attack did not cause.
        Assert.Empty(rig.Rejections);

        Attack(rig, b, attack, bView);

        // A flood may earn the same rejection many times, so one match is enough.
        Assert.Contains(rig.Rejections, r => r.Contains(reason, StringComparison.Ordinal));
        Assert.Equal(cutOff, b.ClosedWith is not null);
        // Being cut off must also take B's seat: only actor 1 remains then, while a merely refused
        // B is still listed as actor 2.
        Assert.Equal(cutOff ? new[] { 1 } : new[] { 1, 2 }, rig.Authority.ActorsIn("Hall"));
        // The master's own buffered call always finds room, whatever B did.
        rig.Send(a, new RemoteCallMessage(5, GameWire.DestoryNPC, Array.Empty<object?>(), RemoteTargets.AllBuffered, 0, 0, 0));
        // The method's name must not appear in any rejection, which shows that A's call was
        // accepted even after B filled its own share of the buffer.
        Assert.DoesNotContain(rig.Rejections, r => r.Contains(GameWire.DestoryNPC, StringComparison.Ordinal));
        Assert.Null(a.ClosedWith);
        rig.AssertNoFaults();
    }

    private static void Attack(AuthorityRig rig, FakeLink b, string attack, int bView)
    {
        // First id of B's block. B's avatar already holds block + 1 (20001), so the spawns below
        // use block + 2 (20002): the id is valid and unused, and the refusal has to come from the
        // rule under test.
        var block = AuthorityRig.BlockOf(b) * ViewIdBlocks.Size;
        var q = Quaternion.Identity;
        switch (attack)
        {
            case "a second avatar": rig.Send(b, new SpawnMessage(0, GameWire.PlayerTemplate, new[] { block + 2 }, default, q, 0, null, 0)); break;
            case "a template the game never spawns": rig.Send(b, new SpawnMessage(0, "Lag", new[] { block + 2 }, default, q, 0, null, 0)); break;
            case "a spawn with a NaN rotation":
                // Only the X component is NaN; one bad component must be enough to refuse the
                // whole rotation.
                rig.Send(b, new SpawnMessage(0, GameWire.MonsterTemplate, new[] { block + 2 }, default, new Quaternion(float.NaN, 0, 0, 1), 0, null, 0));
                break;
            case "a spawn beyond the map":
                // 3e38 is still a finite float, just under the maximum of about 3.4e38, so a check
                // for finite numbers alone would let it through.
                rig.Send(b, new SpawnMessage(0, GameWire.MonsterTemplate, new[] { block + 2 }, new Vector3(3e38f, 0, 0), q, 0, null, 0));
                break;
            case "spawn data past its share of the late joiners' cache":
            {
                // 32 strings of 500 characters make 16,000 characters, and each of these takes
                // three bytes in UTF-8, so about 48,000 bytes would be kept for late joiners.
                var data = Enumerable.Range(0, 32).Select(i => (object?)new string('字', 500)).ToArray();
                rig.Send(b, new SpawnMessage(0, GameWire.MonsterTemplate, new[] { block + 2 }, default, q, 0, data, 0));
                break;
            }
            case "buffered calls past its share":
                // B alone sends as many calls as the whole room may buffer. The expected refusal
                // names B's share, so B must be stopped before the room's own cap and leave space
                // for the master. The clock stands still throughout.
                for (var i = 0; i < NetLimits.MaxBufferedCallsPerRoom; i++)
                    rig.Send(b, new RemoteCallMessage(5, "Ping", new object?[] { $"{i}" }, RemoteTargets.AllBuffered, 0, 0, 0));
                break;
            case "an avatar streamed across the map at once":
                // Going from the origin to (100, 0, 100) is about 141 units; in 0.1 s that is some
                // 1,400 units a second.
                rig.Now += 0.1;
                rig.Send(b, Pose(bView, new Vector3(100, 0, 100), q));
                break;
            case "positions of +-3e38":
                // Each position is finite, but the distance between the two is 6e38, which
                // overflows a float to infinity. Sending both covers the sign as well as the size.
                rig.Send(b, Pose(bView, new Vector3(3e38f, 0, 0), q));
                rig.Send(b, Pose(bView, new Vector3(-3e38f, 0, 0), q));
                break;
            case "a stream with a NaN rotation": rig.Send(b, Pose(bView, default, new Quaternion(0, float.NaN, 0, 1))); break;
            case "a 20 MB message":
            {
                // At one byte or more per character this encodes to at least 20 million bytes. It
                // is encoded here by hand and sent raw, so the room id has to be filled in by hand
                // too.
                var huge = new SetPlayerPropertiesRequest("B", new Dictionary<string, object?> { ["skin"] = new string('x', 20_000_000) });
                var w = new WireWriter();
                NetCodec.Encode(huge with { RoomId = b.RoomId }, w);
                rig.SendRaw(b, w.ToArray());
                break;
            }
            case "a chat flood":
                // The clock does not move during the loop, so all 60 lines count against the same
                // moment's allowance.
                for (var i = 0; i < 60; i++)
                    rig.Send(b, new RemoteCallMessage(5, GameWire.SendChatMessage, new object?[] { " spam" }, RemoteTargets.All, 0, 0, 0));
                break;
            case "a room create and leave flood":
                rig.Send(b, new LeaveRoomRequest());
                // The loop ends as soon as the link is closed; 60 rounds are only the upper bound
                // within which the authority must react.
                for (var i = 0; i < 60 && b.ClosedWith is null; i++)
                {
                    rig.Send(b, AuthorityRig.Create($"Spam{i}"));
                    rig.Send(b, new LeaveRoomRequest());
                }
                // B left Hall at the start, so it would be missing from the room in any case.
                // Trying to come back makes the membership check mean something: without the
                // cut-off B would take a seat again.
                rig.Send(b, AuthorityRig.Join("Hall"));
                break;
            case "player data past its share of a snapshot":
                // 16 keys with 500 characters each, 8,000 characters of values in one request.
                rig.Send(b, new SetPlayerPropertiesRequest("B", Enumerable.Range(0, 16).ToDictionary(i => $"k{i}", i => (object?)new string('x', 500))));
                break;
            // A row added to the table without a branch here fails with its name instead of
            // sending nothing.
            default: throw new ArgumentException(attack);
        }
    }

    /// <summary>
    /// Position and rotation come first in an avatar's stream, and they are the only values these
    /// tests vary; the other seven are fixed fillers.
    /// </summary>
    private static StreamMessage Pose(int view, Vector3 position, Quaternion rotation) =>
        new(view, new object?[] { position, rotation, 0, 0, "n", "", "", "", "" }, 0, 0);

    // ---- What honest players keep ----

    [Fact]
    public void An_avatar_that_runs_and_jumps_is_relayed_every_update_and_a_refused_move_is_logged_once()
    {
        var rig = new AuthorityRig();
        var a = rig.Host("A");
        var b = rig.Joiner("B");
        var bView = rig.SpawnFor(b);
        // Streams A heard before the run are subtracted later, so only those sent by the loops are
        // counted.
        var heard = a.Got<StreamMessage>().Count();

        // Running at 12 units a second with a jump, 20 updates a second for 3 seconds.
        for (var i = 1; i <= 60; i++)
        {
            rig.Now = i * 0.05;
            // Updates 21 to 29 are in the air. Height changes by 3 units within one update of 0.05
            // s, which is 60 units a second upwards, and that must still pass as a jump.
            var y = i is > 20 and < 30 ? 3f : 0f;
            rig.Send(b, Pose(bView, new Vector3(i * 0.6f, y, 0), Quaternion.Identity));
        }
        Assert.Equal(60, a.Got<StreamMessage>().Count() - heard);
        Assert.Empty(rig.Rejections);

        // Pots a hundred units away, every 0.1 s: none of it reaches A, and the log says it once.
        for (var i = 0; i < 20; i++)
        {
            rig.Now += 0.1;
            // The run ended at x = 36, so the first of these moves is already about 130 units, and
            // each later one swings 240 units from side to side.
            rig.Send(b, Pose(bView, new Vector3(i % 2 == 0 ? 120 : -120, 0, 100), Quaternion.Identity));
        }
        // The total is still the 60 from the run, so none of the 20 jumps was relayed.
        Assert.Equal(60, a.Got<StreamMessage>().Count() - heard);
        Assert.Single(rig.Log, l => l.StartsWith("refused a move", StringComparison.Ordinal));
    }

    /// <summary>
    /// Measured from the origin the targets are about 16.7, 18.1, 18.2 and 16.7 units away. The
    /// second and third are almost equally far, so distance cannot explain why one passes and the
    /// other does not; only nearness to a spawn place can. The first and last are the same place
    /// and differ only in time.
    /// </summary>
    [Theory]
    [InlineData(0.05, 10.5f, -13f, true)] // to the far end of the spawn row on arrival: the game's own move
    [InlineData(0.05, 11.5f, -14f, true)] // having taken a step since
    [InlineData(0.05, 15.5f, -9.5f, false)] // as far, to no spawn place
    [InlineData(9.0, 10.5f, -13f, false)] // long after arriving
    public void A_new_avatar_may_be_sent_to_a_spawn_place_in_its_first_seconds_and_nowhere_else(double after, float x, float z, bool relayed)
    {
        var rig = new AuthorityRig();
        var a = rig.Host("A");
        var b = rig.Joiner("B");
        // With after = 0.05 the loop does not run at all, so the tested move is the avatar's first
        // update. With 9.0 it sends about ninety idle updates first.
        var bView = rig.SpawnFor(b);
        // Standing where it appeared until then, every 0.1 s.
        for (var t = 0.1; t < after; t += 0.1)
        {
            rig.Now = t;
            rig.Send(b, Pose(bView, Vector3.Zero, Quaternion.Identity));
        }
        // Counted after the idle updates, so that only the single move below makes the difference
        // 0 or 1.
        var heard = a.Got<StreamMessage>().Count();
        rig.Now = after;
        rig.Send(b, Pose(bView, new Vector3(x, 0, z), Quaternion.Identity));
        Assert.Equal(relayed ? 1 : 0, a.Got<StreamMessage>().Count() - heard);
    }

    [Fact]
    public void A_join_whose_answer_would_not_fit_one_packet_is_refused_with_a_reason_and_seats_nobody()
    {
        // Properties no client of the game sends, past what the default rules let through: only the snapshot's own check stands.
        var rig = new AuthorityRig(new RoomRules { KnownCalls = null, MaxPlayerDataBytes = 0, MaxMessagesPerSecond = 0, MaxBytesPerSecond = 0 });
        // 16 values of 500 characters are 8,000 characters, or 24,000 bytes in UTF-8, for each
        // player. The answer to a join carries the members' data, so it grows with every player
        // seated.
        var fat = Enumerable.Range(0, 16).ToDictionary(i => $"k{i}", i => (object?)new string('字', 500));
        var members = new List<FakeLink>();
        for (var i = 0; i < 3; i++)
        {
            var link = rig.Connect($"P{i}");
            rig.Send(link, i == 0 ? AuthorityRig.Create("Hall") with { PlayerProperties = fat } : AuthorityRig.Join("Hall") with { PlayerProperties = fat });
            members.Add(link);
        }
        // The third player: the answers for one and two players still fit, and the one for three
        // does not.
        var late = members[^1];

        Assert.Empty(late.Got<JoinedRoomNotice>());
        Assert.Contains("too large", late.Got<JoinRoomFailedNotice>().Single().Reason);
        Assert.Equal(new[] { 1, 2 }, rig.Authority.ActorsIn("Hall"));
        // The size has to be checked before the others are told; if it came later, they would see
        // a player enter who never got a seat.
        Assert.DoesNotContain(members[0].Got<PlayerEnteredNotice>(), p => p.Player.ActorNumber > 2);
    }

    [Fact]
    public void A_peer_that_cannot_take_its_output_loses_streams_first_and_is_cut_off_at_a_reliable_message()
    {
        var rig = new AuthorityRig(new RoomRules { KnownCalls = null, MaxOutputBacklog = 100 });
        var a = rig.Host("A");
        var b = rig.Joiner("B");
        var aView = rig.SpawnFor(a);
        // Set only after B has joined, so that its join goes through. The value equals
        // MaxOutputBacklog, so reaching the limit already counts as being over it.
        b.Backlog = 100;

        rig.Send(a, Pose(aView, default, Quaternion.Identity));
        Assert.Null(b.ClosedWith);
        // The stream is skipped and counted while B stays connected.
        Assert.Equal(1, rig.Authority.Metrics.OutputDropped);

        // A remote call cannot be skipped the way a stream can, so a peer with no space for it is
        // closed and loses its seat.
        rig.Send(a, new RemoteCallMessage(aView, "Ping", new object?[] { "x" }, RemoteTargets.Others, 0, 0, 0));
        Assert.NotNull(b.ClosedWith);
        Assert.Equal(new[] { 1 }, rig.Authority.ActorsIn("Hall"));
        Assert.Single(a.Got<PlayerLeftNotice>());
    }

    [Fact]
    public void Joining_and_leaving_without_pause_into_a_full_room_costs_the_server_a_bounded_output()
    {
        var rig = new AuthorityRig();
        var a = rig.Host("A");
        rig.SpawnFor(a);
        // The room's cache as full as the rules let it get: every member's spawn data at its share.
        var data = Enumerable.Range(0, 7).Select(i => (object?)new string('x', 500)).ToArray();
        rig.Send(a, new SpawnMessage(0, GameWire.MonsterTemplate, new[] { AuthorityRig.BlockOf(a) * ViewIdBlocks.Size + 2 }, default, Quaternion.Identity, 0, data, 0));
        Assert.Empty(rig.Rejections);

        // 50 join and leave cycles a second for 100 seconds, from one address that comes back each time it is cut off.
        const string address = "192.0.2.66";
        var sent = 0L;
        var cutOffs = 0;
        var turnedAway = 0;
        var flooder = rig.Connect("F", address);
        for (var i = 0; i < 5000; i++)
        {
            // Each round moves the clock by 0.02 s, so 5,000 rounds cover 100 seconds.
            rig.Now = i / 50.0;
            if (flooder.ClosedWith is not null)
            {
                // Admit returns null when the address may connect and a reason when it may not. A
                // refused round does nothing more, and the next one tries again 0.02 s later.
                if (rig.Authority.Admit(address, GameWire.Version) is not null)
                {
                    turnedAway++;
                    continue;
                }
                cutOffs++;
                // The closed link's bytes are added before the variable is replaced; the last link
                // is added after the loop.
                sent += flooder.BytesReceived;
                flooder = rig.Connect("F", address);
            }
            rig.Send(flooder, AuthorityRig.Join("Hall"));
            rig.Send(flooder, new LeaveRoomRequest());
        }
        sent += flooder.BytesReceived;

        // Both counters must have moved, or the byte limits below might hold only because the
        // flood never met the limits being tested.
        Assert.True(cutOffs > 0);
        Assert.True(turnedAway > 0, "coming back without pause was never turned away");
        // Each connection's burst of entries is paid for with a connection, and those are paced too.
        Assert.True(sent < 512 * 1024, $"the flooder was sent {sent} bytes in 100 s");
        // The master hears about players coming and going, so a flood aimed at the room costs
        // output here too and needs a bound of its own.
        Assert.True(a.BytesReceived < 64 * 1024, $"the master was sent {a.BytesReceived} bytes in 100 s");
        Assert.Null(a.ClosedWith);
    }

    [Fact]
    public void Two_thousand_rooms_of_long_chinese_names_fill_one_packet_and_the_rest_are_counted()
    {
        // The rates on messages, bytes and room entries are off and lists go out without delay, so
        // the packet size is the only limit left to act on the list.
        var rig = new AuthorityRig(new RoomRules { MaxMessagesPerSecond = 0, MaxBytesPerSecond = 0, RoomEntries = ActionRate.Unlimited, RoomListInterval = 0 });
        for (var i = 0; i < 2000; i++)
        {
            var link = rig.Connect($"H{i}", $"127.10.{i / 200}.{i % 200}");
            // Four digits keep the names distinct. With 21 more characters a name is 25 long and
            // 67 bytes in UTF-8.
            var name = $"{i:D4}" + new string('恐', 21);
            rig.Send(link, AuthorityRig.Create(name) with
            {
                Properties = new Dictionary<string, string> { ["MapName"] = "晚上-你死了", ["GameMode"] = "DM" },
                LobbyKeys = new[] { "MapName", "GameMode" },
            });
        }
        var lobby = rig.Connect("Lobby");
        rig.Send(lobby, new JoinLobbyRequest());

        var list = lobby.Got<RoomListNotice>().Last();
        Assert.True(list.Rooms.Count > 300, $"{list.Rooms.Count} rooms listed");
        // Rooms that do not fit must be counted in Unlisted; none may vanish from the total.
        Assert.Equal(2000, list.Rooms.Count + list.Unlisted);
        Assert.True(NetCodec.Encode(list).Length <= NetLimits.MaxPacketBytes);
    }

    [Fact]
    public void A_room_with_a_free_seat_is_listed_even_when_full_rooms_alone_would_fill_the_packet()
    {
        var rig = new AuthorityRig(new RoomRules { MaxMessagesPerSecond = 0, MaxBytesPerSecond = 0, RoomEntries = ActionRate.Unlimited, RoomListInterval = 0 });
        // A busy server: more full rooms of one than one packet can list, then a new room with a free seat.
        for (var i = 0; i < 2000; i++)
        {
            var link = rig.Connect($"F{i}", $"127.11.{i / 200}.{i % 200}");
            // The creator takes the only seat, so each of these rooms is full from the start.
            rig.Send(link, AuthorityRig.Create($"{i:D4}" + new string('满', 21)) with { MaxPlayers = 1 });
        }
        var host = rig.Connect("Host", "127.12.0.1");
        rig.Send(host, AuthorityRig.Create("Come in"));
        var lobby = rig.Connect("Lobby");
        rig.Send(lobby, new JoinLobbyRequest());

        var list = lobby.Got<RoomListNotice>().Last();
        Assert.True(list.Unlisted > 0, "the full rooms should not all fit");
        // The room was created last, after 2,000 others, and still comes first, so free seats must
        // outrank age when the list is cut.
        Assert.Equal("Come in", list.Rooms[0].Name);
    }
}
