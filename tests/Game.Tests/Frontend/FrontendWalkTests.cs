using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Publisher;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Tests.Frontend;

/// <summary>
/// A player's walk through the screens before and after a match, over the real scenes, with the
/// mouse: language screen, privacy screen, menu, settings and a time of day; and back again.
/// </summary>
public class FrontendWalkTests
{
    private const float W = 1280, H = 720;

    /// <summary>Clicks the middle of the privacy screen's button on child <paramref name="child"/> of its panel.</summary>
    internal static void ClickPrivacyButton(GameWorld g, int child)
    {
        var manager = g.World.FindObjectsOfType<W_InGamePravacyBtnManager>().Single();
        var rect = manager.Transform.GetChild(child).GameObject.GetComponent<UiRect>()!.ScreenRect;
        g.Click(rect.Center.X, rect.Center.Y);
    }

    /// <summary>
    /// A click in the middle of <paramref name="rect"/>, a frame after the last one: a screen that
    /// swaps its buttons in the pass of a click numbers them anew from the next frame on, and a
    /// press in the very frame after the swap would land on the old numbering.
    /// </summary>
    internal static void ClickCentre(GameWorld g, Platform.Mathematics.Rect rect)
    {
        g.Step();
        g.Click(rect.Center.X, rect.Center.Y);
    }

    /// <summary>From a fresh start to the main menu, with the adverts each press shows.</summary>
    internal static void WalkToMenu(GameWorld g)
    {
        g.Open(g.World.Scenes.NameAt(0));
        Assert.Equal(SceneNames.Language, g.SceneName);

        ClickCentre(g, LanguageSelect.LanguageButtonRect(W, H));
        Assert.Equal(1, g.Publisher.InterstitialCount);
        Assert.True(GuiProbe.Drew(g.World, "游戏中有许多恐怖元素.  小心被吓到！！"));

        ClickCentre(g, LanguageSelect.ContinueButtonRect(W, H));
        Assert.Equal(2, g.Publisher.InterstitialCount);
        g.StepUntil(() => g.SceneName == SceneNames.Privacy, what: "the privacy screen");

        ClickPrivacyButton(g, 0);
        Assert.Equal(3, g.Publisher.InterstitialCount);
        g.StepUntil(() => g.SceneName == SceneNames.Menu, what: "the main menu");
    }

    public static TheoryData<string, int> TimeOfDayButtons() => new()
    {
        { "day", 0 },
        { "dusk", 1 },
        { "night", 2 },
    };

    [Theory]
    [MemberData(nameof(TimeOfDayButtons))]
    public void Walk_from_the_language_screen_to_a_map_stores_the_time_of_day_before_the_single_player_start_loads(string button, int mapId)
    {
        using var g = new GameWorld();
        // What "mapID" holds at the moment each load is asked for.
        var mapIdAtLoad = new Dictionary<string, int>();
        g.World.Log.AddSink((_, line) =>
        {
            if (line.StartsWith("Loading scene \"" + SceneNames.SinglePlayer + "\"", StringComparison.Ordinal))
                mapIdAtLoad[SceneNames.SinglePlayer] = g.Prefs.GetInt(PreferenceKeys.MapId);
        });
        // Something else left in the store from an earlier run.
        g.Prefs.SetInt(PreferenceKeys.MapId, 7);

        WalkToMenu(g);
        ClickCentre(g, MainMenu.SettingsButtonRect(W, H));
        Assert.True(GuiProbe.Drew(g.World, "尖叫音量"));
        ClickCentre(g, MainMenu.BackButtonRect(W, H));
        g.Step();
        Assert.Equal(SceneNames.Menu, g.SceneName);
        Assert.False(GuiProbe.Drew(g.World, "尖叫音量"));

        var rect = button switch
        {
            "day" => MainMenu.DayButtonRect(W, H),
            "dusk" => MainMenu.DuskButtonRect(W, H),
            _ => MainMenu.NightButtonRect(W, H),
        };
        ClickCentre(g, rect);
        g.StepUntil(() => g.SceneName == SceneNames.SinglePlayer, what: "the single-player start");

        Assert.Equal(mapId, mapIdAtLoad[SceneNames.SinglePlayer]);
        Assert.Equal(mapId, g.Prefs.GetInt(PreferenceKeys.MapId));
        // The language button stored the default language on the way.
        Assert.Equal(0, g.Prefs.GetInt(PreferenceKeys.Language));
        // Language button, continue, privacy continue; the menu shows none.
        Assert.Equal(3, g.Publisher.InterstitialCount);
    }

    [Fact]
    public void The_menu_back_button_returns_to_the_privacy_screen_whose_continue_leads_to_the_menu_again()
    {
        using var g = new GameWorld();
        WalkToMenu(g);

        ClickCentre(g, MainMenu.BackButtonRect(W, H));
        g.StepUntil(() => g.SceneName == SceneNames.Privacy, what: "the privacy screen");
        Assert.Equal(3, g.Publisher.InterstitialCount);
        Assert.Single(g.World.FindObjectsOfType<W_InGamePravacyBtnManager>());

        ClickPrivacyButton(g, 0);
        Assert.Equal(4, g.Publisher.InterstitialCount);
        g.StepUntil(() => g.SceneName == SceneNames.Menu, what: "the main menu");
    }

    [Fact]
    public void The_win_screen_shows_an_advert_when_it_opens_and_another_on_its_way_back_to_the_menu()
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Win);
        Assert.Equal(new[] { nameof(IPublisherServices.ShowInterstitial) }, g.Publisher.Calls);
        // Drawing alone asks for nothing more.
        g.Step(30);
        Assert.Equal(1, g.Publisher.InterstitialCount);

        ClickCentre(g, WinScreen.ButtonRect(W, H));
        Assert.Equal(2, g.Publisher.InterstitialCount);
        g.StepUntil(() => g.SceneName == SceneNames.Menu, what: "the main menu");
        Assert.Equal(2, g.Publisher.InterstitialCount);
    }

    [Fact]
    public void The_first_three_scenes_of_the_build_order_are_the_language_screen_the_privacy_screen_and_the_menu()
    {
        using var g = new GameWorld();
        var names = g.World.Scenes.SceneNames;
        Assert.Equal(new[] { SceneNames.Language, SceneNames.Privacy, SceneNames.Menu, SceneNames.SinglePlayer }, names.Take(4));
        Assert.True(names.ToList().IndexOf(SceneNames.Win) > names.ToList().IndexOf(SceneNames.SinglePlayer));
    }
}
