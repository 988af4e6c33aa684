/*
 * Runs the built executable against damaged settings, bad recordings, outputs that can't be
 * written and a stop signal, then checks its exit code, its messages and what it left on disk. Two
 * tables drive the theories: a row holds how to make the broken input together with the outcome
 * expected of it. Once the process has exited, a fresh FilePreferenceStore reads the settings
 * folder back, which shows whether the game could still save. Tests that depend on Linux file
 * modes, pipes or signals return early on other systems.
 */
using System.Diagnostics;
using System.Text;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Desktop.Tests.Host;

/// <summary>The built executable against broken files and failing outputs: it starts or refuses clearly, and never crashes.</summary>
public class FaultTests
{
    /// <summary>
    /// Left open on purpose: the "language" entry is closed, but "values" and the document are not.
    /// A row ends it with "}}" or first adds another entry after a comma.
    /// </summary>
    private const string Good = "{\"version\":1,\"values\":{\"language\":{\"int\":1}";

    /// <summary>How a settings file is broken, what the run should keep, where the file should be after it, and what the one warning says.</summary>
    public sealed record BrokenSettings(string Name, Action<string> Make, bool KeepsLanguage, string? AsideSuffix, bool LeftUnchanged, string Warning)
    {
        /// <summary>
        /// Gives the test case its short name; a record's own ToString would print all its members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Strings are written as UTF-8 and anything else as one raw byte, so 0xFF goes in as a byte
    /// that can't occur in UTF-8. A number above 255 makes Convert.ToByte throw.
    /// </summary>
    private static void Write(string path, params object[] parts) =>
        File.WriteAllBytes(path, parts.SelectMany(p => p is string text ? Encoding.UTF8.GetBytes(text) : new[] { Convert.ToByte(p) }).ToArray());

    /// <summary>
    /// Waits for the command to end, so that a pipe exists before the next step uses it.
    /// </summary>
    private static void Run(string command, params string[] args)
    {
        using var p = Process.Start(command, args);
        p.WaitForExit();
    }

    /// <summary>
    /// A null suffix means that nothing may be set aside. The language survives where its own entry
    /// can still be read, and is lost where the file as a whole can't be used. The lone surrogate
    /// is written as a JSON escape, so the file's bytes are plain ASCII and the damage appears only
    /// when the string is decoded.
    /// </summary>
    public static TheoryData<BrokenSettings> BrokenSettingsFiles => new()
    {
        new("not JSON", f => Write(f, "{\"version\":1,\"values\":"), false, "corrupt", false, "could not be used"),
        new("a bad entry", f => Write(f, Good, ",\"x\":{\"int\":1.5}}}"), true, null, false, "skipped"),
        new("a byte that is not UTF-8", f => Write(f, Good, ",\"a\":{\"string\":\"", 0xFF, "\"}}}"), true, "damaged", false, "damaged"),
        new("a lone surrogate", f => Write(f, Good, ",\"a\":{\"string\":\"\\ud800\"}}}"), true, "damaged", false, "damaged"),
        new("a newer version", f => Write(f, "{\"version\":99,\"values\":{\"language\":{\"int\":1}}}"), true, "version-99", false, "version 99"),
        new("far too big", f => Write(f, Good, ",\"a\":{\"string\":\"", new string('x', 2 * FilePreferenceStore.MaxFileBytes), "\"}}}"), false, "corrupt", false, "larger than"),
        new("a pipe", f => Run("mkfifo", f), false, "corrupt", false, "not a regular file"),
        new("a link to a device", f => File.CreateSymbolicLink(f, "/dev/zero"), false, "corrupt", false, "not a regular file"),
        new("not readable", f =>
        {
            // The content is complete and valid, and the mode is taken away only after writing it,
            // so the refusal to read is the one thing wrong with this file.
            Write(f, Good, "}}");
            if (OperatingSystem.IsLinux()) File.SetUnixFileMode(f, UnixFileMode.None);
        }, false, null, true, "left as it is"),
    };

    [Theory]
    [MemberData(nameof(BrokenSettingsFiles))]
    public void A_broken_settings_file_never_stops_the_game_and_is_named_in_one_warning(BrokenSettings broken)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var prefs = Directory.CreateDirectory(dir.Combine("prefs")).FullName;
        var file = Path.Combine(prefs, FilePreferenceStore.FileName);
        broken.Make(file);
        var before = broken.LeftUnchanged ? File.ReadAllBytes(file) : null;

