using System.Diagnostics;
using System.Numerics;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Tests.Support;
using Wobblepot.Network.Udp;
using Wobblepot.Platform.Core;
using Xunit.Abstractions;

namespace Wobblepot.Network.Tests;

/// <summary>
/// A link that goes silent, with no goodbye from either end, between a client and the room server
/// over real UDP on loopback: a relay in between stops passing datagrams. The client must notice by
/// its disconnect timeout and the server must drop the silent player just the same.
/// </summary>
public class LostLinkTests(ITestOutputHelper output)
{
    // The link that goes silent is dropped after this test's own disconnect timeout, shorter than
    // the game's 5 s so the wait is short, and still twice the library's 1 s ping interval. Nothing
    // notices sooner than that after the last packet, and on a busy machine the library's threads
    // may be late to notice; these bounds leave room for that without letting a link that never
    // times out pass.
    private const int TimeoutMs = 2500;
    private const double TimeoutSeconds = TimeoutMs / 1000.0;
    private const double NotBefore = TimeoutSeconds - 1;
    private const double Within = TimeoutSeconds * 3;

    private static GameObject Spawn(NetClient c) => c.Rooms.Instantiate(ProbeContent.Avatar, Vector3.Zero, Quaternion.Identity)!;

    private static double SecondsSince(long timestamp) => Stopwatch.GetElapsedTime(timestamp).TotalSeconds;

