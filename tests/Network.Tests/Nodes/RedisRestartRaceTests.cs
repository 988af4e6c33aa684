using Wobblepot.Network.Tests.Support;
using static Wobblepot.Network.Tests.Nodes.RedisRoomDirectoryTests;

namespace Wobblepot.Network.Tests.Nodes;

/// <summary>
/// Redis restarted empty, again and again, while a rival node asks for a name another node holds;
/// a class of its own so it runs beside the other directory tests.
/// </summary>
public class RedisRestartRaceTests
{
    [Fact]
    public void Redis_restarts_racing_creates_of_a_live_name_never_give_it_to_another_node()
    {
        using var redis = new LocalRedis();
        using var owner = Node(redis, "Owner");
        using var rival = Node(redis, "Rival");
        Assert.True(Eventually(() => owner.AcceptsClaims && rival.AcceptsClaims, Patience));
        Assert.Null(Claim(owner, "Live"));
        var duplicates = 0;
        for (var i = 0; i < 10; i++)
        {
            redis.Stop();
            redis.Start(); // empty: the owner must register "Live" again before the rival may have it
            var until = DateTime.UtcNow.AddSeconds(1.5);
            while (DateTime.UtcNow < until)
            {
                if (rival.Claim(Room("Live")) is { IsDone: true, Value: null }) duplicates++;
                var pending = rival.Claim(Room("Live"));
                if (Eventually(() => pending.IsDone, TimeSpan.FromSeconds(2)) && pending.Value is null) duplicates++;
                Thread.Sleep(20);
            }
            Assert.True(Eventually(() => owner.Holds("Live"), Patience), $"the owner holds its room again after restart {i + 1}");
        }
        Assert.Equal(0, duplicates);
        Assert.True(owner.Holds("Live"));
    }
}
