using System.Numerics;
using Wobblepot.Content;
using Wobblepot.Desktop.Replay;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Desktop.Tests.Frontend;

/// <summary>
/// The real game in a real window, started as a player starts it, clicked through the language
/// screen, the privacy screen and into the menu with recorded mouse input. Three runs stop at
/// the three screens; each run's log and last picture show which screen was up and that its
/// texts, Chinese included, were drawn.
/// </summary>
[Collection(WindowCollection.Name)]
public class FrontendWindowTests : IClassFixture<FrontendWindowTests.Walk>
{
    private const int Width = 1280;
    private const int Height = 720;
    private readonly Walk _walk;

    public FrontendWindowTests(Walk walk) => _walk = walk;

    /// <summary>A press one frame, the release the next, at a point of the window.</summary>
    private sealed record Click(int Frame, Vector2 At);

    public sealed record Stage(GameRun Run, Picture? Picture, string Log)
    {
        public Picture Require()
        {
            Assert.True(Run.ExitCode == 0, $"The game exited {Run.ExitCode}.\n{Run.StandardOutput}\n{Run.StandardError}");
            return Picture ?? throw new Xunit.Sdk.XunitException($"No screenshot was written.\n{Run.StandardOutput}");
        }
    }

    /// <summary>The three runs, and where the screens put their controls, worked out headless from the same scenes.</summary>
    public sealed class Walk : IDisposable
    {
        private readonly List<TempFolder> _folders = new();

        public Walk(XvfbDisplay display)
        {
            PrivacyContinue = PrivacyContinueRect();
            var corner = new Vector2(20, 20);
            var clicks = new[]
            {
                new Click(20, LanguageSelect.LanguageButtonRect(Width, Height).Center),
                new Click(45, corner), // the house card
                new Click(70, LanguageSelect.ContinueButtonRect(Width, Height).Center),
                new Click(95, corner),
                new Click(130, PrivacyContinue.Center),
                new Click(155, corner),
            };
            // The first click comes at frame 20: a run of 15 frames shows the untouched first screen.
            Language = Play(display, clicks, 15);
            Privacy = Play(display, clicks, 125);
            Menu = Play(display, clicks, 190);
        }

        public Rect PrivacyContinue { get; }
        public Stage Language { get; }
        public Stage Privacy { get; }
        public Stage Menu { get; }

        public Stage this[string name] => name switch
        {
            "language" => Language,
            "privacy" => Privacy,
            _ => Menu,
        };

        private Stage Play(XvfbDisplay display, IReadOnlyList<Click> clicks, int frames)
        {
            var folder = new TempFolder();
            _folders.Add(folder);
            // No scene named: the game starts where a player's start does, at the first scene.
            var lines = new List<string> { InputRecordingFormat.WriteHeader(new RecordingHeader(1, 1f / 60f, null, Width, Height)) };
            var at = new Vector2(Width / 2f, Height / 2f);
            for (var f = 1; f <= frames; f++)
            {
                var input = new InputSnapshot();
                if (clicks.FirstOrDefault(c => c.Frame == f) is { } press)
                {
                    at = press.At;
                    input.MouseHeld.Add(MouseButton.Left);
                }
                input.MousePosition = at;
                lines.Add(InputRecordingFormat.WriteFrame(new RecordedFrame(f, input, null, null)));
            }
            File.WriteAllLines(folder.Combine("walk.jsonl"), lines);
            var run = GameProcess.Run(new[]
            {
                "--replay", "{dir}/walk.jsonl", "--screenshot", "{dir}/shot.png", "--prefs-dir", "{dir}/prefs", "--log", "{dir}/game.log",
            }, folder.Path, display.Display);
            var shot = run.PathOf("shot.png");
            var log = run.PathOf("game.log");
            return new Stage(run, File.Exists(shot) ? Picture.Load(shot) : null, File.Exists(log) ? File.ReadAllText(log) : "");
        }

        private static Rect PrivacyContinueRect()
        {
            var world = new World(new WorldOptions { ScreenWidth = Width, ScreenHeight = Height });
            GameContent.Register(world);
            world.Scenes.LoadScene(SceneNames.Privacy);
            world.Run(2, 1f / 60f);
            var manager = world.FindObjectsOfType<W_InGamePravacyBtnManager>().Single();
            return manager.Btn_NextScene.GetComponent<UiRect>()!.ScreenRect;
        }

        public void Dispose()
        {
            foreach (var f in _folders) f.Dispose();
        }
    }

