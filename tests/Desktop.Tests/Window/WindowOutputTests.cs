using Wobblepot.Desktop.Tests.Support;

namespace Wobblepot.Desktop.Tests.Window;

/// <summary>What a windowed run says: one clear line per trouble, and nothing from the libraries underneath.</summary>
[Collection(WindowCollection.Name)]
public class WindowOutputTests(XvfbDisplay display)
{
    [Fact]
    public void A_windowed_run_writes_nothing_on_standard_error_and_at_most_one_line_about_sound()
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(["--frames", "5", "--fixed-dt", "0.016667", "--prefs-dir", "{dir}/prefs"], dir.Path, display.Display);

        Assert.True(run.ExitCode == 0, run.StandardError + run.StandardOutput);
        // The sound library lists every step of a failed device search there, when nobody stops it.
        Assert.Equal("", run.StandardError);
        Assert.True(run.StandardOutput.Split('\n').Count(l => l.Contains("AUDIO", StringComparison.OrdinalIgnoreCase) || l.Contains("audio device")) <= 1, run.StandardOutput);
    }

    [Theory]
    [InlineData("/dev/full", "No space left on device")]
    [InlineData("{dir}/taken/shot.png", "taken")]
    public void A_screenshot_that_cannot_be_written_is_one_warning_and_never_reported_saved(string path, string reason)
    {
        using var dir = new TempFolder();
        // A file where the screenshot's folder should be.
        File.WriteAllText(dir.Combine("taken"), "");
        var run = GameProcess.Run(["--frames", "3", "--fixed-dt", "0.016667", "--prefs-dir", "{dir}/prefs", "--screenshot", path], dir.Path, display.Display);

        Assert.True(run.ExitCode == 0, run.StandardError + run.StandardOutput);
        var line = Assert.Single(run.StandardOutput.Split('\n'), l => l.Contains("screenshot", StringComparison.OrdinalIgnoreCase));
        Assert.StartsWith("Warning: Could not save the screenshot to", line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain("   at ", run.StandardOutput);
    }
}
