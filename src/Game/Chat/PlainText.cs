using System.Text;

namespace Wobblepot.Game.Chat;

/// <summary>
/// What other players send (names, chat lines) is shown as plain text: control characters
/// (line breaks, tabs, escapes) go, and a name loses its "&gt;" so it cannot close the markup
/// it is shown in.
/// </summary>
public static class PlainText
{
    /// <summary><paramref name="text"/> without control characters or line and paragraph separators.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var clean = true;
        foreach (var c in text)
            if (IsDropped(c)) { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!IsDropped(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>A player's name fit to go inside markup: clean, and without "&gt;", which every tag needs to close.</summary>
    public static string Name(string? name) => Clean(name).Replace(">", "");

    private static bool IsDropped(char c) => char.IsControl(c) || c == '\u2028' || c == '\u2029';
}
