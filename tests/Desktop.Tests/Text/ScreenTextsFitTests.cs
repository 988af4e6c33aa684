/*
 * Drives the game's screens in a headless world and checks the text they draw, using the real font
 * measurements. Open builds a world for one language and scene, an action from States brings it to
 * the wanted state through Screen, and the tests then read the text and quad commands from both
 * World.Gui and World.Ui. The captions, publisher pages and skin lines are instead measured
 * straight through the shared shaper, with no world opened. Most checks gather their faults in a
 * list and assert once at the end, so a failing case names all it found.
 */
using System.Numerics;
using System.Text;
using Wobblepot.Content;
using Wobblepot.Content.Frontend;
using Wobblepot.Content.DeathScreen;
using Wobblepot.Desktop.Publisher;
using Wobblepot.Desktop.Text;
using Wobblepot.Game.Chat;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Desktop.Tests.Text;

/// <summary>
/// Every screen drawn in each language with this machine's own fonts, as the window measures
/// them: every text is drawn at 14 pixels or more at 1280x720 (so it fitted its rectangle without
/// shrinking past legibility), stays inside the area it may be drawn in, has a face for every
/// character, and speaks the chosen language only.
/// </summary>
public class ScreenTextsFitTests : IClassFixture<ScreenTextsFitTests.RealFonts>
{
    /// <summary>
    /// The world is created at this size and the click targets are computed from it, so both must
    /// use the same pair or a click would miss its button.
    /// </summary>
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// Also the floor for the dismiss hint's size and the size at which the lines under a skin
    /// address must fit.
    /// </summary>
    private const int SmallestSize = 14;
    private const float Frame = 1f / 60f;

    /// <summary>The machine's fonts, found and opened once for all the screens.</summary>
    public sealed class RealFonts
    {
        public FontLibrary Library { get; } = FontLibrary.ForThisMachine();
        public TextShaper Shaper { get; }
        /// <summary>
        /// Property initialisers run before the constructor body, so Library is already set when
        /// the shaper is built on it.
        /// </summary>
        public RealFonts() => Shaper = new TextShaper(Library);
    }

    private readonly RealFonts _fonts;

    public ScreenTextsFitTests(RealFonts fonts) => _fonts = fonts;

    private sealed class Device : IInputDevice
    {
        /// <summary>
        /// Click and Tap edit this between frames; Poll hands the world a clone rather than this
        /// object.
        /// </summary>
        public readonly InputSnapshot Held = new();
        public InputSnapshot Poll(int frame) => Held.Clone();
    }

    /// <summary>
    /// Pairs a world with the device it polls. Both must come from the same Open call, or the
    /// presses made here would not reach the world.
    /// </summary>
    private sealed class Screen(World world, Device device)
    {
        public World World => world;

        public void Step(int frames = 1) => world.Run(frames, Frame);

        /// <summary>
        /// Holds the button for one frame, then releases it for two, so the world meets both the
        /// press and the release and has one more frame to settle. Only the button is cleared: the
        /// cursor stays where it clicked.
        /// </summary>
        public void Click(Vector2 at)
        {
            device.Held.MousePosition = at;
            device.Held.MouseHeld.Add(MouseButton.Left);
            Step();
            device.Held.MouseHeld.Clear();
            Step(2);
        }

        /// <summary>
        /// Same rhythm as Click: one frame with the key held, two without. The cursor is left
        /// alone.
        /// </summary>
        public void Tap(Key key)
        {
            device.Held.KeysHeld.Add(key);
            Step();
            device.Held.KeysHeld.Clear();
            Step(2);
        }

        /// <summary>
        /// First throws when the scene has no such component, so a state that was not reached fails
        /// here instead of going on with null.
        /// </summary>
        public T Find<T>() where T : Component => world.FindObjectsOfType<T>().First();
    }

