/*
 * Drives the language screen through simulated clicks and checks what it stores, draws and loads.
 * A press on a language button stores that language (on the desktop only), swaps the buttons for a
 * warning with a continue button, and shows an advert; continue shows a second advert and leads to
 * the privacy screen. Each test builds its own GameWorld, sets any earlier preference before
 * opening the scene, and then clicks at pixel positions that hold for a 1280x720 screen. GuiProbe
 * reads back the drawn texts and plates, and the publisher's interstitial count shows how many
 * presses were taken.
 */
using Wobblepot.Content.Frontend;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Frontend;

public class LanguageSelectTests
{
    private const string Warning = "游戏中有许多恐怖元素.  小心被吓到！！";
    private const string SpanishWarning = "Este juego da miedo.  ¡¡Ojo con los sustos!!";
    private const string EnglishWarning = "This game is very scary.  Beware of the scares!!";

    /// <summary>
    /// Single throws unless exactly one language screen exists, so this lookup fails once another
    /// scene has replaced it.
    /// </summary>
    private static LanguageSelect Screen(GameWorld g) => g.World.FindObjectsOfType<LanguageSelect>().Single();

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void On_a_phone_the_language_button_writes_nothing_but_still_shows_the_notice_and_an_advert(int? stored)
    {
        // The mobile flag is what turns the write off; the same click in the desktop test below
        // stores 0.
        using var g = new GameWorld(mobile: true);
        if (stored is { } s) g.Prefs.SetInt(PreferenceKeys.Language, s);
        g.Open(SceneNames.Language);

        g.Click(640, 330);

        // With nothing stored the key must stay absent, and a stored 1 or 3 must survive, although
        // this button stands for 0. GetInt gives 0 for a missing key, so HasKey is needed to tell
        // "never written" from "0 written".
        Assert.Equal(stored is not null, g.Prefs.HasKey(PreferenceKeys.Language));
        Assert.Equal(stored ?? 0, g.Prefs.GetInt(PreferenceKeys.Language));
        Assert.True(Screen(g).hasSelected);
        Assert.Equal(1, g.Publisher.InterstitialCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    public void On_the_desktop_the_language_button_stores_the_default_language(int? stored)
    {
        using var g = new GameWorld();
        if (stored is { } s) g.Prefs.SetInt(PreferenceKeys.Language, s);
        g.Open(SceneNames.Language);

        g.Click(640, 330);

        // For the null case only HasKey proves the write, because GetInt would give 0 either way;
        // for a stored 1 the value itself has to change.
        Assert.True(g.Prefs.HasKey(PreferenceKeys.Language));
        Assert.Equal(0, g.Prefs.GetInt(PreferenceKeys.Language));
    }

    [Fact]
    public void The_language_button_swaps_for_the_warning_and_continue_and_continue_says_it_is_entering()
    {
        using var g = new GameWorld();
        g.Prefs.SetInt(PreferenceKeys.Language, 1);
        g.Open(SceneNames.Language);
        // A stored Spanish index does not change this caption: the first button reads "中文"
        // whatever language is stored.
        Assert.True(GuiProbe.Drew(g.World, "中文"));
        // The Spanish notice is never drawn: the button replaces it before the notice shows.
        Assert.DoesNotContain(GuiProbe.Texts(g.World), t => t.Contains("Continuar", StringComparison.Ordinal));

        g.Click(640, 330);
        // The pass that took the press already draws the notice and continue, in Chinese.
        Assert.True(GuiProbe.Drew(g.World, Warning));
        Assert.True(GuiProbe.Drew(g.World, "继续"));
        g.Step(5);
        Assert.True(GuiProbe.Drew(g.World, Warning));
        // The old caption is checked only after further frames, when every pass has started with
        // the choice already made.
        Assert.False(GuiProbe.Drew(g.World, "中文"));

        // (640, 480) is the centre of the continue button, which covers y 440-520 and so partly
        // overlaps where the Spanish button was (y 410-490).
        g.Click(640, 480);
        Assert.Equal("进入游戏中", Screen(g).notice);
        // Until the next scene arrives, the screen says it is entering the game.
        g.Step();
        Assert.Equal(SceneNames.Language, g.SceneName);
        Assert.True(GuiProbe.Drew(g.World, "进入游戏中"));
        // One advert came from the language button and one from continue; waiting for the scene
        // adds none.
        Assert.Equal(2, g.Publisher.InterstitialCount);
        g.StepUntil(() => g.SceneName == SceneNames.Privacy);
    }

    [Fact]
    public void The_quality_level_is_put_back_to_the_first_level_in_every_gui_pass()
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Language);
        // Drawn after the language screen in each pass, it changes the level and notes what it found.
        var probe = g.World.CreateObject("Quality probe").AddComponent<QualityProbe>();
        g.Step(4);
        // Guards the check on the next line, which would pass on an empty list. Four frames of two
        // GUI passes make about eight entries, so six leaves some slack.
        Assert.True(probe.Seen.Count >= 6, $"only {probe.Seen.Count} passes seen");
        Assert.All(probe.Seen, level => Assert.Equal(0, level));

        // Also after a change made between frames.
        g.World.Screen.QualityLevel = 2;
        // The 2 set by hand must be gone before the probe looks, so the list, which keeps growing
        // from the first part, still holds nothing but zeros.
        g.Step();
        Assert.Equal(2, g.World.Screen.QualityLevel); // the probe set it last in the pass
        Assert.All(probe.Seen, level => Assert.Equal(0, level));
    }

