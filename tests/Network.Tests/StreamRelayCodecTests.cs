/*
 * Checks NetCodec's stream shortcut against its full decoder. TryReadStream yields a layout,
 * StampStream uses that layout to put another sender into the packet, and TryDecode then has to
 * read the result. One test sends chosen values down that path, one compares the two readers on
 * randomly damaged packets, and one compares them on the packet fuzzer's seeds. Streams are
 * compared through Reencoded, so two are equal when they encode to the same bytes.
 */
using System.Numerics;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Tests;

/// <summary>
/// The server forwards streams without building them: its quick read must accept exactly the
/// packets the full decoder accepts, and the forwarded bytes must decode to the same stream with
/// only the sender changed.
/// </summary>
public sealed class StreamRelayCodecTests
{
    /// <summary>
    /// Serves both as theory data and as the starting packets of the mutation test, so a value kind
    /// added here is covered by both. The sets include edge values: null, an empty text, one of
    /// exactly MaxTextLength, and no values at all.
    /// </summary>
    private static readonly object?[][] Sets =
    {
        new object?[] { Vector3.One, Quaternion.Identity, 0, 12 },
        new object?[] { null, true, false, (byte)7, (short)-3, -123456, long.MinValue, 1.5f, double.NaN },
        new object?[] { "", "ünïcødé 怪物", new string('x', NetLimits.MaxTextLength), Vector2.UnitY },
        new object?[] { new byte[] { 1, 2, 3 }, new[] { -1, int.MaxValue, int.MinValue }, new[] { 1f, float.PositiveInfinity }, new[] { "a", "", "bé" } },
        Array.Empty<object?>(),
    };

    /// <summary>
    /// The outer array makes a whole set one test argument; without it xUnit would spread the
    /// values over the parameters.
    /// </summary>
    public static IEnumerable<object[]> ValueSets => Sets.Select(values => new object[] { values });

    [Theory]
    [MemberData(nameof(ValueSets))]
    public void A_stamped_stream_decodes_to_the_same_stream_from_the_new_sender(object?[] values)
    {
        // None of these equals the stamped 1,000,000, so a stamp that left the sender alone would
        // fail.
        foreach (var claimed in new[] { 0, 3, 70000 })
        {
            var sent = new StreamMessage(20001, values, claimed, 123.4567) { RoomId = 300 };
            var packet = NetCodec.Encode(sent);

            Assert.True(NetCodec.TryReadStream(packet, out var layout));
            Assert.Equal((300, 20001, claimed), (layout.RoomId, layout.ViewId, layout.SenderActorNumber));
            Assert.True(NetCodec.TryDecode(NetCodec.StampStream(packet, layout, 1_000_000), out var relayed, out _));
            Assert.True(NetCodec.TryDecode(packet, out var original, out _));
            // The expected stream comes from decoding the unstamped packet, so both sides have
            // been through the codec once and only the stamping can make them differ.
            var expected = (StreamMessage)original! with { SenderActorNumber = 1_000_000 };
            var got = Assert.IsType<StreamMessage>(relayed);
            Assert.Equal(Reencoded(expected), Reencoded(got));
        }
    }

    [Fact]
    public void The_quick_read_accepts_a_mutated_packet_exactly_when_the_decoder_reads_a_stream_from_it()
    {
        var seeds = Sets.Select(values => NetCodec.Encode(new StreamMessage(10001, values, 0, 9.0) { RoomId = 5 })).ToArray();
        // The fixed seed makes a failing packet come up again on the next run.
        var random = new Random(4242);
        var accepted = 0;
        for (var n = 0; n < 200_000; n++)
        {
            var packet = seeds[random.Next(seeds.Length)].ToList();
            // One to three edits, drawn once per packet; a cut at position 0 empties the packet
            // and ends the loop early.
            for (var edits = 1 + random.Next(3); edits > 0 && packet.Count > 0; edits--)
            {
                var at = random.Next(packet.Count);
                switch (random.Next(4))
                {
                    case 0: packet[at] = (byte)random.Next(256); break;
                    case 1: packet[at] ^= (byte)(1 << random.Next(8)); break;
                    case 2: packet.RemoveRange(at, packet.Count - at); break;
                    default: packet.Insert(at, (byte)random.Next(256)); break;
                }
            }
            var bytes = packet.ToArray();
            // A mutation can turn the packet into another valid message, which must count as "not
            // a stream" here.
            var decoded = NetCodec.TryDecode(bytes, out var message, out _) && message is StreamMessage;
            var read = NetCodec.TryReadStream(bytes, out var layout);
            Assert.True(decoded == read, $"quick read {read}, decoder {decoded} for {Convert.ToHexString(bytes)}");
            // Past this point both readers accepted the packet, so the layout is filled in and the
            // cast below holds.
            if (!read) continue;
            accepted++;
            var stream = (StreamMessage)message!;
            Assert.Equal((stream.RoomId, stream.ViewId, stream.SenderActorNumber), (layout.RoomId, layout.ViewId, layout.SenderActorNumber));
            Assert.True(NetCodec.TryDecode(NetCodec.StampStream(bytes, layout, 9), out var relayed, out _));
            Assert.Equal(Reencoded(stream with { SenderActorNumber = 9 }), Reencoded(relayed!));
        }
        // Some mutations leave a valid stream (a changed number, say); the table above must have seen them.
        Assert.True(accepted > 1000, $"only {accepted} mutated packets were still streams");
    }

    [Fact]
    public void The_quick_read_leaves_every_other_message_to_the_decoder()
    {
        foreach (var seed in Support.PacketFuzzer.Seeds)
        {
            // Every seed must decode, or a broken one would pass the next check with false on both
            // sides.
            Assert.True(NetCodec.TryDecode(seed, out var message, out _));
            Assert.Equal(message is StreamMessage, NetCodec.TryReadStream(seed, out _));
        }
    }

    // Values (NaN included) compare by their wire form.
    private static string Reencoded(NetMessage m) => Convert.ToHexString(NetCodec.Encode(m));
}
