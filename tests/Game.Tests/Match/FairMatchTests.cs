using System.Numerics;
using Wobblepot.Content.Map;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Preferences;
using Xunit.Abstractions;

namespace Wobblepot.Game.Tests.Match;

/// <summary>
/// The real single-player match on the real map, with its monster, played by scripted input at
/// each time of day: a player who runs at once gets away, and a player who plays well clears the
/// map. Headless, frame by frame at a fixed frame time.
/// </summary>
public class FairMatchTests(ITestOutputHelper output)
{
    public static TheoryData<int> TimesOfDay() => new() { 0, 1, 2 };

    private static GameWorld Match(int timeOfDay)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.MapId, timeOfDay);
        var g = new GameWorld(prefs);
        g.Open(SceneNames.SinglePlayer);
        g.StepUntil(() => g.SceneName == SceneNames.Map, 10, "the map scene");
        return g;
    }

    private static GameObject Monster(World w) => w.Objects.Single(o => o.Name == RoomProtocol.MonsterTemplate + "(Clone)" && !o.IsDestroyed);

    [Theory]
    [MemberData(nameof(TimesOfDay))]
    public void A_player_who_runs_down_the_lane_at_once_is_not_caught_in_the_first_20_seconds(int timeOfDay)
    {
        using var g = Match(timeOfDay);
        var avatar = g.World.Avatar()!;
        // The lane south of the yard, the way the start point looks away from the house.
        var lane = MapLayout.Paths[0];
        var bot = new PathRunner(g, lane.Reverse().SkipWhile(p => p.Y > MapLayout.StartPoint.Y).ToArray());
        var frames = (int)(20f / GameWorld.FrameTime);
        var closest = float.MaxValue;
        var monster = Monster(g.World);
        for (var i = 0; i < frames && !avatar.IsDestroyed; i++)
        {
            bot.Act();
            g.Step();
            closest = MathF.Min(closest, Vector3.Distance(avatar.Transform.Position, monster.Transform.Position));
        }
        output.WriteLine($"time of day {timeOfDay}: closest the monster came {closest:0.0}; avatar at {avatar.Transform.Position}");
        Assert.False(avatar.IsDestroyed, "caught");
        Assert.True(Vector3.Distance(avatar.Transform.Position, g.World.Find(MapBuilder.StartPointName)!.Transform.Position) > 100f, "the runner did not get far");
    }

    [Theory]
    [MemberData(nameof(TimesOfDay))]
    public void A_player_standing_still_has_20_seconds_before_the_monster_arrives(int timeOfDay)
    {
        using var g = Match(timeOfDay);
        var frames = 0;
        var avatar = g.World.Avatar()!;
        while (!avatar.IsDestroyed && frames < 60 * 60)
        {
            g.Step();
            frames++;
        }
        output.WriteLine($"time of day {timeOfDay}: caught after {frames * GameWorld.FrameTime:0.0} s");
        Assert.True(frames * GameWorld.FrameTime >= 20f, $"caught after {frames * GameWorld.FrameTime:0.0} s");
    }

    /// <summary>The bot's game, played once at each time of day (the night's monster is quicker off the mark and faster): the input it made, frame by frame, and what it saw.</summary>
    private static readonly Lazy<(List<(int Frame, Key[] Keys, float MouseX)> Input, string Story)>[] BotGames =
        { new(() => PlayBot(0)), new(() => PlayBot(1)), new(() => PlayBot(2)) };

    private static (List<(int Frame, Key[] Keys, float MouseX)> Input, string Story) PlayBot(int timeOfDay)
    {
        using var g = Match(timeOfDay);
        var bot = new MatchBot(g);
        var story = new System.Text.StringBuilder();
        var count = g.World.Custards().Count;
        var frames = 0;
        var avatar = g.World.Avatar()!;
        var theMonster = Monster(g.World);
        while (g.SceneName == SceneNames.Map && !avatar.IsDestroyed && frames < 60 * 300)
        {
            var monster = theMonster.Transform.Position;
            if (!bot.Act()) break;
            var at = avatar.Transform.Position;
            g.Step();
            frames++;
            if (g.SceneName == SceneNames.Map && g.World.Custards().Count != count)
            {
                count = g.World.Custards().Count;
                story.AppendLine($"{frames * GameWorld.FrameTime:0.0} s: {count} left, at ({at.X:0}, {at.Z:0}), the monster {Vector3.Distance(at, monster):0} away");
            }
        }
        story.AppendLine($"after {frames * GameWorld.FrameTime:0.0} s: scene {g.SceneName}, avatar {(avatar.IsDestroyed ? "caught" : "free")}");
        return (bot.Recording, story.ToString());
    }

    [Theory]
    [MemberData(nameof(TimesOfDay))]
    public void The_recording_of_a_player_who_plays_well_collects_every_custard_of_the_tour_and_wins(int timeOfDay)
    {
        var (recording, story) = BotGames[timeOfDay].Value;
        output.WriteLine(story);
        using var g = Match(timeOfDay);
        Assert.Equal(MapLayout.Tour.Length, g.World.Custards().Count);
        var avatar = g.World.Avatar()!;
        // The bot's input played back as it was made: keys held and mouse motion, frame by frame.
        foreach (var (_, keys, mouseX) in recording)
        {
            foreach (var k in keys) g.Input.Press(k);
            g.Input.MoveMouseBy(mouseX, 0f);
            g.Step();
            if (g.SceneName != SceneNames.Map) break;
            if (avatar.IsDestroyed) Assert.Fail($"caught with {g.World.Custards().Count} custards left");
        }
        g.Input.ReleaseAll();
        g.StepUntil(() => g.SceneName == SceneNames.Win, 600, "the win screen");
    }
}
