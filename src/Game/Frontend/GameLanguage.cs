using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Frontend;

/// <summary>
/// The one place that decides which text set the screens speak. The stored "language" index
/// chooses it: exactly 1 is Spanish; 0, an absent key and any other value are the default
/// (Chinese) texts. Every screen asks here, so a choice, its default and a bad stored value
/// behave the same everywhere.
/// </summary>
public static class GameLanguage
{
    /// <summary>The stored index of the default texts and of the Spanish texts.</summary>
    public const int DefaultIndex = 0, SpanishIndex = 1;

    public static bool IsSpanishIndex(int index) => index == SpanishIndex;

    public static bool IsSpanish(IPreferenceStore prefs) => IsSpanishIndex(prefs.GetInt(PreferenceKeys.Language));

    /// <summary>The index the screens act on: <see cref="SpanishIndex"/> or <see cref="DefaultIndex"/>.</summary>
    public static int Index(IPreferenceStore prefs) => IsSpanish(prefs) ? SpanishIndex : DefaultIndex;

    /// <summary>The text of the stored language.</summary>
    public static string Pick(IPreferenceStore prefs, string chinese, string spanish) => IsSpanish(prefs) ? spanish : chinese;

    /// <summary>Stores a choice; the screens change on their next load.</summary>
    public static void Choose(IPreferenceStore prefs, bool spanish) =>
        prefs.SetInt(PreferenceKeys.Language, spanish ? SpanishIndex : DefaultIndex);
}
