/*
 * Runs one scenario from end to end: a room server in a child process and two games in this
 * process, joined to it over loopback UDP. The server starts first because each transport is built
 * from its port. The match steps the games until a named condition holds, so nothing depends on a
 * fixed number of frames. Movement is checked in both directions, then a shared pickup, then the
 * server's exit and log.
 */
using Wobblepot.Tests.Shared;
using System.Numerics;
using Wobblepot.Game.Match;
using Wobblepot.Game.Tests.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Network.Udp;

namespace Wobblepot.Game.Tests.Rooms;

/// <summary>Two headless games in this process and the real room server as a child process, over real UDP on loopback.</summary>
public class RealServerTests
{
    [Fact]
    public void Two_games_on_the_real_server_see_each_other_move_and_share_the_custards()
    {
        using var server = RoomServerProcess.Start();
        using var match = new OnlineMatch(() => new UdpRoomTransport("127.0.0.1", server.Port), () => Thread.Sleep(1));
        var ann = match.EnterWithAvatar("Ann");
        var bea = match.EnterWithAvatar("Bea");
        match.StepUntil(() => ann.Remotes().Count == 1 && bea.Remotes().Count == 1, "each to see the other's avatar");

        // Ann walks off; Bea's copy of her heads there.
        var spot = new Vector3(3f, TestMap.StartPosition.Y, -2f);
        ann.World.Teleport(spot);
        // Compares the position Bea last received with Ann's actual transform, not with the
        // teleport target, so settling after the teleport does not matter.
        match.StepUntil(() => Vector3.Distance(bea.Remotes()[0].Handler().correctPlayerPos, ann.Own().Transform.Position) < 0.01f, "Bea to see Ann move");
        bea.World.Teleport(new Vector3(-3f, TestMap.StartPosition.Y, 2f));
        match.StepUntil(() => Vector3.Distance(ann.Remotes()[0].Handler().correctPlayerPos, bea.Own().Transform.Position) < 0.01f, "Ann to see Bea move");

        // Bea collects a custard; it vanishes for Ann too.
        var custards = ann.World.CountActiveWithTag(GameTags.Custard);
        bea.World.Teleport(new TestMapLayout().Loose[1]);
        match.StepUntil(() => ann.World.CountActiveWithTag(GameTags.Custard) == custards - 1, "the custard to vanish for Ann");
        Assert.Equal(custards - 1, bea.World.CountActiveWithTag(GameTags.Custard));

        // Both games are still connected at this point, which is why the log is expected to speak
        // of 2 clients.
        Assert.True(server.Stop(TimeSpan.FromSeconds(10)), "the server closes on SIGTERM");
        Assert.Equal(0, server.ExitCode);
        Assert.Contains(server.Lines, l => l.Contains("room created \"Hall\""));
        Assert.Contains(server.Lines, l => l.Contains("stopping: telling 2 clients"));
    }
}
