/*
 * Saves display choices through a FilePreferenceStore, builds a headless GameHost on the same
 * folder and reads what World.Screen then asks for. Run is never called, so constructing the host
 * must be enough to apply the choices. Each row of Runs sets one command-line option and expects
 * only the choice it overrides to fall back.
 */
using Wobblepot.Desktop.Host;
using Wobblepot.Desktop.Options;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Desktop.Tests.Host;

/// <summary>At start the host hands the player's stored display choices to the screen, unless the command line says otherwise.</summary>
public class StoredDisplayTests
{
    // command line: fullscreen, size given, fps given, fixed frame time; then what the screen asks for
    public static TheoryData<string, DesktopOptions, bool, int, int> Runs() => new()
    {
        { "plain start", new DesktopOptions(), true, 1600, 144 },
        { "--fullscreen", new DesktopOptions { Fullscreen = true }, true, 1600, 144 },
        { "--size", new DesktopOptions { SizeGiven = true }, true, 0, 144 },
        { "--fps", new DesktopOptions { FpsGiven = true }, true, 1600, -1 },
        { "--fixed-dt", new DesktopOptions { FixedDt = 1f / 60f }, true, 1600, -1 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_command_line_wins_over_the_stored_choices(string run, DesktopOptions options, bool fullscreen, int width, int cap)
    {
        using var temp = new TempFolder();
        var prefs = Path.Combine(temp.Path, "prefs");
        var store = new FilePreferenceStore(prefs);
        store.SetInt(PreferenceKeys.Fullscreen, 1);
        // Stored as the number of a choice, not as a measure: 1 here comes out as a width of 1600,
        // and 3 below as a cap of 144.
        store.SetInt(PreferenceKeys.WindowSize, 1);
        store.SetInt(PreferenceKeys.FrameCap, 3);
        store.SetFloat(PreferenceKeys.Gamma, 1.4f);
        // Must come before the host is built, which reads the choices from the file and not from
        // this store.
        store.Save();

        using var host = new GameHost(options with { Headless = true, PrefsDir = prefs, LogFile = Path.Combine(temp.Path, "log") },
            _ => HostBackends.Headless(), new StringWriter());
        var screen = host.World.Screen;
        Assert.True(fullscreen == screen.Fullscreen, run);
        // Zero means no size is asked for: with --size the stored 1600 is dropped, while
        // fullscreen and the 144 cap still apply.
        Assert.True(width == screen.WindowedWidth, $"{run}: width {screen.WindowedWidth}");
        // Both --fps and a fixed frame time leave the cap at -1, its value when nothing is stored.
        Assert.True(cap == screen.FrameCap, $"{run}: cap {screen.FrameCap}");
        Assert.Equal(1.4f, screen.Gamma, 4);
    }

    [Fact]
    public void Nothing_stored_leaves_the_window_as_the_command_line_opens_it()
    {
        using var temp = new TempFolder();
        using var host = new GameHost(new DesktopOptions { Headless = true, PrefsDir = Path.Combine(temp.Path, "prefs"), LogFile = Path.Combine(temp.Path, "log") },
            _ => HostBackends.Headless(), new StringWriter());
        var screen = host.World.Screen;
        Assert.Equal((false, 0, 0, -1, 1f), (screen.Fullscreen, screen.WindowedWidth, screen.WindowedHeight, screen.FrameCap, screen.Gamma));
    }
}
