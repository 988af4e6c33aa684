/*
 * Checks how --server and --host become the server settings of an online game. Most cases parse a
 * text and compare the ServerAddress or the refusal. The last one goes the whole way: it starts a
 * server on ::1, installs the online side in a World with the parsed address and waits for the
 * connection. It carries Ipv6LoopbackFact, which tries a bind in its constructor and marks the
 * test as skipped when that fails.
 */
using System.Net;
using System.Net.Sockets;
using Wobblepot.Desktop.Online;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Desktop.Options;
using Wobblepot.Network;
using Wobblepot.Network.Protocol;
using Wobblepot.Platform.Core;
using Wobblepot.Tests.Shared;

namespace Wobblepot.Desktop.Tests.Options;

/// <summary>Runs only where this machine's loopback has its IPv6 address.</summary>
public sealed class Ipv6LoopbackFactAttribute : FactAttribute
{
    public Ipv6LoopbackFactAttribute()
    {
        try
        {
            // Creating the socket can fail where IPv6 is turned off, and the bind where ::1 is not
            // assigned; both throw SocketException and lead to the skip.
            using var socket = new Socket(AddressFamily.InterNetworkV6, SocketType.Dgram, ProtocolType.Udp);
            // Port 0 lets the system pick a free port, so the probe does not fail because some
            // other program holds a certain one.
            socket.Bind(new IPEndPoint(IPAddress.IPv6Loopback, 0));
        }
        catch (SocketException) { Skip = "This machine has no IPv6 loopback (::1)."; }
    }
}

public class ServerOptionTests
{
    private static OptionsParseResult Parse(params string[] args) => new DesktopOptionsParser(new[] { "MENU" }).Parse(args);

    [Fact]
    public void Without_the_options_the_game_plays_online_on_this_machines_default_server_and_hosts_none()
    {
        var o = Parse().Options!;
        Assert.Equal(new ServerAddress("127.0.0.1", 27015), o.Server);
        Assert.False(o.HostServer);
        Assert.True(Parse("--host").Options!.HostServer);
    }

    /// <summary>
    /// The brackets are not part of the host: [::1]:27020 gives ::1 and 27020. They separate the
    /// colons of the address from the one before the port.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:27016", "127.0.0.1", 27016)]
    [InlineData("game.example:4000", "game.example", 4000)]
    [InlineData("localhost", "localhost", 27015)]
    [InlineData("[::1]:27020", "::1", 27020)]
    [InlineData("[::1]", "::1", 27015)]
    public void A_server_address_is_host_and_port_with_the_default_port_when_left_out(string text, string host, int port) =>
        Assert.Equal(new ServerAddress(host, port), Parse("--server", text).Options!.Server);

    /// <summary>
    /// 65535 is the highest port number, so 65536 is the first one over. +5 is refused although
    /// int.Parse would accept the sign by default.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:0", "the port is a whole number from 1 to 65535")]
    [InlineData("127.0.0.1:65536", "the port is a whole number from 1 to 65535")]
    [InlineData("host:99999", "the port is a whole number from 1 to 65535")]
    [InlineData("host:-1", "the port is a whole number from 1 to 65535")]
    [InlineData("[::1]:+5", "the port is a whole number from 1 to 65535")]
    [InlineData("127.0.0.1:port", "the port is a whole number from 1 to 65535")]
    [InlineData("[::1]:", "the port after ':' is missing")]
    [InlineData("host:", "the port after ':' is missing")]
    [InlineData("::1", "an IPv6 address goes in brackets")]
    [InlineData("::1:27015", "an IPv6 address goes in brackets")]
    [InlineData("[::1", "the '[' before an IPv6 address has no ']' after it")]
    [InlineData("[::1]x", "only ':PORT' may follow the ']'")]
    [InlineData("[localhost]:5", "brackets hold an IPv6 address only")]
    [InlineData("[1.2.3.4]", "brackets hold an IPv6 address only")]
    [InlineData(":27015", "there is no host before the port")]
    [InlineData("[]:5", "there is no host before the port")]
    [InlineData("bad host:1", "a host has no spaces or control characters")]
    public void A_malformed_server_address_is_refused_with_the_expected_form_and_what_is_wrong(string text, string why)
    {
        var result = Parse("--server", text);
        Assert.Null(result.Options);
        Assert.Contains("--server expects HOST:PORT", result.Error);
        Assert.Contains($"got '{text}': {why}", result.Error);
    }

    [Ipv6LoopbackFact]
    public void An_ipv6_address_in_brackets_reaches_the_server_listening_there()
    {
        // Declared before the online setup and so disposed after it: the server outlives the
        // client's use of it.
        using var server = RoomServerProcess.StartOn("::1");
        var options = Parse("--server", $"[::1]:{server.Port}").Options!;
        var world = new World();
        using (OnlineSetup.Install(world, options.Server, host: false, new StringWriter()))
        {
            var rooms = RoomConnection.ConnectAndWait(world);
            Assert.Equal(ConnectionState.Connected, rooms.State);
            rooms.Disconnect();
        }
        // The server logs from its own process, so its line can arrive after the client already
        // counts as connected; hence a wait, not a plain look at the lines.
        Assert.True(server.WaitForLine("connect #1 from ::1"), "no connection from ::1: " + string.Join(" | ", server.Lines));
    }
}
