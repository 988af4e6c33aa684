using Wobblepot.Desktop.Online;
using Wobblepot.Desktop.Options;

namespace Wobblepot.Desktop.Tests.Options;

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

    [Theory]
    [InlineData("127.0.0.1:27016", "127.0.0.1", 27016)]
    [InlineData("game.example:4000", "game.example", 4000)]
    [InlineData("localhost", "localhost", 27015)]
    [InlineData("[::1]:27020", "::1", 27020)]
    [InlineData("[::1]", "::1", 27015)]
    public void A_server_address_is_host_and_port_with_the_default_port_when_left_out(string text, string host, int port) =>
        Assert.Equal(new ServerAddress(host, port), Parse("--server", text).Options!.Server);

    [Theory]
    [InlineData("127.0.0.1:0")]
    [InlineData("127.0.0.1:65536")]
    [InlineData("127.0.0.1:port")]
    [InlineData("::1:27015")] // an IPv6 address needs brackets
    [InlineData("[::1")]
    [InlineData(":27015")]
    [InlineData("bad host:1")]
    public void A_malformed_server_address_is_refused_with_the_expected_form(string text)
    {
        var result = Parse("--server", text);
        Assert.Null(result.Options);
        Assert.Contains("--server expects HOST:PORT", result.Error);
    }
}
