using System.Globalization;

namespace Wobblepot.Game.Texts;

/// <summary>
/// The texts of one language, by dotted key ("lobby.back"). A key the table lacks falls back to
/// the default (Chinese) table and then to the key itself, so a gap shows as a readable name
/// rather than a crash; the tests keep every table complete.
/// </summary>
public sealed class TextTable
{
    private readonly IReadOnlyDictionary<string, string> _texts;
    private readonly TextTable? _fallback;

    public TextTable(TextLanguage language, IReadOnlyDictionary<string, string> texts, TextTable? fallback = null)
    {
        Language = language;
        _texts = texts;
        _fallback = fallback;
    }

    public TextLanguage Language { get; }

    /// <summary>Every key this table holds itself (not its fallback's).</summary>
    public IEnumerable<string> Keys => _texts.Keys;

    public bool Has(string key) => _texts.ContainsKey(key);

    /// <summary>The text under <paramref name="key"/>.</summary>
    public string Get(string key)
    {
        if (_texts.TryGetValue(key, out var text)) return text;
        return _fallback?.Get(key) ?? key;
    }

    /// <summary>
    /// The text under <paramref name="key"/> with its numbered holes ({0}, {1}) filled, numbers
    /// written the same way in every language. A text whose holes do not match the arguments
    /// is shown unfilled instead of throwing in the middle of a frame.
    /// </summary>
    public string Format(string key, params object?[] args)
    {
        var text = Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
