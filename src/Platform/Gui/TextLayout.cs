/*
 * Breaks text into measured lines, each made of pieces ready to be placed and drawn. Layout splits
 * every run into tokens, glues those that must stay together and gathers them as atoms of the open
 * line; BuildLine then merges a finished line's atoms into one piece per run. The atom list, the
 * running width and the soft flag describe the open line and are reset together in EndLine. Breaks
 * are chosen from token widths, while reported widths come from measuring the merged text.
 */
using System.Text;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Gui;

/// <summary>The font, size and weight a text is laid out in before rich-text tags change them.</summary>
internal readonly record struct TextFormat(GuiFont Font, int Size, bool Bold, bool Italic, bool Rich);

/// <summary>A piece of one line in one look; <see cref="X"/> is pixels from the line's start.</summary>
internal readonly record struct TextPiece(string Text, float X, float Width, float Height, bool Bold, bool Italic, Color? Color, int Size);

internal sealed class TextLine
{
    public readonly List<TextPiece> Pieces = new();
    /// <summary>Pixels, trailing spaces left out so alignment looks right.</summary>
    public float Width;
    public float Height;
}

/// <summary>Text broken into lines and measured: the GUI places it, the backend only draws the pieces.</summary>
internal sealed class TextBlock
{
    public readonly List<TextLine> Lines = new();
    public float Width;
    public float Height;
    public TextFormat Format;
}

/// <summary>Line breaking and measuring of (rich) text: hard breaks at '\n', soft ones at spaces and between CJK characters.</summary>
internal static class TextLayout
{
    private readonly record struct Atom(int Run, string Text, float Width, bool IsSpace);

    /// <summary>
    /// A wrapWidth of zero or less turns wrapping off, so only '\n' breaks lines. The block holds
    /// at least one line, even for empty text.
    /// </summary>
    public static TextBlock Layout(TextMeasureCache m, string text, TextFormat f, float wrapWidth)
    {
        var block = new TextBlock { Format = f };
        // Without rich text the whole string is one run, so tags stay literal; its size 0 means
        // the base size.
        var runs = f.Rich ? RichText.Parse(text) : new List<TextRun> { new(text, false, false, null, 0) };
        var wrap = wrapWidth > 0f;
        var atoms = new List<Atom>();
        var x = 0f;
        // True while the open line follows a soft break: spaces at its start are dropped, but
        // after a hard break they stay as indentation.
        var soft = false;

        void EndLine(bool softBreak)
        {
            // Spaces at the end of a line take no room for alignment.
            while (atoms.Count > 0 && atoms[^1].IsSpace) atoms.RemoveAt(atoms.Count - 1);
            block.Lines.Add(BuildLine(m, f, runs, atoms));
            atoms.Clear();
            x = 0f;
            soft = softBreak;
        }

        void Add(Atom a)
        {
            atoms.Add(a);
            x += a.Width;
        }

        for (var k = 0; k < runs.Count; k++)
        {
            var run = runs[k];
            var bold = f.Bold || run.Bold;
            var size = run.Size > 0 ? run.Size : f.Size;
            foreach (var (token, kind) in Glued(Tokens(run.Text)))
            {
                if (kind == TokenKind.Break)
                {
                    EndLine(false);
                    continue;
                }
                var w = m.Measure(token, f.Font, size, bold).X;
                // Leading spaces don't count as content, so a word too wide to fit after an indent
                // doesn't leave a blank line above it.
                var hasContent = atoms.Exists(a => !a.IsSpace);
                if (kind == TokenKind.Space)
                {
                    // Spaces that don't fit are used up by the break: at wrap width 100, a word of
                    // 95 and a space of 10 end the line, and the next word starts at 0.
                    if (wrap && hasContent && x + w > wrapWidth) { EndLine(true); continue; }
                    if (soft && atoms.Count == 0) continue;
                    Add(new Atom(k, token, w, true));
                    continue;
                }
                if (wrap && hasContent && x + w > wrapWidth) EndLine(true);
                if (wrap && w > wrapWidth)
                {
                    // A word longer than the whole width breaks between characters.
                    var part = new StringBuilder();
                    foreach (var rune in token.EnumerateRunes())
                    {
                        var next = part.ToString() + rune;
                        var nw = m.Measure(next, f.Font, size, bold).X;
                        // The length test puts at least one character on a line, however narrow
                        // the width. At wrap width 50 with characters 20 wide, "abcde" becomes
                        // "ab", "cd" and "e".
                        if (part.Length > 0 && x + nw > wrapWidth)
                        {
                            var done = part.ToString();
                            Add(new Atom(k, done, m.Measure(done, f.Font, size, bold).X, false));
                            EndLine(true);
                            part.Clear();
                        }
                        part.Append(rune.ToString());
                    }
                    // The remainder stays on the open line, so the next token can follow it.
                    if (part.Length > 0)
                    {
                        var rest = part.ToString();
                        Add(new Atom(k, rest, m.Measure(rest, f.Font, size, bold).X, false));
                    }
                    continue;
                }
                Add(new Atom(k, token, w, false));
            }
        }
        // No token closes the last line, so it is ended here; text ending in '\n' therefore gets
        // an empty line after it.
        EndLine(false);

        foreach (var line in block.Lines)
        {
            block.Width = MathF.Max(block.Width, line.Width);
            block.Height += line.Height;
        }
        return block;
    }

