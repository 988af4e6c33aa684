/*
 * Runs a match frame by frame on a small test map and checks how it starts, when it counts as won
 * and how it is left for another scene. Most tests get their world from OfflineMap, which has
 * already run the match's first frame when it returns; those that look before that frame register
 * and open the map by hand. LoadRequestIndex then reads the world's log to tell in which frame a
 * scene was asked for, apart from when SceneName changes. Each test builds and disposes its own
 * world, so no state passes between them.
 */
using System.Numerics;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Match;

/// <summary>
/// Single frames matter in these tests. A collected custard is gone only at the end of its frame,
/// so the next frame is the first that can find none left, and the win check first runs the frame
/// after gamestart turns true.
/// </summary>
public class MechanicsTests
{
    /// <summary>
    /// With no preset custards the offline total is exactly count. They stand 3 units apart along
    /// x, so Loose(2) puts them at x 4 and 7, and zero gives an empty map.
    /// </summary>
    private static TestMapLayout Loose(int count) => new()
    {
        Preset = Array.Empty<Vector3>(),
        Loose = Enumerable.Range(0, count).Select(i => new Vector3(4f + 3f * i, 0.5f, 8f)).ToArray(),
    };

    /// <summary>
    /// Language and layout have to be in place before the map opens, as the objective is already
    /// worded and counted on return. A null language leaves the preference unset, which is a case
    /// of its own.
    /// </summary>
    private static GameWorld OfflineMap(TestMapLayout? layout = null, int? language = null)
    {
        var g = new GameWorld();
        if (language is { } l) g.Prefs.SetInt(PreferenceKeys.Language, l);
        TestMap.Register(g.World, layout);
        g.OpenOffline();
        return g;
    }

    /// <summary>
    /// Gives the position in the whole log, even when the search starts at a later line, so two
    /// results can be compared for order; -1 means no request was logged. The quotes in the pattern
    /// keep a scene name from matching as part of a longer one.
    /// </summary>
    private static int LoadRequestIndex(GameWorld g, string scene, int from = 0)
    {
        for (var i = from; i < g.Log.Count; i++)
            if (g.Log[i].Contains($"Loading scene \"{scene}\"")) return i;
        return -1;
    }

    /// <summary>
    /// A stored 1 gives Spanish and 2 English, while 0, the unknown values 3 and -1, and no stored
    /// value at all give the Chinese text. The last row shows that a map without custards still
    /// gets an objective.
    /// </summary>
    public static TheoryData<int?, int, string> ObjectiveCases() => new()
    {
        // The number stands where Spanish puts it ("Recoge todas 5 las wobblepots" read wrongly).
        { 1, 5, "Recoge las 5 wobblepots" },
        { 0, 5, "收集 5奶昔" },
        { 2, 5, "Collect 5 custards" },
        { 3, 5, "收集 5奶昔" },
        { -1, 3, "收集 3奶昔" },
        { null, 3, "收集 3奶昔" },
        { 1, 12, "Recoge las 12 wobblepots" },
        { null, 0, "收集 0奶昔" },
    };

    [Theory]
    [MemberData(nameof(ObjectiveCases))]
    public void The_objective_names_the_custards_of_the_first_frame_in_the_stored_language(int? language, int custards, string expected)
    {
        using var g = OfflineMap(Loose(custards), language);
        var m = g.World.Mechanics();

        Assert.True(m.showobjective);
        Assert.Equal(custards, m.maxcustards);
        Assert.Equal(expected, m.Objective);
        Assert.Equal(expected, g.World.ObjectiveText().Text);
        Assert.True(ShownText.IsShown(g.World.ObjectiveText()));
    }

