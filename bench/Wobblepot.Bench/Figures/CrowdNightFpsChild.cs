using System.Diagnostics;
using System.Globalization;
using Wobblepot.Bench.Walk;
using Wobblepot.Desktop.Host;
using Wobblepot.Desktop.Options;
using Wobblepot.Desktop.Rendering;
using Wobblepot.Desktop.Window;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// The crowded night-map figure's child process: the game in a 1280x720 window, through the real
/// host, as the sixth client of a co-operative night room on the in-memory room server, whose
/// five other clients are headless worlds in this process. Each of the six walks the loop round
/// the farmhouse through its input with its own monster hunting; the harness keeps the five other
/// avatars and all six monsters in front of the window's camera (<see cref="CrowdInView"/>). The other worlds step once per window frame; their steps and
/// the harness's work are timed and taken out of the window's frame time. Measured in rounds: a
/// block of empty frames of the same window, then a block of map frames.
/// </summary>
public static class CrowdNightFpsChild
{
    public const string Argument = "--crowd-night-child";
    /// <summary>Frames for the window's client to connect, join, load the map and get walking before anything is measured.</summary>
    private const int SettleFrames = 420;
    public const int Rounds = 6;
    public const int Others = SixClientsFigure.Clients - 1;

    public static int Run(string[] args)
    {
        var warmup = int.Parse(args[0], CultureInfo.InvariantCulture);
        var measured = int.Parse(args[1], CultureInfo.InvariantCulture);
        var folder = Path.Combine(Path.GetTempPath(), $"wobblepot-bench-crowd-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllBytes(Path.Combine(folder, FilePreferenceStore.FileName), PreferenceFile.Write(new Dictionary<string, object>
            {
                [PreferenceKeys.MapId] = 2,
                [PreferenceKeys.GraphicMode] = 0,
            }));
            var block = Math.Max(30, measured / Rounds);
            var start = SettleFrames + warmup;
            var total = start + block * Rounds;

            var window = DesktopWindow.Open(new DesktopWindowSettings { Width = 1280, Height = 720, Fps = 0 });
            for (var i = 0; i < warmup; i++) WindowFpsChild.EmptyFrame();
            WindowFpsChild.Report("window-peak-mb", ProcessMemory.PeakMb());
            // The other five clients live in this process too, and what they hold is not the window's: one
            // headless world's share is read off the growth from the first of them to the fifth (what all
            // worlds share, made once per process, is in the first), so it can be taken out of the peak.
            // A headless world draws nothing, so it holds managed objects alone: their live bytes are the
            // steady share taken out (less than the resident growth, which the collector's timing moves by
            // several MB, so the window's share is if anything put too high); the resident growth is told beside it.
            var room = OnlineRoom.Open(1);
            var (withOne, liveWithOne) = (ProcessMemory.SettledMb(), ProcessMemory.LiveManagedMb());
            room.Add(Others - 1);
            WindowFpsChild.Report("other-world-mb", (ProcessMemory.LiveManagedMb() - liveWithOne) / (Others - 1));
            WindowFpsChild.Report("other-world-resident-mb", (ProcessMemory.SettledMb() - withOne) / (Others - 1));
            var walker = new LoopWalker();
            var options = new DesktopOptions { Scene = SceneNames.Menu, Frames = total, FixedDt = 1f / 60f, Fps = 0, PrefsDir = folder };
            TimedRenderer? timed = null;
            using var host = new GameHost(options, _ => MapNightFpsChild.WithInput(DesktopBackends.ForWindow(window), walker, out timed), TextWriter.Null);
            var world = host.World;
            walker.Attach(world);
            var leash = new MonsterLeash(world, () => walker.Loop);
            var crowd = new CrowdInView(world, walker, room.Clients.Select(c => (c.World, c.Walker)).ToList());
            var renderer = timed?.Inner as RaylibRenderer;