        // The single-player start writes settings, so every kind of file meets a save too. The
        // superuser reads every file; without that power it is refused like anyone else.
        var launcher = Environment.UserName == "root" && broken.LeftUnchanged
            ? new[] { "setpriv", "--bounding-set", "-dac_override,-dac_read_search", "--" }
            : null;
        // A null launcher starts the game directly. The other one goes through setpriv, which
        // drops the two capabilities that let root pass over file permissions, so that the mode
        // set on the file counts.
        var run = GameProcess.Run(new[] { "--headless", "--scene", "SinglePlayer", "--frames", "10", "--fixed-dt", "0.016667", "--prefs-dir", prefs, "--log", "{dir}/game.log" }, dir.Path, launcher: launcher);

        Assert.True(run.ExitCode == 0, run.StandardError + run.StandardOutput);
        Assert.Equal("", run.StandardError);
        Assert.Contains("Wobblepot stopped after 10 frames.", run.StandardOutput);
        // Standard output and the log file must each carry the warning exactly once; Assert.Single
        // fails on none as well as on two.
        foreach (var log in new[] { run.StandardOutput, File.ReadAllText(run.PathOf("game.log")) })
        {
            var warning = Assert.Single(log.Split('\n'), l => l.StartsWith("Warning: The settings file"));
            Assert.Contains(broken.Warning, warning);
        }
        // Whatever lies beside the settings file counts as set aside. For the newer version, the
        // one name found must start with the settings file's name followed by ".version-99-".
        var asides = Directory.GetFileSystemEntries(prefs).Select(Path.GetFileName).Where(n => n != FilePreferenceStore.FileName).ToArray();
        if (broken.AsideSuffix is { } expected) Assert.StartsWith($"{FilePreferenceStore.FileName}.{expected}-", Assert.Single(asides));
        else Assert.Empty(asides);

        if (before is not null)
        {
            // The file must be made readable again before its bytes can be compared. The test ends
            // here because the checks below expect a file the game has saved, while this one had
            // to stay as it was.
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(before, File.ReadAllBytes(file));
            return;
        }
        // The game saved what it kept, and what it wrote on the way.
        var after = new FilePreferenceStore(prefs);
        // Null shows that this store had nothing to set aside, so the game left a file that can be
        // read whole.
        Assert.Null(after.KeptAsidePath);
        // 1 is the value the broken file held; 0 is what GetInt gives when the entry was lost.
        Assert.Equal(broken.KeepsLanguage ? 1 : 0, after.GetInt("language"));
        // No broken file contains this entry, so finding it proves that the game saved after
        // meeting the damage.
        Assert.Equal("TDM", after.GetString("gamemode"));
    }

    /// <summary>A run that is refused for what a recording's first line holds, or that meets a failing output, and what it must say.</summary>
    public static TheoryData<string, string[], string?, int, string> RefusedOrFailing => new()
    {
        // name, options, recording text (null: none), exit code, the line's text
        { "header not an object", [], "[1]\n{\"frame\":1}", 2, "not a Wobblepot input recording" },
        { "fractional format", [], "{\"wobblepotInput\":1.5}\n{\"frame\":1}", 2, "recording format 1.5" },
        { "seed too big", [], "{\"wobblepotInput\":1,\"seed\":1e12}\n{\"frame\":1}", 2, "\"seed\" must be a whole number" },
        { "unknown scene", [], "{\"wobblepotInput\":1,\"scene\":\"Nowhere\"}\n{\"frame\":1}", 2, "unknown scene 'Nowhere'" },
        { "no size", [], "{\"wobblepotInput\":1,\"width\":-5,\"height\":0}\n{\"frame\":1}", 2, "\"width\" must be" },
        { "frame time too long", [], "{\"wobblepotInput\":1,\"fixedDt\":0.5}\n{\"frame\":1}", 2, "\"fixedDt\" must be" },
        { "a broken line later on", [], "{\"wobblepotInput\":1,\"fixedDt\":0.02}\n{\"frame\":1}\n{\"frame\":2}\n{\"frame\":3,\"keys\":[\"Warp\"]}", 2, "line 4: unknown Key \"Warp\"" },
        { "frame time above the clock's step", ["--fixed-dt", "0.5"], null, 2, "--fixed-dt expects" },
        { "log file full", ["--log", "/dev/full"], null, 0, "the log can no longer be written to the log file /dev/full" },
        { "recording full", ["--record", "/dev/full"], null, 0, "Could not write the recording /dev/full" },
    };