    /// <summary>
    /// Order matters: the language is stored before the world is built on those preferences, and
    /// the content is registered and the font measurer installed before the scene loads and its
    /// first three frames run. Each call has its own in-memory store, so a language chosen in one
    /// case does not carry into the next.
    /// </summary>
    private Screen Open(TextLanguage language, string scene)
    {
        var prefs = new MemoryPreferenceStore();
        GameLanguage.Choose(prefs, language);
        var device = new Device();
        var world = new World(new WorldOptions { Preferences = prefs, InputDevice = device, ScreenWidth = Width, ScreenHeight = Height });
        GameContent.Register(world);
        world.Gui.TextMeasurer = new DesktopTextMeasurer(_fonts.Shaper);
        world.Scenes.LoadScene(scene);
        world.Run(3, Frame);
        return new Screen(world, device);
    }

    /// <summary>Every screen and state a player meets, reached the way a player reaches it (or as near as a headless world can).</summary>
    private static readonly Dictionary<string, Action<Screen>> States = new()
    {
        ["language"] = _ => { },
        ["privacy"] = _ => { },
        ["menu"] = _ => { },
        ["menu settings"] = s => s.Click(MainMenu.SettingsButtonRect(Width, Height).Center),
        ["more settings: game"] = s => MoreSettings(s, 0),
        ["more settings: sound"] = s => MoreSettings(s, 1),
        ["more settings: controls"] = s => MoreSettings(s, 2),
        ["more settings: display"] = s => MoreSettings(s, 3),
        ["more settings: keys"] = s => MoreSettings(s, 4),
        ["skins"] = _ => { },
        ["lobby"] = _ => { },
        ["create room"] = s => { s.Find<ConnectMenu>().createRoom = true; s.Step(2); },
        ["win"] = _ => { },
        ["match: objective"] = s => Match(s),
        ["match: counter"] = s => { Match(s); s.Tap(CustardCounter.ShowKey); },
        ["match: chat and the new-host notice"] = s =>
        {
            Match(s);
            var chat = s.Find<MultiplayerChat>();
            // The messages go straight into the chat component, with no room connection. The first
            // is the notice's prefix followed by the new host's name, and the assertion below
            // looks for that name inside the translated notice.
            chat.AddMessage("  Player 2: ", RoomProtocol.NewMasterNoticePrefix + "Player 1");
            chat.AddMessage("  Player 1: ", " hola");
            s.Step(2);
            // The notice travels in Chinese and is read in the player's language.
            var notice = GameTexts.For(s.World.Prefs).Format(TextKeys.Chat.NewMaster, "Player 1");
            Assert.Contains(Texts(s.World), c => c.Text.Contains(notice, StringComparison.Ordinal));
        },
        ["pause"] = s => { Match(s); s.Tap(PauseMenu.PauseKey); },
        ["death"] = s =>
        {
            // The death screen is instantiated by name over a running match instead of being
            // earned by dying. The 240 frames that follow are 4 s of game time at 60 frames a
            // second.
            Match(s);
            s.World.Instantiate(DeathScreenTemplate.Name, new Vector3(0f, -100f, 0f), Quaternion.Identity);
            // The message and the button bleed in over a few seconds.
            s.Step(240);
        },
    };

    /// <summary>
    /// Holds just the states whose scene SceneFor can't work out from the name. A new state left
    /// out of here opens in the menu, unless its name puts it in a match.
    /// </summary>
    private static readonly Dictionary<string, string> SceneOf = new()
    {
        ["language"] = SceneNames.Language,
        ["privacy"] = SceneNames.Privacy,
        ["skins"] = SceneNames.Skins,
        ["lobby"] = SceneNames.Lobby,
        ["create room"] = SceneNames.Lobby,
        ["win"] = SceneNames.Win,
    };

    /// <summary>
    /// The first click must have opened the menu's settings before the second can hit the button on
    /// them. The page is then picked by index through ShowPage, not by a click, in the order States
    /// lists them: 0 is game, 4 is keys.
    /// </summary>
    private static void MoreSettings(Screen s, int page)
    {
        s.Click(MainMenu.SettingsButtonRect(Width, Height).Center);
        s.Click(SettingsPanel.OpenButtonRect(Width, Height).Center);
        s.Find<SettingsPanel>().ShowPage(page);
        s.Step(2);
    }