    public static TheoryData<string, string[], string[]> LogOfEachStage() => new()
    {
        { "language", new[] { "Wobblepot started: scene \"Language\"" }, new[] { "house card shown", "Loading scene \"InGamePrivacy\"" } },
        {
            "privacy",
            // The card is the run's splash: the first advert shows it, the later ones only log a line.
            new[] { "house card shown (1)", "advert 2 asked for", "Loading scene \"InGamePrivacy\"" },
            new[] { "house card shown (2)", "advert 3 asked for", "Loading scene \"MENU\"" }
        },
        { "menu", new[] { "Loading scene \"InGamePrivacy\"", "advert 3 asked for", "Loading scene \"MENU\"" }, new[] { "house card shown (2)", "advert 4 asked for" } },
    };

    [Theory]
    [MemberData(nameof(LogOfEachStage))]
    public void Each_run_reaches_its_screen_by_the_clicks_alone_and_no_text_goes_undrawn(string stage, string[] present, string[] absent)
    {
        var run = _walk[stage];
        var picture = run.Require();
        Assert.Equal((Width, Height), (picture.Width, picture.Height));
        foreach (var line in present) Assert.Contains(line, run.Log);
        foreach (var line in absent) Assert.DoesNotContain(line, run.Log);
        // Every glyph of every screen found a font: Chinese, accented Latin, the lot.
        Assert.DoesNotContain("No font on this machine can draw", run.Log);
        Assert.DoesNotContain("No font for Chinese", run.Log);
        Assert.DoesNotContain("Error", run.Log);
    }

    public static TheoryData<string, float, float, float, float> TextOfEachStage() => new()
    {
        // The language button's "中文".
        { "language", 490, 270, 300, 120 },
        // The menu's settings and back buttons, "设置" and "返回".
        { "menu", 580, 504, 120, 60 },
        { "menu", 580, 576, 120, 60 },
    };

    [Theory]
    [MemberData(nameof(TextOfEachStage))]
    public void The_captions_leave_ink_in_the_middle_of_their_buttons(string stage, float x, float y, float w, float h)
    {
        var picture = _walk[stage].Require();
        // The middle third of the button, where a centred caption sits.
        var ink = picture.InkShare((x + w / 3) / Width, (y + h / 4) / Height, (x + 2 * w / 3) / Width, (y + 3 * h / 4) / Height);
        Assert.True(ink > 0.05, $"{stage}: only {ink:P1} of the caption's area is ink");
    }

    [Fact]
    public void The_privacy_screen_shows_its_panel_with_a_captioned_continue_button()
    {
        var picture = _walk.Privacy.Require();
        var r = _walk.PrivacyContinue;
        var ink = picture.InkShare((r.X + r.Width / 3) / Width, (r.Y + r.Height / 4) / Height, (r.X + 2 * r.Width / 3) / Width, (r.Y + 3 * r.Height / 4) / Height);
        Assert.True(ink > 0.05, $"only {ink:P1} of the continue caption's area is ink");
        // The note above the buttons is text over a plain panel, not an empty one.
        var note = picture.InkShare((r.X - 200) / Width, (r.Y - 260) / Height, (r.XMax + 200) / Width, (r.Y - 120) / Height);
        Assert.True(note > 0.03, $"only {note:P1} of the note's area is ink");
    }

    [Fact]
    public void The_menu_shows_the_dusk_picture_under_an_orange_red_sky_between_the_day_and_night_pictures()
    {
        var picture = _walk.Menu.Require();
        // A patch of each picture's sky, right of the farmhouse and clear of the moon.
        var day = picture.Average(200.0 / Width, 240.0 / Height, 280.0 / Width, 320.0 / Height);
        var dusk = picture.Average(650.0 / Width, 240.0 / Height, 730.0 / Width, 320.0 / Height);
        var night = picture.Average(1100.0 / Width, 240.0 / Height, 1180.0 / Width, 320.0 / Height);
        Assert.True(dusk.R > dusk.B * 1.5 && dusk.R > 100, $"dusk sky ({dusk.R:0}, {dusk.G:0}, {dusk.B:0}) is not orange-red");
        Assert.True(day.B >= day.R && Picture.Luma(day.R, day.G, day.B) > 80, $"day sky ({day.R:0}, {day.G:0}, {day.B:0}) is not a light grey-blue");
        Assert.True(Picture.Luma(night.R, night.G, night.B) < 40 && night.B > night.R, $"night sky ({night.R:0}, {night.G:0}, {night.B:0}) is not near-black blue");
    }

    [Fact]
    public void The_house_card_is_gone_once_clicked_so_the_menu_is_not_covered()
    {
        var picture = _walk.Menu.Require();
        // The card is a near-black sheet over everything; the menu's pictures have colour.
        Assert.True(picture.DistinctColours() > 50, $"only {picture.DistinctColours()} colours");
        Assert.Contains("house card dismissed", _walk.Menu.Log);
    }
}
