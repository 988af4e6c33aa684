/*
 * Plays whole games through GameHost on the headless backends and checks how a run starts, how it
 * ends and what it leaves on disk. Each test makes its own temp folder, starts from the Headless
 * options or a replay's own, and gets a host with its captured console from NewHost. Tests that
 * act or listen during a run subscribe to the world's events before calling Run, because Run
 * returns only once the run is over. Log and recording files are read after the host is disposed
 * but while the temp folder still exists.
 */
using Wobblepot.Content;
using Wobblepot.Desktop.Host;
using Wobblepot.Desktop.Options;
using Wobblepot.Desktop.Tests.Support;

namespace Wobblepot.Desktop.Tests.Host;

public class GameHostTests
{
    /// <summary>
    /// Frames is left unset, so a test that wants a bounded run adds it with a `with` expression.
    /// The settings and the log go under the test's own folder, which keeps one test's stored
    /// values out of another's run.
    /// </summary>
    private static DesktopOptions Headless(string dir) => new()
    {
        Headless = true,
        FixedDt = 1f / 60f,
        Seed = 5,
        PrefsDir = Path.Combine(dir, "prefs"),
        LogFile = Path.Combine(dir, "game.log"),
    };

    /// <summary>
    /// The caller owns the host and must dispose it. The console writer is handed back beside it so
    /// that its text can still be read afterwards.
    /// </summary>
    private static (GameHost Host, StringWriter Console) NewHost(DesktopOptions options)
    {
        var console = new StringWriter();
        return (new GameHost(options, _ => HostBackends.Headless(), console), console);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(61)]
    public void A_headless_run_steps_exactly_the_frames_asked_for(int frames)
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var (host, _) = NewHost(Headless(dir) with { Frames = frames });
        using (host)
        {
            Assert.Equal(0, host.Run());
            Assert.Equal(frames, host.FramesRun);
            Assert.Equal(frames, host.World.Time.FrameCount);
            // Compared to four decimals because the frame time is a float and 1/60 has no exact
            // binary form: 61 frames should read about 1.0167 seconds.
            Assert.Equal(frames / 60.0, host.World.Time.TimeAsDouble, 4);
        }
    }

    [Fact]
    public void The_start_scene_is_build_position_zero_unless_named()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        // No scene is named here, so the host has to fall back to the first entry of
        // GameContent.SceneNames, and that entry must also be registered at build index 0.
        var (host, _) = NewHost(Headless(dir) with { Frames = 2 });
        using (host)
        {
            host.Run();
            Assert.Equal(GameContent.SceneNames[0], host.World.Scenes.ActiveScene?.Name);
            Assert.Equal(0, host.World.Scenes.ActiveScene?.BuildIndex);
        }
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_starts_headless_without_an_error(string scene)
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var (host, console) = NewHost(Headless(dir) with { Frames = 30, Scene = scene });
        var loaded = new List<string>();
        using (host)
        {
            // Some scenes move on by themselves (the single-player start opens the map; a map
            // opened without a room goes back to the menu): the named one must have loaded first.
            host.World.Scenes.SceneLoaded += s => loaded.Add(s.Name);
            // The scene must load in here and not in the host's constructor: the handler above is
            // attached after construction and still has to see the first load.
            host.Run();
        }
        Assert.Equal(scene, loaded.FirstOrDefault());
        // Read after the host is disposed, so an error logged while shutting down fails the test
        // too.
        Assert.DoesNotContain("Error:", console.ToString());
    }

    /// <summary>
    /// The theory takes its cases from the content's own list, so a scene added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> SceneNames() => new(GameContent.SceneNames);

    [Fact]
    public void Log_lines_go_to_standard_output_and_the_log_file()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var (host, console) = NewHost(Headless(dir) with { Frames = 3 });
        using (host)
        {
            host.Run();
            // Logged after Run has returned but before Dispose, so both outputs have to stay open
            // until the host is disposed.
            host.World.Log.Warning("a warning from the test");
        }
        var file = File.ReadAllText(Path.Combine(dir, "game.log"));
        foreach (var text in new[] { console.ToString(), file })
        {
            Assert.Contains("Wobblepot started: scene \"" + GameContent.SceneNames[0] + "\"", text);
            Assert.Contains("headless", text);
            Assert.Contains("seed 5", text);
            Assert.Contains("Wobblepot stopped after 3 frames.", text);
            Assert.Contains("Warning: a warning from the test", text);
        }
    }

    [Fact]
    public void What_the_settings_file_said_at_the_start_reaches_standard_output_and_the_log_file()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        Directory.CreateDirectory(Path.Combine(dir, "prefs"));
        // Text that can't be parsed as settings, put in place before the host is built, since the
        // host reads the file at its start.
        File.WriteAllText(Path.Combine(dir, "prefs", Platform.Preferences.FilePreferenceStore.FileName), "{ not settings");
        var (host, console) = NewHost(Headless(dir) with { Frames = 1 });
        using (host) host.Run();

        // Exactly one matching line is required in each output: none means the warning was lost on
        // its way there, two that it was written twice.
        foreach (var text in new[] { console.ToString(), File.ReadAllText(Path.Combine(dir, "game.log")) })
            Assert.Single(text.Split('\n'), l => l.StartsWith("Warning: The settings file") && l.Contains("kept as"));
    }

    [Fact]
    public void Settings_changed_during_a_run_are_in_the_prefs_dir_after_it_and_read_back_by_the_next()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var (first, _) = NewHost(Headless(dir) with { Frames = 3 });
        using (first)
        {
            // Set at the end of the last frame and never saved by the test, so the host itself has
            // to write the settings after the final frame.
            first.World.FrameEnded += () => { if (first.World.Time.FrameCount == 3) first.World.Prefs.SetInt("testcounter", 41); };
            first.Run();
        }
        Assert.True(File.Exists(Path.Combine(dir, "prefs", Platform.Preferences.FilePreferenceStore.FileName)));

        var (second, _) = NewHost(Headless(dir) with { Frames = 1 });
        // The second host is never run: the stored 41 has to be readable as soon as it is
        // constructed.
        using (second) Assert.Equal(41, second.World.Prefs.GetInt("testcounter"));
    }

    [Fact]
    public void A_cancelled_run_stops_between_frames()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        // With no frame count given, the cancellation below is what ends this run.
        var (host, console) = NewHost(Headless(dir));
        using var cancel = new CancellationTokenSource();
        using (host)
        {
            // Cancel from inside the game's own frame, as Ctrl+C would arrive mid-run.
            host.World.FrameEnded += () => { if (host.World.Time.FrameCount == 25) cancel.Cancel(); };
            Assert.Equal(0, host.Run(cancel.Token));
            // The token is cancelled as frame 25 ends: that frame still counts, and a 26th must
            // not begin.
            Assert.Equal(25, host.FramesRun);
        }
        Assert.Contains("interrupted", console.ToString());
    }

    [Fact]
    public void A_quit_request_from_the_game_ends_the_run_after_that_frame()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        // The limit of 1000 is a backstop: if the quit request were ignored, the run would still
        // end and fail on the count instead of hanging.
        var (host, _) = NewHost(Headless(dir) with { Frames = 1000 });
        using (host)
        {
            host.World.FrameEnded += () => { if (host.World.Time.FrameCount == 7) host.World.RequestQuit(); };
            host.Run();
            Assert.Equal(7, host.FramesRun);
        }
    }

    [Fact]
    public void A_recorded_headless_run_replays_from_its_file_alone()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var recording = Path.Combine(dir, "run.jsonl");
        // Seed and frame time differ from those in Headless, so a replay that fell back on other
        // values would show up in the checks below.
        var (recorder, _) = NewHost(Headless(dir) with { Frames = 40, Seed = 99, FixedDt = 0.025f, Record = recording });
        // Disposed before the player is built, so the recording is complete and closed when it is
        // opened for replay.
        using (recorder) recorder.Run();

        // Seed, frame time, scene and length all come from the recording.
        var (player, console) = NewHost(new DesktopOptions { Headless = true, Replay = recording, PrefsDir = Path.Combine(dir, "prefs") });
        using (player)
        {
            player.Run();
            Assert.Equal(40, player.FramesRun);
            Assert.Equal(99, player.Options.Seed);
            Assert.Equal(0.025f, player.Options.FixedDt);
            // 40 frames of 0.025 seconds make 1 second.
            Assert.Equal(40 * 0.025, player.World.Time.TimeAsDouble, 4);
            Assert.Null(player.ReplayDivergedAtFrame);
        }
        Assert.Contains("replaying", console.ToString());
        // One header line and one line for each of the 40 frames.
        Assert.Equal(41, File.ReadAllLines(recording).Length);
    }

    [Fact]
    public void A_run_on_measured_frame_times_replays_with_the_times_it_recorded()
    {
        using var temp = new TempFolder();
        var recording = temp.Combine("measured.jsonl");
        // Without a fixed frame time the host measures real time, so steps vary and the replay
        // can't work them out from a constant.
        var (recorder, _) = NewHost(Headless(temp.Path) with { FixedDt = null, Frames = 30, Record = recording });
        var recordedTimes = new List<double>();
        using (recorder)
        {
            recorder.World.FrameEnded += () => recordedTimes.Add(recorder.World.Time.TimeAsDouble);
            recorder.Run();
        }

        var (player, _) = NewHost(new DesktopOptions { Headless = true, Replay = recording, PrefsDir = temp.Combine("prefs") });
        var replayedTimes = new List<double>();
        using (player)
        {
            player.World.FrameEnded += () => replayedTimes.Add(player.World.Time.TimeAsDouble);
            player.Run();
            Assert.Null(player.ReplayDivergedAtFrame);
        }
        // Compared with no tolerance: a frame time rounded on its way through the file would make
        // the clocks differ. The lists must also be equally long, so a missing or extra frame
        // fails as well.
        Assert.Equal(recordedTimes, replayedTimes);
    }
}
