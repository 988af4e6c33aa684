/*
 * Produces byte arrays for testing packet readers. The static Seeds hold one valid encoding of
 * each message listed in MakeSeeds, shared by all instances, and Next returns either plain junk or
 * an edited copy of a seed. Each instance draws from its own Random, so the same constructor seed
 * and the same number of calls give the same packets again.
 */
using System.Numerics;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Tests.Support;

/// <summary>Makes packets that look almost right: valid encodings of every message, then bytes flipped, cut, inserted or made up.</summary>
public sealed class PacketFuzzer(int seed)
{
    private readonly Random _random = new(seed);

    /// <summary>
    /// StreamRelayCodecTests also reads these directly and expects each one to decode, so keep them
    /// valid.
    /// </summary>
    public static IReadOnlyList<byte[]> Seeds { get; } = MakeSeeds();

    private static byte[][] MakeSeeds()
    {
        var props = new Dictionary<string, object?> { ["skin"] = "n", ["n"] = 3, ["v"] = new Vector3(1, 2, 3), ["a"] = new[] { 1, 2 } };
        var texts = new Dictionary<string, string> { ["MapName"] = "night", ["GameMode"] = "TDM" };
        var player = new PlayerSnapshot(2, "B", props);
        // Next picks a seed by its index, so adding, removing or reordering messages changes the
        // packets that a given constructor seed yields.
        NetMessage[] messages =
        {
            new JoinLobbyRequest(),
            new CreateRoomRequest("Hall", 6, true, true, texts, new[] { "MapName" }, "A", props),
            new JoinRoomRequest("Hall", "B", props),
            new JoinRandomRoomRequest("C", props),
            new LeaveRoomRequest { RoomId = 1 },
            new SetPlayerPropertiesRequest("B", props) { RoomId = 1 },
            new ConnectedNotice(),
            new ConnectFailedNotice("no"),
            new ConnectionLostNotice("gone"),
            new JoinedLobbyNotice(),
            new RoomListNotice(new[] { new RoomListEntry("Hall", 2, 6, true, texts) }),
            new JoinedRoomNotice(new RoomSnapshot("Hall", 6, true, true, texts, new[] { "MapName" }, new[] { player }, 1), 2, false, 2) { RoomId = 1 },
            new CreateRoomFailedNotice("exists"),
            new JoinRoomFailedNotice("full"),
            new PlayerEnteredNotice(player) { RoomId = 1 },
            new PlayerLeftNotice(2) { RoomId = 1 },
            new MasterClientSwitchedNotice(2) { RoomId = 1 },
            new PlayerPropertiesNotice(2, "B", props) { RoomId = 1 },
            new LeftRoomNotice { RoomId = 1 },
            new SpawnMessage(1, "player", new[] { 10001, 10002 }, Vector3.One, Quaternion.Identity, 0, new object?[] { 1, "x", null }, 1.5) { RoomId = 1 },
            new DestroyMessage(new[] { 10001 }, 1) { RoomId = 1 },
            new RemoteCallMessage(5, "SendChatMessage", new object?[] { "hello", 1f, (byte)2, (short)3, 4L, 5.0, true, Vector2.One, new byte[] { 1 }, new[] { 1f }, new[] { "s" } }, RemoteTargets.MasterClient, 0, 1, 2.0) { RoomId = 1 },
            new StreamMessage(10001, new object?[] { Vector3.One, Quaternion.Identity, 1, 33, "n" }, 1, 3.0) { RoomId = 1 },
        };
        return messages.Select(NetCodec.Encode).ToArray();
    }

    public byte[] Next()
    {
        // One call in ten returns random bytes, 0 to 63 of them, so an empty packet is possible.
        var roll = _random.Next(10);
        if (roll == 0)
        {
            var junk = new byte[_random.Next(0, 64)];
            _random.NextBytes(junk);
            return junk;
        }
        // ToList copies the seed, so the edits below never reach the shared array.
        var packet = Seeds[_random.Next(Seeds.Count)].ToList();
        var edits = 1 + _random.Next(4);
        // Makes up to four edits; the count check stops it once a cut has emptied the packet, when
        // no position is left to draw.
        for (var i = 0; i < edits && packet.Count > 0; i++)
        {
            var at = _random.Next(packet.Count);
            switch (_random.Next(5))
            {
                case 0: packet[at] = (byte)_random.Next(256); break;
                // Flips a single bit: with bit 7, 0x02 becomes 0x82.
                case 1: packet[at] ^= (byte)(1 << _random.Next(8)); break;
                // Keeps the first "at" bytes, so 0 leaves nothing.
                case 2: packet.RemoveRange(at, packet.Count - at); break;
                case 3: packet.Insert(at, (byte)_random.Next(256)); break;
                // Writes a byte with all bits set, or all but the highest, values a uniform draw
                // would seldom hit.
                default: packet[at] = (byte)(_random.Next(2) == 0 ? 0xFF : 0x7F); break;
            }
        }
        // The result may still be valid, since an edit can write the byte already there or a
        // second flip can undo the first; callers can't count on rejection.
        return packet.ToArray();
    }
}
