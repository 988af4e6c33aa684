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
        private string? _pending;
        public int? CloseAtFrame { get; init; }
        public bool CloseRequested { get; private set; }
        public List<int> Drawn { get; } = new();
        public List<(int Frame, string Path)> Shots { get; } = new();
        public bool Disposed { get; private set; }

        public void RequestScreenshot(string path) => _pending = path;
        public bool? LastScreenshotSaved => Shots.Count > 0 ? true : null;

        public void Render(World world)
        {
            var frame = world.Time.FrameCount;
            Drawn.Add(frame);
            if (frame == CloseAtFrame) CloseRequested = true;
            if (_pending is { } path)
            {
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
        Assert.Equal(new[] { (frames, dir.Combine("shot.png")) }, window.Shots);
        Assert.True(window.Disposed);
    }

    [Fact]
    public void Closing_the_window_ends_the_run_and_a_last_frame_is_drawn_for_the_screenshot()
    {
        using var dir = new TempFolder();
        var window = new FakeWindow { CloseAtFrame = 12 };
        var (_, run) = Run(dir, window, new DesktopOptions { Frames = 100, Screenshot = dir.Combine("shot.png") });

        Assert.Equal(13, run);
        Assert.Equal(new[] { 13 }, window.Shots.Select(s => s.Frame));
    }

    [Fact]
    public void Closing_the_window_without_a_screenshot_ends_the_run_at_that_frame()
    {
        using var dir = new TempFolder();
        var window = new FakeWindow { CloseAtFrame = 7 };
        var (_, run) = Run(dir, window, new DesktopOptions());

        Assert.Equal(7, run);
        Assert.Empty(window.Shots);
    }
}
