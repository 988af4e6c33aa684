/*
 * Checks which clicks, key presses and seconds belong to the desktop publisher's card, pages and
 * panels, and which reach the game beneath them. A test builds its own Rig, edits Input.Held,
 * steps the world, then compares the publisher's state with what the Listener in the scene
 * counted. Input stays in Held until the test takes it out, so the frames stepped between two
 * edits are what make a press and a release. Rigs are not shared, because only the first advert of
 * a run brings up the card. The layout and page text tests need no rig and call static functions
 * directly.
 */
using System.Numerics;
using Wobblepot.Desktop.Publisher;
using Wobblepot.Game.Publisher;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Desktop.Tests.Publisher;

/// <summary>The desktop publisher's card, pages, log and loading panel, over a headless world stepped frame by frame.</summary>
public class DesktopPublisherServicesTests
{
    /// <summary>
    /// The fixed step of a frame. Tests turn seconds into frames by dividing by it and cutting to
    /// an int, so they leave a few frames of margin on either side of a deadline.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Input held until released, like fingers.</summary>
    private sealed class Fingers : IInputDevice
    {
        /// <summary>
        /// Tests edit this one instance between steps, while each poll gives the world a clone of
        /// it rather than the instance itself.
        /// </summary>
        public readonly InputSnapshot Held = new();
        public InputSnapshot Poll(int frame) => Held.Clone();
    }

    /// <summary>A button over the whole screen, counting its clicks, and the keys pressed down that the game saw.</summary>
    private sealed class Listener : Component
    {
        /// <summary>
        /// Goes up for a click anywhere on screen, since the button spans it all; an unchanged
        /// count therefore means that the click was kept from the game.
        /// </summary>
        public int Clicks;
        public readonly List<Key> KeysDown = new();

        protected override void Update()
        {
            // Only these three keys are watched. A press of another key leaves KeysDown empty, so
            // add the key here before asserting on it.
            foreach (var k in new[] { Key.Space, Key.Escape, Key.W }) if (World.Input.GetKeyDown(k)) KeysDown.Add(k);
        }

        protected override void OnGUI()
        {
            if (World.Gui.Button(new Rect(0, 0, World.Screen.Width, World.Screen.Height), "under")) Clicks++;
        }
    }

    /// <summary>
    /// One world with the publisher attached and a Listener in its loaded scene. Listener is looked
    /// up once, so after another scene is loaded it still refers to the one from "Screen".
    /// </summary>
    private sealed class Rig
    {
        public readonly Fingers Input = new();
        public readonly World World;
        public readonly DesktopPublisherServices Publisher = new();
        public readonly Listener Listener;

        public Rig()
        {
            World = new World(new WorldOptions { InputDevice = Input });
            Publisher.Attach(World);
            World.Scenes.Register("Screen", w => w.CreateObject("Listener").AddComponent<Listener>());
            World.Scenes.Register("Other", w => w.CreateObject("Listener").AddComponent<Listener>());
            World.Scenes.LoadScene("Screen");
            // Lets the requested scene load and its Listener come to life before the lookup below,
            // where Single throws unless there is exactly one.
            Step(2);
            Listener = World.FindObjectsOfType<Listener>().Single();
        }

        public void Step(int frames = 1) => World.Run(frames, Frame);

        /// <summary>
        /// Takes two frames, one with the button down and one with it up, so the release is seen as
        /// well. The pointer stays at the given place afterwards.
        /// </summary>
        public void Click(float x, float y)
        {
            Input.Held.MousePosition = new Vector2(x, y);
            Input.Held.MouseHeld.Add(MouseButton.Left);
            Step();
            Input.Held.MouseHeld.Remove(MouseButton.Left);
            Step();
        }

        /// <summary>
        /// Like Click, spends one frame on the press and one on the release. Other keys in KeysHeld
        /// stay down throughout, which lets a test tap one key while holding another.
        /// </summary>
        public void Tap(Key key)
        {
            Input.Held.KeysHeld.Add(key);
            Step();
            Input.Held.KeysHeld.Remove(key);
            Step();
        }
    }