    [Fact]
    public void Until_the_first_frame_the_objective_count_is_ten_whatever_the_map_holds()
    {
        using var g = new GameWorld();
        TestMap.Register(g.World, Loose(3));
        // Nullable, so the test also fails if the handler never runs: null is neither 10 nor
        // false.
        int? atCreation = null;
        bool? shownAtCreation = null;
        // Hooked up before the map opens, because by the time OpenOffline returns the first frame
        // has replaced the ten with the real count.
        g.World.Scenes.SceneLoaded += s =>
        {
            if (s.Name != TestMap.Name) return;
            atCreation = g.World.Mechanics().maxcustards;
            shownAtCreation = g.World.Mechanics().showobjective;
        };
        g.OpenOffline();

        Assert.Equal(10, atCreation);
        Assert.False(shownAtCreation);
        Assert.Equal(3, g.World.Mechanics().maxcustards);
    }

    /// <summary>
    /// The default layout has five custards offline, but the stored amount and custardsleft are
    /// ten: those two do not follow the number counted on the map.
    /// </summary>
    [Fact]
    public void Offline_the_preset_custards_take_part_and_ten_is_stored_as_the_custard_amount()
    {
        using var g = new GameWorld();
        g.Prefs.SetInt(PreferenceKeys.MapId, 2);
        TestMap.Register(g.World);
        g.OpenOffline();
        var m = g.World.Mechanics();

        Assert.True(g.World.FindIncludingInactive(TestMap.PresetGroupName)!.ActiveSelf);
        Assert.Equal(5, m.maxcustards);
        Assert.Equal(10, g.Prefs.GetInt(PreferenceKeys.CustardAmount));
        Assert.Equal(10, m.custardsleft);
        Assert.Equal(2, m.mapID);
        Assert.Same(g.World.Find(Wobblepot.Game.Match.ObjectNames.Mechanics)!.GetComponent<Wobblepot.Game.Rooms.GameManager>(), m.gm);
    }

    [Fact]
    public void Online_the_preset_group_is_out_before_the_first_frame_and_its_custards_cannot_be_collected()
    {
        using var match = new OnlineMatch();
        var g = match.Enter("Ann");
        var m = g.World.Mechanics();

        Assert.False(g.World.FindIncludingInactive(TestMap.PresetGroupName)!.ActiveSelf);
        // Two loose custards are left of the five that count offline, since the three preset ones
        // go out with their group.
        Assert.Equal(2, m.maxcustards);
        Assert.Equal("收集 2奶昔", m.Objective);
        Assert.False(g.Prefs.HasKey(PreferenceKeys.CustardAmount));
        Assert.Equal(0, m.custardsleft);

        // Standing on a preset custard collects nothing.
        g.World.Teleport(new TestMapLayout().Preset[0]);
        // Steps the online match as a whole. The count of two below is of the active loose
        // custards, so it would drop if one of them had been taken instead.
        match.Step(3);
        Assert.Equal(2, g.World.CountActiveWithTag(GameTags.Custard));
        Assert.False(g.World.Counter().showcounter);
    }