    /// <summary>
    /// Rows with exit code 2 must be refused at the start, while rows with 0 lose an output and
    /// must still play all ten frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedOrFailing))]
    public void Bad_recordings_are_refused_and_failing_outputs_are_dropped_with_one_line(string what, string[] options, string? recording, int exitCode, string line)
    {
        using var dir = new TempFolder();
        var args = new List<string> { "--headless", "--prefs-dir", "{dir}/prefs" };
        // A recording brings its own frames; without one, the frame count and a scene that saves
        // settings are given as options.
        if (recording is not null)
        {
            File.WriteAllText(dir.Combine("run.jsonl"), recording + "\n");
            args.AddRange(["--replay", "{dir}/run.jsonl"]);
        }
        else args.AddRange(["--frames", "10", "--scene", "SinglePlayer"]);
        // Left out when the row sets its own step, so the option isn't given twice.
        if (!options.Contains("--fixed-dt")) args.AddRange(["--fixed-dt", "0.016667"]);
        args.AddRange(options);

        var run = GameProcess.Run(args, dir.Path);

        Assert.True(run.ExitCode == exitCode, $"{what}: exit {run.ExitCode}\n{run.StandardError}{run.StandardOutput}");
        // Both streams are searched together: the message may come on either, but on one line in
        // all.
        var all = run.StandardError + run.StandardOutput;
        Assert.Single(all.Split('\n'), l => l.Contains(line));
        // Lines of a .NET stack trace begin this way, so an exception printed in full fails the
        // test.
        Assert.DoesNotContain("   at ", all);
        if (exitCode == 0)
        {
            // The game played on to the end and kept its settings.
            Assert.Contains("Wobblepot stopped after 10 frames.", run.StandardOutput);
            // Losing the log or the recording must not keep the settings from being saved.
            Assert.Equal("TDM", new FilePreferenceStore(dir.Combine("prefs")).GetString("gamemode"));
        }
    }

    [Fact]
    public void With_standard_output_closed_the_game_plays_on_and_says_so_once_on_standard_error()
    {
        using var dir = new TempFolder();
        // The shell receives the game's command as $0 and $@, closes standard output with >&- and
        // is then replaced by the game through exec, so the exit code is the game's own.
        var run = GameProcess.Run(["--headless", "--frames", "10", "--fixed-dt", "0.016667", "--scene", "SinglePlayer", "--prefs-dir", "{dir}/prefs", "--log", "{dir}/game.log"],
            dir.Path, launcher: ["sh", "-c", "exec \"$0\" \"$@\" >&-"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Single(run.StandardError.Split('\n'), l => l.Contains("the log can no longer be written to standard output"));
        // Standard output is gone, so the log file has to show that the run reached its end.
        Assert.Contains("Wobblepot stopped after 10 frames.", File.ReadAllText(run.PathOf("game.log")));
        Assert.Equal("TDM", new FilePreferenceStore(dir.Combine("prefs")).GetString("gamemode"));
    }

    [Fact]
    public async Task A_stop_signal_ends_a_start_that_waits_on_its_input()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var pipe = dir.Combine("replay.jsonl");
        Run("mkfifo", pipe);
        // Started directly and not through GameProcess.Run, because the test has to act while the
        // game is still running.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir.Path };
        foreach (var a in new[] { GameProcess.ExecutablePath, "--headless", "--replay", pipe, "--prefs-dir", dir.Combine("prefs") }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        try
        {
            // Opening the pipe for writing returns once the game has opened it to read: from then on it waits for a first line that never comes.
            await using var writer = await Task.Run(() => new FileStream(pipe, FileMode.Open, FileAccess.Write)).WaitAsync(TimeSpan.FromSeconds(60));
            // The writer is still open at this point. Were it closed first, the game would reach
            // the end of its input and could stop for that reason instead of the signal.
            Run("kill", "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // What counts is that the process ends within 60 seconds; otherwise the wait throws
            // and the test fails instead of hanging.
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        finally
        {
            // Reached with the game still running when one of the waits has run out, so that no
            // process outlives the test.
            if (!game.HasExited) game.Kill();
        }
    }
}
