using System.Numerics;
using Wobblepot.Desktop.Replay;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Rooms;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Desktop.Tests.Frontend;

/// <summary>
/// The way online in a real window: the menu's online plate clicked with recorded input opens
/// the lobby, in both text sets. No room server is set up here, so the lobby shows its window
/// with the controls resting and keeps asking for a connection at its steady pace.
/// </summary>
[Collection(WindowCollection.Name)]
public class LobbyWindowTests : IClassFixture<LobbyWindowTests.Runs>
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>Frames of each run: the click comes at frame 20, the lobby has about two seconds.</summary>
    private const int Frames = 150;
    private readonly Runs _runs;

    public LobbyWindowTests(Runs runs) => _runs = runs;

    public sealed record Run(GameRun Game, Picture? Picture, string Log)
    {
        public Picture Require()
        {
            Assert.True(Game.ExitCode == 0, $"The game exited {Game.ExitCode}.\n{Game.StandardOutput}\n{Game.StandardError}");
            return Picture ?? throw new Xunit.Sdk.XunitException($"No screenshot was written.\n{Game.StandardOutput}");
        }
    }

    public sealed class Runs : IDisposable
    {
        private readonly List<TempFolder> _folders = new();

        public Runs(XvfbDisplay display)
        {
            Chinese = Play(display, 0, Frames);
            Spanish = Play(display, 1, Frames);
            Menu = Play(display, 0, 15);
        }

        public Run Chinese { get; }
        public Run Spanish { get; }
        /// <summary>The menu before the click, with the plate showing.</summary>
        public Run Menu { get; }

        public Run this[int language] => language == 1 ? Spanish : Chinese;

        private Run Play(XvfbDisplay display, int language, int frames)
        {
            var folder = new TempFolder();
            _folders.Add(folder);
            Directory.CreateDirectory(folder.Combine("prefs"));
            File.WriteAllText(Path.Combine(folder.Combine("prefs"), "settings.json"),
                "{\"version\":1,\"values\":{\"language\":{\"int\":" + language + "}}}");
            var plate = OnlinePlate.PlateRect(Width, Height).Center;
            var lines = new List<string> { InputRecordingFormat.WriteHeader(new RecordingHeader(1, 1f / 60f, SceneNames.Menu, Width, Height)) };
            for (var f = 1; f <= frames; f++)
            {
                var input = new InputSnapshot { MousePosition = f < 20 ? new Vector2(Width / 2f, 40f) : plate };
                if (f == 20) input.MouseHeld.Add(MouseButton.Left);
                lines.Add(InputRecordingFormat.WriteFrame(new RecordedFrame(f, input, null, null)));
            }
            File.WriteAllLines(folder.Combine("walk.jsonl"), lines);
            var run = GameProcess.Run(new[]
            {
                "--replay", "{dir}/walk.jsonl", "--screenshot", "{dir}/shot.png", "--prefs-dir", "{dir}/prefs", "--log", "{dir}/game.log",
            }, folder.Path, display.Display);
            var shot = run.PathOf("shot.png");
            var log = run.PathOf("game.log");
            return new Run(run, File.Exists(shot) ? Picture.Load(shot) : null, File.Exists(log) ? File.ReadAllText(log) : "");
        }

        public void Dispose()
        {
            foreach (var f in _folders) f.Dispose();
        }
    }

    private static double Ink(Picture p, Rect r) => p.InkShare(r.X / Width, r.Y / Height, r.XMax / Width, r.YMax / Height);

    [Fact]
    public void The_menu_shows_the_online_plate_with_its_caption()
    {
        var picture = _runs.Menu.Require();
        var r = OnlinePlate.PlateRect(Width, Height);
        var caption = new Rect(r.X + r.Width / 4, r.Y + r.Height / 4, r.Width / 2, r.Height / 2);
        Assert.True(Ink(picture, caption) > 0.05, $"only {Ink(picture, caption):P1} of the plate's caption is ink");
        Assert.DoesNotContain("Loading scene \"Lobby\"", _runs.Menu.Log);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_plate_opens_the_lobby_whose_window_is_drawn_with_its_texts_and_the_connection_is_asked_for_once_a_second(int language)
    {
        var run = _runs[language];
        var picture = run.Require();
        Assert.Contains("Loading scene \"Lobby\"", run.Log);
        Assert.DoesNotContain("No font on this machine can draw", run.Log);
        Assert.DoesNotContain("No font for Chinese", run.Log);
        Assert.DoesNotContain("Error", run.Log);
        // About two seconds in the lobby without a server: two or three attempts, not one a frame.
        var attempts = run.Log.Split('\n').Count(l => l.Contains("Network: connecting", StringComparison.Ordinal));
        Assert.InRange(attempts, 1, 3);

        var window = ConnectMenu.WindowRect(Width, Height);
        // The title strip, the list's "no rooms" line and the name rows are text on the dark panel.
        var title = new Rect(window.X + 215, window.Y + 2, 70, 24);
        var rows = new Rect(window.X + 6, window.Y + 270, 200, 60);
        var box = ConnectMenu.CenterBoxRect(Width, Height);
        Assert.True(Ink(picture, title) > 0.02, $"title: {Ink(picture, title):P1}");
        Assert.True(Ink(picture, rows) > 0.02, $"name rows: {Ink(picture, rows):P1}");
        Assert.True(Ink(picture, box) > 0.02, $"connecting box: {Ink(picture, box):P1}");
        // The window is dark, so light text reads on it.
        var panel = picture.Average((window.X + 300) / Width, (window.Y + 60) / Height, (window.X + 480) / Width, (window.Y + 120) / Height);
        Assert.True(Picture.Luma(panel.R, panel.G, panel.B) < 70, $"panel luma {Picture.Luma(panel.R, panel.G, panel.B):0}");
    }
}
