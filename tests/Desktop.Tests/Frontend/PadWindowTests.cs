using Wobblepot.Desktop.Replay;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Desktop.Tests.Frontend;

/// <summary>
/// The gamepad in the real window: the focus ring drawn round the menu's picture the d-pad moved
/// to, and the on-screen keyboard opened on the skin screen, typing into the hat's address.
/// </summary>
[Collection(WindowCollection.Name)]
public class PadWindowTests : IClassFixture<PadWindowTests.Runs>
{
    private const int Width = 1280, Height = 720;
    private readonly Runs _runs;

    public PadWindowTests(Runs runs) => _runs = runs;

    public sealed class Runs : IDisposable
    {
        private readonly List<TempFolder> _folders = new();

        public Runs(XvfbDisplay display)
        {
            Menu = Play(display, "MENU", Frames(30, (10, GamepadButton.DPadRight)), out _);
            // South opens the keyboard on the hat's field; q, then right to w and South, then Start.
            Skins = Play(display, "Skins", Frames(60, (10, GamepadButton.South), (20, GamepadButton.South), (26, GamepadButton.DPadRight),
                (32, GamepadButton.South)), out var prefs);
            SkinsHat = new FilePreferenceStore(prefs).GetString(PreferenceKeys.HatUrl);
        }

        public Picture Menu { get; }
        public Picture Skins { get; }
        public string SkinsHat { get; }

        /// <summary>Frames of nothing but the pad: each press held two frames.</summary>
        private static List<InputSnapshot> Frames(int count, params (int Frame, GamepadButton Button)[] presses)
        {
            var frames = Enumerable.Range(0, count).Select(_ => new InputSnapshot()).ToList();
            foreach (var (frame, button) in presses)
            {
                frames[frame].GamepadHeld.Add(button);
                frames[frame + 1].GamepadHeld.Add(button);
            }
            return frames;
        }

        private Picture Play(XvfbDisplay display, string scene, List<InputSnapshot> frames, out string prefs)
        {
            var folder = new TempFolder();
            _folders.Add(folder);
            var lines = new List<string> { InputRecordingFormat.WriteHeader(new RecordingHeader(1, 1f / 60f, scene, Width, Height)) };
            lines.AddRange(frames.Select((f, i) => InputRecordingFormat.WriteFrame(new RecordedFrame(i + 1, f, null, null))));
            File.WriteAllLines(folder.Combine("run.jsonl"), lines);
            var run = GameProcess.Run(new[]
            {
                "--replay", "{dir}/run.jsonl", "--screenshot", "{dir}/shot.png", "--prefs-dir", "{dir}/prefs", "--log", "{dir}/game.log",
            }, folder.Path, display.Display);
            Assert.True(run.ExitCode == 0 && File.Exists(run.PathOf("shot.png")), $"The game exited {run.ExitCode}.\n{run.StandardOutput}\n{run.StandardError}");
            prefs = folder.Combine("prefs");
            return Picture.Load(run.PathOf("shot.png"));
        }

        public void Dispose()
        {
            foreach (var f in _folders) f.Dispose();
        }
    }

    private static bool Ring((int R, int G, int B) c) => c.R > 200 && c.G > 160 && c.G < 215 && c.B > 50 && c.B < 120;

    /// <summary>Share of ring-coloured pixels along the line just above a control's top edge.</summary>
    private static double RingAbove(Picture p, Platform.Mathematics.Rect control)
    {
        var y = (int)(control.Y - GuiSystem.FocusRingGap - GuiSystem.FocusRingWidth / 2f);
        var xs = Enumerable.Range((int)control.X, (int)control.Width).ToList();
        return xs.Count(x => Ring(p.At(x, y))) / (double)xs.Count;
    }

    [Fact]
    public void The_ring_stands_round_the_picture_the_d_pad_moved_to_and_nowhere_else()
    {
        Assert.True(RingAbove(_runs.Menu, MainMenu.DuskButtonRect(Width, Height)) > 0.9, "no ring above the dusk picture");
        Assert.True(RingAbove(_runs.Menu, MainMenu.DayButtonRect(Width, Height)) < 0.1, "a ring is left above the day picture");
        Assert.True(RingAbove(_runs.Menu, MainMenu.NightButtonRect(Width, Height)) < 0.1, "a ring above the night picture");
    }

    [Fact]
    public void The_on_screen_keyboard_types_into_the_field_and_is_drawn_over_the_lower_screen()
    {
        Assert.Equal("qw", _runs.SkinsHat);
        // Its panel: dark keys in rows across the bottom of the screen, lit by their labels.
        var ink = _runs.Skins.InkShare(0.2, 0.6, 0.8, 0.9);
        Assert.True(ink > 0.02, $"only {ink:P1} of the keyboard's area has ink");
    }
}
