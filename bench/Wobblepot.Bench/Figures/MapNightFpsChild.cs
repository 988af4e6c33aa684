using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Raylib_cs;
using Wobblepot.Desktop.Host;
using Wobblepot.Desktop.Options;
using Wobblepot.Desktop.Rendering;
using Wobblepot.Desktop.Window;
using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// The night-map figure's child process: single player at night (torch on) in one graphics mode,
/// in a 1280x720 window, through the real host. A scripted input dismisses the start advert and
/// then turns the view slowly, so the frames measured look over the yard, the house and the woods.
/// </summary>
public static class MapNightFpsChild
{
    public const string Argument = "--map-night-child";
    /// <summary>Frames for the map to load and the advert to go before anything is measured.</summary>
    private const int SettleFrames = 150;
    /// <summary>Pixels of mouse motion a frame while measuring.</summary>
    private const float TurnPerFrame = 4f;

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
            var start = SettleFrames + warmup;
            var total = start + measured;
            var replay = Path.Combine(folder, "input.jsonl");
            WriteInput(replay, total, start);

            var window = DesktopWindow.Open(new DesktopWindowSettings { Width = 1280, Height = 720, Fps = 0 });
            // The baseline: empty frames of the same window, the least a frame can cost in it.
            for (var i = 0; i < warmup; i++) EmptyFrame();
            var empty = Stopwatch.StartNew();
            for (var i = 0; i < measured; i++) EmptyFrame();
            Report("empty-fps", measured / empty.Elapsed.TotalSeconds);
            var options = new DesktopOptions
            {
                Scene = SceneNames.SinglePlayer, Frames = total, FixedDt = 1f / 60f, Fps = 0, PrefsDir = folder, Replay = replay,
            };
            using var host = new GameHost(options, _ => DesktopBackends.ForWindow(window), TextWriter.Null);
            long measuredFrom = 0;
            host.World.FrameEnded += () => { if (host.World.Time.FrameCount == start) measuredFrom = Stopwatch.GetTimestamp(); };
            host.Run();
            Report("fps", measured / Stopwatch.GetElapsedTime(measuredFrom).TotalSeconds);
            if (host.World.Renderer is RaylibRenderer renderer)
            {
                Report("draw-calls", renderer.LastFrame.DrawCalls);
                Report("triangles", renderer.LastFrame.Triangles);
                Report("lights", renderer.LastFrame.Lights);
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A recording: a key tap that dismisses the advert, then a slow turn from frame <paramref name="turnFrom"/>.</summary>
    private static void WriteInput(string path, int frames, int turnFrom)
    {
        using var w = new StreamWriter(path);
        w.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["wobblepotInput"] = 1, ["seed"] = 42, ["fixedDt"] = 1f / 60f, ["scene"] = SceneNames.SinglePlayer, ["width"] = 1280, ["height"] = 720,
        }));
        for (var f = 1; f <= frames; f++)
        {
            var line = new Dictionary<string, object> { ["frame"] = f };
            if (f is >= 90 and <= 91) line["keys"] = new[] { "K" };
            if (f >= turnFrom) line["delta"] = new[] { TurnPerFrame, 0f };
            w.WriteLine(JsonSerializer.Serialize(line));
        }
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGray);
        Raylib.EndDrawing();
    }

    private static void Report(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{WindowFpsChild.ResultPrefix}{name}={value:0.###}"));
}
