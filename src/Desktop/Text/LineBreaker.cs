using System.Text;
using Wobblepot.Platform.Gui;

namespace Wobblepot.Desktop.Text;

/// <summary>
/// Breaks text into lines no wider than a width: always at '\n', else at spaces and between CJK
/// characters (which need no spaces), and inside a word only when the word alone is too wide.
/// Spaces at a break are dropped. Text may come in spans of different looks (rich text); each
/// line comes back as pieces, one per span it holds.
/// </summary>
public static class LineBreaker
{
    /// <summary>Plain text, one look.</summary>
    public static List<string> Break(string text, float maxWidth, Func<string, float> measure) =>
        Break([(text, 0)], maxWidth, (s, _) => measure(s))
            .Select(line => string.Concat(line.Select(p => p.Text)))
            .ToList();

    /// <summary>Spans of text, each with its look; <paramref name="measure"/> gives a piece's width in its look.</summary>
    public static List<List<(string Text, T Style)>> Break<T>(IEnumerable<(string Text, T Style)> spans, float maxWidth, Func<string, T, float> measure)
    {
        var lines = new List<List<(string Text, T Style)>>();
        var line = new List<(StringBuilder Text, T Style)>();
        var width = 0f;
        var hasContent = false;

        void Append(string token, T style, float w)
        {
            if (line.Count > 0 && EqualityComparer<T>.Default.Equals(line[^1].Style, style)) line[^1].Text.Append(token);
            else line.Add((new StringBuilder(token), style));
            width += w;
        }

        void EndLine()
        {
            // Spaces at the end of a line take no room.
            while (line.Count > 0)
            {
                var trimmed = line[^1].Text.ToString().TrimEnd(' ');
                if (trimmed.Length > 0)
                {
                    line[^1] = (new StringBuilder(trimmed), line[^1].Style);
                    break;
                }
                line.RemoveAt(line.Count - 1);
            }
            lines.Add(line.Select(p => (p.Text.ToString(), p.Style)).ToList());
            line.Clear();
            width = 0f;
            hasContent = false;
        }

        foreach (var (text, style) in spans)
            foreach (var token in LineBreakRules.Glue(Tokens(text)))
            {
                if (token == "\n")
                {
                    EndLine();
                    continue;
                }
                var isSpace = token[0] == ' ';
                if (isSpace)
                {
                    // Spaces never start a wrapped line and never push a line over: they vanish at a break.
                    if (hasContent) Append(token, style, measure(token, style));
                    continue;
                }
                var w = measure(token, style);
                if (width + w <= maxWidth)
                {
                    Append(token, style, w);
                    hasContent = true;
                    continue;
                }
                if (hasContent) EndLine();
                if (w <= maxWidth)
                {
                    Append(token, style, w);
                    hasContent = true;
                    continue;
                }
                // A word wider than the whole line is cut between characters.
                var part = new StringBuilder();
                foreach (var rune in token.EnumerateRunes())
                {
                    var next = part + rune.ToString();
                    if (part.Length > 0 && measure(next, style) > maxWidth)
                    {
                        Append(part.ToString(), style, measure(part.ToString(), style));
                        EndLine();
                        part.Clear();
                    }
                    part.Append(rune.ToString());
                }
                Append(part.ToString(), style, measure(part.ToString(), style));
                hasContent = true;
            }
        EndLine();
        return lines;
    }

    /// <summary>Words, runs of spaces, single wide (CJK) characters, and "\n" for each line break.</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        var current = new StringBuilder();
        var inSpaces = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\r') continue;
            var space = rune.Value is ' ' or '\t';
            var breaks = rune.Value == '\n';
            var wide = ApproximateTextMeasurer.IsWide(rune);
            if (current.Length > 0 && (wide || breaks || space != inSpaces))
            {
                yield return current.ToString();
                current.Clear();
            }
            if (wide || breaks)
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
