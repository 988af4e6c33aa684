using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Authority;

/// <summary>How names from clients are made safe to show and to log (by the rule the game shows them by).</summary>
public static class TextRules
{
    /// <summary>The name without control, format or line-separator characters, cut to <paramref name="maxLength"/>.</summary>
    public static string CleanName(string? name, int maxLength) => OutsideText.Clean(name, maxLength);

    /// <summary>A short, clean form of outside text for a log line.</summary>
    public static string ForLog(string? text, int maxLength = 32) => CleanName(text, maxLength);
}
