using Wobblepot.Game.Match.Scares;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Tests.Match.Scares;

public class RandomPopupsTests
{
    private const string Scene = "ScareStage";

    /// <summary>A scene holding nothing but the scare, so nothing else draws from the game's random numbers.</summary>
    private static GameWorld OpenScare(int seed)
    {
        var g = new GameWorld(content: false);
        g.World.Scenes.Register(Scene, w =>
        {
            var go = w.CreateObject("RandomPopups");
            go.AddComponent<AudioSource>(a => { a.Clip = AudioClip.Silent("scare", 3f); a.PlayOnAwake = false; });
            go.AddComponent<RandomPopups>();
        });
        g.World.Random.Reseed(seed);
        g.Open(Scene);
        return g;
    }

    /// <summary>Steps until the sound's state changes to <paramref name="playing"/>; the game time it happened.</summary>
    private static double StepUntilSound(GameWorld g, AudioSource source, bool playing)
    {
        g.StepUntil(() => source.IsPlaying == playing, maxFrames: 301 * 60, what: playing ? "a scare" : "the scare to end");
        return g.World.Time.TimeAsDouble;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void Scares_come_after_whole_random_waits_of_60_to_299_seconds(int seed)
    {
        using var g = OpenScare(seed);
        var frame = (double)GameWorld.FrameTime;
        var firstFrame = g.World.Time.TimeAsDouble;
        var source = g.World.Find("RandomPopups")!.GetComponent<AudioSource>()!;
        var popups = source.GameObject.GetComponent<RandomPopups>()!;
        Assert.True(popups.isplaying);
        // The same draws the scare makes from the same seed.
        var draws = new GameRandom(seed);

        var start = StepUntilSound(g, source, playing: true);
        var wait = draws.Range(60, 300);
        Assert.InRange(start - firstFrame, wait - frame * 0.01, wait + frame * 1.01);

        var end = StepUntilSound(g, source, playing: false);
        Assert.InRange(end - start, RandomPopups.BurstSeconds - frame * 0.01, RandomPopups.BurstSeconds + frame * 1.01);
        Assert.False(popups.isplaying);

        // The next cycle starts the frame after; its burst comes a new whole-second wait later.
        g.Step();
        Assert.True(popups.isplaying);
        var next = StepUntilSound(g, source, playing: true);
        var secondWait = draws.Range(60, 300);
        Assert.InRange(next - (end + frame), secondWait - frame * 0.01, secondWait + frame * 1.01);
    }

    [Fact]
    public void Waits_cover_60_to_299_seconds_and_never_300()
    {
        // Many seeds through the scare's own first draw, read off the game clock.
        var waits = new HashSet<int>();
        for (var seed = 0; seed < 12; seed++)
        {
            using var g = OpenScare(seed);
            var firstFrame = g.World.Time.TimeAsDouble;
            var source = g.World.Find("RandomPopups")!.GetComponent<AudioSource>()!;
            var start = StepUntilSound(g, source, playing: true);
            var seconds = (int)Math.Floor(start - firstFrame + 1e-3);
            Assert.InRange(seconds, 60, 299);
            waits.Add(seconds);
        }
        // Not one fixed wait: the scares really are random.
        Assert.True(waits.Count > 6);
    }
}
