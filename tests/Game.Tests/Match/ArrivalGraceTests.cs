using System.Numerics;
using Wobblepot.Game.Rooms;
using Wobblepot.Network;
using Wobblepot.Content.DeathScreen;
using Wobblepot.Game.Match;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Tests.Match;

/// <summary>A player who arrives in an online match under way is not caught before it has moved or a few seconds have passed.</summary>
public class ArrivalGraceTests
{
    private static bool Caught(GameWorld g) => g.World.Avatar() is null;

    // A catch volume that keeps coming back over the avatar (as a monster standing on it would).
    private static void Haunt(GameWorld g, Vector3 at)
    {
        foreach (var old in g.World.FindObjectsOfType<KillPlayer>()) g.World.Destroy(old.GameObject);
        g.World.AddCatchVolume(at, Quaternion.Identity, DeathScreenTemplate.Name);
    }

    [Theory]
    // what the arrival does: stands still (its grace ends with the seconds), or walks away at once
    [InlineData(false)]
    [InlineData(true)]
    public void A_catch_on_arrival_waits_until_the_player_has_moved_or_the_grace_is_over(bool walks)
    {
        using var match = new OnlineMatch();
        match.Enter("Ann");
        var bea = match.Enter("Bea");
        var avatar = bea.World.Avatar()!;
        var grace = avatar.GetComponent<ArrivalGrace>()!;
        Assert.True(grace.Protects);

        // Something deadly stands where Bea appeared: for the first seconds it does not catch her.
        Haunt(bea, avatar.Transform.Position);
        match.Step(30);
        Assert.False(Caught(bea));
        if (walks)
        {
            // She steps out of her place and back into the volume's reach: that is her own doing.
            avatar.Transform.Position += new Vector3(ArrivalGrace.MoveDistance + 1f, 0f, 0f);
            match.Step();
            Assert.False(grace.Protects);
            Haunt(bea, avatar.Transform.Position);
            match.Step(3);
            Assert.True(Caught(bea));
            return;
        }
        var frames = 0;
        while (!Caught(bea) && frames++ < 600)
        {
            if (frames % 20 == 0) Haunt(bea, avatar.Transform.Position);
            match.Step();
        }
        Assert.True(Caught(bea));
        // Caught once the grace ran out, not before.
        Assert.InRange(frames / 60f + 0.5f, ArrivalGrace.Seconds - 0.5f, ArrivalGrace.Seconds + 1f);
    }

    [Fact]
    public void Offline_there_is_no_grace()
    {
        using var g = new GameWorld();
        TestMap.Register(g.World);
        g.OpenOffline();
        g.Step();
        Assert.Null(g.World.Avatar()!.GetComponent<ArrivalGrace>());
    }
}

/// <summary>A catch online is told to the room as a mark on the player, which belongs to that match only.</summary>
public class CaughtMarkTests
{
    [Fact]
    public void A_caught_player_is_marked_for_the_room_and_comes_back_unmarked_in_its_next_match()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann");
        var bea = match.Enter("Bea");
        var avatar = bea.World.Avatar()!;
        // Past its grace: it walked, then met something deadly.
        avatar.Transform.Position += new Vector3(ArrivalGrace.MoveDistance + 1f, 0f, 0f);
        match.Step();
        bea.World.AddCatchVolume(avatar.Transform.Position, Quaternion.Identity, DeathScreenTemplate.Name);
        match.StepUntil(() => bea.World.Avatar() is null, "the catch");
        match.Settle();
        var beaOnAnn = ann.World.Rooms().OtherPlayers.Single();
        Assert.True(CaughtMark.IsCaught(beaOnAnn));

        // Back in the room for another go: a fresh match, unmarked.
        bea.World.Rooms().LeaveRoom();
        match.Step(5);
        bea.World.Rooms().JoinRoom(OnlineMatch.RoomName);
        match.StepUntil(() => bea.World.Avatar() is not null, "Bea's new avatar", 300);
        match.Settle();
        Assert.False(CaughtMark.IsCaught(bea.World.Rooms().LocalPlayer));
        Assert.False(CaughtMark.IsCaught(ann.World.Rooms().OtherPlayers.Single()));
    }
}