    private static void Match(Screen s)
    {
        // Starting from the single-player scene, steps until the map is the active one, for at
        // most 600 frames or 10 s of game time. The loop ends quietly either way, so the assertion
        // after it is what reports a map that didn't come.
        for (var i = 0; i < 600 && s.World.Scenes.ActiveScene?.Name != SceneNames.Map; i++) s.Step();
        Assert.Equal(SceneNames.Map, s.World.Scenes.ActiveScene?.Name);
        // The objective shows for its first seconds.
        s.Step(30);
    }

    /// <summary>
    /// Crosses each state with each language, so an entry added to States is picked up by both
    /// theories that use this. The data carries the state's name, which the tests look up again in
    /// States, rather than the action itself.
    /// </summary>
    public static TheoryData<string, TextLanguage> Cases()
    {
        var data = new TheoryData<string, TextLanguage>();
        foreach (var state in States.Keys)
            foreach (var language in Enum.GetValues<TextLanguage>())
                data.Add(state, language);
        return data;
    }

    /// <summary>
    /// An entry in SceneOf wins; then names starting with "match", "pause" and "death" begin in
    /// single player, from where Match waits for the map; the rest, such as "more settings: keys",
    /// begin in the menu.
    /// </summary>
    private static string SceneFor(string state) =>
        SceneOf.TryGetValue(state, out var scene) ? scene
        : state.StartsWith("match", StringComparison.Ordinal) || state is "pause" or "death" ? SceneNames.SinglePlayer
        : SceneNames.Menu;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_of_the_screen_fits_is_legible_has_its_glyphs_and_speaks_the_language(string state, TextLanguage language)
    {
        var s = Open(language, SceneFor(state));
        States[state](s);
        var texts = Texts(s.World);
        // Without this a blank screen would pass, as the loop below would have nothing to find
        // fault with.
        Assert.True(texts.Count > 0, $"nothing drawn; scene {s.World.Scenes.ActiveScene?.Name}, {s.World.Gui.Commands.Count} GUI and {s.World.Ui.Commands.Count} UI commands, texts: "
            + string.Join(" | ", s.World.Ui.Elements.Select(e => e.Graphic).OfType<Wobblepot.Platform.RetainedUi.UiText>().Select(t => t.Text)));
        var faults = new List<string>();
        foreach (var c in texts)
        {
            var where = $"\"{c.Text}\" at {c.Rect}";
            if (c.FontSize < SmallestSize) faults.Add($"{where}: {c.FontSize} px");
            var room = GuiRects.Intersect(c.Clip, new Rect(0, 0, Width, Height));
            // A text may overrun its area by up to 1 px on each side: with a right edge at 1280,
            // one ending at 1280.8 passes and one ending at 1281.5 is a fault. The area is the
            // command's clip cut to the screen, so text clipped away counts as outside.
            if (c.Rect.X < room.X - 1f || c.Rect.XMax > room.XMax + 1f || c.Rect.Y < room.Y - 1f || c.Rect.YMax > room.YMax + 1f)
                faults.Add($"{where}: outside {room}");
            var chain = _fonts.Library.Chain(c.Bold);
            // Goes by whole codepoints, so a character stored as a surrogate pair is looked up
            // once. Whitespace needs no face.
            foreach (var rune in c.Text.EnumerateRunes())
                if (!Rune.IsWhiteSpace(rune) && chain.FaceFor(rune.Value) is null) faults.Add($"{where}: no face for U+{rune.Value:X4}");
            if (WrongLanguage(c.Text, language) is { } wrong) faults.Add($"{where}: {wrong} in the {language} game");
        }
        Assert.True(faults.Count == 0, $"{state} in {language}:\n" + string.Join("\n", faults));
    }

