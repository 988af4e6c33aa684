using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Tests;

/// <summary>
/// A remote call travels as a fixed number, not as its place in a list: these tables are the wire.
/// A failure here means the bytes changed, and with them the protocol's version string must.
/// </summary>
public class RemoteCallIdTests
{
    [Theory]
    [InlineData(GameWire.SendChatMessage, 1)]
    [InlineData(GameWire.DestoryNPC, 2)]
    [InlineData(GameWire.CustardTaken, 3)]
    public void Each_call_keeps_its_number(string call, int id) => Assert.Equal(id, GameWire.RemoteCallIds[call]);

    [Fact]
    public void Every_call_has_its_own_number_and_zero_is_kept_for_a_name_in_text()
    {
        Assert.Equal(3, GameWire.RemoteCallIds.Count);
        Assert.Equal(GameWire.RemoteCallIds.Count, GameWire.RemoteCallIds.Values.Distinct().Count());
        Assert.DoesNotContain(0, GameWire.RemoteCallIds.Values);
        Assert.Equal(GameWire.RemoteCallIds.Keys.Order(StringComparer.Ordinal), GameWire.RemoteCalls.Order(StringComparer.Ordinal));
    }

    // The bytes of version "v0.0.1": a call on view 1001 to every other player, from actor 1 at time 0.5.
    [Theory]
    [InlineData(GameWire.SendChatMessage, "2A03D20F0101080268690100028827")]
    [InlineData(GameWire.DestoryNPC, "2A03D20F0201080268690100028827")]
    [InlineData(GameWire.CustardTaken, "2A03D20F0301080268690100028827")]
    [InlineData("SomethingElse", "2A03D20F000D536F6D657468696E67456C736501080268690100028827")]
    public void A_call_is_written_as_it_was_when_the_version_was_set(string call, string hex)
    {
        var message = new RemoteCallMessage(1001, call, new object?[] { "hi" }, RemoteTargets.Others, 0, 1, 0.5) { RoomId = 3 };
        var packet = NetCodec.Encode(message);
        Assert.Equal(hex, Convert.ToHexString(packet));
        Assert.True(NetCodec.TryDecode(packet, out var back, out var reason), reason);
        Assert.Equal(call, ((RemoteCallMessage)back!).Method);
    }
}
