using System.Text;

namespace Wobblepot.Desktop.Input;

/// <summary>
/// What a paste puts into a one-line text field: the clipboard's text with its surrounding
/// spaces and line breaks gone (an address copied from a terminal or a page usually ends with
/// one) and each inner run of breaks or tabs turned into one space.
/// </summary>
public static class ClipboardText
{
    /// <summary>More than any field of the game holds; a clipboard of a whole book is cut here, not copied whole each paste.</summary>
    public const int MaxLength = 4096;

    public static string ForOneLine(string? clipboard)
    {
        if (string.IsNullOrEmpty(clipboard)) return "";
        var text = clipboard.AsSpan().Trim();
        var line = new StringBuilder(Math.Min(text.Length, MaxLength));
        var gap = false;
        foreach (var c in text)
        {
            if (c is '\r' or '\n' or '\t')
            {
                gap = true;
                continue;
            }
            if (gap && line.Length > 0 && line[^1] != ' ') line.Append(' ');
            gap = false;
            if (line.Length >= MaxLength) break;
            line.Append(c);
        }
        // Never end on half a surrogate pair.
        if (line.Length > 0 && char.IsHighSurrogate(line[^1])) line.Length--;
        return line.ToString();
    }
}
