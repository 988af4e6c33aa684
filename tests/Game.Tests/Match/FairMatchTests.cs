using System.Numerics;
using Wobblepot.Content.Map;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Monster;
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
[Collection(MonsterCollection.Name)]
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
        for (var i = 0; i < frames && g.World.Avatar() is not null; i++)
        {
            bot.Act();
            g.Step();
            if (g.World.Avatar() is { } a) closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, Monster(g.World).Transform.Position));
        }
        output.WriteLine($"time of day {timeOfDay}: closest the monster came {closest:0.0}; avatar at {g.World.Avatar()?.Transform.Position}");
        Assert.NotNull(g.World.Avatar());
        Assert.True(Vector3.Distance(avatar.Transform.Position, g.World.Find(MapBuilder.StartPointName)!.Transform.Position) > 100f, "the runner did not get far");
    }

    [Theory]
    [MemberData(nameof(TimesOfDay))]
    public void A_player_standing_still_has_20_seconds_before_the_monster_arrives(int timeOfDay)
    {
        using var g = Match(timeOfDay);
        var frames = 0;
        while (g.World.Avatar() is not null && frames < 60 * 60)
        {
            g.Step();
            frames++;
        }
        output.WriteLine($"time of day {timeOfDay}: caught after {frames * GameWorld.FrameTime:0.0} s");
        Assert.True(frames * GameWorld.FrameTime >= 20f, $"caught after {frames * GameWorld.FrameTime:0.0} s");
    }

    [Theory]
    [MemberData(nameof(TimesOfDay))]
    public void A_player_who_plays_well_collects_all_20_custards_and_wins(int timeOfDay)
    {
        using var g = Match(timeOfDay);
        Assert.Equal(20, g.World.Custards().Count);
        var bot = new MatchBot(g);
        var frames = 0;
        var count = 20;
        Vector3 last = default, monsterLast = default;
        while (g.SceneName == SceneNames.Map && g.World.Avatar() is not null && frames < 60 * 300)
        {
            bot.Act();
            last = g.World.Avatar()!.Transform.Position;
            monsterLast = Monster(g.World).Transform.Position;
            g.Step();
            frames++;
            if (g.SceneName == SceneNames.Map && g.World.Custards().Count != count)
            {
                count = g.World.Custards().Count;
                output.WriteLine($"{frames * GameWorld.FrameTime:0.0} s: {count} left, at {last}, monster {Vector3.Distance(last, monsterLast):0.0} away");
            }
        }
        output.WriteLine($"end at {last}, monster at {monsterLast}; left: " + (g.SceneName == SceneNames.Map ? string.Join(", ", g.World.Custards().Select(c => c.Transform.Position)) : ""));
        var left = g.SceneName == SceneNames.Map ? g.World.Custards().Count : 0;
        output.WriteLine($"time of day {timeOfDay}: {frames * GameWorld.FrameTime:0.0} s, {left} left, scene {g.SceneName}, last target {bot.LastTarget}");
        g.StepUntil(() => g.SceneName == SceneNames.Win, 600, "the win screen");
    }
}
