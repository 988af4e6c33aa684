using Wobblepot.Desktop.Tests.Support;

namespace Wobblepot.Desktop.Tests.Window;

/// <summary>
/// A display that answers the game's checks and then lets the window library in late or not at
/// all: the game opens its window or says in one line why it cannot, with exit code 1, and never
/// ends with a segmentation fault (exit code 139 from a shell).
/// </summary>
[Collection(WindowCollection.Name)]
public class LostDisplayTests
{
    private static readonly string[] Args = ["--frames", "5", "--prefs-dir", "{dir}/prefs", "--screenshot", "{dir}/shot.png"];

    [Fact]
    public void A_display_that_resets_whenever_its_last_client_leaves_still_gets_the_window()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var real = XvfbDisplay.Private([]);
        using var gate = GatedDisplay.ResettingWhenIdle(real.Display);
        using var dir = new TempFolder();
        var run = GameProcess.Run(Args, dir.Path, gate.Display);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardOutput}\n{run.StandardError}");
        Assert.True(File.Exists(run.PathOf("shot.png")));
    }

    [Fact]
    public void A_display_that_takes_no_connection_after_the_checks_is_told_in_one_line()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var real = XvfbDisplay.Private([]);
        using var gate = GatedDisplay.FirstOnly(real.Display);
        using var dir = new TempFolder();
        var run = GameProcess.Run(Args, dir.Path, gate.Display);
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.StandardOutput}\n{run.StandardError}");
        var line = Assert.Single(run.StandardError.Split('\n'), l => l.StartsWith("Wobblepot could not start"));
        Assert.Contains($"the display {gate.Display}", line);
        Assert.Contains("--headless", line);
        Assert.False(File.Exists(run.PathOf("shot.png")));
    }
}
