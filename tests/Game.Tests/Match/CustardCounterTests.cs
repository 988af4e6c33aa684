/*
 * Checks the on-screen count of custards left: its wording per stored language, when it shows and
 * hides, and how pickups change it. The offline tests build a world with OfflineMap, trigger the
 * counter with PressC or by teleporting the player onto a custard, then step frames by hand. The
 * exact frame matters: a C press raises showcounter one frame before the text shows, while a
 * pickup shows the text at once and its lower count is checked a frame later. The last test runs
 * two connected clients and watches the one whose player did not move.
 */
using System.Numerics;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Input;

namespace Wobblepot.Game.Tests.Match;

public class CustardCounterTests
{
    /// <summary>
    /// The language is stored before the map opens, so it is in place when the scene starts. Null
    /// leaves the key unset, which is a case of its own.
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
    /// Holds the key down for exactly one frame; the release is seen by the next step. The text is
    /// not up yet on return, so callers step once more before looking for it.
    /// </summary>
    private static void PressC(GameWorld g)
    {
        g.Input.Press(Key.C);
        g.Step();
        g.Input.Release(Key.C);
    }

    /// <summary>
    /// Of the stored values tried, 1 gives Spanish and 2 English, while 0, 3, -1 and an unset key
    /// give Chinese. Zero custards still yields a full sentence.
    /// </summary>
    public static TheoryData<int?, int, string> CounterCases() => new()
    {
        { 1, 3, "3 Wobblepots Restantes" },
        { 0, 3, "3个奶昔等待收集" },
        { 2, 3, "3 custards left" },
        { 3, 3, "3个奶昔等待收集" },
        { -1, 3, "3个奶昔等待收集" },
        { null, 3, "3个奶昔等待收集" },
        { 1, 0, "0 Wobblepots Restantes" },
        { null, 11, "11个奶昔等待收集" },
    };

    [Theory]
    [MemberData(nameof(CounterCases))]
    public void The_counter_names_the_custards_left_in_the_stored_language(int? language, int custards, string expected)
    {
        // With no preset custards the loose ones make up the whole count. They stand in a row 2
        // units apart: three of them lie at X 4, 6 and 8.
        var layout = new TestMapLayout
        {
            Preset = Array.Empty<Vector3>(),
            Loose = Enumerable.Range(0, custards).Select(i => new Vector3(4f + 2f * i, 0.5f, 9f)).ToArray(),
        };
        using var g = OfflineMap(layout, language);
        PressC(g);
        g.Step();

        var counter = g.World.Counter();
        Assert.Equal(custards, counter.remainingamount);
        Assert.Equal(expected, counter.W_ShowText.Text);
        Assert.True(ShownText.IsShown(counter.W_ShowText));
    }

    [Fact]
    public void Walking_into_a_custard_removes_it_at_the_end_of_the_frame_and_shows_what_is_left()
    {
        using var g = OfflineMap();
        var counter = g.World.Counter();
        var custard = g.World.Custards()[0];
        Assert.False(ShownText.IsShown(counter.W_ShowText));

        g.World.Teleport(custard.Transform.Position);
        g.Step();
        Assert.True(custard.IsDestroyed);
        Assert.True(counter.showcounter);
        Assert.True(ShownText.IsShown(counter.W_ShowText));

        g.Step();
        Assert.Equal(4, counter.remainingamount);
        Assert.Equal("4个奶昔等待收集", counter.W_ShowText.Text);
    }

    [Fact]
    public void C_shows_the_counter_one_frame_later_for_two_seconds_and_again_while_shown_changes_nothing()
    {
        using var g = OfflineMap();
        var counter = g.World.Counter();

        PressC(g);
        Assert.True(counter.showcounter);
        Assert.False(counter.isshowing);
        Assert.False(ShownText.IsShown(counter.W_ShowText));

        g.Step();
        Assert.True(counter.isshowing);
        Assert.True(ShownText.IsShown(counter.W_ShowText));
        Assert.Equal("5个奶昔等待收集", counter.W_ShowText.Text);

        g.StepSeconds(1f);
        PressC(g);
        // Since the text came up, 1 second, the frame inside PressC and this stretch add up to
        // ShowSeconds less one frame. The two steps after it pass the limit; had the second press
        // restarted the time, the text would still be up.
        g.StepSeconds(CustardCounter.ShowSeconds - 1f - 2f / 60f);
        Assert.True(ShownText.IsShown(counter.W_ShowText));
        g.Step(2);
        Assert.False(ShownText.IsShown(counter.W_ShowText));
        Assert.False(counter.showcounter);
        Assert.False(counter.isshowing);

        // Hidden again, C brings it back.
        PressC(g);
        g.Step();
        Assert.True(ShownText.IsShown(counter.W_ShowText));
    }

    [Fact]
    public void Two_pickups_a_second_apart_give_one_two_second_display_with_the_latest_count()
    {
        using var g = OfflineMap();
        var counter = g.World.Counter();
        var custards = g.World.Custards();
        var shownFrames = 0;
        var starts = 0;
        var wasShown = false;
        // Samples the text at the end of each frame. A change from hidden to shown counts as a
        // start, so a flicker between the two pickups would give a second one.
        g.World.FrameEnded += () =>
        {
            var shown = ShownText.IsShown(counter.W_ShowText);
            if (shown) shownFrames++;
            if (shown && !wasShown) starts++;
            wasShown = shown;
        };

        g.World.Teleport(custards[0].Transform.Position);
        g.StepSeconds(1f);
        g.World.Teleport(custards[1].Transform.Position);
        g.Step(2);
        Assert.Equal("3个奶昔等待收集", counter.W_ShowText.Text);
        g.StepSeconds(3f);

        Assert.Equal(1, starts);
        // Two seconds at 60 frames a second are 120 frames, give or take one. A display restarted
        // by the second pickup would last about 180.
        Assert.InRange(shownFrames, 119, 121);
    }

    [Fact]
    public void Another_players_avatar_walking_into_a_custard_removes_it_here_too()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann");
        var bea = match.Enter("Bea");
        var target = new TestMapLayout().Loose[1];
        Assert.Equal(2, ann.World.CountActiveWithTag(GameTags.Custard));

        // Bea walks into it on her own client; Ann sees Bea's copy arrive there.
        bea.World.Teleport(target);
        match.StepUntil(() => ann.World.CountActiveWithTag(GameTags.Custard) == 1, "Ann's custard to go");

        Assert.Equal(1, bea.World.CountActiveWithTag(GameTags.Custard));
        Assert.True(ann.World.Counter().showcounter);
        // The count alone would also drop if a different custard had gone, so this makes sure none
        // is left at the point Bea walked to.
        Assert.DoesNotContain(ann.World.Custards(), c => Vector3.Distance(c.Transform.Position, target) < 0.01f);
    }
}
