using System.Text;

namespace Wobblepot.Platform.Gui;

/// <summary>
/// Where a line of Chinese (or other CJK) text may not break, although it may between any two
/// wide characters: a closing mark ("。" "，" "）" ...) never starts a line and an opening one
/// ("（" "「" ...) never ends one, so a full stop is not left alone on the last line.
/// </summary>
public static class LineBreakRules
{
    private const string Closing = "。，、；：？！）」』】》〉〕｝…・ー～％’”.,;:?!)]}";
    private const string Opening = "（「『【《〈〔｛‘“";

    /// <summary>A mark that stays on the line of the character before it.</summary>
    public static bool StaysWithBefore(string token) => IsOneOf(token, Closing);

    /// <summary>A mark that stays on the line of the character after it.</summary>
    public static bool StaysWithAfter(string token) => IsOneOf(token, Opening);

    private static bool IsOneOf(string token, string marks)
    {
        if (token.Length == 0) return false;
        var rune = token.EnumerateRunes().First();
        return token.Length == rune.Utf16SequenceLength && marks.Contains(rune.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Glues the marks of unbreakable pairs to their neighbours in a sequence of tokens (words,
    /// runs of spaces, single wide characters, "\n"), so a breaker that breaks between tokens keeps them together.
    /// </summary>
    public static IEnumerable<string> Glue(IEnumerable<string> tokens) => Glue(tokens, t => t, IsText, (a, b) => a + b);

    /// <summary>
    /// The same for a breaker's own tokens: <paramref name="textOf"/> gives a token's text,
    /// <paramref name="isText"/> tells text from spaces and breaks (only two texts are glued), and
    /// <paramref name="join"/> makes one token of two.
    /// </summary>
    public static IEnumerable<T> Glue<T>(IEnumerable<T> tokens, Func<T, string> textOf, Func<T, bool> isText, Func<T, T, T> join)
    {
        var holding = false;
        T held = default!;
        foreach (var token in tokens)
        {
            if (!holding)
            {
                (held, holding) = (token, true);
                continue;
            }
            if (isText(held) && isText(token) && (StaysWithBefore(textOf(token)) || EndsWithOpening(textOf(held))))
            {
                held = join(held, token);
                continue;
            }
            yield return held;
            held = token;
        }
        if (holding) yield return held;
    }

    private static bool IsText(string token) => token.Length > 0 && token != "\n" && token[0] is not (' ' or '\t');

    /// <summary>Whether a token ends with an opening mark, which keeps the next token on its line.</summary>
    public static bool EndsWithOpening(string token)
    {
        Rune last = default;
        foreach (var r in token.EnumerateRunes()) last = r;
        return last.Value != 0 && Opening.Contains(last.ToString(), StringComparison.Ordinal);
    }
}
