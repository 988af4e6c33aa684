/*
 * Turns marked-up text into a list of runs, each holding plain text and the style in force for it.
 * Parse walks the string once, gathering characters until a tag takes effect, then closes the run
 * and changes the style. TryTag judges only whether the characters between the brackets are well
 * formed, with TryColor reading colour values; Parse decides whether a closing tag has anything to
 * close. Strip joins the text of the same runs, so it drops exactly the tags that Parse applies.
 * All state is local to a call.
 */
using System.Globalization;
using System.Text;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Gui;

/// <summary>
/// Splits rich text into runs. Known tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb[aa]&gt; or a colour
/// name, &lt;size=N&gt;, each with its closing tag. Anything else that looks like a tag, and a
/// closing tag with nothing open, is shown as written, so text typed by players cannot break.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var sb = new StringBuilder();
        // Bold and italic need only a nesting count, while colours and sizes need stacks so that
        // closing one brings back the one around it. The four are independent, so tags may
        // overlap: in <b><i>x</b>y</i>, x is bold italic and y is italic only.
        var bold = 0;
        var italic = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<int>();

        void Flush()
        {
            // Adjacent tags leave nothing gathered between them, so no empty run is added.
            if (sb.Length == 0) return;
            // A null colour and a size of 0 mean that no such tag is open; TryTag refuses size 0,
            // so the two cannot be confused.
            runs.Add(new TextRun(sb.ToString(), bold > 0, italic > 0,
                colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : 0));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // When the body is no tag, only the '<' is taken as text and the scan resumes just
                // after it. In "a < b <b>" the first '<' pairs with the final '>' and fails, yet
                // the real tag is still found.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var tag))
                {
                    var applied = true;
                    switch (tag.Kind)
                    {
                        // Flush has to come before the style changes, or the text already gathered
                        // would take on the new style.
                        case TagKind.Bold when !tag.Closing: Flush(); bold++; break;
                        case TagKind.Bold when bold > 0: Flush(); bold--; break;
                        case TagKind.Italic when !tag.Closing: Flush(); italic++; break;
                        case TagKind.Italic when italic > 0: Flush(); italic--; break;
                        case TagKind.Color when !tag.Closing: Flush(); colors.Push(tag.Color); break;
                        case TagKind.Color when colors.Count > 0: Flush(); colors.Pop(); break;
                        case TagKind.Size when !tag.Closing: Flush(); sizes.Push(tag.Size); break;
                        case TagKind.Size when sizes.Count > 0: Flush(); sizes.Pop(); break;
                        default: applied = false; break;
                    }
                    if (applied)
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text with every recognised tag removed.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }

    private enum TagKind { Bold, Italic, Color, Size }

    private readonly record struct Tag(TagKind Kind, bool Closing, Color Color, int Size);

    private static bool TryTag(ReadOnlySpan<char> body, out Tag tag)
    {
        tag = default;
        var closing = body.Length > 0 && body[0] == '/';
        if (closing) body = body[1..];
        var eq = body.IndexOf('=');
        var name = (eq < 0 ? body : body[..eq]).ToString();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..];
        // Tag names are case-sensitive, and a closing tag must carry no value: <B> and
        // </color=red> stay as text.
        switch (name)
        {
            case "b" when eq < 0:
                tag = new Tag(TagKind.Bold, closing, default, 0);
                return true;
            case "i" when eq < 0:
                tag = new Tag(TagKind.Italic, closing, default, 0);
                return true;
            case "color" when closing && eq < 0:
                tag = new Tag(TagKind.Color, true, default, 0);
                return true;
            case "color" when !closing && TryColor(value.Trim('"'), out var c):
                tag = new Tag(TagKind.Color, false, c, 0);
                return true;
            case "size" when closing && eq < 0:
                tag = new Tag(TagKind.Size, true, default, 0);
                return true;
            // NumberStyles.None admits digits only, so signs, spaces and decimals fail, as does a
            // number too large for an int.
            case "size" when !closing && int.TryParse(value.Trim('"'), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 && n <= 500:
                tag = new Tag(TagKind.Size, false, default, n);
                return true;
            default:
                return false;
        }
    }

    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if ((hex.Length != 6 && hex.Length != 8) ||
                !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits)) return false;
            // Six digits get an opaque alpha appended: #ff8000 becomes 0xFF8000FF, read below as
            // the bytes 255, 128, 0, 255.
            if (hex.Length == 6) bits = (bits << 8) | 0xFF;
            c = Color.FromBytes((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
            return true;
        }
        // Unlike tag names, colour names match in any case; an empty value matches none and leaves
        // the tag as text.
        switch (v.ToString().ToLowerInvariant())
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "red": c = Color.Red; return true;
            case "green": c = Color.Green; return true;
            case "blue": c = Color.Blue; return true;
            case "yellow": c = Color.Yellow; return true;
            case "grey": case "gray": c = Color.Gray; return true;
            case "orange": c = new Color(1f, 0.65f, 0f); return true;
            case "cyan": c = new Color(0f, 1f, 1f); return true;
            case "magenta": c = new Color(1f, 0f, 1f); return true;
            default: return false;
        }
    }
}
