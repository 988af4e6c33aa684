using Wobblepot.Desktop.Tests.Support;

namespace Wobblepot.Desktop.Tests.Window;

/// <summary>A machine that cannot give the window OpenGL: the game says which packages bring it, instead of crashing.</summary>
[Collection(WindowCollection.Name)]
public class MissingOpenGlTests(XvfbDisplay display)
{
    private static void AssertNamesThePackages(GameRun run)
    {
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.StandardError.Split('\n'), l => l.StartsWith("Wobblepot could not start"));
        Assert.Contains("apt-get install libgl1-mesa-dri libglx-mesa0", line);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void A_display_without_opengl_is_named_with_the_packages_that_bring_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var noGlx = XvfbDisplay.Private(["-extension", "GLX"]);
        using var dir = new TempFolder();
        AssertNamesThePackages(GameProcess.Run(["--frames", "3", "--prefs-dir", "{dir}/prefs"], dir.Path, noGlx.Display));
    }

    [Fact]
    public void A_missing_software_opengl_driver_is_named_with_the_packages_that_bring_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        // As if Mesa's drivers were not installed: the library finds none where it looks.
        AssertNamesThePackages(GameProcess.Run(["--frames", "3", "--prefs-dir", "{dir}/prefs"], dir.Path, display.Display,
            launcher: ["env", "LIBGL_DRIVERS_PATH=" + dir.Combine("no-drivers")]));
    }
}
