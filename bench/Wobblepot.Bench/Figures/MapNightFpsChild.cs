using System.Diagnostics;
using System.Globalization;
using Wobblepot.Bench.Walk;
using Wobblepot.Desktop.Host;
using Wobblepot.Desktop.Options;
using Wobblepot.Desktop.Rendering;
using Wobblepot.Desktop.Window;
using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// The night-map figure's child process: single player at night (torch on) in one graphics mode,
/// in a 1280x720 window, through the real host, started from "SinglePlayer". The avatar walks the
/// loop round the farmhouse through its input and the monster hunts it, held off by the harness.
/// Measured in rounds: a block of empty frames of the same window, a block of map frames, and a
/// block of map frames without the 2D overlay (texts, buttons, cards).
/// </summary>
public static class MapNightFpsChild
{
    public const string Argument = "--map-night-child";
    /// <summary>Frames for the map to load, the advert to go and the walk to start before anything is measured.</summary>
    private const int SettleFrames = 240;
    public const int Rounds = 6;

    public static int Run(string[] args)
    {
        var warmup = int.Parse(args[0], CultureInfo.InvariantCulture);
        var measured = int.Parse(args[1], CultureInfo.InvariantCulture);
        var graphicMode = int.Parse(args[2], CultureInfo.InvariantCulture);
        var folder = Path.Combine(Path.GetTempPath(), $"wobblepot-bench-night-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllBytes(Path.Combine(folder, FilePreferenceStore.FileName), PreferenceFile.Write(new Dictionary<string, object>
            {
                [PreferenceKeys.MapId] = 2,
                [PreferenceKeys.GraphicMode] = graphicMode,
            }));
            var block = Math.Max(30, measured / Rounds);
            var start = SettleFrames + warmup;
            // Each round: empty frames, map frames with the overlay, map frames without it.
            var total = start + 2 * block * Rounds;

            var window = DesktopWindow.Open(new DesktopWindowSettings { Width = 1280, Height = 720, Fps = 0 });
            for (var i = 0; i < warmup; i++) WindowFpsChild.EmptyFrame();
            WindowFpsChild.Report("window-peak-mb", PeakMb());
            var walker = new LoopWalker();
            var options = new DesktopOptions { Scene = SceneNames.SinglePlayer, Frames = total, FixedDt = 1f / 60f, Fps = 0, PrefsDir = folder };
            using var host = new GameHost(options, _ => WithInput(DesktopBackends.ForWindow(window), walker), TextWriter.Null);
            var world = host.World;
            walker.Attach(world);
            var leash = new MonsterLeash(world, () => walker.Loop);
            var renderer = world.Renderer as RaylibRenderer;

            var sinceStart = Stopwatch.StartNew();
            double? firstMapFrame = null;
            var empty = new List<double>(Rounds);
            var map = new List<double>(Rounds);
            var bare = new List<double>(Rounds);
            var overlay = renderer?.Overlay;
            // Room for every measured frame, so the figure's own lists add nothing to the bytes a frame allocates.
            var drawCalls = new List<double>(total);
            var triangles = new List<double>(total);
            var lights = new List<double>(total);
            var flushes = new List<double>(total);
            long blockStart = 0;
            long allocStart = 0, alloc = 0;
            var sentBefore = 0;
            world.FrameEnded += () =>
            {
                var frame = world.Time.FrameCount;
                if (firstMapFrame is null && world.Scenes.ActiveScene?.Name == SceneNames.Map) firstMapFrame = sinceStart.Elapsed.TotalSeconds;
                if (frame < start) return;
                var now = Stopwatch.GetTimestamp();
                var boundary = (frame - start) % block == 0;
                var withOverlay = (frame - start - 1) / block % 2 == 0;
                if (frame > start)
                {
                    if (boundary)
                    {
                        (withOverlay ? map : bare).Add(Stopwatch.GetElapsedTime(blockStart, now).TotalMilliseconds / block);
                        if (withOverlay) alloc += GC.GetAllocatedBytesForCurrentThread() - allocStart;
                    }
                    if (renderer is not null && withOverlay)
                    {
                        drawCalls.Add(renderer.LastFrame.DrawCalls);
                        triangles.Add(renderer.LastFrame.Triangles);
                        lights.Add(renderer.LastFrame.Lights);
                        flushes.Add(renderer.LastFrame.Flushes);
                    }
                }
                else
                {
                    sentBefore = leash.SentBack;
                    if (renderer is not null) WindowFpsChild.Report("meshes-on-gpu-at-start", renderer.LastFrame.MeshesOnGpu);
                }
                if (!boundary || frame >= total) return;
                var nextWithOverlay = (frame - start) / block % 2 == 0;
                if (renderer is not null) renderer.Overlay = nextWithOverlay ? overlay : null;
                if (nextWithOverlay)
                {
                    // A round starts: empty frames of the same window, then the map with its overlay.
                    var e = Stopwatch.GetTimestamp();
                    for (var i = 0; i < block; i++) WindowFpsChild.EmptyFrame();
                    empty.Add(Stopwatch.GetElapsedTime(e).TotalMilliseconds / block);
                }
                blockStart = Stopwatch.GetTimestamp();
                allocStart = GC.GetAllocatedBytesForCurrentThread();
            };
            host.Run();
            WindowFpsChild.Report("rounds", empty.Count);
            for (var i = 0; i < empty.Count && i < map.Count; i++)
            {
                WindowFpsChild.Report($"empty-ms-{i}", empty[i]);
                WindowFpsChild.Report($"map-ms-{i}", map[i]);
                if (i < bare.Count) WindowFpsChild.Report($"no-overlay-ms-{i}", bare[i]);
            }
            WindowFpsChild.Report("first-map-frame-s", firstMapFrame ?? -1);
            WindowFpsChild.Report("peak-mb", PeakMb());
            WindowFpsChild.Report("alloc-bytes", (double)alloc / Math.Max(1, map.Count * block));
            WindowFpsChild.Report("draw-calls", RatioLine.Median(drawCalls));
            WindowFpsChild.Report("triangles", RatioLine.Median(triangles));
            WindowFpsChild.Report("lights", RatioLine.Median(lights));
            WindowFpsChild.Report("flushes", RatioLine.Median(flushes));
            if (renderer is not null) WindowFpsChild.Report("meshes-on-gpu", renderer.LastFrame.MeshesOnGpu);
            WindowFpsChild.Report("on-map", world.Scenes.ActiveScene?.Name == SceneNames.Map && world.FindWithTag(Game.Match.GameTags.Player) is not null ? 1 : 0);
            WindowFpsChild.Report("stops", walker.StopsReached);
            WindowFpsChild.Report("sent-back", leash.SentBack - sentBefore);
            WindowFpsChild.Report("hunting-share", (double)leash.FramesHunting / Math.Max(1, leash.FramesSeen));
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The window's backends with the walker as the input device, so the bot plays the avatar.</summary>
    internal static HostBackends WithInput(HostBackends window, LoopWalker walker) => new()
    {
        Renderer = window.Renderer, Input = walker, Window = window.Window, Attach = window.Attach, Owned = window.Owned,
    };

    private static double PeakMb() => Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
}
