/*
 * Pins down how `HostPort.TryParse` reads an address, what it says when it refuses one, and that
 * `ToString` writes text it can read again. A null default port means the text must name its own.
 */
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Tests;

/// <summary>The one rule every address of the game is read by: the --server option, --public-address and the nodes' redirects.</summary>
public class HostPortTests
{
    [Theory]
    [InlineData("127.0.0.1:27016", 27015, "127.0.0.1", 27016)]
    [InlineData("  play.example:4000 ", 27015, "play.example", 4000)]
    [InlineData("localhost", 27015, "localhost", 27015)]
    [InlineData("[::1]:27016", 27015, "::1", 27016)]
    [InlineData("[::1]", 27015, "::1", 27015)]
    [InlineData("[fe80::1]:9", null, "fe80::1", 9)]
    [InlineData("127.0.0.2:65535", null, "127.0.0.2", 65535)]
    public void Reads_a_host_and_a_port(string text, int? defaultPort, string host, int port)
    {
        Assert.True(HostPort.TryParse(text, defaultPort, out var address, out var problem), problem);
        Assert.Equal(new HostPort(host, port), address);
    }

    /// <summary>
    /// "::1:27015" could be an address with a port or one longer address, so it is refused with or
    /// without a default. "host:" is refused too: a colon promises a port, and the default does not
    /// stand in.
    /// </summary>
    [Theory]
    [InlineData("", 27015, "empty")]
    [InlineData("::1:27015", 27015, "brackets")]
    [InlineData("::1:27015", null, "brackets")]
    [InlineData("[127.0.0.1]:27015", 27015, "IPv6 address only")]
    [InlineData("[::1", 27015, "no ']'")]
    [InlineData("[::1]x", 27015, "only ':PORT'")]
    [InlineData(":27015", 27015, "no host")]
    [InlineData("host:", 27015, "missing")]
    [InlineData("host:0", 27015, "1 to 65535")]
    [InlineData("host:65536", 27015, "1 to 65535")]
    [InlineData("host:+80", 27015, "1 to 65535")]
    [InlineData("bad host:80", 27015, "spaces")]
    [InlineData("localhost", null, "port is missing")]
    public void Refuses_with_what_is_wrong(string text, int? defaultPort, string said)
    {
        Assert.False(HostPort.TryParse(text, defaultPort, out _, out var problem));
        // Checks only a telling piece of the message, so the wording around it may change.
        Assert.Contains(said, problem);
    }

    [Theory]
    [InlineData("127.0.0.1", 27015, "127.0.0.1:27015")]
    [InlineData("::1", 27015, "[::1]:27015")]
    public void Writes_what_it_reads_back(string host, int port, string text)
    {
        Assert.Equal(text, new HostPort(host, port).ToString());
        // Parsed with no default, so the port must come from the written text.
        Assert.True(HostPort.TryParse(text, null, out var back, out _));
        Assert.Equal(new HostPort(host, port), back);
    }
}
