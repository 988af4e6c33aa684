/*
 * Plays recorded input through the real game and checks the settings panel by its stored value,
 * its picture and its effect on later matches. The Runs fixture does all the launching in its
 * constructor: first a menu run that changes the field of view, then three matches, one with the
 * settings that run saved, one with an empty settings folder and one with a raised gamma. The
 * order matters, because the wide match copies the settings file the menu run leaves behind. The
 * tests only read the finished pictures, the stored value and the files, so they can run in any
 * order.
 */
using System.Numerics;
using Wobblepot.Desktop.Replay;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Desktop.Tests.Frontend;

/// <summary>
/// The second settings panel in the real window: opened from the menu by clicks, the field of view
/// raised with the arrow keys, the change found in settings.json, and then seen in a match, whose
/// wider view shows the custard arrow smaller than the default view does.
/// </summary>
[Collection(SettingsWindowCollection.Name)]
public class SettingsPanelWindowTests : IClassFixture<SettingsPanelWindowTests.Runs>
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// Counted from zero, so this is the fifth line. The same number sets how many Down taps are
    /// sent and which rectangles the picture test looks at.
    /// </summary>
    private const int FieldOfViewRow = 4;
    private readonly Runs _runs;

    public SettingsPanelWindowTests(Runs runs) => _runs = runs;

    public sealed class Runs : IDisposable
    {
        /// <summary>
        /// The folders stay on disk until Dispose, since a test still opens the panel run's
        /// game.log after the constructor is done.
        /// </summary>
        private readonly List<TempFolder> _folders = new();

        public Runs(XvfbDisplay display)
        {
            var panel = new TempFolder();
            _folders.Add(panel);
            var settings = MainMenu.SettingsButtonRect(Width, Height).Center;
            var open = SettingsPanel.OpenButtonRect(Width, Height).Center;
            var frames = new List<InputSnapshot>();
            void Idle(int n, Vector2 at) { for (var i = 0; i < n; i++) frames.Add(new InputSnapshot { MousePosition = at }); }
            // One frame with the button held, then five without it: the empty frames are the
            // release, so the next click counts as a new press.
            void Click(Vector2 at)
            {
                var down = new InputSnapshot { MousePosition = at };
                down.MouseHeld.Add(MouseButton.Left);
                frames.Add(down);
                Idle(5, at);
            }
            // Four frames a tap. The three without the key keep five Down taps five separate
            // presses instead of one long hold.
            void Tap(Key key, Vector2 at)
            {
                var down = new InputSnapshot { MousePosition = at };
                down.KeysHeld.Add(key);
                frames.Add(down);
                Idle(3, at);
            }
            // Twenty frames for the menu to come up, so the first click falls on frame 21. With
            // two clicks of 6 frames, nine taps of 4 and 10 idle frames at the end, the run is 78
            // frames long.
            Idle(20, settings);
            Click(settings);
            Click(open);
            // From the tabs down to the field of view, then four steps of five degrees up: 70 to 90.
            for (var i = 0; i <= FieldOfViewRow; i++) Tap(Key.Down, open);
            for (var i = 0; i < 4; i++) Tap(Key.Right, open);
            Idle(10, open);
            PanelRun = Play(display, panel, "MENU", frames);
            PanelPicture = Picture.Load(PanelRun.PathOf("shot.png"));
            var stored = new FilePreferenceStore(panel.Combine("prefs"));
            StoredFieldOfView = stored.GetFloat(PreferenceKeys.FieldOfView);
            SettingsFile = File.ReadAllText(panel.Combine("prefs/" + FilePreferenceStore.FileName));

            Wide = Match(display, panel.Combine("prefs"));
            Default = Match(display, null);
            var bright = new TempFolder();
            _folders.Add(bright);
            // This store sits in the folder itself, not in a prefs folder below it, and has to be
            // saved before Match copies its settings.json.
            var store = new FilePreferenceStore(bright.Path);
            store.SetFloat(PreferenceKeys.Gamma, 1.8f);
            store.Save();
            Bright = Match(display, bright.Path);
        }

        public GameRun PanelRun { get; }
        public Picture PanelPicture { get; }
        public float StoredFieldOfView { get; }
        public string SettingsFile { get; }
        public Picture Wide { get; }
        public Picture Default { get; }
        public Picture Bright { get; }

        /// <summary>A day match started with the given settings folder (copied), pictured once the start is over.</summary>
        private Picture Match(XvfbDisplay display, string? prefs)
        {
            var folder = new TempFolder();
            _folders.Add(folder);
            // File.Copy does not create folders, so prefs has to exist first. With null nothing is
            // copied and the game starts from an empty settings folder.
            Directory.CreateDirectory(folder.Combine("prefs"));
            if (prefs is not null)
                foreach (var file in Directory.GetFiles(prefs, "settings.json")) File.Copy(file, folder.Combine("prefs/settings.json"));
            // 420 frames at the header's 1/60 second are seven seconds of play, the pointer
            // resting in the middle and nothing pressed.
            var frames = Enumerable.Range(0, 420).Select(_ => new InputSnapshot { MousePosition = new Vector2(Width / 2f, Height / 2f) }).ToList();
            var run = Play(display, folder, "SinglePlayer", frames);
            return Picture.Load(run.PathOf("shot.png"));
        }

        private static GameRun Play(XvfbDisplay display, TempFolder folder, string scene, List<InputSnapshot> frames)
        {
            var lines = new List<string> { InputRecordingFormat.WriteHeader(new RecordingHeader(1, 1f / 60f, scene, Width, Height)) };
            // Recorded frames are numbered from 1, the list from 0.
            lines.AddRange(frames.Select((f, i) => InputRecordingFormat.WriteFrame(new RecordedFrame(i + 1, f, null, null))));
            File.WriteAllLines(folder.Combine("run.jsonl"), lines);
            var run = GameProcess.Run(new[]
            {
                "--replay", "{dir}/run.jsonl", "--screenshot", "{dir}/shot.png", "--prefs-dir", "{dir}/prefs", "--log", "{dir}/game.log",
            }, folder.Path, display.Display);
            // A failed assertion here is thrown out of the fixture's constructor, so one bad
            // launch fails every test of the class, with the game's own output in the message.
            Assert.True(run.ExitCode == 0 && File.Exists(run.PathOf("shot.png")), $"The game exited {run.ExitCode}.\n{run.StandardOutput}\n{run.StandardError}");
            return run;
        }

        public void Dispose()
        {
            foreach (var f in _folders) f.Dispose();
        }
    }

    [Fact]
    public void Clicks_open_the_panel_and_the_arrow_keys_store_the_new_field_of_view()
    {
        Assert.Equal(90f, _runs.StoredFieldOfView);
        // Whitespace is stripped first, so the check holds however the file is indented.
        Assert.Contains("\"" + PreferenceKeys.FieldOfView + "\":{\"float\":90}", string.Concat(_runs.SettingsFile.Where(c => !char.IsWhiteSpace(c))));
        var log = File.ReadAllText(_runs.PanelRun.PathOf("game.log"));
        Assert.DoesNotContain("Error", log);
        Assert.DoesNotContain("No font", log);
    }

    [Fact]
    public void The_panel_is_drawn_with_the_chosen_line_and_its_value()
    {
        var picture = _runs.PanelPicture;
        var value = SettingsPanel.ValueRect(Width, Height, FieldOfViewRow);
        // Measures the middle third across and the middle half down, which keeps the edges of the
        // value's rectangle out of the share.
        var ink = picture.InkShare((value.X + value.Width / 3) / Width, (value.Y + value.Height / 4) / Height,
            (value.X + 2 * value.Width / 3) / Width, (value.Y + 3 * value.Height / 4) / Height);
        Assert.True(ink > 0.05, $"only {ink:P1} of the value \"90°\" is ink");
        // The chosen line's caption is drawn in the highlight colour (warm yellow), not white.
        var row = SettingsPanel.RowRect(Width, Height, FieldOfViewRow);
        // Takes 120 columns, starting 10 pixels inside the row, over the row's full height; one
        // pixel in the highlight colour is enough to pass.
        var caption = Enumerable.Range((int)row.X + 10, 120).SelectMany(x => Enumerable.Range((int)row.Y, (int)row.Height).Select(y => picture.At(x, y)));
        Assert.Contains(caption, c => c.R > 200 && c.G > 170 && c.B < 140);
    }

    /// <summary>Share of the custard arrow's bright yellow in the lower middle of the view.</summary>
    private static double ArrowShare(Picture p)
    {
        // The area is 480 by 360 pixels, 172,800 in all, so a share of 0.002 is about 346 pixels.
        // The colour limits 204, 153 and 102 are 80, 60 and 40 percent of 255.
        var n = 0;
        var yellow = 0;
        for (var y = Height / 2; y < Height; y++)
            for (var x = Width / 2 - 240; x < Width / 2 + 240; x++)
            {
                n++;
                var (r, g, b) = p.At(x, y);
                if (r > 204 && g > 153 && b < 102) yellow++;
            }
        return (double)yellow / n;
    }

    [Fact]
    public void The_wider_field_of_view_shows_in_the_match()
    {
        var wide = ArrowShare(_runs.Wide);
        var normal = ArrowShare(_runs.Default);
        // The two floors come before the ratio, so it is never taken from zero or from a few stray
        // pixels. Lengths near the middle shrink by tan 35° / tan 45°, about 0.70, and areas by
        // its square, about 0.49, which the range below allows for on both sides.
        Assert.True(normal > 0.002, $"the arrow is hardly seen at the default view ({normal:P2})");
        Assert.True(wide > 0.0005, $"the arrow is gone at the wide view ({wide:P2})");
        // 90 against 70 degrees shrinks what is seen to about half its area.
        Assert.InRange(wide / normal, 0.3, 0.75);
    }

    [Fact]
    public void A_higher_gamma_lifts_the_view_but_not_the_on_screen_pictures()
    {
        var normal = _runs.Default.Brightness(0, 0, 1, 1);
        var bright = _runs.Bright.Brightness(0, 0, 1, 1);
        Assert.True(bright > normal * 1.15, $"gamma 1.8 gave {bright:0.0} against {normal:0.0}");
        // The look toggle's picture is GUI, drawn as it is.
        var r = Wobblepot.Game.Presentation.ToggleMode.ToggleRect(Height);
        // Ten pixels are cut off each side to keep the toggle's edge, where the match may show,
        // out of the mean.
        var (x0, y0, x1, y1) = ((r.X + 10) / Width, (r.Y + 10) / Height, (r.XMax - 10) / Width, (r.YMax - 10) / Height);
        Assert.InRange(_runs.Bright.Brightness(x0, y0, x1, y1) - _runs.Default.Brightness(x0, y0, x1, y1), -3, 3);
    }
}