    [Fact]
    public void The_avatar_is_spawned_owned_at_the_start_point_and_an_advert_is_asked_for_once_before_the_first_frame()
    {
        using var g = OfflineMap();
        var m = g.World.Mechanics();
        var avatar = g.World.Avatar()!;

        Assert.Same(avatar, m.myplayer);
        Assert.True(avatar.GetComponent<NetworkView>()!.IsMine);
        Assert.True(Mathx.Same(TestMap.StartPosition, avatar.Transform.Position));
        Assert.True(Mathx.Angle(TestMap.StartRotation, avatar.Transform.Rotation) < 0.01f);
        // The first frame has already run here, so the ten further frames show that the request is
        // not repeated as the match goes on.
        Assert.Equal(1, g.Publisher.InterstitialCount);
        g.Step(10);
        Assert.Equal(1, g.Publisher.InterstitialCount);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Versus_play_spawns_no_monster(bool isversus, int monsters)
    {
        using var g = OfflineMap(new TestMapLayout { IsVersus = isversus });

        // Looks the monster up by its clone name, because mymonster stays null whether or not one
        // was spawned, as the last check shows.
        var spawned = g.World.Objects.Where(o => o.Name == TestMap.MonsterClone && !o.IsDestroyed).ToList();
        Assert.Equal(monsters, spawned.Count);
        foreach (var monster in spawned)
        {
            Assert.True(Mathx.Same(TestMap.VersusPosition, monster.Transform.Position));
            Assert.True(Mathx.Angle(TestMap.VersusRotation, monster.Transform.Rotation) < 0.01f);
            Assert.True(monster.GetComponent<NetworkView>()!.IsMine);
        }
        Assert.Null(g.World.Mechanics().mymonster);
    }

    [Fact]
    public void The_objective_stays_five_seconds_then_the_win_check_starts()
    {
        using var g = OfflineMap();
        var m = g.World.Mechanics();
        var text = g.World.ObjectiveText();

        // Stops 0.1 s short of the limit; the 0.2 s step below then ends 0.1 s past it, so frame
        // rounding does not decide the result.
        g.StepSeconds(Mechanics.ObjectiveSeconds - 0.1f);
        Assert.True(ShownText.IsShown(text));
        Assert.False(m.gamestart);

        g.StepSeconds(0.2f);
        Assert.False(ShownText.IsShown(text));
        Assert.True(m.gamestart);
        Assert.Equal(TestMap.Name, g.SceneName);
        // The win check is on by now, but the custards are still there, so it must not ask for the
        // win screen.
        Assert.Equal(-1, LoadRequestIndex(g, SceneNames.Win));
    }

    [Fact]
    public void Custards_collected_during_the_objective_do_not_end_the_match_until_the_frame_after_it()
    {
        using var g = OfflineMap();
        var m = g.World.Mechanics();
        foreach (var custard in g.World.Custards())
        {
            g.World.Teleport(custard.Transform.Position);
            g.Step(2);
        }
        Assert.Equal(0, g.World.CountActiveWithTag(GameTags.Custard));
        // The objective still names what the first frame counted.
        Assert.Equal(5, m.maxcustards);

        // StepUntil stops on the very frame that sets gamestart. With no custards left, that frame
        // must still neither ask for the win screen nor leave the room; the step after it does
        // both.
        g.StepUntil(() => m.gamestart, 400, "the objective to end");
        Assert.Equal(-1, LoadRequestIndex(g, SceneNames.Win));
        Assert.True(g.World.Rooms().InRoom);

        g.Step();
        Assert.NotEqual(-1, LoadRequestIndex(g, SceneNames.Win));
        Assert.False(g.World.Rooms().InRoom);

        g.StepUntil(() => g.SceneName == SceneNames.Win, 10, "the win screen");
        // Several frames may pass before the win screen is up, and the win must not be asked for
        // again in any of them.
        Assert.Single(g.Log, l => l.Contains($"Loading scene \"{SceneNames.Win}\""));
    }

    [Fact]
    public void The_last_custard_after_the_objective_wins_on_the_next_frame()
    {
        using var g = OfflineMap(Loose(2));
        var m = g.World.Mechanics();
        g.StepUntil(() => m.gamestart, 400, "the objective to end");
        var custards = g.World.Custards();

        g.World.Teleport(custards[0].Transform.Position);
        // One custard of two is gone, so even with frames to spare there is no win.
        g.Step(3);
        Assert.Equal(-1, LoadRequestIndex(g, SceneNames.Win));

        g.World.Teleport(custards[1].Transform.Position);
        g.Step(); // collected; gone at the end of this frame
        Assert.Equal(-1, LoadRequestIndex(g, SceneNames.Win));
        g.Step();
        Assert.NotEqual(-1, LoadRequestIndex(g, SceneNames.Win));
        g.StepUntil(() => g.SceneName == SceneNames.Win, 10, "the win screen");
    }

    [Fact]
    public void Escape_leaves_the_room_for_the_menu()
    {
        using var g = OfflineMap();
        // Does not wait for gamestart, so leaving by Escape is not tied to the win check having
        // started.
        g.Step(30);
        g.Input.Press(Key.Escape);
        g.Step();

        Assert.False(g.World.Rooms().InRoom);
        Assert.NotEqual(-1, LoadRequestIndex(g, SceneNames.Menu));
        g.Input.Release(Key.Escape);
        g.StepUntil(() => g.SceneName == SceneNames.Menu, 10, "the menu");
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("win")]
    [InlineData("death screen")]
    public void Leaving_an_offline_match_loads_only_the_scene_asked_for_and_never_the_map_again(string how)
    {
        using var g = OfflineMap(Loose(1));
        var m = g.World.Mechanics();
        g.StepUntil(() => m.gamestart, 400, "the objective to end");
        // Marks the end of the log so far, which leaves the loads that opened the map out of the
        // count below.
        var before = g.Log.Count;
        string expected;
        switch (how)
        {
            case "escape":
                g.Tap(Key.Escape);
                expected = SceneNames.Menu;
                break;
            case "win":
                g.World.Teleport(g.World.Custards()[0].Transform.Position);
                // The first frame collects the only custard and the second finds none left and
                // asks for the win screen.
                g.Step(2);
                expected = SceneNames.Win;
                break;
            default:
                g.World.AddCatchVolume(g.World.Avatar()!.Transform.Position, Quaternion.Identity, Content.DeathScreen.DeathScreenTemplate.Name);
                g.StepUntil(() => g.World.FindObjectsOfType<YouAreDead>().Any(), 10, "the death screen");
                g.Step();
                g.World.FindObjectsOfType<YouAreDead>().Single()._btnBack.OnClick.Invoke();
                expected = SceneNames.Menu;
                break;
        }
        g.StepUntil(() => g.SceneName == expected, 20, expected);
        // Runs on after the scene has changed, so that a late second load, such as the map again,
        // would show up in the log.
        g.Step(10);

        var loads = g.Log.Skip(before).Where(l => l.StartsWith("Loading scene", StringComparison.Ordinal)).ToList();
        Assert.Equal(expected, g.SceneName);
        Assert.DoesNotContain(loads, l => l.Contains($"\"{TestMap.Name}\""));
        Assert.Single(loads);
    }

    [Fact]
    public void Escape_and_the_win_in_one_frame_ask_for_the_menu_then_the_win_screen()
    {
        using var g = OfflineMap();
        var m = g.World.Mechanics();
        // All custards go while the objective still shows, which holds the win back until the
        // frame after gamestart. Pressing Escape for just that frame makes both requests fall
        // together.
        foreach (var custard in g.World.Custards())
        {
            g.World.Teleport(custard.Transform.Position);
            g.Step(2);
        }
        g.StepUntil(() => m.gamestart, 400, "the objective to end");
        var before = g.Log.Count;

        g.Input.Press(Key.Escape);
        g.Step();

        var menu = LoadRequestIndex(g, SceneNames.Menu, before);
        var win = LoadRequestIndex(g, SceneNames.Win, before);
        Assert.NotEqual(-1, menu);
        // As menu is at least 0 here, this also fails when the win screen was not asked for and
        // win is -1.
        Assert.True(win > menu, "the win screen is asked for after the menu");
        g.Input.Release(Key.Escape);
        // Of two requests in one frame the later one decides, so the match ends on the win screen
        // and not in the menu.
        g.StepUntil(() => g.SceneName == SceneNames.Win, 10, "the last load to land");
    }

    [Fact]
    public void Escape_on_the_first_frame_starts_the_objective_one_frame_later()
    {
        using var g = new GameWorld();
        TestMap.Register(g.World);
        var rooms = g.World.Rooms();
        // Opens the offline room step by step instead of through OpenOffline, so that Escape is
        // already down when the map's first frame runs.
        rooms.OfflineMode = true;
        rooms.CreateRoom(Wobblepot.Game.Rooms.RoomProtocol.OfflineRoomName);
        rooms.LoadScene(TestMap.Name);
        g.Input.Press(Key.Escape);
        g.Step();
        var m = g.World.Mechanics();

        Assert.Equal(TestMap.Name, g.SceneName);
        Assert.False(m.showobjective);
        Assert.Null(m.Objective);

        // The key is still held in this frame, yet the objective starts: only the frame of the
        // press puts it off, not the key being down.
        g.Step();
        Assert.True(m.showobjective);
        Assert.Equal("收集 5奶昔", m.Objective);
        g.Input.Release(Key.Escape);
    }
}
