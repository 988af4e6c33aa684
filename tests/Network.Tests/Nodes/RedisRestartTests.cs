using Wobblepot.Network.Authority.Directory;
using Wobblepot.Network.Tests.Support;
using static Wobblepot.Network.Tests.Nodes.RedisRoomDirectoryTests;

namespace Wobblepot.Network.Tests.Nodes;

/// <summary>
/// The directory against a real Redis on loopback that goes away and comes back empty; each test
/// has its own server. Apart from the other directory tests so the two run side by side.
/// </summary>
public class RedisRestartTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)] // each loss can land in the middle of a heartbeat; the nodes must outlive every one
    public void Without_redis_claims_are_refused_and_after_a_restart_the_nodes_register_their_rooms_again(int restarts)
    {
        using var redis = new LocalRedis();
        using var a = Node(redis, "A");
        using var b = Node(redis, "B");
        Assert.True(Eventually(() => a.AcceptsClaims && b.AcceptsClaims, Patience));
        Assert.Null(Claim(a, "Kept"));

        for (var i = 0; i < restarts; i++)
        {
            redis.Stop();
            Assert.True(Eventually(() => !a.IsAvailable, TimeSpan.FromSeconds(2)), "Redis marked down within a second or two");
            Assert.Equal(DirectoryRefusals.Unavailable, Claim(a, "New"));

            redis.Start(); // empty: persistence is off
            Assert.True(Eventually(() => a.IsAvailable && b.IsAvailable, TimeSpan.FromSeconds(10)));
            // The owner registers its room again before anyone else may claim the name.
            Assert.Equal(DirectoryRefusals.Recovering, Claim(b, "Kept"));
        }
        // A node that starts now sees only what is in Redis, not a snapshot from before the restart.
        using var c = Node(redis, "C");
        Assert.True(Eventually(() => c.Rooms.Any(r => r.Name == "Kept" && r.Node == "A"), Patience));
        Assert.True(Eventually(() => b.AcceptsClaims, Patience));
        Assert.Equal(DirectoryRefusals.NameTaken, Claim(b, "Kept"));
        Assert.True(a.Holds("Kept"));
    }

    [Fact]
    public void A_node_started_while_redis_is_away_comes_up_and_registers_when_it_arrives()
    {
        using var redis = new LocalRedis();
        redis.Stop();
        using var a = Node(redis, "A");
        Assert.Equal(DirectoryRefusals.Unavailable, Claim(a, "Early"));

        redis.Start();
        Assert.True(Eventually(() => a.AcceptsClaims, TimeSpan.FromSeconds(12)));
        Assert.Null(Claim(a, "Early"));
        using var b = Node(redis, "B");
        Assert.True(Eventually(() => b.Rooms.Any(r => r.Name == "Early") && b.Nodes.Any(n => n.Name == "A"), Patience));
    }
}
