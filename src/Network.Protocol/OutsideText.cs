using System.Globalization;
using System.Text;

namespace Wobblepot.Network.Protocol;

/// <summary>
/// The one rule for text that comes from another player (names, room names, chat lines), shared
/// by the server and the game: what shows as nothing or moves the text around goes (control and
/// format characters, line and paragraph separators), and so does what no font draws (halves of
/// surrogate pairs, unassigned code points).
/// </summary>
public static class OutsideText
{
    /// <summary>Whether <paramref name="c"/> is left out of every text shown or logged.</summary>
    public static bool IsDropped(char c) => char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate
        or UnicodeCategory.OtherNotAssigned;

    /// <summary><paramref name="text"/> without the dropped characters, cut to <paramref name="maxLength"/> characters.</summary>
    public static string Clean(string? text, int maxLength = int.MaxValue)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length <= maxLength && !text.Any(IsDropped)) return text;
        var sb = new StringBuilder(Math.Min(text.Length, maxLength));
        foreach (var c in text)
        {
            if (sb.Length >= maxLength) break;
            if (!IsDropped(c)) sb.Append(c);
        }
        return sb.ToString();
    }
}