    /// <summary>Moves the quality level off the first level in every GUI pass, noting what it found there.</summary>
    private sealed class QualityProbe : Component
    {
        /// <summary>
        /// Levels found on entry to each pass, oldest first; it is never cleared, so later checks
        /// cover the earlier passes too.
        /// </summary>
        public List<int> Seen { get; } = new();

        protected override void OnGUI()
        {
            // The level has to be noted before it is changed. Leaving 2 behind means the next pass
            // finds 0 only if the language screen put it back in between.
            Seen.Add(World.Screen.QualityLevel);
            World.Screen.QualityLevel = 2;
        }
    }

    /// <summary>
    /// Points lie half a pixel inside or outside each edge. "Just below" at y 390.5 falls in the
    /// gap before the Spanish button, which starts at y 410, so it presses nothing.
    /// </summary>
    public static TheoryData<string, float, float, bool> LanguageButtonPoints() => new()
    {
        // The language button covers x 490-790, y 270-390 at 1280x720.
        { "top-left corner inside", 490.5f, 270.5f, true },
        { "bottom-right corner inside", 789.5f, 389.5f, true },
        { "just left", 489.5f, 330f, false },
        { "just right", 790.5f, 330f, false },
        { "just above", 640f, 269.5f, false },
        { "just below", 640f, 390.5f, false },
    };

