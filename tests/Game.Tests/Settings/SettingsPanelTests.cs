/*
 * Plays the main menu headless and checks its settings panel by what is drawn, what is stored and
 * what reaches the screen and the audio. Apart from the layout checks, a test brings up the menu's
 * settings screen through one shared helper, opens the panel by mouse, key or pad, and works it
 * with simulated input. Clicks aim at rectangles computed from the screen size, so that size has
 * to match the game world's. The input helpers step the game themselves; a further step lets the
 * panel draw before the probe looks for text. Disposing the world fails the test if an unexpected
 * error was logged.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Tests.Frontend;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Settings;

/// <summary>The second settings panel on the main menu, worked with the mouse, the keyboard and a gamepad.</summary>
public class SettingsPanelTests
{
    /// <summary>
    /// The same size as GameWorld's default screen. The rectangles are worked out from W and H, so
    /// with a different size the clicks could miss the controls.
    /// </summary>
    private const float W = 1280, H = 720;

    /// <summary>
    /// Single throws unless the world holds exactly one panel, so a missing or doubled panel fails
    /// the test here.
    /// </summary>
    private static SettingsPanel Panel(GameWorld g) => g.World.FindObjectsOfType<SettingsPanel>().Single();
    private static MainMenu Menu(GameWorld g) => g.World.FindObjectsOfType<MainMenu>().Single();

    /// <summary>
    /// The language goes into the store before the menu loads, because a menu already loaded keeps
    /// its texts. With null nothing is stored, as for a new player. The caller owns the returned
    /// world and has to dispose it, which also checks the error log.
    /// </summary>
    private static GameWorld SettingsScreen(int? language = null)
    {
        var g = new GameWorld();
        if (language is { } l) g.Prefs.SetInt(PreferenceKeys.Language, l);
        g.Open(SceneNames.Menu);
        var settings = MainMenu.SettingsButtonRect(W, H);
        g.Click(settings.Center.X, settings.Center.Y);
        return g;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: with a.XMax and
    /// b.X both 10, b.X &lt; a.XMax is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static void Click(GameWorld g, Rect r) => g.Click(r.Center.X, r.Center.Y);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_opening_button_stays_clear_of_the_settings_screen_and_of_the_other_plates(int w, int h)
    {
        var open = SettingsPanel.OpenButtonRect(w, h);
        var seed = new[]
        {
            MainMenu.BackButtonRect(w, h), MainMenu.SettingsBoxRect(w, h), MainMenu.ScreamLabelRect(w, h), MainMenu.ScreamSliderRect(w, h),
        };
        Assert.All(seed, r => Assert.False(Overlap(open, r), $"{open} overlaps {r}"));
        Assert.True(open.XMax <= w && open.YMax <= h);
        // The whole panel fits the screen.
        var panel = SettingsPanel.PanelRect(w, h);
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.XMax <= w && panel.YMax <= h, $"{panel} leaves {w}x{h}");
    }

    /// <summary>
    /// With no stored language the game speaks Chinese, and 1 is Spanish; the expected texts follow
    /// from that.
    /// </summary>
    [Theory]
    [InlineData(null, "更多设置", "返回")]
    [InlineData(1, "Más opciones", "Volver")]
    public void The_button_on_the_settings_screen_opens_the_panel_over_it_in_the_stored_language(int? language, string caption, string back)
    {
        using var g = SettingsScreen(language);
        Assert.True(GuiProbe.Drew(g.World, caption));
        Assert.False(Panel(g).IsOpen);

        Click(g, SettingsPanel.OpenButtonRect(W, H));
        g.Step();
        Assert.True(Panel(g).IsOpen);
        // The menu's own settings screen steps aside: its slider label is not drawn under the panel.
        Assert.False(GuiProbe.Drew(g.World, language == 1 ? "Volumen de Grito:" : "尖叫音量"));
        // The caption is expected both before and after opening, so the open state is told by
        // IsOpen and by the missing slider label.
        Assert.True(GuiProbe.Drew(g.World, caption));

        Click(g, SettingsPanel.BackButtonRect(W, H));
        g.Step();
        Assert.False(Panel(g).IsOpen);
        // Going back closes the panel alone. The menu stays on its settings screen and draws its
        // own back button again.
        Assert.True(Menu(g).isSettings);
        Assert.True(GuiProbe.Drew(g.World, back));
    }

    [Fact]
    public void The_keyboard_opens_the_panel_walks_it_changes_a_value_and_goes_back()
    {
        using var g = SettingsScreen();
        g.Tap(Key.Enter);
        var panel = Panel(g);
        Assert.True(panel.IsOpen);
        // Focus -1 means the tabs; the lines of a page count from 0. Left and Right change the
        // page only while the tabs have the focus, and a line's value otherwise.
        Assert.Equal(-1, panel.Focus);

        // Right on the tabs: the sound page; down to the master volume; left twice lowers it two steps.
        g.Tap(Key.Right);
        Assert.Equal(1, panel.Page);
        g.Tap(Key.Down);
        g.Tap(Key.Left);
        g.Tap(Key.Left);
        // The default of 1 less two steps of 0.1. Comparing to four decimals allows for the
        // rounding that repeated float steps leave.
        Assert.Equal(0.8f, g.Prefs.GetFloat(PreferenceKeys.MasterVolume), 4);
        // Applied at once, without leaving the menu.
        g.Step();
        Assert.Equal(0.8f, g.World.Audio.MasterVolume, 4);

        g.Tap(Key.Escape);
        Assert.False(panel.IsOpen);
        // Escape goes back one level only, from the panel to the settings screen.
        Assert.True(Menu(g).isSettings);
    }

    [Fact]
    public void A_gamepad_walks_the_panel_with_the_stick_presses_with_south_and_goes_back_with_east()
    {
        using var g = SettingsScreen();
        g.Input.PressPad(GamepadButton.South);
        g.Step();
        g.Input.ReleasePad(GamepadButton.South);
        g.Step();
        var panel = Panel(g);
        Assert.True(panel.IsOpen);

        // Down to the captions line, one push at a time.
        foreach (var _ in new[] { 0, 1 })
        {
            g.Input.SetLeftStick(0f, -1f);
            g.Step();
            // Centring the stick for a frame ends the push, so the next pass counts as a new one.
            // The focus goes from the tabs at -1 to 0 and then to 1.
            g.Input.SetLeftStick(0f, 0f);
            g.Step();
        }
        Assert.Equal(1, panel.Focus);
        g.Input.PressPad(GamepadButton.South);
        g.Step();
        g.Input.ReleasePad(GamepadButton.South);
        g.Step();
        // Captions are on for a new player: pressing the line switches them off.
        Assert.False(GameSettings.Captions.Read(g.Prefs));

        g.Input.PressPad(GamepadButton.East);
        g.Step();
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void A_key_is_bound_by_pressing_it_escape_gives_up_and_a_conflict_shows_until_the_reset()
    {
        using var g = SettingsScreen(1);
        Click(g, SettingsPanel.OpenButtonRect(W, H));
        var panel = Panel(g);
        // The keys page is the last one. Counting from the end keeps the test valid when a page is
        // added before it.
        panel.ShowPage(panel.Pages.Count - 1);
        g.Step();

        // The forward line's value: press it, then the key.
        Click(g, SettingsPanel.ValueRect(W, H, 0));
        Assert.Equal(BoundAction.Forward, panel.Capturing);
        g.Step();
        Assert.True(GuiProbe.Drew(g.World, "Pulsa una tecla…"));
        g.Tap(Key.Z);
        Assert.Null(panel.Capturing);
        Assert.Equal("Z", g.Prefs.GetString(PreferenceKeys.KeyForward));

        Click(g, SettingsPanel.ValueRect(W, H, 1));
        // While a key is awaited, Escape ends only the waiting: Back keeps its default S and the
        // panel stays open. With nothing awaited the same key would close the panel.
        g.Tap(Key.Escape);
        Assert.Null(panel.Capturing);
        Assert.Equal(Key.S, KeyBindings.Get(g.Prefs, BoundAction.Back));
        Assert.True(panel.IsOpen);

        // The back line takes C, which the custard count has: both show the conflict.
        Click(g, SettingsPanel.ValueRect(W, H, 1));
        g.Tap(Key.C);
        g.Step();
        // A line reads as key, slash, pad side, and then the mark for a repeated key. The count is
        // exactly 2 because both actions sharing C are marked, not just the one bound last.
        Assert.Equal(2, GuiProbe.Texts(g.World).Count(t => t.StartsWith("C / ", StringComparison.Ordinal) && t.EndsWith("  (repetida)", StringComparison.Ordinal)));

        Click(g, SettingsPanel.ResetButtonRect(W, H));
        g.Step();
        Assert.DoesNotContain(GuiProbe.Texts(g.World), t => t.Contains("repetida", StringComparison.Ordinal));
        // Forward was bound to Z and had no part in the conflict, so W here shows that the reset
        // restores every line, not only the marked ones.
        Assert.Equal(Key.W, KeyBindings.Get(g.Prefs, BoundAction.Forward));
    }

    [Fact]
    public void From_the_pad_a_binding_takes_a_pad_button_beside_its_key_and_start_gives_up()
    {
        using var g = SettingsScreen();
        g.TapPad(GamepadButton.South);
        var panel = Panel(g);
        Assert.True(panel.IsOpen);
        // The tabs: left round to the keys page, then down to the jump line.
        g.TapPad(GamepadButton.DPadLeft);
        // Left from page 0 wraps round to the last page.
        Assert.Equal(panel.Pages.Count - 1, panel.Page);
        for (var i = 0; i <= (int)BoundAction.Jump; i++) g.TapPad(GamepadButton.DPadDown);
        Assert.Equal((int)BoundAction.Jump, panel.Focus);
        Assert.Equal("空格 / A", panel.Pages[^1].Rows[(int)BoundAction.Jump].Value(GameTexts.For(TextLanguage.Chinese)));

        g.TapPad(GamepadButton.South);
        // The South press that starts the waiting is not itself taken as the new button: the
        // action is still waiting after its release.
        Assert.Equal(BoundAction.Jump, panel.Capturing);
        Assert.True(GuiProbe.Drew(g.World, GameTexts.For(TextLanguage.Chinese).Get(TextKeys.Settings.PressKeyOrButton)));
        g.TapPad(GamepadButton.North);
        Assert.Null(panel.Capturing);
        // Key and pad button are stored apart, so binding one leaves the other alone.
        Assert.Equal(GamepadButton.North, PadBindings.Get(g.Prefs, BoundAction.Jump));
        // The key stays as it was.
        Assert.Equal(Key.Space, KeyBindings.Get(g.Prefs, BoundAction.Jump));
        Assert.Equal("空格 / Y", panel.Pages[^1].Rows[(int)BoundAction.Jump].Value(GameTexts.For(TextLanguage.Chinese)));

        g.TapPad(GamepadButton.South);
        // Start does for the pad what Escape does for the keyboard: the waiting ends, North from
        // the first round is kept and the panel stays open.
        g.TapPad(GamepadButton.Start);
        Assert.Null(panel.Capturing);
        Assert.Equal(GamepadButton.North, PadBindings.Get(g.Prefs, BoundAction.Jump));
        Assert.True(panel.IsOpen);
    }

    /// <summary>
    /// The languages wrap round as 0, 1, 2: right from 2 gives 0, and left from 0 gives 2. A
    /// missing value counts as 0, and so does the unknown 7, which is why right from either gives
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(null, true, 1, "Volver")]
    [InlineData(1, true, 2, "Back")]
    [InlineData(2, true, 0, "返回")]
    [InlineData(null, false, 2, "Back")]
    [InlineData(2, false, 1, "Volver")]
    [InlineData(7, true, 1, "Volver")]
    public void The_language_line_steps_round_the_three_languages_and_the_next_screen_speaks_it(int? stored, bool right, int after, string nextBack)
    {
        using var g = SettingsScreen(stored);
        Click(g, SettingsPanel.OpenButtonRect(W, H));
        g.Step();
        // The first line of the first page is the language.
        Click(g, right ? SettingsPanel.RightArrowRect(W, H, 0) : SettingsPanel.LeftArrowRect(W, H, 0));
        Assert.Equal(after, g.Prefs.GetInt(PreferenceKeys.Language));
        // The menu already drawn keeps its texts; the next load speaks the new language.
        g.Open(SceneNames.Menu);
        Assert.True(GuiProbe.Drew(g.World, nextBack));
    }

    [Fact]
    public void Display_lines_hand_each_change_to_the_screen_at_once()
    {
        using var g = SettingsScreen();
        Click(g, SettingsPanel.OpenButtonRect(W, H));
        var panel = Panel(g);
        // Page 3 has the display lines. The numbers passed to the arrow rectangles below are line
        // positions on it, so reordering the lines means changing them here too.
        panel.ShowPage(3);
        g.Step();
        var screen = g.World.Screen;

        Click(g, SettingsPanel.RightArrowRect(W, H, 0));
        Assert.True(screen.Fullscreen);
        Click(g, SettingsPanel.RightArrowRect(W, H, 1));
        // Window sizes are stepped by list position: from the default 1280x720 one step right is
        // 1600x900. The frame cap goes from 60 to 120 in the same way.
        Assert.Equal((1600, 900), (screen.WindowedWidth, screen.WindowedHeight));
        Click(g, SettingsPanel.RightArrowRect(W, H, 2));
        Assert.True(screen.VSync);
        Click(g, SettingsPanel.RightArrowRect(W, H, 3));
        Assert.Equal(120, screen.FrameCap);
        Click(g, SettingsPanel.LeftArrowRect(W, H, 4));
        // One step of 0.1 down from the default 1. The screen and the store are checked
        // separately, since a change has to reach both.
        Assert.Equal(0.9f, screen.Gamma, 4);
        Assert.Equal(0.9f, g.Prefs.GetFloat(PreferenceKeys.Gamma), 4);
        // The weak-machine lines: the render scale down a step, the lights down a level.
        Assert.Equal(1f, screen.RenderScale);
        Click(g, SettingsPanel.LeftArrowRect(W, H, 5));
        Assert.Equal(0.9f, screen.RenderScale, 4);
        Assert.Equal(0.9f, g.Prefs.GetFloat(PreferenceKeys.RenderScale), 4);
        Assert.Equal(0, screen.LightQuality);
        Click(g, SettingsPanel.RightArrowRect(W, H, 6));
        // The stored number is a position in the list of levels, so dimming the lights means
        // stepping right, from 0 to 1.
        Assert.Equal(1, screen.LightQuality);
        Assert.Equal("中", panel.Pages[3].Rows[6].Value(GameTexts.For(TextLanguage.Chinese)));
        // The frame-time display is on the first page.
        panel.ShowPage(0);
        g.Step();
        Assert.False(screen.ShowFrameTime);
        Click(g, SettingsPanel.RightArrowRect(W, H, 5));
        Assert.True(screen.ShowFrameTime);
        Assert.Equal(1, g.Prefs.GetInt(PreferenceKeys.ShowFrameTime));
    }

    [Fact]
    public void Back_where_the_other_pages_have_it_leaves_the_keys_page_with_the_bindings_kept()
    {
        using var g = SettingsScreen();
        Click(g, SettingsPanel.OpenButtonRect(W, H));
        g.Step();
        var panel = Panel(g);
        // Taken while the first page is showing and clicked later on the keys page, to prove that
        // the same spot still means back there.
        var backOnTheGamePage = SettingsPanel.BackButtonRect(W, H);
        panel.ShowPage(panel.Pages.Count - 1);
        g.Step();
        // Forward is moved off its default first; otherwise an accidental reset would leave W in
        // place and go unnoticed.
        Click(g, SettingsPanel.ValueRect(W, H, 0));
        g.Tap(Key.Z);
        Assert.Equal(Key.Z, KeyBindings.Get(g.Prefs, BoundAction.Forward));

        // The same place as on the first page: it goes back, and resets nothing.
        Click(g, backOnTheGamePage);
        g.Step();
        Assert.False(panel.IsOpen);
        Assert.Equal(Key.Z, KeyBindings.Get(g.Prefs, BoundAction.Forward));
        Assert.False(SettingsPanel.ResetButtonRect(W, H).Contains(backOnTheGamePage.Center));
    }

    [Fact]
    public void Every_page_fits_its_lines_above_the_bottom_buttons()
    {
        using var g = SettingsScreen();
        var panel = Panel(g);
        // The pages can be read without opening the panel. Checking the last line is enough as
        // long as the lines run down the page in order. The caption key names the failing page.
        foreach (var page in panel.Pages)
            Assert.True(SettingsPanel.RowRect(W, H, page.Rows.Count - 1).YMax <= SettingsPanel.BackButtonRect(W, H).Y, page.CaptionKey);
    }

    /// <summary>An AZERTY keyboard, as the desktop's X layout names it.</summary>
    private sealed class Azerty : IKeyNames
    {
        /// <summary>
        /// Null means the layout has no name for the key, and the game then writes its own.
        /// </summary>
        public string? Name(Key key) => key switch { Key.W => "Z", Key.A => "Q", Key.Q => "A", _ => null };
    }

    [Fact]
    public void Keys_are_written_as_the_keyboard_layout_names_them_and_by_our_own_names_otherwise()
    {
        using var g = SettingsScreen();
        g.World.Services.Set<IKeyNames>(new Azerty());
        Click(g, SettingsPanel.OpenButtonRect(W, H));
        var panel = Panel(g);
        panel.ShowPage(panel.Pages.Count - 1);
        g.Step();
        // The first four lines are forward, back, left and right. W and A get the layout's names Z
        // and Q, while S and D come back as null and keep their own.
        var values = Enumerable.Range(0, 4).Select(i => panel.Pages[^1].Rows[i].Value(GameTexts.For(TextLanguage.Chinese))).ToList();
        // Each key with the pad's side beside it: the stick for walking, a button for the rest.
        Assert.Equal(new[] { "Z / L↑", "S / L↓", "Q / L←", "D / L→" }, values);
        Assert.True(GuiProbe.Drew(g.World, "Z / L↑"));
        // The layout has no name for Space, so it comes from the texts passed to Value. One row
        // can therefore be read in three languages whatever the game is running in.
        Assert.Equal("空格 / A", panel.Pages[^1].Rows[(int)BoundAction.Jump].Value(GameTexts.For(TextLanguage.Chinese)));
        Assert.Equal("Espacio / A", panel.Pages[^1].Rows[(int)BoundAction.Jump].Value(GameTexts.For(TextLanguage.Spanish)));
        Assert.Equal("Space / A", panel.Pages[^1].Rows[(int)BoundAction.Jump].Value(GameTexts.For(TextLanguage.English)));
    }
}
