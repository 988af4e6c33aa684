using Wobblepot.Game.Settings;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Frontend;

/// <summary>
/// The one place that decides which language the screens speak. The stored "language" index
/// chooses it: exactly 1 is Spanish, exactly 2 is English; 0, an absent key and any other value
/// are the default (Chinese) texts. Every screen asks here (or asks <see cref="GameTexts"/>, which
/// asks here), so a choice, its default and a bad stored value behave the same everywhere.
/// </summary>
public static class GameLanguage
{
    /// <summary>The stored index of the default texts, of the Spanish texts and of the English texts.</summary>
    public const int DefaultIndex = 0, SpanishIndex = 1, EnglishIndex = 2;

    /// <summary>The language a stored index stands for; unknown values are the default.</summary>
    public static TextLanguage FromIndex(int index) => index switch
    {
        SpanishIndex => TextLanguage.Spanish,
        EnglishIndex => TextLanguage.English,
        _ => TextLanguage.Chinese,
    };

    /// <summary>The index stored for a language.</summary>
    public static int ToIndex(TextLanguage language) => language switch
    {
        TextLanguage.Spanish => SpanishIndex,
        TextLanguage.English => EnglishIndex,
        _ => DefaultIndex,
    };

    /// <summary>The language the player chose.</summary>
    public static TextLanguage Of(IPreferenceStore prefs) => FromIndex(GameSettings.Language.Read(prefs));

    /// <summary>Stores a choice; the screens change on their next load.</summary>
    public static void Choose(IPreferenceStore prefs, TextLanguage language) =>
        GameSettings.Language.Write(prefs, ToIndex(language));
}