    [Fact]
    public void Attached_it_is_the_worlds_publisher_and_the_card_shows_at_once()
    {
        var rig = new Rig();
        Assert.Same(rig.Publisher, rig.World.Publisher());
        rig.World.Publisher().ShowInterstitial();
        Assert.True(rig.Publisher.CardVisible);
        Assert.Equal(1, rig.Publisher.InterstitialCount);
    }

    [Fact]
    public void A_click_on_the_card_dismisses_it_without_pressing_what_lies_beneath()
    {
        var rig = new Rig();
        // A click with no card up comes first: it proves that this spot reaches the listener, so
        // the unchanged count later can only be the card's doing.
        rig.Click(100, 100);
        Assert.Equal(1, rig.Listener.Clicks);

        rig.Publisher.ShowInterstitial();
        rig.Click(100, 100);
        Assert.False(rig.Publisher.CardVisible);
        Assert.Equal(1, rig.Listener.Clicks);

        // The next click is the game's again.
        rig.Click(100, 100);
        Assert.Equal(2, rig.Listener.Clicks);
    }

    [Fact]
    public void A_tap_inside_one_frame_dismisses_the_card_without_pressing_what_lies_beneath()
    {
        var rig = new Rig();
        rig.Publisher.ShowInterstitial();
        rig.Input.Held.MousePosition = new Vector2(100, 100);
        // MousePressed without MouseHeld stands for a button that went down and up between two
        // polls. It has to be cleared by hand after the step, or the next poll would report the
        // press again.
        rig.Input.Held.MousePressed.Add(MouseButton.Left);
        rig.Step();
        rig.Input.Held.MousePressed.Clear();
        rig.Step();
        Assert.False(rig.Publisher.CardVisible);
        Assert.Equal(0, rig.Listener.Clicks);

        // The next tap is the game's.
        rig.Input.Held.MousePressed.Add(MouseButton.Left);
        rig.Step();
        rig.Input.Held.MousePressed.Clear();
        rig.Step();
        Assert.Equal(1, rig.Listener.Clicks);
    }

    [Fact]
    public void A_key_tapped_inside_one_frame_dismisses_the_card_and_the_game_sees_only_the_next_tap()
    {
        var rig = new Rig();
        rig.Publisher.ShowInterstitial();
        // The keyboard's form of the same case: the press is reported though the key is never seen
        // held.
        rig.Input.Held.KeysPressed.Add(Key.Space);
        rig.Step();
        rig.Input.Held.KeysPressed.Clear();
        rig.Step();
        Assert.False(rig.Publisher.CardVisible);
        Assert.Empty(rig.Listener.KeysDown);

        rig.Input.Held.KeysPressed.Add(Key.Space);
        rig.Step();
        rig.Input.Held.KeysPressed.Clear();
        rig.Step();
        Assert.Equal(new[] { Key.Space }, rig.Listener.KeysDown);
    }

    [Fact]
    public void A_key_that_dismisses_the_card_reaches_the_game_only_when_pressed_again()
    {
        var rig = new Rig();
        rig.Publisher.ShowInterstitial();
        rig.Input.Held.KeysHeld.Add(Key.Space);
        // The card goes while the key is still down, and the remaining frames give the game a
        // chance to mistake the held key for a new press.
        rig.Step(5);
        Assert.False(rig.Publisher.CardVisible);
        rig.Input.Held.KeysHeld.Remove(Key.Space);
        rig.Step();
        Assert.Empty(rig.Listener.KeysDown);

        rig.Tap(Key.Space);
        Assert.Equal(new[] { Key.Space }, rig.Listener.KeysDown);
    }