    /// <summary>Steps the rig's frames, a few milliseconds of real time apart, until <paramref name="done"/> or the time runs out.</summary>
    private static void StepUntil(NetRig rig, Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            rig.Step();
            Thread.Sleep(2);
        }
    }

    // Both ways the server runs the connections: the library's threads (a game hosting) and the
    // server process's single thread.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_silent_link_disconnects_the_client_and_the_server_drops_the_player_passing_the_master(bool singleThreadedHost)
    {
        using var rig = new NetRig(Transports.Udp, singleThreadedHost, TimeoutMs);
        using var relay = new UdpRelay(rig.UdpPort);
        var a = rig.AddClient("A", port: relay.Port);
        a.Rooms.CreateRoom("Hall");
        rig.Settle();
        Assert.True(a.Rooms.InRoom);
        var b = rig.Join("B");
        var avatarId = Spawn(a).View().ViewId;
        rig.Settle();
        Assert.NotNull(b.Rooms.FindView(avatarId));
        Assert.True(a.Rooms.IsMasterClient);
        a.Ears.Events.Clear();
        b.Ears.Events.Clear();

        relay.Cut();
        double? clientNoticed = null, serverDropped = null;
        StepUntil(rig, () =>
        {
            if (clientNoticed is null && a.Rooms.State == ConnectionState.Disconnected) clientNoticed = SecondsSince(relay.LastToClientTimestamp);
            if (serverDropped is null && rig.Authority.ActorsIn("Hall").SequenceEqual(new[] { 2 })) serverDropped = SecondsSince(relay.LastToServerTimestamp);
            return clientNoticed is not null && serverDropped is not null && b.Ears.Events.Contains("master-switched:2");
        }, Within + 5);

        output.WriteLine($"client noticed after {clientNoticed:0.00} s, server dropped the player after {serverDropped:0.00} s");

        // The client: the failure, then the disconnect, for the timeout's reason.
        Assert.True(clientNoticed is not null, $"the client still thinks it is {a.Rooms.State} well after its link went silent");
        Assert.InRange(clientNoticed.Value, NotBefore, Within);
        Assert.Equal(new[] { "connection-fail", "disconnected" }, a.Ears.Events);
        Assert.False(a.Rooms.InRoom);
        Assert.Contains(a.Lines, l => l.Contains("timed out"));

        // The server: the silent player is gone, its avatar with it, and the master passed on.
        Assert.True(serverDropped is not null, "the server still holds the silent player");
        Assert.InRange(serverDropped.Value, NotBefore, Within);
        Assert.Contains("disconnect #1: timed out (1 peers)", rig.ServerLog);
        Assert.Equal(new[] { "player-disconnected:1", "master-switched:2" }, b.Ears.Events);
        Assert.True(b.Rooms.IsMasterClient);
        Assert.Null(b.Rooms.FindView(avatarId));
        Assert.Equal(1, b.Rooms.CurrentRoom!.PlayerCount);
        Assert.Equal(ConnectionState.Connected, b.Rooms.State);
        rig.AssertNoErrors();
    }

    [Fact]
    public void A_silence_shorter_than_the_timeout_costs_nothing_and_the_stream_picks_up_again()
    {
        // The game's own timeout: the silence below must be longer than a ping interval and cost nothing.
        using var rig = new NetRig(Transports.Udp);
        using var relay = new UdpRelay(rig.UdpPort);
        var a = rig.AddClient("A", port: relay.Port);
        a.Rooms.CreateRoom("Hall");
        rig.Settle();
        var b = rig.Join("B");
        var avatar = Spawn(a);
        rig.Settle();
        var copy = b.Rooms.FindView(avatar.View().ViewId)!.GameObject.GetComponent<PoseStreamProbe>()!;
        a.Ears.Events.Clear();
        b.Ears.Events.Clear();

        relay.Cut();
        // Longer than the ping interval (1 s), well short of the timeout even counting the quiet before the cut.
        StepUntil(rig, () => false, UdpLinkTiming.DisconnectTimeoutMs / 3000.0);
        relay.Resume();
        avatar.GetComponent<PoseStreamProbe>()!.Position = new Vector3(3, 0, 4);
        StepUntil(rig, () => copy.Position == new Vector3(3, 0, 4), Within);

        Assert.Equal(new Vector3(3, 0, 4), copy.Position);
        Assert.Empty(a.Ears.Events);
        Assert.Empty(b.Ears.Events);
        Assert.Equal(ConnectionState.Connected, a.Rooms.State);
        Assert.Equal(new[] { 1, 2 }, rig.Authority.ActorsIn("Hall"));
    }

    [Fact]
    public void A_stream_update_that_arrives_after_a_newer_one_is_dropped()
    {
        using var rig = new NetRig(Transports.Udp);
        using var relay = new UdpRelay(rig.UdpPort);
        var a = rig.Host("A");
        var b = rig.AddClient("B", port: relay.Port);
        b.Rooms.JoinRoom("Hall");
        rig.Settle();
        Assert.True(b.Rooms.InRoom);
        var avatar = Spawn(a);
        var pose = avatar.GetComponent<PoseStreamProbe>()!;
        var viewId = avatar.View().ViewId;
        var older = new Vector3(1, 0, 0);
        var newer = new Vector3(2, 0, 0);
        pose.Position = older;
        rig.Settle();
        var copy = b.Rooms.FindView(viewId)!.GameObject.GetComponent<PoseStreamProbe>()!;
        StepUntil(rig, () => copy.Position == older, Within);
        Assert.Equal(older, copy.Position);

        // The next update of the old pose is held back until one of the new pose has gone past it.
        relay.HoldNextToClient(d => IsStreamOf(d, viewId));
        StepUntil(rig, () => relay.Holding, Within);
        Assert.True(relay.Holding, "no stream update of the avatar went through the relay");
        pose.Position = newer;
        StepUntil(rig, () => relay.Reordered, Within);
        Assert.True(relay.Reordered);
        StepUntil(rig, () => NetRig.UdpOf(b).LateStreams > 0, 1);

        var fromNewer = copy.Seen.IndexOf(newer);
        Assert.True(fromNewer >= 0, "the new pose never arrived");
        Assert.DoesNotContain(older, copy.Seen.Skip(fromNewer));
        Assert.Equal(newer, copy.Position);
        Assert.Equal(1, NetRig.UdpOf(b).LateStreams);
    }

    // An unreliable datagram is the library's one header byte, then our packet.
    private static bool IsStreamOf(byte[] datagram, int viewId) =>
        datagram.Length > 1 && NetCodec.TryDecode(datagram.AsSpan(1), out var m, out _) && m is StreamMessage s && s.ViewId == viewId;
}
