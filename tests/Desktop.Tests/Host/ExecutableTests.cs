/*
 * Starts the built game as a separate process and judges it from outside, by exit code, standard
 * output, standard error and log. The codes form a contract: 0 for a finished run or an answered
 * question, 2 for options or input files that cannot be used, 1 when a window is wanted and no
 * display can be had. Each test has its own temporary folder, which the {dir} in the arguments
 * refers to and which is deleted when the test ends.
 */
using Wobblepot.Content;
using Wobblepot.Desktop.Tests.Support;

namespace Wobblepot.Desktop.Tests.Host;

/// <summary>The built executable, started as a user would start it, without a display.</summary>
public class ExecutableTests
{
    [Fact]
    public void A_headless_run_of_ten_frames_exits_cleanly()
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(new[] { "--headless", "--frames", "10", "--fixed-dt", "0.016667", "--prefs-dir", "{dir}/prefs", "--log", "{dir}/game.log" }, dir.Path);

        Assert.True(run.ExitCode == 0, run.StandardError + run.StandardOutput);
        // Standard error has to be empty, so even a warning written there fails a run that
        // otherwise went well.
        Assert.Equal("", run.StandardError);
        Assert.Contains("Wobblepot started", run.StandardOutput);
        Assert.Contains("Wobblepot stopped after 10 frames.", File.ReadAllText(run.PathOf("game.log")));
    }

    [Theory]
    [InlineData(new[] { "--scene", "Nowhere" }, "Unknown scene 'Nowhere'")]
    [InlineData(new[] { "--size", "big" }, "--size expects WIDTHxHEIGHT, e.g. 1280x720")]
    [InlineData(new[] { "--size", "1280x" }, "--size expects WIDTHxHEIGHT, e.g. 1280x720")]
    [InlineData(new[] { "--frames", "soon" }, "--frames expects")]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option")]
    [InlineData(new[] { "--screenshot", "{dir}" }, "is a folder; name a file in it")]
    public void Bad_options_exit_with_code_2_and_say_why_on_standard_error(string[] args, string expected)
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(args, dir.Path);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.StandardError);
        // The start line must be missing, which shows that the options are refused before the game
        // starts.
        Assert.DoesNotContain("Wobblepot started", run.StandardOutput);
    }

    [Fact]
    public void An_unknown_scene_lists_every_scene_name()
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(new[] { "--scene", "Nowhere", "--headless" }, dir.Path);
        Assert.Equal(2, run.ExitCode);
        // The expected names come from the content's own list, so a newly added scene is covered
        // without a change here.
        foreach (var name in GameContent.SceneNames) Assert.Contains(name, run.StandardError);
    }

    [Fact]
    public void A_broken_replay_file_exits_with_code_2_naming_the_line()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.Combine("bad.jsonl"), "{\"wobblepotInput\":1}\n{\"frame\":1,\"keys\":[\"Warp\"]}\n");
        var run = GameProcess.Run(new[] { "--headless", "--replay", "{dir}/bad.jsonl" }, dir.Path);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 2", run.StandardError);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4242")]
    public void A_window_without_a_display_exits_with_code_1_and_points_to_headless(string? display)
    {
        using var dir = new TempFolder();
        // Without --headless the game needs a window. Null stands for no display at all, and :4242
        // for one that is set but where no server is expected to answer.
        var run = GameProcess.Run(new[] { "--frames", "5", "--prefs-dir", "{dir}/prefs" }, dir.Path, display);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--headless", run.StandardError);
        // A display that was given must be named in the message; for null the message must say
        // that DISPLAY is not set.
        Assert.Contains(display ?? "DISPLAY is not set", run.StandardError);
    }

    [Fact]
    public void Help_exits_0_and_lists_the_options()
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(new[] { "--help" }, dir.Path);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--screenshot", run.StandardOutput);
    }

    [Fact]
    public void The_version_is_the_one_in_the_build_props_beside_the_network_protocols_and_starts_the_log()
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        // Single throws unless the file has exactly one Version element, so a second one would
        // fail the test here.
        var version = props.Descendants("Version").Single().Value;
        Assert.Equal(version, Wobblepot.Desktop.Host.GameVersion.Number);
        Assert.Equal($"Wobblepot {version}", new Wobblepot.Desktop.Window.DesktopWindowSettings().Title);

        using var dir = new TempFolder();
        var asked = GameProcess.Run(new[] { "--version" }, dir.Path);
        Assert.Equal(0, asked.ExitCode);
        Assert.Equal($"Wobblepot {version} (network protocol {Wobblepot.Network.Protocol.GameWire.Version})", asked.StandardOutput.Trim());

        var run = GameProcess.Run(new[] { "--headless", "--frames", "2", "--prefs-dir", "{dir}/prefs" }, dir.Path);
        // The first line of an ordinary run must equal the whole --version answer, so a log tells
        // which build and network protocol wrote it.
        Assert.Equal(asked.StandardOutput.Trim(), run.StandardOutput.Split('\n')[0]);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries to the nearest parent that holds the file,
        // so the build's output depth does not matter; past the root, Parent is null and the loop
        // ends in the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Directory.Build.props"))) return d.FullName;
        throw new DirectoryNotFoundException("Directory.Build.props was not found above the tests.");
    }
}
