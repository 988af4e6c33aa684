/*
 * Checks how command-line arguments become a DesktopOptions value or a refusal. The tests go
 * through the Parse helper, which builds a new parser over the same three scene names, so no state
 * passes between them. An accepted command line has IsRun true and its values in Options; a
 * refused one has IsRun false and the reasons in Error. Help also has IsRun false, but with Error
 * null. Tests that need a real file, folder or pipe create it first and delete it in a finally
 * block, because the parser looks at the disk before it accepts some paths.
 */
using Wobblepot.Desktop.Options;

namespace Wobblepot.Desktop.Tests.Options;

public class DesktopOptionsParserTests
{
    /// <summary>
    /// The order matters: the unknown-scene test expects the message to join the names as
    /// "Language, MENU, MAP".
    /// </summary>
    private static readonly string[] Scenes = { "Language", "MENU", "MAP" };

    /// <summary>
    /// With params, a bare Parse() hands the parser an empty array, not null.
    /// </summary>
    private static OptionsParseResult Parse(params string[] args) => new DesktopOptionsParser(Scenes).Parse(args);

    [Fact]
    public void No_options_give_a_plain_windowed_start()
    {
        var o = Parse().Options!;
        // These are two separate instances, so the parser's defaults have to agree with the type's
        // own; a default changed in one place alone fails here.
        Assert.Equal(new DesktopOptions(), o);
        // The comparison above would still pass if both sides changed together, so the values
        // themselves are pinned too.
        Assert.Null(o.Scene);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Equal(60, o.Fps);
    }

    [Fact]
    public void Every_option_reaches_its_field()
    {
        // GetTempFileName also creates the file, which --replay needs, since it refuses a path
        // where no file exists.
        var replay = Path.GetTempFileName();
        try
        {
            var o = Parse("--scene", "MAP", "--size", "800x600", "--prefs-dir", "/tmp/p", "--frames", "120",
                "--screenshot", "s.png", "--screenshot-at", "900,300", "--fixed-dt", "0.02", "--seed", "-7", "--replay", replay,
                "--log", "game.log", "--fps", "0").Options!;
            Assert.Equal("MAP", o.Scene);
            Assert.Equal((800, 600), (o.Width, o.Height));
            Assert.Equal("/tmp/p", o.PrefsDir);
            Assert.Equal(120, o.Frames);
            Assert.Equal("s.png", o.Screenshot);
            // Given as 900,300 and expected as 300, 900: the frame numbers come out in ascending
            // order.
            Assert.Equal(new[] { 300, 900 }, o.ScreenshotFrames);
            // The frame number goes before the extension and the path becomes absolute, so s.png
            // at frame 300 is s-300.png in the current folder.
            Assert.Equal(Path.GetFullPath("s-300.png"), DesktopOptions.FramePicture(o.Screenshot!, 300));
            Assert.Equal(0.02f, o.FixedDt);
            Assert.Equal(-7, o.Seed);
            Assert.Equal(replay, o.Replay);
            Assert.Equal("game.log", o.LogFile);
            // Zero is a valid frame rate setting, while -1 is refused in the bad-value cases
            // below.
            Assert.Equal(0, o.Fps);

            // A second command line is needed because --record cannot be combined with --replay,
            // nor --headless with --screenshot.
            var h = Parse("--headless", "--record", "r.jsonl", "--audio-out", "run.wav").Options!;
            Assert.True(h.Headless);
            Assert.Equal("r.jsonl", h.Record);
            Assert.Equal("run.wav", h.AudioOut);
            // Parsed separately because --fullscreen is refused together with --headless.
            Assert.True(Parse("--fullscreen").Options!.Fullscreen);
        }
        finally { File.Delete(replay); }
    }

    /// <summary>
    /// A capital X and spaces around the text are accepted. 64x64 passes here while 20x20 is
    /// refused below, so the smallest allowed size lies between them.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("640X480", 640, 480)]
    [InlineData(" 1920x1080 ", 1920, 1080)]
    [InlineData("64x64", 64, 64)]
    public void Sizes_in_the_width_by_height_form_are_read(string size, int width, int height)
    {
        var o = Parse("--size", size).Options!;
        Assert.Equal((width, height), (o.Width, o.Height));
    }

