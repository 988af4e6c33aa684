using System.Reflection;
using System.Text.Json;
using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Texts;

/// <summary>
/// Where a component asks for its texts: the table of the language the player chose. The tables
/// are the embedded files zh.json, es.json and en.json beside this class, read once and never
/// changed, so every world shares them.
/// </summary>
public static class GameTexts
{
    private static readonly Lazy<TextTable> ChineseTable = new(() => Load(TextLanguage.Chinese, null));
    private static readonly Lazy<TextTable> SpanishTable = new(() => Load(TextLanguage.Spanish, ChineseTable.Value));
    private static readonly Lazy<TextTable> EnglishTable = new(() => Load(TextLanguage.English, ChineseTable.Value));

    /// <summary>The table of the stored language (<see cref="GameLanguage"/> decides it).</summary>
    public static TextTable For(IPreferenceStore prefs) => For(GameLanguage.Of(prefs));

    public static TextTable For(TextLanguage language) => language switch
    {
        TextLanguage.Spanish => SpanishTable.Value,
        TextLanguage.English => EnglishTable.Value,
        _ => ChineseTable.Value,
    };

    /// <summary>The file name of a language's table: "zh", "es" or "en".</summary>
    public static string Code(TextLanguage language) => language switch
    {
        TextLanguage.Spanish => "es",
        TextLanguage.English => "en",
        _ => "zh",
    };

    private static TextTable Load(TextLanguage language, TextTable? fallback)
    {
        var name = $"Wobblepot.Game.Texts.{Code(language)}.json";
        using var stream = typeof(GameTexts).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The text table {name} is not embedded in {typeof(GameTexts).Assembly.GetName().Name}.");
        var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(stream)
            ?? throw new InvalidOperationException($"The text table {name} is empty.");
        return new TextTable(language, texts, fallback);
    }
}
