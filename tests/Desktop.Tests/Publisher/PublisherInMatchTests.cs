using System.Numerics;
using Wobblepot.Content;
using Wobblepot.Desktop.Publisher;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Rooms;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;

namespace Wobblepot.Desktop.Tests.Publisher;

/// <summary>The house card over the real single-player match, stepped headless frame by frame.</summary>
public class PublisherInMatchTests
{
    private const float Frame = 1f / 60f;

    private sealed class Keys : IInputDevice
    {
        public readonly InputSnapshot Held = new();
        public InputSnapshot Poll(int frame) => Held.Clone();
    }

    private sealed class Match
    {
        public readonly Keys Input = new();
        public readonly World World;
        public readonly DesktopPublisherServices Publisher = new();

        public Match()
        {
            World = new World(new WorldOptions { InputDevice = Input });
            GameContent.Register(World);
            Publisher.Attach(World);
            World.Scenes.LoadScene(SceneNames.SinglePlayer);
            // Loading takes a varying number of frames, so the wait is capped at 600, ten seconds
            // of game time; the assertion after it turns a load that never ends into a failure
            // instead of a hang.
            for (var i = 0; i < 600 && World.Scenes.ActiveScene?.Name != SceneNames.Map; i++) Step();
            Assert.Equal(SceneNames.Map, World.Scenes.ActiveScene?.Name);
            Step();
        }

        public void Step(int frames = 1) => World.Run(frames, Frame);

        public Mechanics Mechanics => World.Find(ObjectNames.Mechanics)!.GetComponent<Mechanics>()!;
        public GameObject Monster => World.Objects.Single(o => o.Name == RoomProtocol.MonsterTemplate + "(Clone)" && !o.IsDestroyed);
        public GameObject? Avatar => World.Objects.FirstOrDefault(o => o.Name == RoomProtocol.PlayerTemplate + "(Clone)" && !o.IsDestroyed);
    }

    [Fact]
    public void The_card_at_the_start_of_a_match_holds_the_match_and_a_catch_shows_none()
    {
        var m = new Match();
        // The match's own advert is the run's first: the card is up and the world stands still.
        Assert.True(m.Publisher.CardVisible);
        var monsterAt = m.Monster.Transform.Position;
        var time = m.World.Time.Time;
        m.Step((int)(DesktopPublisherServices.CardSeconds / Frame) - 10);
        Assert.True(m.Publisher.CardVisible);
        Assert.Equal(time, m.World.Time.Time);
        Assert.Equal(monsterAt, m.Monster.Transform.Position);
        Assert.False(m.Mechanics.showobjective && m.Mechanics.gamestart);

        // Gone, the match runs: the objective goes after its five seconds, the monster comes.
        m.Input.Held.KeysHeld.Add(Key.Space);
        m.Step();
        m.Input.Held.KeysHeld.Remove(Key.Space);
        Assert.False(m.Publisher.CardVisible);
        m.Step((int)(5.5f / Frame));
        Assert.True(m.Mechanics.gamestart);
        // The monster's wait in its den counts from the match, not from behind the card: all of it
        // is still to come. Then it comes.
        var wake = m.Monster.GetComponent<MonsterWake>()!;
        Assert.Equal(time + wake.graceseconds, wake.WakesAt, 2);
        Assert.False(wake.Hunting);
        wake.WakeNow();
        m.Step((int)(1f / Frame));
        Assert.NotEqual(monsterAt, m.Monster.Transform.Position);

        // Caught: the advert is asked for, but no card covers the death screen and time runs on.
        var adverts = m.Publisher.InterstitialCount;
        var catcher = m.Monster.GetComponentsInChildren<KillPlayer>().First();
        m.Avatar!.Transform.Position = catcher.Transform.Position;
        for (var i = 0; i < 10 && m.Avatar is not null; i++) m.Step();
        Assert.Null(m.Avatar);
        Assert.Equal(adverts + 1, m.Publisher.InterstitialCount);
        Assert.False(m.Publisher.CardVisible);
        Assert.False(m.World.Time.Paused);
        time = m.World.Time.Time;
        m.Step(10);
        Assert.True(m.World.Time.Time > time);
    }
}
