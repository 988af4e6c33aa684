using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Wobblepot.Content.Showcase;
using Wobblepot.Desktop.Host;
using Wobblepot.Desktop.Options;
using Wobblepot.Desktop.Rendering;
using Wobblepot.Desktop.Window;

namespace Wobblepot.Bench.Figures;

/// <summary>The window figure's child process: one window, first empty frames, then the showcase through the real host.</summary>
public static class WindowFpsChild
{
    public const string Argument = "--window-child";
    public const string ResultPrefix = "result:";

    public static int Run(string[] args)
    {
        var warmup = int.Parse(args[0], CultureInfo.InvariantCulture);
        var measured = int.Parse(args[1], CultureInfo.InvariantCulture);
        var window = DesktopWindow.Open(new DesktopWindowSettings { Width = 1280, Height = 720, Fps = 0 });

        // An empty frame: clear and show, the least a frame can cost in this window.
        for (var i = 0; i < warmup; i++) EmptyFrame();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < measured; i++) EmptyFrame();
        Report("empty-fps", measured / watch.Elapsed.TotalSeconds);

        var options = new DesktopOptions
        {
            Scene = ShowcaseScene.Name, Frames = warmup + measured, FixedDt = 1f / 60f, Fps = 0,
            PrefsDir = Path.Combine(Path.GetTempPath(), "wobblepot-bench-prefs"),
        };
        using var host = new GameHost(options, _ => DesktopBackends.ForWindow(window), TextWriter.Null);
        long measuredFrom = 0;
        host.World.FrameEnded += () => { if (host.World.Time.FrameCount == warmup) measuredFrom = Stopwatch.GetTimestamp(); };
        host.Run();
        var seconds = Stopwatch.GetElapsedTime(measuredFrom).TotalSeconds;
        Report("showcase-fps", measured / seconds);
        if (host.World.Renderer is RaylibRenderer renderer)
        {
            Report("draw-calls", renderer.LastFrame.DrawCalls);
            Report("triangles", renderer.LastFrame.Triangles);
        }
        Report("peak-mb", Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0));
        return 0;
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGray);
        Raylib.EndDrawing();
    }

    private static void Report(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ResultPrefix}{name}={value:0.###}"));
}