    [Fact]
    public void A_key_held_when_the_card_comes_up_neither_dismisses_it_nor_comes_back_as_a_fresh_press()
    {
        var rig = new Rig();
        rig.Input.Held.KeysHeld.Add(Key.W);
        rig.Step();
        Assert.Equal(new[] { Key.W }, rig.Listener.KeysDown);
        rig.Publisher.ShowInterstitial();
        // Half a second of holding W. This has to stay shorter than CardSeconds, or the card would
        // go by itself and the check below would fail.
        rig.Step(30);
        Assert.True(rig.Publisher.CardVisible);
        rig.Tap(Key.Escape);
        Assert.False(rig.Publisher.CardVisible);
        rig.Step(5);
        // W was held all along: once the card is gone the game sees no new press of it.
        Assert.Equal(new[] { Key.W }, rig.Listener.KeysDown);
    }

    [Fact]
    public void The_card_goes_by_itself_after_its_seconds_while_the_games_clock_stands_still()
    {
        var rig = new Rig();
        rig.Publisher.ShowInterstitial();
        var gameTime = rig.World.Time.Time;
        var frames = (int)(DesktopPublisherServices.CardSeconds / Frame);
        // With N whole frames in CardSeconds, the card is checked at N - 2, still up, and after
        // four more at N + 2, gone. The bracket absorbs the rounding in the division.
        rig.Step(frames - 2);
        Assert.True(rig.Publisher.CardVisible);
        // Compared exactly, without tolerance: the clock must not move at all behind the card.
        Assert.Equal(gameTime, rig.World.Time.Time);
        rig.Step(4);
        Assert.False(rig.Publisher.CardVisible);
        rig.Step(10);
        Assert.True(rig.World.Time.Time > gameTime);
    }

    /// <summary>
    /// The card going by itself at the moment a player clicks to dismiss it: that click was the
    /// card's, and pressed the notice's Continue beneath it before.
    /// </summary>
    [Fact]
    public void A_click_just_after_the_card_went_by_itself_is_still_the_cards_and_the_next_one_is_the_games()
    {
        var rig = new Rig();
        rig.Publisher.ShowInterstitial();
        // Two frames past the card's end, so the click that follows falls within LatePressSeconds
        // of it. That first click is swallowed and uses up the grace, which is why the second one
        // counts.
        rig.Step((int)(DesktopPublisherServices.CardSeconds / Frame) + 2);
        Assert.False(rig.Publisher.CardVisible);
        rig.Click(100, 100);
        Assert.Equal(0, rig.Listener.Clicks);
        rig.Click(100, 100);
        Assert.Equal(1, rig.Listener.Clicks);

        // Later than that, a click is the game's at once.
        rig = new Rig();
        rig.Publisher.ShowInterstitial();
        // Passes both the card's time and the late press time, with four frames to spare, so no
        // grace is left to swallow the click.
        rig.Step((int)((DesktopPublisherServices.CardSeconds + DesktopPublisherServices.LatePressSeconds) / Frame) + 4);
        rig.Click(100, 100);
        Assert.Equal(1, rig.Listener.Clicks);
    }

    [Fact]
    public void Only_the_first_advert_of_a_run_shows_the_card_and_later_ones_log_a_line()
    {
        var rig = new Rig();
        rig.Publisher.ShowInterstitial();
        rig.Tap(Key.Space);
        Assert.False(rig.Publisher.CardVisible);

        // Counted before the second advert so that only the difference matters, whatever the first
        // one logged.
        var lines = rig.Publisher.RecentLog.Count(l => l.Line.Contains("advert"));
        rig.World.Publisher().ShowInterstitial();
        Assert.False(rig.Publisher.CardVisible);
        Assert.False(rig.World.Time.Paused);
        Assert.Equal(2, rig.Publisher.InterstitialCount);
        Assert.Equal(lines + 1, rig.Publisher.RecentLog.Count(l => l.Line.Contains("advert")));
        // Nothing keeps the game's clicks either.
        rig.Click(100, 100);
        Assert.Equal(1, rig.Listener.Clicks);
    }

    /// <summary>
    /// These names pick a case in the test's switch. "customer page" is its default, so a name
    /// added here without a case of its own would open the customer page.
    /// </summary>
    public static TheoryData<string> Modals() => new() { "card", "privacy page", "customer page" };

