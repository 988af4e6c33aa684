using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Wobblepot.Content.Showcase;
using Wobblepot.Desktop.Host;
using Wobblepot.Desktop.Options;
using Wobblepot.Desktop.Rendering;
using Wobblepot.Desktop.Window;
using Wobblepot.Platform.Core;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// The window figures' child process: one window, first empty frames, then a scene through the
/// real host. Arguments: warm-up frames, measured frames, then optionally what to draw
/// (<see cref="WindowRun.ToArguments"/>; the showcase when left out).
/// </summary>
public static class WindowFpsChild
{
    public const string Argument = "--window-child";
    public const string ResultPrefix = "result:";
    /// <summary>The result every successful run prints: frames per second of the scene.</summary>
    public const string SceneFps = "scene-fps";
    /// <summary>The measured frames fall in this many rounds, each a block of the scene and then a block of empty frames.</summary>
    public const int Rounds = 6;

    public static int Run(string[] args)
    {
        var warmup = int.Parse(args[0], CultureInfo.InvariantCulture);
        var measured = int.Parse(args[1], CultureInfo.InvariantCulture);
        var run = args.Length > 2 ? WindowRun.FromArguments(args[2..]) : new WindowRun(ShowcaseScene.Name);
        var window = DesktopWindow.Open(new DesktopWindowSettings { Width = 1280, Height = 720, Fps = 0 });

        // An empty frame: clear and show, the least a frame can cost in this window.
        for (var i = 0; i < warmup; i++) EmptyFrame();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < measured; i++) EmptyFrame();
        Report("empty-fps", measured / watch.Elapsed.TotalSeconds);

        var prefsDir = Path.Combine(Path.GetTempPath(), $"wobblepot-bench-prefs-{Environment.ProcessId}");
        var options = new DesktopOptions
        {
            Scene = run.Scene, Frames = warmup + measured, FixedDt = 1f / 60f, Fps = 0, PrefsDir = prefsDir,
        };
        try
        {
            using var host = new GameHost(options, _ => DesktopBackends.ForWindow(window), TextWriter.Null);
            foreach (var (key, value) in run.Preferences ?? new Dictionary<string, int>()) host.Preferences.SetInt(key, value);
            var renderer = host.World.Renderer as RaylibRenderer;
            var overlay = renderer?.Overlay is { } drawer ? new TimedOverlay(drawer, warmup) : null;
            if (renderer is not null) renderer.Overlay = run.Overlay ? overlay : null;
            var meter = new FrameMeter(host.World, warmup, Math.Max(20, measured / Rounds));
            host.Run();
            Report(SceneFps, meter.Fps);
            Report("rounds", meter.Rounds.Count);
            for (var i = 0; i < meter.Rounds.Count; i++)
            {
                Report($"scene-ms-{i}", meter.Rounds[i].Scene);
                Report($"empty-ms-{i}", meter.Rounds[i].Empty);
            }
            Report("median-ms", meter.MedianMilliseconds);
            Report("cpu-ms", meter.CpuMillisecondsPerFrame);
            Report("empty-cpu-ms", meter.EmptyCpuMillisecondsPerFrame);
            Report("alloc-bytes", meter.AllocatedBytesPerFrame);
            if (overlay is not null && run.Overlay)
            {
                Report("overlay-ms", overlay.MillisecondsPerFrame);
                Report("overlay-alloc-bytes", overlay.AllocatedBytesPerFrame);
            }
            if (renderer is not null)
            {
                Report("draw-calls", renderer.LastFrame.DrawCalls);
                Report("triangles", renderer.LastFrame.Triangles);
                Report("culled", renderer.LastFrame.Culled);
                Report("lights", renderer.LastFrame.Lights);
            }
            Report("peak-mb", Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0));
        }
        finally
        {
            try { Directory.Delete(prefsDir, recursive: true); }
            catch (IOException) { }
        }
        return 0;
    }

    /// <summary>A frame of the window with nothing in it: the baseline the window figures are measured against.</summary>
    internal static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGray);
        Raylib.EndDrawing();
    }

    /// <summary>One result line for the parent process to read.</summary>
    internal static void Report(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ResultPrefix}{name}={value:0.###}"));

    /// <summary>
    /// Frame times after the warm-up, from the end of one frame to the end of the next, and the
    /// processor time of the whole process (the software rasteriser's threads included). After
    /// every block of frames it draws a block of empty ones, left out of the scene's figures, so
    /// each round has the scene and its baseline side by side.
    /// </summary>
    private sealed class FrameMeter
    {
        private readonly List<double> _frames = [];
        private long _last;
        private TimeSpan _cpu, _frameCpu;
        private long _alloc, _frameAlloc;
        private double _blockMs;
        private double _emptyCpuMs;
        private int _emptyFrames;

        public FrameMeter(World world, int warmup, int block)
        {
            world.FrameEnded += () =>
            {
                var now = Stopwatch.GetTimestamp();
                var frame = world.Time.FrameCount;
                if (frame > warmup)
                {
                    // Bytes first: reading the processor time makes a small object of its own.
                    _alloc += GC.GetAllocatedBytesForCurrentThread() - _frameAlloc;
                    _cpu += Process.GetCurrentProcess().TotalProcessorTime - _frameCpu;
                    var ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
                    _frames.Add(ms);
                    _blockMs += ms;
                    if ((frame - warmup) % block == 0)
                    {
                        var cpu = ProcessCpu.Milliseconds();
                        var e = Stopwatch.GetTimestamp();
                        for (var i = 0; i < block; i++) EmptyFrame();
                        Rounds.Add((_blockMs / block, Stopwatch.GetElapsedTime(e).TotalMilliseconds / block));
                        _emptyCpuMs += ProcessCpu.Milliseconds() - cpu;
                        _emptyFrames += block;
                        _blockMs = 0;
                    }
                }
                // The frame to come is counted from here, so the empty frames between are left out.
                _frameCpu = Process.GetCurrentProcess().TotalProcessorTime;
                _frameAlloc = GC.GetAllocatedBytesForCurrentThread();
                _last = Stopwatch.GetTimestamp();
            };
        }

        /// <summary>Each round's mean scene frame and mean empty frame, in milliseconds.</summary>
        public List<(double Scene, double Empty)> Rounds { get; } = [];

        public double Fps => _frames.Count / Math.Max(_frames.Sum() / 1000, 1e-9);
        public double MedianMilliseconds => _frames.Count == 0 ? 0 : _frames.Order().ElementAt(_frames.Count / 2);
        public double CpuMillisecondsPerFrame => _cpu.TotalMilliseconds / Math.Max(1, _frames.Count);
        public double EmptyCpuMillisecondsPerFrame => _emptyCpuMs / Math.Max(1, _emptyFrames);
        public double AllocatedBytesPerFrame => (double)_alloc / Math.Max(1, _frames.Count);
    }

    /// <summary>The real overlay, with the time and memory its drawing takes on the main thread.</summary>
    private sealed class TimedOverlay(IOverlayDrawer inner, int warmup) : IOverlayDrawer
    {
        private double _milliseconds;
        private long _bytes;
        private int _frames;

        public double MillisecondsPerFrame => _milliseconds / Math.Max(1, _frames);
        public double AllocatedBytesPerFrame => (double)_bytes / Math.Max(1, _frames);

        public void Draw(World world)
        {
            if (world.Time.FrameCount <= warmup)
            {
                inner.Draw(world);
                return;
            }
            var start = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            inner.Draw(world);
            _milliseconds += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            _bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            _frames++;
        }
    }
}
