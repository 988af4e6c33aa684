using System.Globalization;
using System.Text;

namespace Wobblepot.Network.Authority;

/// <summary>How names from clients are made safe to show and to log.</summary>
public static class TextRules
{
    /// <summary>The name without control, format or line-separator characters, cut to <paramref name="maxLength"/>.</summary>
    public static string CleanName(string? name, int maxLength)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(Math.Min(name.Length, maxLength));
        foreach (var c in name)
        {
            if (sb.Length >= maxLength) break;
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>A short, clean form of outside text for a log line.</summary>
    public static string ForLog(string? text, int maxLength = 32) => CleanName(text, maxLength);
}