    [Theory]
    [MemberData(nameof(Modals))]
    public void The_games_time_stands_still_while_the_card_or_a_page_is_up(string what)
    {
        var rig = new Rig();
        var routineSteps = 0;
        // A routine on the game's side that counts a step per 0.1 seconds of waiting, to show that
        // coroutines halt along with the clock.
        rig.Listener.StartCoroutine(Ticks());
        IEnumerator<object?> Ticks()
        {
            while (true)
            {
                yield return new Wobblepot.Platform.Routines.WaitForSeconds(0.1f);
                routineSteps++;
            }
        }
        // 12 frames are 0.2 seconds, enough for a 0.1 second wait to end. It proves the routine
        // runs before the pause is tested.
        rig.Step(12);
        Assert.True(routineSteps > 0);

        switch (what)
        {
            case "card": rig.Publisher.ShowInterstitial(); break;
            case "privacy page": rig.Publisher.OpenPrivacyPolicy(); break;
            default: rig.Publisher.OpenCustomerService(); break;
        }
        var (time, steps, frames) = (rig.World.Time.Time, routineSteps, rig.World.Time.FrameCount);
        // Two seconds of frames, in which a running clock would end many 0.1 second waits. In the
        // card's case CardSeconds has to be longer than this, or time would start again midway.
        rig.Step(120);
        Assert.Equal(time, rig.World.Time.Time);
        Assert.Equal(0f, rig.World.Time.DeltaTime);
        Assert.Equal(steps, routineSteps);
        // The frames themselves go on: the card and the page are drawn and answer input.
        Assert.Equal(frames + 120, rig.World.Time.FrameCount);

        rig.Tap(Key.Escape);
        Assert.False(rig.Publisher.Modal);
        rig.Step(30);
        Assert.True(rig.World.Time.Time > time);
        Assert.True(routineSteps > steps);
    }

    [Fact]
    public void The_card_does_not_hold_up_a_scene_load()
    {
        var rig = new Rig();
        var loaded = new List<string>();
        // Subscribed after the rig has loaded "Screen", so the list holds only loads that happen
        // under the card.
        rig.World.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        rig.Publisher.ShowInterstitial();
        rig.World.Scenes.LoadScene("Other");
        rig.Step();
        Assert.Equal(new[] { "Other" }, loaded);
        // It stays up over the new scene until dismissed.
        Assert.True(rig.Publisher.CardVisible);
    }

    /// <summary>
    /// "Enter" is the default case of the switch below, so a new way to close needs its own case
    /// there.
    /// </summary>
    public static TheoryData<string> WaysToClose() => new() { "close button", "Escape", "Enter" };

