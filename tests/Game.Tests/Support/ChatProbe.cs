using Wobblepot.Game.Rooms;
using Wobblepot.Network;

namespace Wobblepot.Game.Tests.Support;

/// <summary>Stands in for the room chat on the map's "Mechanics": writes down each chat line it receives, with its sender.</summary>
public sealed class ChatProbe : NetBehaviour
{
    public readonly List<(NetworkPlayer Sender, string Text)> Lines = new();

    [RemoteCall]
    public void SendChatMessage(string text, MessageInfo info) => Lines.Add((info.Sender, text));

    /// <summary>The call name this probe answers to must be the protocol's.</summary>
    public const string CallName = RoomProtocol.SendChatMessage;
}
