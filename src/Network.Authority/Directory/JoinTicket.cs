namespace Wobblepot.Network.Authority.Directory;

/// <summary>
/// Leave for one player to enter one room on one node, issued by the node the player first reached.
/// It is bound to the player's name and address and to the room, lives a few seconds, and is used up
/// by its first redemption.
/// </summary>
public sealed record JoinTicket(string Token, string Room, string NickName, string Address, string Node);
