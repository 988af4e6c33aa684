using Wobblepot.Game.Frontend;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Desktop.Host;

/// <summary>
/// How a game that cannot start says so: one line on the error output and exit code 1. The line
/// speaks the language the settings name; with none chosen yet, English.
/// </summary>
public static class StartFailure
{
    public const int ExitCode = 1;

    private static TextTable _texts = GameTexts.For(TextLanguage.English);

    /// <summary>Takes the language from the run's settings, where one is chosen.</summary>
    public static void UseLanguageOf(IPreferenceStore prefs)
    {
        if (prefs.HasKey(PreferenceKeys.Language)) _texts = GameTexts.For(GameLanguage.Of(prefs));
    }

    /// <summary>The line for a reason that already says what to do.</summary>
    public static string Line(string reason) => _texts.Format(TextKeys.Start.Failed, reason);

    /// <summary>Why no window was had on <paramref name="display"/> when the window library gave up.</summary>
    public static string WindowRefused(string display) =>
        _texts.Format(TextKeys.Start.WindowRefused, Shown(display), OpenGlProbe.Advice);

    /// <summary>Why the game ends when its display went away.</summary>
    public static string DisplayLost(string display) => _texts.Format(TextKeys.Start.DisplayLost, Shown(display));

    private static string Shown(string display) => display.Length > 0 ? display : "(DISPLAY)";

    /// <summary>Says why and ends the process; for places that cannot throw back to the start (inside the window library's calls).</summary>
    public static void Exit(string reason) => ExitWith(Line(reason));

    /// <summary>The same for a game that had started: the window's display went away under it.</summary>
    public static void ExitStopped(string reason) => ExitWith(_texts.Format(TextKeys.Start.Stopped, reason));

    private static void ExitWith(string line)
    {
        Console.Out.Flush();
        Console.Error.WriteLine(line);
        Console.Error.Flush();
        Environment.Exit(ExitCode);
    }
}