    /// <summary>Pixels a caption keeps clear of each side of the plate it sits on, so no letter runs onto its red edge.</summary>
    private const float PlateMargin = 4f;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_caption_on_a_button_plate_keeps_clear_of_its_edges(string state, TextLanguage language)
    {
        var s = Open(language, SceneFor(state));
        States[state](s);
        var faults = new List<string>();
        // The two lists are taken apart because Plates joins neighbouring commands, and a caption
        // is matched with plates from its own list.
        foreach (var commands in new[] { s.World.Gui.Commands, s.World.Ui.Commands })
        {
            var plates = Plates(commands);
            foreach (var c in commands.Where(c => c.Kind == GuiDrawKind.Text && c.Text.Trim().Length > 0))
            {
                // The smallest plate under the text is the one it is the caption of.
                var under = plates.Where(p => p.Contains(c.Rect.Center)).OrderBy(p => p.Width * p.Height).ToList();
                // Text with no plate under its centre is not a caption and has no edges to keep
                // clear of.
                if (under.Count == 0) continue;
                var plate = under[0];
                // Only the left and right edges are checked, with half a pixel of tolerance. On a
                // plate from 100 to 300 the text must lie between 103.5 and 296.5.
                if (c.Rect.X < plate.X + PlateMargin - 0.5f || c.Rect.XMax > plate.XMax - PlateMargin + 0.5f)
                    faults.Add($"\"{c.Text}\" at {c.Rect} ({c.FontSize} px) on the plate {plate}");
            }
        }
        Assert.True(faults.Count == 0, $"{state} in {language}:\n" + string.Join("\n", faults));
    }

    /// <summary>Where the button plate is drawn: a single quad, or the nine slices of one, joined.</summary>
    private static List<Rect> Plates(IReadOnlyList<GuiDrawCommand> commands)
    {
        var plates = new List<Rect>();
        // The plate being put together, or null between plates. It grows while consecutive
        // commands draw the plate texture and touch it; another kind of command, or a plate quad
        // standing apart, closes it.
        Rect? run = null;
        foreach (var c in commands)
        {
            var isPlate = c.Kind == GuiDrawKind.Quad && ReferenceEquals(c.Texture, FrontendTextures.ButtonPlate);
            if (isPlate && run is { } r && Touches(r, c.Rect))
            {
                run = Union(r, c.Rect);
                continue;
            }
            if (run is { } done) plates.Add(done);
            run = isPlate ? c.Rect : null;
        }
        // The loop adds a plate only when a later command ends it, so one that runs to the end of
        // the list is added here.
        if (run is { } last) plates.Add(last);
        return plates;
    }

    /// <summary>
    /// True when the rectangles overlap or lie within 0.5 px of each other on both axes, which
    /// allows for rounding between slices: an edge at 100 touches one at 100.4 but not one at
    /// 100.6.
    /// </summary>
    private static bool Touches(Rect a, Rect b) =>
        b.X <= a.XMax + 0.5f && b.XMax >= a.X - 0.5f && b.Y <= a.YMax + 0.5f && b.YMax >= a.Y - 0.5f;

