using System.Net;
using Wobblepot.Network.Authority;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Tests.Support;
using Wobblepot.Network.Udp;

namespace Wobblepot.Network.Tests;

/// <summary>Connecting over UDP on loopback: the version string is the connection key.</summary>
public class UdpConnectionTests
{
    // Both ways of running the host: the library's threads (a game hosting) and all on the caller's (the server).
    [Theory]
    [InlineData(GameWire.Version, "connected", false)]
    [InlineData("v0.0.0", "failed-to-connect", false)]
    [InlineData(GameWire.Version, "connected", true)]
    [InlineData("v0.0.0", "failed-to-connect", true)]
    public void Only_the_servers_version_gets_in_and_a_refusal_says_why(string version, string outcome, bool singleThreaded)
    {
        var log = new List<string>();
        using var host = new UdpRoomHost(new RoomRules(), () => 0, log.Add, singleThreaded);
        Assert.True(host.Start(IPAddress.Loopback, 0));
        var c = NetClient.Create(new UdpRoomTransport("127.0.0.1", host.Port));
        try
        {
            c.Rooms.Connect(version);
            for (var clock = System.Diagnostics.Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(20) && c.Rooms.State == ConnectionState.Connecting;)
            {
                Thread.Sleep(1);
                host.Poll();
                c.Step();
            }

            Assert.Equal(outcome, c.Ears.Events.First());
            if (outcome == "failed-to-connect")
            {
                Assert.Contains(c.Lines, l => l.Contains("could not connect") && l.Contains("version mismatch: the server runs v0.0.1, the client v0.0.0"));
                Assert.Contains(log, l => l.Contains("refused a connection from 127.0.0.1: version mismatch"));
                Assert.Equal(ConnectionState.Disconnected, c.Rooms.State);
            }
            else
            {
                // The server knows the version the client came with (its lobby and rooms are that version's).
                Assert.Contains(log, l => l.StartsWith("connect #1 from 127.0.0.1 (version v0.0.1,", StringComparison.Ordinal));
                // A server that stops says why before its socket closes.
                host.Stop("the server is shutting down");
                for (var clock = System.Diagnostics.Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(20) && c.Rooms.State != ConnectionState.Disconnected;)
                {
                    Thread.Sleep(1);
                    c.Step();
                }
                Assert.Equal(ConnectionState.Disconnected, c.Rooms.State);
                Assert.Contains(c.Lines, l => l.Contains("the server is shutting down"));
            }
        }
        finally
        {
            c.Rooms.Disconnect();
            host.Stop("the test is over");
        }
    }
}
