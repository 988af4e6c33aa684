/*
 * Checks which addresses a picture may be fetched from. The first two tests sort hosts into a
 * HostClass, from a parsed IP address or from a host name alone. The others run whole address
 * strings through PictureAddress.WhyRefused, which returns null for an accepted address or a
 * refusal with a problem and a reason. Whether a local host is refused depends on who sent the
 * address and on the allow-local setting, so those are columns in the table.
 */
using System.Net;
using Wobblepot.Platform.Downloads;

namespace Wobblepot.Platform.Tests.Downloads;

public class HostRulesTests
{
    [Theory]
    [InlineData("8.8.8.8", HostClass.Public)]
    [InlineData("100.63.255.255", HostClass.Public)]
    [InlineData("100.64.0.1", HostClass.Private)]
    [InlineData("100.127.255.255", HostClass.Private)]
    [InlineData("172.15.0.1", HostClass.Public)]
    [InlineData("172.16.0.1", HostClass.Private)]
    [InlineData("172.31.255.255", HostClass.Private)]
    [InlineData("172.32.0.1", HostClass.Public)]
    [InlineData("10.255.0.1", HostClass.Private)]
    [InlineData("192.168.1.1", HostClass.Private)]
    [InlineData("192.169.1.1", HostClass.Public)]
    [InlineData("127.8.9.10", HostClass.Loopback)]
    [InlineData("169.254.1.1", HostClass.LinkLocal)]
    [InlineData("224.0.0.1", HostClass.Multicast)]
    [InlineData("239.255.255.250", HostClass.Multicast)]
    [InlineData("240.0.0.1", HostClass.Reserved)]
    [InlineData("255.255.255.255", HostClass.Reserved)]
    [InlineData("0.1.2.3", HostClass.Reserved)]
    [InlineData("2001:4860:4860::8888", HostClass.Public)]
    [InlineData("::1", HostClass.Loopback)]
    [InlineData("::", HostClass.Reserved)]
    [InlineData("fe80::1", HostClass.LinkLocal)]
    [InlineData("fec0::1", HostClass.Private)]
    [InlineData("fc00::1", HostClass.Private)]
    [InlineData("fdff::1", HostClass.Private)]
    [InlineData("ff02::1", HostClass.Multicast)]
    [InlineData("::ffff:10.0.0.1", HostClass.Private)]
    [InlineData("::ffff:8.8.4.4", HostClass.Public)]
    [InlineData("64:ff9b::7f00:1", HostClass.Loopback)]
    [InlineData("64:ff9b::808:808", HostClass.Public)]
    public void Addresses_fall_into_their_class(string address, HostClass expected) =>
        Assert.Equal(expected, HostRules.Classify(IPAddress.Parse(address)));

    /// <summary>
    /// Null means the name alone does not settle it. Case and a trailing dot make no difference,
    /// and "localhost" counts only as the last label: "skins.localhost" is loopback,
    /// "localhost.example" is undecided.
    /// </summary>
    [Theory]
    [InlineData("localhost", HostClass.Loopback)]
    [InlineData("LocalHost.", HostClass.Loopback)]
    [InlineData("skins.localhost", HostClass.Loopback)]
    [InlineData("[::1]", HostClass.Loopback)]
    [InlineData("192.168.0.2", HostClass.Private)]
    [InlineData("skins.example", null)]
    [InlineData("localhost.example", null)]
    public void Names_are_judged_without_a_lookup_when_they_can_be(string host, HostClass? expected) =>
        Assert.Equal(expected, HostRules.ClassifyName(host));

    /// <summary>
    /// Columns are the address, whether another player sent it, whether local hosts are allowed,
    /// and a piece of the expected reason (null for accepted). Loopback is refused only when
    /// another player sent it and local hosts are not allowed; multicast is refused even for one's
    /// own address with local hosts allowed.
    /// </summary>
    [Theory]
    [InlineData("http://skins.example/a.png", true, false, null)]
    [InlineData("https://skins.example:8443/a.png?v=1", true, false, null)]
    [InlineData("HTTP://skins.example/a.png", true, false, null)]
    [InlineData("http://127.0.0.1/a.png", true, false, "local hosts are not allowed")]
    [InlineData("http://127.0.0.1/a.png", true, true, null)]
    [InlineData("http://127.0.0.1/a.png", false, false, null)]
    [InlineData("http://239.1.1.1/a.png", false, true, "multicast")]
    [InlineData("gopher://skins.example/a.png", true, true, "scheme")]
    [InlineData("data:image/png;base64,AAAA.png", true, true, "scheme")]
    [InlineData("//skins.example/a.png", true, true, "scheme \"file\"")]
    [InlineData("skins.example/a.png", true, true, "not a web address")]
    [InlineData("   ", true, true, "no address")]
    public void Addresses_pass_or_are_refused_with_a_reason(string address, bool fromOther, bool allowLocal, string? why)
    {
        var refusal = PictureAddress.WhyRefused(address, new PictureRequest(address, fromOther, allowLocal), out _);
        if (why is null) Assert.Null(refusal);
        else Assert.Contains(why, refusal!.Reason);
    }

    [Fact]
    public void An_address_of_exactly_the_longest_length_passes_and_one_more_character_does_not()
    {
        var start = "http://skins.example/";
        // The 4 is the length of ".png", so start, filler and ending add up to exactly MaxLength.
        var longest = start + new string('a', PictureAddress.MaxLength - start.Length - 4) + ".png";
        Assert.Equal(PictureAddress.MaxLength, longest.Length);
        Assert.Null(PictureAddress.WhyRefused(longest, out _));
        Assert.Equal(DownloadProblem.BadAddress, PictureAddress.WhyRefused(longest + "x", out _)!.Problem);
    }
}
