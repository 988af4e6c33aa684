using Wobblepot.Network.Protocol;

namespace Wobblepot.Game.Chat;

/// <summary>
/// What other players send (names, chat lines) is shown as plain text, by the rule the server
/// cleans names by: control and format characters, line breaks and what no font draws go, and a
/// name loses its "&gt;" so it cannot close the markup it is shown in.
/// </summary>
public static class PlainText
{
    /// <summary><paramref name="text"/> without the characters <see cref="OutsideText"/> drops.</summary>
    public static string Clean(string? text) => OutsideText.Clean(text);

    /// <summary>A player's name fit to go inside markup: clean, and without "&gt;", which every tag needs to close.</summary>
    public static string Name(string? name) => Clean(name).Replace(">", "");
}
