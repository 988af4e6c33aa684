/*
 * Feeds broken packets to the protocol in two ways: straight into `NetCodec.TryDecode`, and over
 * UDP into a running server with two real players. `PacketFuzzer` supplies the packets from fixed
 * seeds. In the first way, a refusal is a good result, an exception fails the test, and
 * `AssertComplete` walks a sample of the decoded messages for missing values. In the second, the
 * players' calls to each other must all arrive, in order, during the flood.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using Wobblepot.Network.Authority;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Tests.Support;
using Wobblepot.Network.Udp;

namespace Wobblepot.Network.Tests;

/// <summary>Mutated and made-up packets: the decoder and a live server take them all without a fault.</summary>
public class FuzzTests
{
    [Fact]
    public void A_million_mutated_packets_never_throw_and_never_decode_into_a_message_with_a_missing_field()
    {
        var fuzzer = new PacketFuzzer(seed: 8);
        var decoded = 0;
        for (var i = 0; i < 1_000_000; i++)
        {
            if (!NetCodec.TryDecode(fuzzer.Next(), out var message, out _)) continue;
            decoded++;
            // Walks the 64th, 128th and so on, since reflection over a whole message costs far
            // more than decoding it.
            if (decoded % 64 == 0) AssertComplete(message!, message!.GetType().Name);
        }
        // Guards the test itself: with 0 decoded nothing was checked, and with all decoded no
        // packet was really broken.
        Assert.InRange(decoded, 1, 999_999);
    }

    [Fact]
    public void Every_seed_packet_decodes_back_to_its_message()
    {
        foreach (var seed in PacketFuzzer.Seeds)
        {
            Assert.True(NetCodec.TryDecode(seed, out var message, out var why), why);
            // Compares bytes, so a field lost in decoding shows up even if the message looks
            // sound.
            Assert.Equal(seed, NetCodec.Encode(message!));
        }
    }

    // Nothing decoded is null where the message promises a value.
    private static void AssertComplete(object value, string path)
    {
        foreach (var p in value.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0 || p.Name == "EqualityContract") continue;
            var v = p.GetValue(value);
            // Reads the nullable annotation: a null in a `string?` passes, while a null in a plain
            // `string` fails with a path such as "RedirectNotice.Ticket is null".
            var nullable = new NullabilityInfoContext().Create(p).ReadState == NullabilityState.Nullable;
            if (v is null)
            {
                Assert.True(nullable, $"{path}.{p.Name} is null");
                continue;
            }
            // These count as complete once not null. The check must come before the `IEnumerable`
            // one, because strings, arrays and dictionaries are enumerable too.
            if (v is string or Array or IDictionary || v.GetType().IsPrimitive || v.GetType().IsEnum || v.GetType().Namespace == "System.Numerics") continue;
            if (v is IEnumerable list)
            {
                foreach (var item in list) if (item is PlayerSnapshot or RoomListEntry) AssertComplete(item, path + "." + p.Name);
                continue;
            }
            // Goes down only into the protocol's own types, which keeps the walk out of framework
            // objects.
            if (v.GetType().Namespace == typeof(NetMessage).Namespace) AssertComplete(v, path + "." + p.Name);
        }
    }

    [Fact]
    public void A_live_server_takes_a_hundred_thousand_bad_packets_while_two_honest_players_see_every_call()
    {
        using var rig = new NetRig(Transports.Udp);
        var a = rig.Host("A");
        var b = rig.Join("B");
        var fuzz = new UdpRoomTransport("127.0.0.1", rig.UdpPort);
        fuzz.Connect(NetRig.Version);
        // The connection needs both ends to run, so the server is stepped and the client's queue
        // drained until it is up or 20 seconds have passed.
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(20) && !fuzz.IsConnected;)
        {
            Thread.Sleep(1);
            rig.Step();
            while (fuzz.TryReceive(out _)) { }
        }
        Assert.True(fuzz.IsConnected);
        using var garbage = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var fuzzer = new PacketFuzzer(seed: 88);
        var random = new Random(8);
        var junk = new byte[48];

        const int rounds = 100;
        for (var round = 0; round < rounds; round++)
        {
            // 100 rounds of 1000 make the hundred thousand packets, sent over an accepted
            // connection; the random bytes below come from a socket that never connected.
            for (var i = 0; i < 1000; i++) fuzz.SendRaw(fuzzer.Next());
            fuzz.Flush();
            for (var i = 0; i < 20; i++)
            {
                random.NextBytes(junk);
                garbage.Send(junk, junk.Length, new IPEndPoint(IPAddress.Loopback, rig.UdpPort));
            }
            a.World.Keeper().View().RPC("Ping", RemoteTargets.Others, $"a{round}");
            b.World.Keeper().View().RPC("Ping", RemoteTargets.Others, $"b{round}");
            rig.Step(3);
            Thread.Sleep(1);
            while (fuzz.TryReceive(out _)) { }
        }
        rig.Settle();
        fuzz.Disconnect();

        var fromB = b.Rooms.LocalPlayer.ActorNumber;
        var fromA = a.Rooms.LocalPlayer.ActorNumber;
        // Compares whole sequences, "b0" to "b99" with the sender's actor number, so a lost,
        // doubled or reordered call fails.
        Assert.Equal(Enumerable.Range(0, rounds).Select(r => $"b{r}<-{fromB}"), a.World.Keeper().Calls().Calls.Where(c => c.EndsWith($"<-{fromB}")));
        Assert.Equal(Enumerable.Range(0, rounds).Select(r => $"a{r}<-{fromA}"), b.World.Keeper().Calls().Calls.Where(c => c.EndsWith($"<-{fromA}")));
        // Shows that the flood truly reached the server, with room for up to a tenth of it to go
        // missing.
        Assert.True(rig.Authority.Metrics.MessagesIn > 90_000, $"only {rig.Authority.Metrics.MessagesIn} packets reached the server ({rig.Authority.Metrics.Malformed} of them bad)");
        Assert.True(a.Rooms.InRoom && b.Rooms.InRoom);
    }
}
