/*
 * Starts the game as its own process on the shared test display and checks how large its window
 * turns out. Each test gives the run a temporary folder for its preferences and screenshot, makes
 * sure the exit code is zero, and then loads the screenshot, whose pixel size stands for the
 * window's size. The lines on standard output are held against that same picture, so the log has
 * to agree with what was drawn.
 */
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Desktop.Window;
using Wobblepot.Game.Frontend;

namespace Wobblepot.Desktop.Tests.Window;

/// <summary>The real window, asked to open smaller than the game's screens fit, opens at the smallest size that fits them.</summary>
[Collection(WindowCollection.Name)]
public class MinimumWindowSizeTests(XvfbDisplay display)
{
    /// <summary>
    /// Each case is short on at least one side, because the warning is expected every time. With
    /// the 1200x640 minimum that WindowSizeFitTests expects, 600x700 opens at 1200x700, 1280x480 at
    /// 1280x640 and 1024x640 at 1200x640: each side is raised on its own.
    /// </summary>
    [Theory]
    [InlineData(600, 700)]
    [InlineData(1280, 480)]
    [InlineData(1024, 640)]
    public void A_window_asked_for_too_small_opens_big_enough_for_the_menu(int width, int height)
    {
        using var folder = new TempFolder();
        var run = GameProcess.Run(new[]
        {
            "--scene", SceneNames.Menu, "--size", $"{width}x{height}", "--frames", "20", "--fixed-dt", "0.016667",
            "--screenshot", "{dir}/shot.png", "--prefs-dir", "{dir}/prefs",
        }, folder.Path, display.Display);
        Assert.True(run.ExitCode == 0, $"The game exited {run.ExitCode}.\n{run.StandardOutput}\n{run.StandardError}");
        var picture = Picture.Load(run.PathOf("shot.png"));
        Assert.Equal((Math.Max(width, DesktopWindow.MinWidth), Math.Max(height, DesktopWindow.MinHeight)), (picture.Width, picture.Height));
        // The log says the size the window has, and why it is not the one asked for.
        Assert.Contains($"Wobblepot started: scene \"{SceneNames.Menu}\", {picture.Width}x{picture.Height}, windowed", run.StandardOutput);
        Assert.Contains($"Warning: A {width}x{height} window is smaller than the game's screens fit; it opened at {picture.Width}x{picture.Height}.", run.StandardOutput);

        // All three time-of-day pictures of the menu lie inside it.
        foreach (var rect in new[]
        {
            MainMenu.DayButtonRect(picture.Width, picture.Height),
            MainMenu.DuskButtonRect(picture.Width, picture.Height),
            MainMenu.NightButtonRect(picture.Width, picture.Height),
        })
            Assert.True(rect.X >= 0 && rect.XMax <= picture.Width && rect.Y >= 0 && rect.YMax <= picture.Height, $"{rect} is off the {picture.Width}x{picture.Height} window");
    }

    [Fact]
    public void A_window_size_from_the_settings_is_named_in_the_log_as_the_window_takes_it()
    {
        using var folder = new TempFolder();
        var store = new Wobblepot.Platform.Preferences.FilePreferenceStore(folder.Combine("prefs"));
        // 1600x900, on a 1280x720 screen.
        store.SetInt(PreferenceKeys.WindowSize, 1);
        // The game reads its preferences in another process, so they must be on disk before the
        // run starts.
        store.Save();
        // No --size is passed, which leaves the saved choice to decide the window.
        var run = GameProcess.Run(new[]
        {
            "--scene", SceneNames.Menu, "--frames", "10", "--fixed-dt", "0.016667",
            "--screenshot", "{dir}/shot.png", "--prefs-dir", "{dir}/prefs",
        }, folder.Path, display.Display);
        Assert.True(run.ExitCode == 0, $"The game exited {run.ExitCode}.\n{run.StandardOutput}\n{run.StandardError}");
        var picture = Picture.Load(run.PathOf("shot.png"));
        Assert.Contains($"Window size from the settings: 1600x900, fitted to the screen: {picture.Width}x{picture.Height}.", run.StandardOutput);
    }
}
