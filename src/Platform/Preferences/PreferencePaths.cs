namespace Wobblepot.Platform.Preferences;

/// <summary>Where the settings live when nobody says otherwise: the user's data folder for applications.</summary>
public static class PreferencePaths
{
    public const string AppFolderName = "Wobblepot";

    public enum OperatingSystemKind { Linux, Windows, MacOS }

    /// <summary>
    /// XDG_DATA_HOME/Wobblepot (or ~/.local/share/Wobblepot) on Linux and other Unix systems,
    /// %APPDATA%\Wobblepot on Windows, ~/Library/Application Support/Wobblepot on macOS.
    /// </summary>
    public static string DefaultFolder() => DefaultFolder(
        OperatingSystem.IsWindows() ? OperatingSystemKind.Windows
        : OperatingSystem.IsMacOS() ? OperatingSystemKind.MacOS
        : OperatingSystemKind.Linux,
        Environment.GetEnvironmentVariable,
        f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>The same choice with the system's answers passed in, so every platform's rule can be checked anywhere.</summary>
    public static string DefaultFolder(OperatingSystemKind os, Func<string, string?> environment, Func<Environment.SpecialFolder, string> specialFolder)
    {
        string? Env(string name) => environment(name) is { Length: > 0 } v ? v : null;
        string? Special(Environment.SpecialFolder f) => specialFolder(f) is { Length: > 0 } v ? v : null;
        var home = (os == OperatingSystemKind.Windows ? null : Env("HOME")) ?? Special(Environment.SpecialFolder.UserProfile);

        string? baseFolder = os switch
        {
            OperatingSystemKind.Windows => Env("APPDATA") ?? Special(Environment.SpecialFolder.ApplicationData),
            OperatingSystemKind.MacOS => home is null ? null : Path.Combine(home, "Library", "Application Support"),
            // XDG says a relative XDG_DATA_HOME is invalid and is to be ignored.
            _ => Env("XDG_DATA_HOME") is { } xdg && Path.IsPathRooted(xdg) ? xdg
                : home is null ? null : Path.Combine(home, ".local", "share"),
        };
        // No home at all (a stripped-down service account): keep the settings beside the game rather than fail.
        return Path.Combine(baseFolder ?? AppContext.BaseDirectory, AppFolderName);
    }
}
