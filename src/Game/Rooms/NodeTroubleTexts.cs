using Wobblepot.Game.Texts;
using Wobblepot.Network.Protocol;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Rooms;

/// <summary>
/// What the player reads when a service of several server nodes says no or lets go: the nodes'
/// reasons (their own words, in <see cref="NodeRefusals"/>) turned into the player's language with
/// what to do. A reason that is not one of these is for the lobby's other failure texts.
/// </summary>
public static class NodeTroubleTexts
{
    /// <summary>The text for <paramref name="reason"/>, or null when it is no node's reason.</summary>
    public static string? TextFor(IPreferenceStore prefs, string reason)
    {
        var key = KeyFor(reason);
        return key is null ? null : GameTexts.For(prefs).Get(key);
    }

    /// <summary>The text key for <paramref name="reason"/>, or null. The server's words may come after the transport's.</summary>
    public static string? KeyFor(string reason) => reason switch
    {
        _ when reason.Contains(NodeRefusals.DirectoryRecovering, StringComparison.Ordinal) => TextKeys.Nodes.Recovering,
        _ when reason.Contains(NodeRefusals.DirectoryUnavailable, StringComparison.Ordinal) => TextKeys.Nodes.DirectoryDown,
        _ when reason.Contains(NodeRefusals.Draining, StringComparison.Ordinal) => TextKeys.Nodes.Draining,
        _ when reason.Contains(NodeRefusals.RestartingForUpdate, StringComparison.Ordinal) => TextKeys.Nodes.Restarting,
        _ when reason.Contains(NodeRefusals.RoomNameLost, StringComparison.Ordinal) => TextKeys.Nodes.RoomNameLost,
        _ when reason.StartsWith(NodeRefusals.RoomServerUnreachable, StringComparison.Ordinal) => TextKeys.Nodes.RoomServerGone,
        _ when reason.Contains(NodeRefusals.TicketRefused, StringComparison.Ordinal) => TextKeys.Nodes.TicketRefused,
        _ => null,
    };
}
