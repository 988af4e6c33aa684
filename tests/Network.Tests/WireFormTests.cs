using System.Numerics;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Tests;

/// <summary>
/// The short forms the frequent messages travel in: view ids as block and place, small ints in
/// their kind byte, room ids as plain counts. Every value must come back as it went, of the same
/// type, and a form the encoder never writes must not be read.
/// </summary>
public sealed class WireFormTests
{
    public static TheoryData<int> ViewIds => new()
    {
        0, 1, 63, 64, 9999, ViewIdBlocks.Size, 10001, 19999, 20001, 60001, 60000 + 9999, 650001,
        int.MaxValue, -1, -10001, int.MinValue,
    };

    [Theory]
    [MemberData(nameof(ViewIds))]
    public void A_view_id_comes_back_the_same_in_every_message_that_names_one(int id)
    {
        NetMessage[] sent =
        {
            new StreamMessage(id, new object?[] { 1 }, 2, 3.0) { RoomId = 4 },
            new RemoteCallMessage(id, GameWire.SendChatMessage, new object?[] { "hi" }, RemoteTargets.Others, 0, 2, 3.0) { RoomId = 4 },
            new SpawnMessage(2, "player", new[] { id, 10002 }, Vector3.One, Quaternion.Identity, 0, null, 3.0) { RoomId = 4 },
            new DestroyMessage(new[] { 10002, id }, 2) { RoomId = 4 },
        };
        foreach (var message in sent)
        {
            Assert.True(NetCodec.TryDecode(NetCodec.Encode(message), out var got, out var reason), reason);
            var ids = got switch
            {
                StreamMessage s => new[] { s.ViewId },
                RemoteCallMessage c => new[] { c.ViewId },
                SpawnMessage s => s.ViewIds.ToArray(),
                DestroyMessage d => d.ViewIds.ToArray(),
                _ => Array.Empty<int>(),
            };
            Assert.Contains(id, ids);
            Assert.Equal(Hex(message), Hex(got!));
        }
    }

    [Fact]
    public void A_players_object_id_takes_two_bytes_and_a_scene_objects_no_more_than_before()
    {
        // The stream's other fields are the same in each: the difference is the view id's form.
        int Size(int id) => NetCodec.Encode(new StreamMessage(id, Array.Empty<object?>(), 0, 0)).Length - 5;
        Assert.Equal(1, Size(1));
        Assert.Equal(1, Size(63));
        Assert.Equal(2, Size(64));
        Assert.Equal(2, Size(8191));
        Assert.Equal(3, Size(9999));
        Assert.Equal(2, Size(10001));
        Assert.Equal(2, Size(60063));
    }

    // Bytes after a stream's kind and room (0): the view id under test, then no values, sender 0, time 0.
    public static TheoryData<string, byte[]> BadViewIdForms => new()
    {
        { "a scene id past the scene block", new byte[] { 0xA0, 0x9C, 0x01 } },        // 10000 * 2, even
        { "a player's block 0", new byte[] { 0x01, 0x05 } },                              // odd head, block 0
        { "a place past the block's size", new byte[] { 0x03, 0x90, 0x4E } },             // block 1, place 10000
        { "a block and place past 32 bits", new byte[] { 0xF1, 0xB6, 0x34, 0x81, 0x39 } }, // block 429496, place 7297
        { "a cut-off place", new byte[] { 0x03 } },
    };

    [Theory]
    [MemberData(nameof(BadViewIdForms))]
    public void A_view_id_in_a_form_the_encoder_never_writes_is_not_read(string what, byte[] viewId)
    {
        var streamKind = NetCodec.Encode(new StreamMessage(1, Array.Empty<object?>(), 0, 0))[0];
        var packet = new[] { streamKind, (byte)0 }.Concat(viewId).Concat(new byte[] { 0, 0, 0 }).ToArray();

        Assert.False(NetCodec.TryDecode(packet, out _, out _), what);
        Assert.False(NetCodec.TryReadStream(packet, out _), what);
    }

    public static TheoryData<object?, int> Values => new()
    {
        // value, bytes it takes after its count
        { 0, 1 }, { 1, 1 }, { 127, 1 }, { 128, 3 }, { -1, 2 }, { int.MinValue, 6 }, { int.MaxValue, 6 },
        { (byte)5, 2 }, { (short)5, 3 }, { 5L, 9 }, { true, 2 }, { null, 1 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_comes_back_of_its_own_type_and_a_small_int_rides_in_its_kind_byte(object? value, int bytes)
    {
        var empty = NetCodec.Encode(new StreamMessage(1, Array.Empty<object?>(), 0, 0)).Length;
        var packet = NetCodec.Encode(new StreamMessage(1, new[] { value }, 0, 0));

        Assert.True(NetCodec.TryDecode(packet, out var got, out var reason), reason);
        var back = Assert.Single(((StreamMessage)got!).Values);
        Assert.Equal(value, back);
        Assert.Equal(value?.GetType(), back?.GetType());
        Assert.Equal(bytes, packet.Length - empty);
        Assert.True(NetCodec.TryReadStream(packet, out _));
    }

    [Fact]
    public void An_int_in_the_long_form_is_still_read_as_an_int()
    {
        // What a peer may send: the kind byte for an int, then the number, for a number the short form could carry.
        var shortForm = NetCodec.Encode(new StreamMessage(1, new object?[] { 12 }, 0, 0));
        // kind, room, view, count, then the value
        var intKind = NetCodec.Encode(new StreamMessage(1, new object?[] { 1000 }, 0, 0))[4];
        var longForm = shortForm[..4].Concat(new[] { intKind, (byte)24 }).Concat(shortForm[5..]).ToArray();

        Assert.True(NetCodec.TryDecode(longForm, out var got, out var reason), reason);
        Assert.Equal(12, Assert.IsType<int>(Assert.Single(((StreamMessage)got!).Values)));
        Assert.True(NetCodec.TryReadStream(longForm, out _));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(127, 1)]
    [InlineData(128, 2)]
    [InlineData(int.MaxValue, 5)]
    [InlineData(-1, 5)]
    public void A_room_id_comes_back_the_same(int roomId, int bytes)
    {
        var packet = NetCodec.Encode(new LeaveRoomRequest { RoomId = roomId });

        Assert.True(NetCodec.TryDecode(packet, out var got, out var reason), reason);
        Assert.Equal(roomId, got!.RoomId);
        Assert.Equal(1 + bytes, packet.Length);
    }

    private static string Hex(NetMessage m) => Convert.ToHexString(NetCodec.Encode(m));
}