            var empty = new List<double>();
            var map = new List<double>();
            var emptyCpu = new List<double>();
            var mapCpu = new List<double>();
            var frames = new FrameLog(block * Rounds);
            var drawCalls = new List<double>();
            var triangles = new List<double>();
            var avatarsSeen = new List<double>();
            var monstersSeen = new List<double>();
            var tagged = new List<Wobblepot.Platform.Core.GameObject>();
            var monsters = new List<GrimbleTankMovement>();
            var joined = false;
            int measuredFrames = 0, onMapFrames = 0;
            long blockStart = 0, harness = 0, frameStart = 0, frameHarness = 0;
            double cpuStart = 0, frameCpuStart = 0;
            var keptBefore = (Frames: 0, Avatars: 0L, Monsters: 0L);
            world.FrameEnded += () =>
            {
                var frame = world.Time.FrameCount;
                var h = Stopwatch.GetTimestamp();
                if (frame == 2) room.Admit(world, $"Bench {Others + 1}");
                else if (frame > 2 && !joined) joined = OnlineRoom.JoinWhenConnected(world);
                room.Step();
                if (crowd.Ready)
                {
                    // From here the harness keeps every monster off; the leashes let go.
                    leash.Holding = false;
                    foreach (var c in room.Clients) if (c.Leash is { } l) l.Holding = false;
                }
                crowd.Keep();
                if (frame > start)
                {
                    if (renderer is not null)
                    {
                        drawCalls.Add(renderer.LastFrame.DrawCalls);
                        triangles.Add(renderer.LastFrame.Triangles);
                    }
                    world.FindGameObjectsWithTag(GameTags.Player, tagged);
                    world.FindObjectsOfType(monsters);
                    avatarsSeen.Add(tagged.Count);
                    monstersSeen.Add(monsters.Count);
                    // A frame after a catch draws the death screen, not the crowd: only frames with the
                    // window's own avatar still walking the map count as measured on it.
                    measuredFrames++;
                    if (PlayingTheMap(world)) onMapFrames++;
                    // What one of each costs to draw, read on the last measured frame while the window's
                    // client is still in the room (once the run ends it leaves, and its own avatar is no
                    // longer its own: the copies can no longer be told apart).
                    if (frame == total) ReportCopies(world);
                }
                var spent = Stopwatch.GetTimestamp() - h;
                harness += spent;
                frameHarness += spent;
                if (frame < start) return;
                var now = Stopwatch.GetTimestamp();
                // The window's own frame: the other worlds' steps and the harness's work taken out.
                var cpuNow = ProcessCpu.Milliseconds();
                var harnessMsThisFrame = Stopwatch.GetElapsedTime(0, frameHarness).TotalMilliseconds;
                if (frame > start) frames.Add(Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds - harnessMsThisFrame,
                    timed?.LastMilliseconds ?? 0, renderer?.LastFrame, cpuNow - frameCpuStart - harnessMsThisFrame);
                frameCpuStart = cpuNow;
                frameHarness = 0;
                frameStart = now;
                if ((frame - start) % block != 0) return;
                if (frame > start)
                {
                    var harnessMs = Stopwatch.GetElapsedTime(0, harness).TotalMilliseconds;
                    map.Add((Stopwatch.GetElapsedTime(blockStart, now).TotalMilliseconds - harnessMs) / block);
                    // The harness runs on the main thread alone: its wall time is about its processor time.
                    mapCpu.Add((ProcessCpu.Milliseconds() - cpuStart - harnessMs) / block);
                }
                else keptBefore = (crowd.Frames, crowd.AvatarsInView, crowd.MonstersInView);
                if (frame >= total) return;
                var cpu = ProcessCpu.Milliseconds();
                var e = Stopwatch.GetTimestamp();
                for (var i = 0; i < block; i++) WindowFpsChild.EmptyFrame();
                empty.Add(Stopwatch.GetElapsedTime(e).TotalMilliseconds / block);
                cpuStart = ProcessCpu.Milliseconds();
                emptyCpu.Add((cpuStart - cpu) / block);
                frames.Resync();
                blockStart = frameStart = Stopwatch.GetTimestamp();
                frameCpuStart = ProcessCpu.Milliseconds();
                harness = 0;
            };
            host.Run();
            WindowFpsChild.Report("rounds", Math.Min(empty.Count, map.Count));
            for (var i = 0; i < empty.Count && i < map.Count; i++)
            {
                WindowFpsChild.Report($"empty-ms-{i}", empty[i]);
                WindowFpsChild.Report($"map-ms-{i}", map[i]);
                WindowFpsChild.Report($"empty-cpu-ms-{i}", emptyCpu[i]);
                WindowFpsChild.Report($"map-cpu-ms-{i}", mapCpu[i]);
            }
            frames.Report("crowd-");
            WindowFpsChild.Report("peak-mb", ProcessMemory.PeakMb());
            WindowFpsChild.Report("end-mb", ProcessMemory.ResidentMb());
            WindowFpsChild.Report("managed-heap-mb", ProcessMemory.Managed().HeapMb);
            WindowFpsChild.Report("draw-calls", RatioLine.Median(drawCalls));
            WindowFpsChild.Report("triangles", RatioLine.Median(triangles));
            WindowFpsChild.Report("avatars", RatioLine.Median(avatarsSeen));
            WindowFpsChild.Report("monsters", RatioLine.Median(monstersSeen));
            WindowFpsChild.Report("avatars-min", avatarsSeen.Count == 0 ? 0 : avatarsSeen.Min());
            WindowFpsChild.Report("monsters-min", monstersSeen.Count == 0 ? 0 : monstersSeen.Min());
            var kept = Math.Max(1, crowd.Frames - keptBefore.Frames);
            WindowFpsChild.Report("avatars-in-view", (double)(crowd.AvatarsInView - keptBefore.Avatars) / kept);
            WindowFpsChild.Report("monsters-in-view", (double)(crowd.MonstersInView - keptBefore.Monsters) / kept);
            WindowFpsChild.Report("avatars-put", crowd.AvatarsPut);
            WindowFpsChild.Report("monsters-put", crowd.MonstersPut);
            WindowFpsChild.Report("stops", walker.StopsReached);
            WindowFpsChild.Report("measured-frames", measuredFrames);
            WindowFpsChild.Report("on-map-frames", onMapFrames);
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The window's player is on the map with its own avatar: not caught, not on the death screen.</summary>
    private static bool PlayingTheMap(Wobblepot.Platform.Core.World world) =>
        world.Scenes.ActiveScene?.Name == SceneNames.Map && OwnObjects.Avatar(world) is not null
        && world.FindObjectsOfType<YouAreDead>().Count == 0;

    /// <summary>
    /// The parts of another player's avatar and of another client's monster as the window's world
    /// draws them; beside the avatar, every triangle of the same body model on the window's own avatar,
    /// so a copy drawn short of its body shows.
    /// </summary>
    private static void ReportCopies(Wobblepot.Platform.Core.World world)
    {
        if (CharacterParts.RemoteAvatar(world) is { } copy)
        {
            Report("avatar", CharacterParts.Of(copy));
            if (CharacterParts.BodyModelTriangles(world, copy) is { } model) WindowFpsChild.Report("avatar-model-triangles", model);
        }
        if (CharacterParts.RemoteMonster(world) is { } monster) Report("monster", CharacterParts.Of(monster));
    }

    private static void Report(string what, CharacterParts parts)
    {
        WindowFpsChild.Report($"{what}-draw-calls", parts.DrawCalls);
        WindowFpsChild.Report($"{what}-triangles", parts.Triangles);
        WindowFpsChild.Report($"{what}-far-triangles", parts.FarTriangles);
    }
}
