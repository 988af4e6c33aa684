/*
 * Pins down which folder PreferencePaths picks for settings on each system. The system kind, the
 * environment lookup and the special-folder lookup are passed in, so one machine can check the
 * rules of all three; only the last test asks the real machine.
 */
using Wobblepot.Platform.Preferences;
using Os = Wobblepot.Platform.Preferences.PreferencePaths.OperatingSystemKind;

namespace Wobblepot.Platform.Tests.Preferences;

public class PreferencePathsTests
{
    [Theory]
    [InlineData(Os.Linux, "HOME=/home/ana", "/home/ana/.local/share/Wobblepot")]
    [InlineData(Os.Linux, "HOME=/home/ana;XDG_DATA_HOME=/data/ana", "/data/ana/Wobblepot")]
    [InlineData(Os.Linux, "HOME=/home/ana;XDG_DATA_HOME=relative/dir", "/home/ana/.local/share/Wobblepot")]
    [InlineData(Os.Linux, "HOME=/home/ana;XDG_DATA_HOME=", "/home/ana/.local/share/Wobblepot")]
    [InlineData(Os.MacOS, "HOME=/Users/ana", "/Users/ana/Library/Application Support/Wobblepot")]
    [InlineData(Os.Windows, @"APPDATA=C:\Users\ana\AppData\Roaming;HOME=/ignored", @"C:\Users\ana\AppData\Roaming|Wobblepot")]
    public void The_default_folder_is_the_users_data_folder(Os os, string environment, string expected)
    {
        // "XDG_DATA_HOME=" becomes an empty string and not a missing entry, which is how the row
        // for an empty variable differs from the first row.
        var env = environment.Split(';').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        var folder = PreferencePaths.DefaultFolder(os, name => env.GetValueOrDefault(name), _ => "");
        // A | in the expected text marks where Path.Combine puts the separator of the machine
        // running the test.
        Assert.Equal(expected.Contains('|') ? Path.Combine(expected.Split('|')) : expected, folder);
    }

    [Fact]
    public void Without_environment_the_system_folders_are_asked()
    {
        var folder = PreferencePaths.DefaultFolder(Os.Windows, _ => null,
            f => f == Environment.SpecialFolder.ApplicationData ? "/appdata" : "");
        Assert.Equal(Path.Combine("/appdata", "Wobblepot"), folder);
        // Linux falls back to the user profile and adds .local/share itself.
        var linux = PreferencePaths.DefaultFolder(Os.Linux, _ => null,
            f => f == Environment.SpecialFolder.UserProfile ? "/home/x" : "");
        Assert.Equal("/home/x/.local/share/Wobblepot", linux);
    }

    [Fact]
    public void This_machines_default_ends_in_the_games_folder()
    {
        var folder = PreferencePaths.DefaultFolder();
        Assert.True(Path.IsPathRooted(folder));
        Assert.Equal("Wobblepot", Path.GetFileName(folder));
    }
}
