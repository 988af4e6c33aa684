/*
 * Runs GameHost against one FakeWindow that serves as both window and renderer, so no display is
 * needed. On each Render the fake notes the frame number, may raise CloseRequested, and turns a
 * waiting screenshot request into an entry in Shots. The stop and screenshot tests go through the
 * Run helper, which has disposed the host by the time they look at the results. The size test
 * builds its own host, because it inspects the options and the world before the run begins.
 */
using Wobblepot.Desktop.Host;
using Wobblepot.Desktop.Options;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Desktop.Tests.Host;

/// <summary>The host loop with a stand-in window: when it stops, and which frame the screenshot keeps.</summary>
public class HostLoopTests
{
    /// <summary>A window that closes when told to and notes which frames were drawn and kept as pictures.</summary>
    private sealed class FakeWindow : IHostWindow, IRenderer
    {
        /// <summary>
        /// The path waiting for the next Render, or null. There is one slot, so a second request
        /// before that Render replaces the first.
        /// </summary>
        private string? _pending;
        /// <summary>
        /// Null matches no frame number, so the window then stays open for the whole run.
        /// </summary>
        public int? CloseAtFrame { get; init; }
        public bool CloseRequested { get; private set; }
        public List<int> Drawn { get; } = new();
        public List<(int Frame, string Path)> Shots { get; } = new();
        public bool Disposed { get; private set; }
        /// <summary>Pixels; 0 for a stand-in that knows no size (the run keeps the size asked for).</summary>
        public int Width { get; init; }
        public int Height { get; init; }

        public void RequestScreenshot(string path) => _pending = path;
        public bool? LastScreenshotSaved => Shots.Count > 0 ? true : null;

        public void Render(World world)
        {
            var frame = world.Time.FrameCount;
            Drawn.Add(frame);
            // Raised while the frame is being drawn, so the closing frame itself is already in
            // Drawn. Nothing resets it afterwards.
            if (frame == CloseAtFrame) CloseRequested = true;
            if (_pending is { } path)
            {
                // The picture belongs to the frame now being drawn: a request made just before
                // frame 5 renders is noted as frame 5.
                Shots.Add((frame, path));
                _pending = null;
            }
        }

        public void Dispose() => Disposed = true;
    }

    private static (int Exit, int Frames) Run(TempFolder dir, FakeWindow window, DesktopOptions options)
    {
        using var host = new GameHost(options with { PrefsDir = dir.Combine("prefs"), FixedDt = 1f / 60f },
            _ => new HostBackends { Renderer = window, Window = window }, new StringWriter());
        // Tuple items are evaluated from left to right, so Run has finished before FramesRun is
        // read; swapped, the count would be taken too early.
        return (host.Run(), host.FramesRun);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(90)]
    public void The_screenshot_keeps_the_last_of_the_frames_asked_for(int frames)
    {
        using var dir = new TempFolder();
        var window = new FakeWindow();
        var (exit, run) = Run(dir, window, new DesktopOptions { Frames = frames, Screenshot = dir.Combine("shot.png") });

        Assert.Equal(0, exit);
        Assert.Equal(frames, run);
        Assert.Equal(Enumerable.Range(1, frames), window.Drawn);
        // One picture only, of the last frame, so the host has to ask for it before that frame is
        // rendered and not after.
        Assert.Equal(new[] { (frames, dir.Combine("shot.png")) }, window.Shots);
        Assert.True(window.Disposed);
    }

    [Fact]
    public void Closing_the_window_ends_the_run_and_a_last_frame_is_drawn_for_the_screenshot()
    {
        using var dir = new TempFolder();
        var window = new FakeWindow { CloseAtFrame = 12 };
        var (_, run) = Run(dir, window, new DesktopOptions { Frames = 100, Screenshot = dir.Combine("shot.png") });

        // The close is raised in frame 12, when no picture has been requested yet, so one more
        // frame is drawn to take it: 13 in all.
        Assert.Equal(13, run);
        Assert.Equal(new[] { 13 }, window.Shots.Select(s => s.Frame));
    }

    // The window never opens below the smallest size the screens fit, nor always at the size asked
    // for: the start line, the game's first frame and a recording all go by what it opened at.
    [Theory]
    [InlineData(64, 64, 1200, 640, "A 64x64 window is smaller than the game's screens fit; it opened at 1200x640.")]
    [InlineData(1000, 900, 1200, 900, "A 1000x900 window is smaller than the game's screens fit; it opened at 1200x900.")]
    [InlineData(4000, 3000, 1280, 720, "The window opened at 1280x720, not the 4000x3000 asked for.")]
    [InlineData(1280, 720, 1280, 720, null)]
    public void The_run_says_and_uses_the_size_the_window_opened_at(int askedW, int askedH, int realW, int realH, string? warning)
    {
        using var dir = new TempFolder();
        var window = new FakeWindow { Width = realW, Height = realH };
        var log = new StringWriter();
        var record = dir.Combine("run.jsonl");
        using (var host = new GameHost(new DesktopOptions { Width = askedW, Height = askedH, SizeGiven = true, Frames = 2, FixedDt = 1f / 60f, PrefsDir = dir.Combine("prefs"), Record = record },
                   _ => new HostBackends { Renderer = window, Window = window }, log))
        {
            // Checked before Run: the constructor must already have replaced the size asked for
            // with the window's own.
            Assert.Equal((realW, realH), (host.Options.Width, host.Options.Height));
            Assert.Equal((realW, realH), (host.World.Screen.Width, host.World.Screen.Height));
            host.Run();
        }
        var lines = log.ToString();
        Assert.Contains($"Wobblepot started: scene \"{Wobblepot.Content.GameContent.SceneNames[0]}\", {realW}x{realH}, windowed", lines);
        // The case without a warning is the one where asked and real size agree, 1280x720.
        if (warning is null) Assert.DoesNotContain("opened at", lines);
        else Assert.Contains("Warning: " + warning, lines);
        // The first line of a recording is its header, which must carry the real size and not the
        // one asked for.
        Assert.Contains($"\"width\":{realW},\"height\":{realH}", File.ReadLines(record).First());
    }

    [Fact]
    public void Closing_the_window_without_a_screenshot_ends_the_run_at_that_frame()
    {
        using var dir = new TempFolder();
        var window = new FakeWindow { CloseAtFrame = 7 };
        var (_, run) = Run(dir, window, new DesktopOptions());

        // With no screenshot wanted there is no extra frame, so the run ends at 7 and not at 8.
        Assert.Equal(7, run);
        Assert.Empty(window.Shots);
    }
}
