using System.Text;
using Wobblepot.Platform.Gui;

namespace Wobblepot.Desktop.Text;

/// <summary>
/// Breaks text into lines no wider than a width: always at '\n', else at spaces and between CJK
/// characters (which need no spaces), and inside a word only when the word alone is too wide.
/// Spaces at a break are dropped.
/// </summary>
public static class LineBreaker
{
    public static List<string> Break(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
            BreakParagraph(paragraph, maxWidth, measure, lines);
        return lines;
    }

    private static void BreakParagraph(string paragraph, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        var line = new StringBuilder();
        foreach (var token in Tokens(paragraph))
        {
            var isSpace = token[0] == ' ';
            if (line.Length == 0 && isSpace) continue;
            var candidate = line + token;
            if (measure(candidate.TrimEnd()) <= maxWidth || line.Length == 0 && isSpace)
            {
                line.Append(token);
                continue;
            }
            if (line.ToString().Trim().Length > 0)
            {
                lines.Add(line.ToString().TrimEnd());
                line.Clear();
            }
            if (isSpace) continue;
            if (measure(token) <= maxWidth)
            {
                line.Append(token);
                continue;
            }
            // A word wider than the whole line is cut between characters.
            foreach (var rune in token.EnumerateRunes())
            {
                var next = line.ToString() + rune;
                if (line.Length > 0 && measure(next) > maxWidth)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                line.Append(rune.ToString());
            }
        }
        lines.Add(line.ToString().TrimEnd());
    }

    /// <summary>Words, runs of spaces, and single wide (CJK) characters.</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        var current = new StringBuilder();
        var inSpaces = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var space = rune.Value is ' ' or '\t';
            var wide = ApproximateTextMeasurer.IsWide(rune);
            if (current.Length > 0 && (wide || space != inSpaces))
            {
                yield return current.ToString();
                current.Clear();
            }
            if (wide)
            {
                yield return rune.ToString();
                continue;
            }
            current.Append(space ? " " : rune.ToString());
            inSpaces = space;
        }
        if (current.Length > 0) yield return current.ToString();
    }
}
