using Wobblepot.Network.Protocol;
using Wobblepot.Network.Udp;

namespace Wobblepot.Network.Tests;

/// <summary>Streams travel unreliable; the client keeps each view's updates in order by its sender's clock.</summary>
public sealed class StreamOrderTests
{
    // Each step: view, sender, send time, whether the update is taken. "clear" steps forget everything (a new room).
    public static TheoryData<string, (int View, int Sender, double Time, bool Taken)[]> Orders => new()
    {
        { "newer updates are taken", new[] { (10001, 1, 1.0, true), (10001, 1, 1.1, true), (10001, 1, 1.2, true) } },
        { "an older one after a newer one is dropped", new[] { (10001, 1, 1.2, true), (10001, 1, 1.1, false), (10001, 1, 1.3, true) } },
        { "the same update twice is taken once", new[] { (10001, 1, 1.0, true), (10001, 1, 1.0, false) } },
        { "each view has its own order", new[] { (10001, 1, 5.0, true), (10002, 1, 1.0, true), (20001, 2, 0.5, true) } },
        // A scene object's driver changes with the master, and the new master's clock is its own.
        { "a new driver's clock starts its own order", new[] { (3, 1, 90.0, true), (3, 2, 4.0, true), (3, 2, 4.1, true), (3, 1, 89.0, false) } },
        { "a new room starts over", new[] { (10001, 1, 9.0, true), (0, 0, 0.0, true), (10001, 1, 1.0, true) } },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Only_an_update_newer_than_the_last_taken_for_its_view_and_sender_is_taken(string what, (int View, int Sender, double Time, bool Taken)[] steps)
    {
        var order = new StreamOrder();
        foreach (var (view, sender, time, taken) in steps)
        {
            if (view == 0) { order.Clear(); continue; }
            Assert.True(taken == order.Take(new StreamMessage(view, Array.Empty<object?>(), sender, time)), $"{what}: view {view} from {sender} at {time}");
        }
    }

    [Fact]
    public void A_flood_of_views_never_grows_the_table_past_its_cap_and_order_still_holds_after()
    {
        var order = new StreamOrder();
        for (var i = 0; i < 100_000; i++) order.Take(new StreamMessage(10001 + i % 9999, Array.Empty<object?>(), 1 + i / 9999, 1.0));

        Assert.True(order.Tracked <= 4096, $"{order.Tracked} entries kept");
        Assert.True(order.Take(new StreamMessage(10001, Array.Empty<object?>(), 1000, 2.0)));
        Assert.False(order.Take(new StreamMessage(10001, Array.Empty<object?>(), 1000, 1.5)));
    }
}