    [Theory]
    [MemberData(nameof(WaysToClose))]
    public void A_page_stays_until_closed_and_keeps_the_mouse_from_the_game(string way)
    {
        var rig = new Rig();
        rig.Publisher.OpenPrivacyPolicy();
        Assert.Equal(PublisherPage.PrivacyPolicy, rig.Publisher.OpenPage);

        // A click off the close button does nothing, here or beneath.
        rig.Click(5, 5);
        Assert.Equal(PublisherPage.PrivacyPolicy, rig.Publisher.OpenPage);
        Assert.Equal(0, rig.Listener.Clicks);

        // Taken from the publisher's own layout for the current screen size, so the click still
        // hits the button if the layout changes.
        var close = DesktopPublisherServices.CloseButtonRect(rig.World.Screen.Width, rig.World.Screen.Height);
        switch (way)
        {
            case "close button": rig.Click(close.Center.X, close.Center.Y); break;
            case "Escape": rig.Tap(Key.Escape); break;
            default: rig.Tap(Key.Enter); break;
        }
        Assert.Null(rig.Publisher.OpenPage);
        Assert.Equal(0, rig.Listener.Clicks);
        Assert.Empty(rig.Listener.KeysDown);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1440)]
    public void The_page_and_its_close_button_fit_any_window(int width, int height)
    {
        var panel = DesktopPublisherServices.PanelRect(width, height);
        var close = DesktopPublisherServices.CloseButtonRect(width, height);
        var body = DesktopPublisherServices.BodyRect(width, height);
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.XMax <= width && panel.YMax <= height);
        // Y grows downwards, so a close button starting at or after body.YMax lies below the text
        // and cannot cover it.
        Assert.True(close.X >= panel.X && close.XMax <= panel.XMax && close.Y >= body.YMax && close.YMax <= panel.YMax);
        Assert.True(body.Height > 200, $"body {body}");
    }

    [Fact]
    public void F3_toggles_the_log_overlay_and_the_game_can_switch_it_off()
    {
        var rig = new Rig();
        Assert.False(rig.Publisher.LogOverlayVisible);
        rig.Tap(DesktopPublisherServices.LogOverlayKey);
        Assert.True(rig.Publisher.LogOverlayVisible);
        // Switches the overlay off without disabling its key: the next tap shows it again and the
        // one after hides it.
        rig.World.Publisher().DisableLogOverlay();
        Assert.False(rig.Publisher.LogOverlayVisible);
        rig.Tap(DesktopPublisherServices.LogOverlayKey);
        Assert.True(rig.Publisher.LogOverlayVisible);
        rig.Tap(DesktopPublisherServices.LogOverlayKey);
        Assert.False(rig.Publisher.LogOverlayVisible);
    }

    [Fact]
    public void The_log_overlay_keeps_the_last_lines_only()
    {
        var rig = new Rig();
        for (var i = 0; i < 30; i++) rig.World.Log.Debug($"line {i}");
        var lines = rig.Publisher.RecentLog.Select(l => l.Line).ToList();
        Assert.Equal(DesktopPublisherServices.LogLines, lines.Count);
        Assert.Equal("line 29", lines[^1]);
        Assert.Equal($"line {30 - DesktopPublisherServices.LogLines}", lines[0]);
    }

    [Fact]
    public void A_slow_load_shows_the_loading_panel_until_hidden_or_done()
    {
        var rig = new Rig();
        // Stretches the load to 120 frames, two seconds, so that it is still running when
        // LoadingDelaySeconds has passed.
        rig.World.Scenes.BackgroundLoadFrames = 120;
        rig.World.Scenes.LoadSceneAsync("Other");
        // Five frames, about 0.08 seconds, are within the delay: a quick load should not flash the
        // panel.
        rig.Step(5);
        Assert.False(rig.Publisher.LoadingPanelVisible);
        rig.Step((int)(DesktopPublisherServices.LoadingDelaySeconds / Frame) + 2);
        Assert.True(rig.Publisher.LoadingPanelVisible);
        rig.World.Publisher().HideLoadingPanel();
        // The load is still going on here, so this checks that a hidden panel does not come back
        // for the same load.
        rig.Step(10);
        Assert.False(rig.Publisher.LoadingPanelVisible);
        // Another 120 frames outlast what remains of the load. It must be over before the next one
        // starts, since hiding holds only for the load it was asked in.
        rig.Step(120);
        Assert.False(rig.World.Scenes.HasPendingLoads);

        // The next slow load shows it again.
        rig.World.Scenes.LoadSceneAsync("Screen");
        rig.Step((int)(DesktopPublisherServices.LoadingDelaySeconds / Frame) + 5);
        Assert.True(rig.Publisher.LoadingPanelVisible);
    }

    [Fact]
    public void Every_page_has_a_title_and_text_in_every_language()
    {
        // Walks the enums themselves, so a new page or language is covered as soon as it is added
        // and fails here until it has texts.
        foreach (var page in Enum.GetValues<PublisherPage>())
            foreach (var language in Enum.GetValues<TextLanguage>())
            {
                var p = PublisherTexts.For(page, GameTexts.For(language));
                Assert.False(string.IsNullOrWhiteSpace(p.Title));
                Assert.True(p.Body.Length > 20);
                // The range is the main block of Chinese characters. The equality checks both
                // ways: a Chinese body must contain at least one of them, and a body in another
                // language none, which catches text left untranslated.
                Assert.Equal(language != TextLanguage.Chinese, !p.Body.Any(c => c >= 0x4E00 && c <= 0x9FFF));
            }
    }
}