    private static Rect Union(Rect a, Rect b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        // Rect takes a width and height, so the far edges are turned back into sizes: x 0 to 10
        // joined with x 10 to 30 gives x 0 and width 30.
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    [Theory]
    [InlineData(TextLanguage.Spanish)]
    [InlineData(TextLanguage.English)]
    public void The_fright_warning_is_no_smaller_in_a_latin_language_than_in_chinese(TextLanguage language)
    {
        // Opens the language screen in Chinese each time and clicks the plate of the language
        // asked for, so the sizes compared come from the same screen reached the same way.
        int WarningSize(TextLanguage l)
        {
            var s = Open(TextLanguage.Chinese, SceneNames.Language);
            s.Click(LanguageSelect.PlateRect(Array.FindIndex(LanguageSelect.Plates.ToArray(), p => p.Language == l), Width, Height).Center);
            var warning = GameTexts.For(l).Get(TextKeys.Language.Warning);
            // A drawn text counts when the full warning contains it, so the separate lines of a
            // wrapped warning are found too. The smallest of them is the size compared.
            var drawn = Texts(s.World).Where(c => warning.Contains(c.Text.Trim(), StringComparison.Ordinal) && c.Text.Trim().Length > 0).ToList();
            Assert.NotEmpty(drawn);
            return drawn.Min(c => c.FontSize);
        }
        Assert.True(WarningSize(language) >= WarningSize(TextLanguage.Chinese),
            $"{language} {WarningSize(language)} px against Chinese {WarningSize(TextLanguage.Chinese)} px");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_sound_caption_fits_its_line(TextLanguage language)
    {
        var texts = GameTexts.For(language);
        foreach (var kind in Enum.GetValues<CaptionKind>())
            foreach (var direction in Enum.GetValues<CaptionDirection>())
            {
                var text = SoundCaptions.Text(new SoundCaptions.Line(kind, direction, 0f), texts);
                // Shaped at the caption's full size with no shrinking, so a caption that is too
                // wide fails here.
                var width = _fonts.Shaper.Shape(text, SoundCaptions.FontSize, false).Width;
                Assert.True(width <= SoundCaptions.LineWidth, $"\"{text}\" is {width} px wide");
            }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_house_card_and_the_publisher_pages_fit_their_boxes_with_every_glyph(TextLanguage language)
    {
        var texts = GameTexts.For(language);
        var faults = new List<string>();
        // With wrap false the layout gets a width of 0 instead of the box's, so a text that is too
        // long shows up as too wide rather than as extra lines. Both dimensions may exceed the box
        // by 0.5 px.
        void Fits(string text, int size, bool bold, Rect box, bool wrap = true)
        {
            var laid = LaidOutText.Layout(_fonts.Shaper, text, size, bold, wrap ? box.Width : 0f, rich: false);
            if (laid.Width > box.Width + 0.5f || laid.Height > box.Height + 0.5f)
                faults.Add($"\"{text[..Math.Min(40, text.Length)]}\" at {size} px is {laid.Width}x{laid.Height} in {box.Width}x{box.Height}");
            var chain = _fonts.Library.Chain(bold);
            foreach (var rune in text.EnumerateRunes())
                if (!Rune.IsWhiteSpace(rune) && chain.FaceFor(rune.Value) is null) faults.Add($"no face for U+{rune.Value:X4} in \"{text}\"");
        }
        foreach (var page in Enum.GetValues<PublisherPage>())
        {
            var p = PublisherTexts.For(page, texts);
            Fits(p.Title, 36, true, DesktopPublisherServices.TitleRect(Width, Height), wrap: false);
            Fits(p.Body, 22, false, DesktopPublisherServices.BodyRect(Width, Height));
        }
        Fits(PublisherTexts.Close(texts), 28, false, DesktopPublisherServices.CloseButtonRect(Width, Height), wrap: false);
        // The loading panel's box and the card's tagline and hint, as the overlay lays them out at 1280x720.
        Fits(PublisherTexts.Loading(texts), 22, false, new Rect(0, 0, 200, 50), wrap: false);
        // At a height of 720 this is 25.2, inside the clamp and cut to 25, which gives the tagline
        // a box of 1024x75.
        var tagSize = (int)Math.Clamp(Height * 0.035f, 18f, 42f);
        Fits(PublisherTexts.Tagline(texts), tagSize, false, new Rect(0, 0, Width * 0.8f, tagSize * 3f));
        // From a tagline of 25 this is 50 / 3, cut to 16, so the legibility floor of 14 does not
        // come into play at this height.
        var hintSize = Math.Max(SmallestSize, tagSize * 2 / 3);
        Fits(PublisherTexts.DismissHint(texts), hintSize, false, new Rect(0, 0, Width, hintSize * 2f), wrap: false);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_line_under_a_skin_address_is_legible_in_its_place(TextLanguage language)
    {
        // Each state and reason the line can tell, with the widest numbers it shows.
        var texts = GameTexts.For(language);
        var reasons = new[]
        {
            TextKeys.Skins.WhyAddress, TextKeys.Skins.WhyScheme, TextKeys.Skins.WhyLocal, TextKeys.Skins.WhyHost,
            TextKeys.Skins.WhyRedirects, TextKeys.Skins.WhyLarge, TextKeys.Skins.WhyKind, TextKeys.Skins.WhyPixels,
            TextKeys.Skins.WhyTime, TextKeys.Skins.WhyServer, TextKeys.Skins.WhyNetwork, TextKeys.Skins.WhyBroken,
            TextKeys.Skins.WhyUnavailable,
        };
        var lines = new List<string>
        {
            texts.Get(TextKeys.Skins.Hint), texts.Get(TextKeys.Skins.NoMark), texts.Get(TextKeys.Skins.Downloading),
            texts.Format(TextKeys.Skins.Loaded, 1024, 1024), texts.Format(TextKeys.Skins.TooLongToShare, 1024, 1024),
        };
        // Each of the 13 reasons is set into both the refused and the failed sentence, which with
        // the 5 lines above makes 31 to measure.
        foreach (var why in reasons)
        {
            lines.Add(texts.Format(TextKeys.Skins.Refused, texts.Get(why)));
            lines.Add(texts.Format(TextKeys.Skins.Failed, texts.Get(why)));
        }
        var room = SkinScreen.LineRect(Width, Height, 0).Width;
        // Drawn at its size when it fits, else shrunk: it must fit by the smallest legible size.
        var faults = lines.Where(l => _fonts.Shaper.Shape(l, SmallestSize, false).Width > room)
            .Select(l => $"\"{l}\" is {_fonts.Shaper.Shape(l, SmallestSize, false).Width} px at {SmallestSize} px in {room}").ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_win_congratulation_keeps_most_of_its_size_in_its_box(TextLanguage language)
    {
        // The box is small and fixed; a long text would be shrunk to fit it, legible but mean for the game's best moment.
        var s = Open(language, SceneNames.Win);
        var box = WinScreen.CongratulationRect(Width, Height);
        // Picked by centre, so a line that sticks out of the box is still counted as the
        // congratulation.
        var lines = Texts(s.World).Where(c => box.Contains(c.Rect.Center)).ToList();
        Assert.NotEmpty(lines);
        // A full size of 30 would have to stay at 25 or more.
        Assert.All(lines, c => Assert.True(c.FontSize >= WinScreen.FontSize * 5 / 6, $"\"{c.Text}\" at {c.FontSize} px"));
    }

    /// <summary>
    /// Listed by hand, unlike Cases, which reads the enum: a new language must be added here to be
    /// covered by the tests that use this.
    /// </summary>
    public static TheoryData<TextLanguage> Languages() => new() { TextLanguage.Chinese, TextLanguage.Spanish, TextLanguage.English };

    /// <summary>
    /// Joins the commands of both GUI systems and drops blank texts, so a non-empty result means
    /// that something visible was written.
    /// </summary>
    private static List<GuiDrawCommand> Texts(World world) =>
        world.Gui.Commands.Concat(world.Ui.Commands).Where(c => c.Kind == GuiDrawKind.Text && c.Text.Trim().Length > 0).ToList();

    /// <summary>What in a text belongs to another language than the one chosen, or null.</summary>
    private static string? WrongLanguage(string text, TextLanguage language)
    {
        // Each language plate names its language in that language.
        if (text is "中文" or "Español" or "English") return null;
        // Covers the main block of Chinese characters; Chinese punctuation alone does not count.
        var han = text.Any(c => c >= 0x4E00 && c <= 0x9FFF);
        // Spanish is told by its accented letters and opening marks alone. "Configuración" in the
        // English game gives "Spanish", while the chat's " hola" gives null and so passes in each
        // language.
        var spanish = text.Any(c => "áéíóúñÁÉÍÓÚÑ¡¿".Contains(c));
        // Plain Latin letters are accepted in the Chinese game, where names such as "Player 1"
        // appear.
        return language switch
        {
            TextLanguage.Chinese when spanish => "Spanish",
            TextLanguage.Spanish when han => "Chinese",
            TextLanguage.English when han => "Chinese",
            TextLanguage.English when spanish => "Spanish",
            _ => null,
        };
    }
}
