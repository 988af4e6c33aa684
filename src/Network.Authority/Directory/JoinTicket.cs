namespace Wobblepot.Network.Authority.Directory;

/// <summary>
/// Leave for one player to enter one room on one node, issued by the node the player first reached.
/// It is bound to the player's name, to the connection it came on (address and port) and to the room,
/// lives a few seconds, and is used up by its first redemption by that connection at that node.
/// </summary>
public sealed record JoinTicket(string Token, string Room, string NickName, string Holder, string Node);