    private static TextLine BuildLine(TextMeasureCache m, TextFormat f, List<TextRun> runs, List<Atom> atoms)
    {
        var line = new TextLine { Height = m.LineHeight(f.Font, f.Size, f.Bold) };
        // The base height serves empty lines only; otherwise the tallest piece decides, so a line
        // of only smaller text is lower.
        if (atoms.Count > 0) line.Height = 0f;
        var x = 0f;
        var i = 0;
        while (i < atoms.Count)
        {
            var run = atoms[i].Run;
            var sb = new StringBuilder();
            while (i < atoms.Count && atoms[i].Run == run) sb.Append(atoms[i++].Text);
            var r = runs[run];
            var bold = f.Bold || r.Bold;
            var size = r.Size > 0 ? r.Size : f.Size;
            var text = sb.ToString();
            // Measured as a whole, because kerning can make the merged text differ from the sum of
            // its atoms.
            var w = m.Measure(text, f.Font, size, bold).X;
            var h = m.LineHeight(f.Font, size, bold);
            line.Pieces.Add(new TextPiece(text, x, w, h, bold, f.Italic || r.Italic, r.Color, size));
            x += w;
            line.Height = MathF.Max(line.Height, h);
        }
        line.Width = x;
        return line;
    }

    private enum TokenKind { Word, Space, Wide, Break }

    /// <summary>Closing marks stay with the text before them and opening ones with the text after (see <see cref="LineBreakRules"/>).</summary>
    private static IEnumerable<(string Text, TokenKind Kind)> Glued(IEnumerable<(string Text, TokenKind Kind)> tokens) =>
        LineBreakRules.Glue(tokens, t => t.Text, t => t.Kind is TokenKind.Word or TokenKind.Wide, (a, b) => (a.Text + b.Text, a.Kind));

    /// <summary>
    /// At most one buffer holds text at a time, as a space flushes the word and other characters
    /// flush the spaces, which keeps tokens in text order. "ab  c\n" gives a word, a space token of
    /// two, a word and a break.
    /// </summary>
    private static IEnumerable<(string, TokenKind)> Tokens(string text)
    {
        var word = new StringBuilder();
        var spaces = new StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            var isSpace = rune.Value is ' ' or '\t';
            var isBreak = rune.Value == '\n';
            var isWide = ApproximateTextMeasurer.IsWide(rune);
            // Skipped before any flush, so "\r\n" counts as one break.
            if (rune.Value == '\r') continue;
            if (!isSpace && spaces.Length > 0) { yield return (spaces.ToString(), TokenKind.Space); spaces.Clear(); }
            if ((isSpace || isBreak || isWide) && word.Length > 0) { yield return (word.ToString(), TokenKind.Word); word.Clear(); }
            if (isBreak) yield return ("", TokenKind.Break);
            else if (isSpace) spaces.Append(rune.Value == '\t' ? "    " : " ");
            else if (isWide) yield return (rune.ToString(), TokenKind.Wide);
            else word.Append(rune.ToString());
        }
        if (spaces.Length > 0) yield return (spaces.ToString(), TokenKind.Space);
        if (word.Length > 0) yield return (word.ToString(), TokenKind.Word);
    }
}