    [Theory]
    [MemberData(nameof(LanguageButtonPoints))]
    public void The_language_button_answers_only_inside_its_rectangle(string where, float x, float y, bool pressed)
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Language);
        g.Click(x, y);
        Assert.True(pressed == Screen(g).hasSelected, where);
        // A press is seen twice over, in the flag and in the one advert it shows; a miss must
        // leave both untouched.
        Assert.Equal(pressed ? 1 : 0, g.Publisher.InterstitialCount);
    }

    /// <summary>
    /// The point on the notice, (640, 320), also lies within the former language button (y
    /// 270-390), so it shows that this button no longer answers once the notice is up.
    /// </summary>
    public static TheoryData<string, float, float, bool> ContinueButtonPoints() => new()
    {
        // The continue button covers x 490-790, y 440-520 at 1280x720.
        { "top-left corner inside", 490.5f, 440.5f, true },
        { "bottom-right corner inside", 789.5f, 519.5f, true },
        { "just above", 640f, 439.5f, false },
        { "just below", 640f, 520.5f, false },
        { "just left", 489.5f, 480f, false },
        { "on the notice", 640f, 320f, false },
    };

    [Theory]
    [MemberData(nameof(ContinueButtonPoints))]
    public void The_continue_button_answers_only_inside_its_rectangle(string where, float x, float y, bool pressed)
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Language);
        // The continue button exists only after a language has been chosen, so this press has to
        // come first and accounts for one of the adverts counted below.
        g.Click(640, 330);
        g.Step();
        g.Click(x, y);
        // Three frames are enough for the requested scene to arrive, so a scene that is still the
        // language screen means the press was not taken.
        g.Step(3);
        Assert.True(pressed == (g.SceneName == SceneNames.Privacy), where);
        Assert.Equal(pressed ? 2 : 1, g.Publisher.InterstitialCount);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Buttons_and_notice_are_laid_out_from_the_screen_size_of_each_pass(int width, int height)
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Language);
        g.Click(640, 330);
        // The window is resized while the notice is up.
        g.World.Screen.Width = width;
        g.World.Screen.Height = height;
        g.Step();

        var quads = GuiProbe.QuadsOf(g.World, FrontendTextures.ButtonPlate);
        // Position follows the screen while the size stays fixed: 1920x1080 gives (810, 620, 300,
        // 80) and 800x600 gives (250, 380, 300, 80). Single also proves that the three language
        // plates are gone.
        GuiProbe.AssertRect(new Rect(width / 2f - 150, height / 2f + 80, 300, 80), Assert.Single(quads));
        // The notice is centred in (W/2 - 200, H/2 - 75, 400, 75).
        var notice = GuiProbe.TextBounds(g.World, Warning);
        // The centre of that rectangle is W/2 across and H/2 - 75 + 37.5 = H/2 - 37.5 down, so y
        // 322.5 at a height of 720; one pixel of slack allows for glyph bounds.
        Assert.InRange(notice.Center.X, width / 2f - 1, width / 2f + 1);
        Assert.InRange(notice.Center.Y, height / 2f - 37.5f - 1, height / 2f - 37.5f + 1);
    }

    [Fact]
    public void The_language_button_has_the_picture_behind_it_and_white_text_of_size_36()
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Language);
        // The language button first, then the Spanish and the English buttons below it, clear of it and of each other.
        var plates = GuiProbe.QuadsOf(g.World, FrontendTextures.ButtonPlate);
        // The order of the plates is the order of drawing. They span y 270-390, 410-490 and
        // 500-580, which gives the click heights 330, 450 and 540 used throughout these tests.
        Assert.Equal(3, plates.Count);
        GuiProbe.AssertRect(new Rect(490, 270, 300, 120), plates[0]);
        GuiProbe.AssertRect(new Rect(490, 410, 300, 80), plates[1]);
        GuiProbe.AssertRect(new Rect(490, 500, 300, 80), plates[2]);
        var caption = g.World.Gui.Commands.Single(c => c.Text == "中文");
        Assert.Equal(36, caption.FontSize);
        Assert.Equal(Color.White, caption.Color);
        // The caption is centred on its plate: 490 + 300 / 2 = 640 and 270 + 120 / 2 = 330.
        Assert.InRange(caption.Rect.Center.X, 639, 641);
        Assert.InRange(caption.Rect.Center.Y, 329, 331);
    }

    /// <summary>
    /// Columns are the case name, the click point, the value stored beforehand (null for none), the
    /// value expected afterwards, the warning and the continue caption. The rows with a different
    /// stored value show that the button pressed wins over the store, even over an unknown 7.
    /// </summary>
    public static TheoryData<string, float, float, int?, int, string, string> LanguageChoices() => new()
    {
        // The language button at (640, 330), the Spanish button at (640, 450) on a 1280x720 screen.
        { "Chinese over nothing", 640f, 330f, null, 0, Warning, "继续" },
        { "Chinese over Spanish", 640f, 330f, 1, 0, Warning, "继续" },
        { "Spanish over nothing", 640f, 450f, null, 1, SpanishWarning, "Continuar" },
        { "Spanish over Chinese", 640f, 450f, 0, 1, SpanishWarning, "Continuar" },
        { "Spanish over a bad value", 640f, 450f, 7, 1, SpanishWarning, "Continuar" },
        // The English button at (640, 540).
        { "English over nothing", 640f, 540f, null, 2, EnglishWarning, "Continue" },
        { "English over Spanish", 640f, 540f, 1, 2, EnglishWarning, "Continue" },
        { "Chinese over English", 640f, 330f, 2, 0, Warning, "继续" },
    };

    [Theory]
    [MemberData(nameof(LanguageChoices))]
    public void Each_language_button_stores_its_language_warns_in_it_and_goes_on_to_the_privacy_screen(
        string choice, float x, float y, int? stored, int expected, string warning, string continueCaption)
    {
        using var g = new GameWorld();
        if (stored is { } s) g.Prefs.SetInt(PreferenceKeys.Language, s);
        g.Open(SceneNames.Language);

        g.Click(x, y);
        Assert.True(expected == g.Prefs.GetInt(PreferenceKeys.Language), choice);
        // No extra step is needed here: the notice changes in the same frame as the click.
        Assert.Equal(warning, Screen(g).notice);
        // A long notice wraps inside its label; all of it is drawn either way.
        Assert.True(GuiProbe.Drew(g.World, warning), string.Join(" | ", GuiProbe.Texts(g.World)));
        Assert.True(GuiProbe.Drew(g.World, continueCaption), choice);
        Assert.Equal(1, g.Publisher.InterstitialCount);
        // One more frame is drawn before looking for the language captions, so that what is read
        // comes wholly from after the choice.
        g.Step();
        Assert.False(GuiProbe.Drew(g.World, "Español"), choice);
        Assert.False(GuiProbe.Drew(g.World, "English"), choice);
        Assert.False(GuiProbe.Drew(g.World, "中文"), choice);

        g.Click(640, 480);
        Assert.Equal(2, g.Publisher.InterstitialCount);
        g.StepUntil(() => g.SceneName == SceneNames.Privacy);
    }

    [Fact]
    public void A_spanish_choice_lasts_into_the_next_screens_and_the_next_run()
    {
        // The same GameWorld is kept throughout, so its preferences outlast each scene and
        // reopening the language scene plays the part of a second run.
        using var g = new GameWorld();
        g.Open(SceneNames.Language);
        g.Click(640, 450);
        g.Step();
        g.Click(640, 480);
        g.StepUntil(() => g.SceneName == SceneNames.Privacy);
        var manager = g.World.FindObjectsOfType<W_InGamePravacyBtnManager>().Single();
        Assert.Equal("Continuar", manager.Btn_NextScene.Label!.Text);

        // The next run starts on the language screen again: Spanish is still there until a button is pressed.
        g.Open(SceneNames.Language);
        Assert.Equal(1, g.Prefs.GetInt(PreferenceKeys.Language));
        // Opens the menu without pressing a language button, so "Volver" can come only from the
        // index stored earlier.
        g.Open(SceneNames.Menu);
        Assert.True(GuiProbe.Drew(g.World, "Volver"));
    }

    [Fact]
    public void On_a_phone_the_spanish_button_writes_nothing()
    {
        using var g = new GameWorld(mobile: true);
        g.Open(SceneNames.Language);
        g.Click(640, 450);
        // The store starts empty, so an absent key proves that nothing was written, while
        // hasSelected shows that the press itself was taken.
        Assert.False(g.Prefs.HasKey(PreferenceKeys.Language));
        Assert.True(Screen(g).hasSelected);
    }

    /// <summary>
    /// The last two rows store one language and press the other, so a tagline still following the
    /// index read at opening would fail.
    /// </summary>
    [Theory]
    [InlineData(null, 330, "有些东西在雾里等你")]
    [InlineData(null, 450, "Algo te espera en la niebla")]
    [InlineData(1, 330, "有些东西在雾里等你")]
    [InlineData(0, 450, "Algo te espera en la niebla")]
    public void The_tagline_under_the_title_follows_the_language_just_chosen(int? stored, float buttonY, string tagline)
    {
        using var g = new GameWorld();
        if (stored is { } s) g.Prefs.SetInt(PreferenceKeys.Language, s);
        g.Open(SceneNames.Language);

        g.Click(640, buttonY);
        g.Step();

        Assert.True(GuiProbe.Drew(g.World, tagline), string.Join(" | ", GuiProbe.Texts(g.World)));
        // The title itself stays the same in both languages; only the line under it changes.
        Assert.True(GuiProbe.Drew(g.World, "WOBBLEPOT"));
    }
}