    /// <summary>
    /// Two kinds of mistake share one message: text that is not two whole numbers around one x,
    /// such as 1280*720 or 1280x720x3, and well-formed sizes out of range, such as 0x0 or
    /// 99999x720.
    /// </summary>
    [Theory]
    [InlineData("1280")]
    [InlineData("1280x")]
    [InlineData("x720")]
    [InlineData("1280*720")]
    [InlineData("1280x720x3")]
    [InlineData("-1280x720")]
    [InlineData("0x0")]
    [InlineData("20x20")]
    [InlineData("99999x720")]
    [InlineData("wide")]
    public void A_malformed_size_is_refused_with_the_form_it_wants(string size)
    {
        var r = Parse("--size", size);
        Assert.False(r.IsRun);
        Assert.Contains("--size expects WIDTHxHEIGHT, e.g. 1280x720", r.Error);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_list_of_scenes()
    {
        // Differs from the listed MAP in letter case alone, so this also pins that scene names are
        // matched case-sensitively.
        var r = Parse("--scene", "map");
        Assert.False(r.IsRun);
        Assert.Contains("Unknown scene 'map'", r.Error);
        Assert.Contains("Language, MENU, MAP", r.Error);
    }

    /// <summary>
    /// The --fixed-dt rows mark out the range 0.0001 to 0.1: 0.00005 falls below it and 0.1001
    /// above. 1e-45 is still greater than zero as a float, so a check for a positive number would
    /// let it through. 0,016 must not be read by the rules of a culture where the comma is the
    /// decimal sign. The seed 99999999999 is too large for a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames expects")]
    [InlineData("--frames", "-3", "--frames expects")]
    [InlineData("--frames", "ten", "--frames expects")]
    [InlineData("--frames", "1.5", "--frames expects")]
    [InlineData("--fixed-dt", "0", "--fixed-dt expects")]
    [InlineData("--fixed-dt", "-0.1", "--fixed-dt expects")]
    [InlineData("--fixed-dt", "1e-45", "at least 0.0001")]
    [InlineData("--fixed-dt", "0.00005", "at least 0.0001")]
    [InlineData("--fixed-dt", "2", "--fixed-dt expects")]
    // The game clock takes at most a tenth of a second a frame: a longer one could not be kept exactly.
    [InlineData("--fixed-dt", "0.5", "at most 0.1")]
    [InlineData("--fixed-dt", "0.1001", "at most 0.1")]
    [InlineData("--fixed-dt", "NaN", "--fixed-dt expects")]
    [InlineData("--fixed-dt", "Infinity", "--fixed-dt expects")]
    [InlineData("--fixed-dt", "0,016", "--fixed-dt expects")]
    [InlineData("--seed", "lucky", "--seed expects")]
    [InlineData("--seed", "99999999999", "--seed expects")]
    [InlineData("--fps", "-1", "--fps expects")]
    [InlineData("--replay", "/no/such/recording.jsonl", "no such file")]
    [InlineData("--log", "", "--log expects")]
    [InlineData("--audio-out", " ", "--audio-out expects")]
    public void Bad_values_are_refused_with_a_message_naming_the_option(string option, string value, string expected)
    {
        var r = Parse(option, value);
        Assert.False(r.IsRun);
        Assert.Contains(expected, r.Error);
        // The message quotes what was given, so a typo is easy to spot.
        if (value.Length > 0) Assert.Contains(value, r.Error);
    }

    [Fact]
    public void A_named_pipe_given_to_replay_is_refused_instead_of_waiting_for_a_writer_forever()
    {
        // Returning early counts as a pass on Windows, not as a skip.
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("wobblepot-fifo-").FullName;
        var fifo = Path.Combine(folder, "run.jsonl");
        try
        {
            // The && matters: reading ExitCode of a process that is still running throws.
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo)) Assert.True(mkfifo.WaitForExit(10_000) && mkfifo.ExitCode == 0);

            // Nothing opens this pipe for writing, and opening a pipe to read blocks until a
            // writer comes. A parser that opened the file to check it would hang here.
            var r = Parse("--replay", fifo);

            Assert.False(r.IsRun);
            Assert.Contains("not a plain file", r.Error);
            Assert.Contains(fifo, r.Error);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    // Opening a folder as a file only says "access denied", and for a screenshot only after the run.
    [Theory]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--log", "game.log")]
    [InlineData("--record", "run.jsonl")]
    [InlineData("--replay", "run.jsonl")]
    [InlineData("--audio-out", "run.wav")]
    public void A_file_option_naming_a_folder_is_refused_before_the_run_with_a_file_to_name_instead(string option, string example)
    {
        var folder = Directory.CreateTempSubdirectory("wobblepot-options-").FullName;
        try
        {
            // Three ways to name a folder: one that exists, the same with a slash at the end, and
            // one that does not exist yet but can be told by its final slash.
            foreach (var given in new[] { folder, folder + "/", Path.Combine(folder, "not-yet") + "/" })
            {
                var r = Parse(option, given);
                Assert.False(r.IsRun);
                // The suggested path is combined from the text as given, so a final slash is not
                // doubled: /tmp/x/ with shot.png gives /tmp/x/shot.png.
                Assert.Contains($"{option} expects a file name, but '{given}' is a folder; name a file in it, e.g. {Path.Combine(given, example)}", r.Error);
                Assert.DoesNotContain("denied", r.Error);
            }
            // A file in that folder is fine (a replay must exist to be read).
            var file = Path.Combine(folder, example);
            File.WriteAllText(file, "");
            Assert.True(Parse(option, file).IsRun);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_settings_folder_that_is_a_file_is_refused_before_the_run()
    {
        var file = Path.GetTempFileName();
        try
        {
            var r = Parse("--prefs-dir", file);
            Assert.False(r.IsRun);
            Assert.Contains($"--prefs-dir expects a folder, but '{file}' is a file", r.Error);
            // A folder that does not exist yet is made by the run.
            Assert.True(Parse("--prefs-dir", file + "-settings").IsRun);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Covers options that need or exclude one another as well as unknown or incomplete ones. In
    /// 300,-2 the one bad number refuses the whole list. In the --record and --replay row the clash
    /// has to be reported whatever else is wrong with the two names.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--headless", "--fullscreen" }, "--fullscreen needs a window")]
    [InlineData(new[] { "--screenshot-at", "300" }, "--screenshot-at needs --screenshot")]
    [InlineData(new[] { "--screenshot", "a.png", "--screenshot-at", "300,-2" }, "--screenshot-at expects")]
    [InlineData(new[] { "--screenshot", "a.png", "--screenshot-at", "0" }, "--screenshot-at expects")]
    [InlineData(new[] { "--record", "a", "--replay", "b" }, "cannot be used together")]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "stray" }, "stray")]
    [InlineData(new[] { "--frames" }, "--frames")]
    public void Options_that_cannot_work_are_refused(string[] args, string expected)
    {
        var r = Parse(args);
        Assert.False(r.IsRun);
        Assert.Contains(expected, r.Error);
    }

    [Fact]
    public void Several_mistakes_are_all_reported_at_once()
    {
        // The three mistakes are independent, so a parser that stopped at the first would fail the
        // later checks.
        var r = Parse("--size", "big", "--frames", "none", "--scene", "Nowhere");
        Assert.Contains("--size expects", r.Error);
        Assert.Contains("--frames expects", r.Error);
        Assert.Contains("Unknown scene 'Nowhere'", r.Error);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var r = Parse("--help");
        Assert.False(r.IsRun);
        Assert.Null(r.Error);
        // This list is kept by hand: the test does not notice a new option until its name is added
        // here.
        foreach (var name in new[] { "--scene", "--size", "--fullscreen", "--prefs-dir", "--frames", "--screenshot", "--screenshot-at", "--fixed-dt", "--seed", "--record", "--replay", "--headless", "--log", "--fps", "--audio-out" })
            Assert.Contains(name, r.HelpText);
    }
}
