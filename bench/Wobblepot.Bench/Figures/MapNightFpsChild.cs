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
/// Measured in rounds: a block of empty frames of the same window, a block of map frames (each
/// logged for the frame-time percentiles; both blocks with their processor time), a block of map
/// frames drawn with the 2D overlay (texts, buttons, cards) and without it in turn, and a block of
/// lit and flat-shaded frames in turn, so the overlay's and the shading's cost are each read off
/// one stretch of the walk.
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
            // Even, so the alternating blocks have as many frames of each kind.
            var block = Math.Max(30, measured / Rounds) / 2 * 2;
            var start = SettleFrames + warmup;
            // Each round: empty frames, map frames with the overlay, map frames with and without it in turn,
            // then lit and flat-shaded frames in turn.
            // then the weak-machine settings (render scale 50%, then lights quality low) against none, each in turn.
            const int blocks = 5;
            var total = start + blocks * block * Rounds;

            var window = DesktopWindow.Open(new DesktopWindowSettings { Width = 1280, Height = 720, Fps = 0 });
            for (var i = 0; i < warmup; i++) WindowFpsChild.EmptyFrame();
            WindowFpsChild.Report("window-peak-mb", PeakMb());
            WindowFpsChild.Report("window-anon-mb", ProcessMemory.AnonymousMb());
            ProcessMemory.Snapshot("window");
            var walker = new LoopWalker();
            TimedRenderer? timed = null;
            var options = new DesktopOptions { Scene = SceneNames.SinglePlayer, Frames = total, FixedDt = 1f / 60f, Fps = 0, PrefsDir = folder };
            using var host = new GameHost(options, _ => WithInput(DesktopBackends.ForWindow(window), walker, out timed), TextWriter.Null);
            var world = host.World;
            walker.Attach(world);
            var leash = new MonsterLeash(world, () => walker.Loop);
            var renderer = timed?.Inner as RaylibRenderer;

            WindowFpsChild.Report("host-mb", ResidentMb());
            var sinceStart = Stopwatch.StartNew();
            double? firstMapFrame = null;
            var empty = new List<double>(Rounds);
            var map = new List<double>(Rounds);
            var emptyCpu = new List<double>(Rounds);
            var mapCpu = new List<double>(Rounds);
            var withOverlay = new List<double>(Rounds);
            var withoutOverlay = new List<double>(Rounds);
            var lit = new List<double>(Rounds);
            var flat = new List<double>(Rounds);
            var overlay = renderer?.Overlay;
            // Room for every measured frame, so the figure's own lists add nothing to the bytes a frame allocates.
            var drawCalls = new List<double>(total);
            var triangles = new List<double>(total);
            var lights = new List<double>(total);
            var flushes = new List<double>(total);
            var frames = new FrameLog(block * Rounds);
            long last = 0, allocStart = 0, alloc = 0;
            double mapSum = 0, onSum = 0, offSum = 0, litSum = 0, flatSum = 0, cpuStart = 0;
            var weak = new[] { new List<double>(Rounds), new List<double>(Rounds) };
            var full = new[] { new List<double>(Rounds), new List<double>(Rounds) };
            double[] weakSum = { 0, 0 }, fullSum = { 0, 0 }, weakCpu = { 0, 0 }, fullCpu = { 0, 0 };
            double lastCpu = 0;
            var sentBefore = 0;
            world.FrameEnded += () =>
            {
                var frame = world.Time.FrameCount;
                if (firstMapFrame is null && world.Scenes.ActiveScene?.Name == SceneNames.Map)
                {
                    firstMapFrame = sinceStart.Elapsed.TotalSeconds;
                    WindowFpsChild.Report("first-map-frame-mb", ResidentMb());
                    ProcessMemory.Snapshot("first-map-frame");
                }
                if (frame < start) return;
                var now = Stopwatch.GetTimestamp();
                if (frame > start)
                {
                    // The frame that just ended: where it lies in its round, and how long it took.
                    var at = (frame - start - 1) % (blocks * block);
                    var ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                    var cpuNow = ProcessCpu.Milliseconds();
                    var frameCpu = cpuNow - lastCpu;
                    if (at < block)
                    {
                        mapSum += ms;
                        frames.Add(ms, timed?.LastMilliseconds ?? 0, renderer?.LastFrame, frameCpu);
                        if (renderer is not null)
                        {
                            drawCalls.Add(renderer.LastFrame.DrawCalls);
                            triangles.Add(renderer.LastFrame.Triangles);
                            lights.Add(renderer.LastFrame.Lights);
                            flushes.Add(renderer.LastFrame.Flushes);
                        }
                    }
                    else if (at < 2 * block)
                    {
                        if ((at - block) % 2 == 0) onSum += ms;
                        else offSum += ms;
                    }
                    else if (at < 3 * block)
                    {
                        if ((at - 2 * block) % 2 == 0) litSum += ms;
                        else flatSum += ms;
                    }
                    else
                    {
                        var which = at < 4 * block ? 0 : 1;
                        if ((at - (3 + which) * block) % 2 == 0) { fullSum[which] += ms; fullCpu[which] += frameCpu; }
                        else { weakSum[which] += ms; weakCpu[which] += frameCpu; }
                        if (at == (4 + which) * block - 1)
                        {
                            full[which].Add(fullSum[which] / (block / 2));
                            weak[which].Add(weakSum[which] / (block / 2));
                            fullSum[which] = weakSum[which] = 0;
                        }
                    }
                    if (at == block - 1)
                    {
                        map.Add(mapSum / block);
                        alloc += GC.GetAllocatedBytesForCurrentThread() - allocStart;
                        mapCpu.Add((ProcessCpu.Milliseconds() - cpuStart) / block);
                        mapSum = 0;
                    }
                    else if (at == 2 * block - 1)
                    {
                        withOverlay.Add(onSum / (block / 2));
                        withoutOverlay.Add(offSum / (block / 2));
                        onSum = offSum = 0;
                    }
                    else if (at == 3 * block - 1)
                    {
                        lit.Add(litSum / (block / 2));
                        flat.Add(flatSum / (block / 2));
                        litSum = flatSum = 0;
                    }
                }
                else
                {
                    sentBefore = leash.SentBack;

                    if (renderer is not null) WindowFpsChild.Report("meshes-on-gpu-at-start", renderer.LastFrame.MeshesOnGpu);
                }
                if (frame >= total) return;
                // The next frame: the overlay is drawn throughout but for every other frame of the second block,
                // and every other frame of the third is flat-shaded, so both halves of a block see the same stretch of the walk.
                var next = (frame - start) % (blocks * block);
                if (renderer is not null)
                {
                    renderer.Overlay = next < block || next >= 2 * block || (next - block) % 2 == 0 ? overlay : null;
                    renderer.FlatShading = next >= 2 * block && next < 3 * block && (next - 2 * block) % 2 == 1;
                }
                var odd = next % 2 == 1;
                world.Screen.RenderScale = next >= 3 * block && next < 4 * block && odd ? 0.5f : 1f;
                world.Screen.LightQuality = next >= 4 * block && odd ? 2 : 0;
                if (next == 0)
                {
                    // A round starts: empty frames of the same window, then the map with its overlay.
                    var cpu = ProcessCpu.Milliseconds();
                    var e = Stopwatch.GetTimestamp();
                    for (var i = 0; i < block; i++) WindowFpsChild.EmptyFrame();
                    empty.Add(Stopwatch.GetElapsedTime(e).TotalMilliseconds / block);
                    cpuStart = ProcessCpu.Milliseconds();
                    emptyCpu.Add((cpuStart - cpu) / block);
                    frames.Resync();
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                }
                lastCpu = ProcessCpu.Milliseconds();
                last = Stopwatch.GetTimestamp();
            };
            host.Run();
            WindowFpsChild.Report("rounds", empty.Count);
            for (var i = 0; i < empty.Count && i < map.Count; i++)
            {
                WindowFpsChild.Report($"empty-ms-{i}", empty[i]);
                WindowFpsChild.Report($"map-ms-{i}", map[i]);
                WindowFpsChild.Report($"empty-cpu-ms-{i}", emptyCpu[i]);
                WindowFpsChild.Report($"map-cpu-ms-{i}", mapCpu[i]);
                if (i < withOverlay.Count)
                {
                    WindowFpsChild.Report($"overlay-on-ms-{i}", withOverlay[i]);
                    WindowFpsChild.Report($"overlay-off-ms-{i}", withoutOverlay[i]);
                }
                if (i < lit.Count)
                {
                    WindowFpsChild.Report($"lit-ms-{i}", lit[i]);
                    WindowFpsChild.Report($"flat-ms-{i}", flat[i]);
                }
            }
            frames.Report("walk-");
            // Processor time of the weak-machine frames against the default ones, over all rounds.
            WindowFpsChild.Report("scale-half-cpu-ratio", weakCpu[0] / Math.Max(1e-9, fullCpu[0]));
            WindowFpsChild.Report("lights-low-cpu-ratio", weakCpu[1] / Math.Max(1e-9, fullCpu[1]));
            for (var i = 0; i < full[0].Count && i < full[1].Count; i++)
            {
                WindowFpsChild.Report($"scale-full-ms-{i}", full[0][i]);
                WindowFpsChild.Report($"scale-half-ms-{i}", weak[0][i]);
                WindowFpsChild.Report($"lights-high-ms-{i}", full[1][i]);
                WindowFpsChild.Report($"lights-low-ms-{i}", weak[1][i]);
            }
            WindowFpsChild.Report("first-map-frame-s", firstMapFrame ?? -1);
            WindowFpsChild.Report("peak-mb", PeakMb());
            // What it holds at the end of the walk, against the peak: the rest was the load's passing need.
            WindowFpsChild.Report("end-mb", ResidentMb());
            ProcessMemory.Snapshot("end");
            // Of it, the process's own pages against mapped files (the runtime's, the drivers' and the game's code).
            WindowFpsChild.Report("end-anon-mb", ProcessMemory.AnonymousMb());
            WindowFpsChild.Report("end-file-mb", ProcessMemory.FileMb());
            WindowFpsChild.Report("managed-committed-mb", ProcessMemory.Managed().CommittedMb);
            WindowFpsChild.Report("managed-heap-mb", GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0));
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
    internal static HostBackends WithInput(HostBackends window, LoopWalker walker, out TimedRenderer timed)
    {
        timed = new TimedRenderer(window.Renderer);
        return new HostBackends { Renderer = timed, Input = walker, Window = window.Window, Attach = window.Attach, Owned = window.Owned };
    }

    private static double ResidentMb() => ProcessMemory.ResidentMb();

    private static double PeakMb() => ProcessMemory.PeakMb();
}
