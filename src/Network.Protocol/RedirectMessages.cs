namespace Wobblepot.Network.Protocol;

// When several server nodes act as one service, a room lives on one node. A player who asks
// another node to create or join it is sent there with a one-time ticket; the client's room
// service follows the redirect by itself, so the game never sees it.

/// <summary>
/// The room the client asked for lives (or is to be made) on the node at <paramref name="Address"/>
/// ("host:port"): connect there, redeem <paramref name="Ticket"/>, then send the same request again.
/// </summary>
public sealed record RedirectNotice(string Address, string Ticket, string Room) : NetMessage;

/// <summary>Sent first on a connection made for a redirect: the ticket the previous node issued.</summary>
public sealed record RedeemTicketRequest(string Ticket) : NetMessage;

/// <summary>
/// Raised by a client's own transport: the node a redirect named could not be reached. The
/// connection the client had stays as it was.
/// </summary>
public sealed record RedirectFailedNotice(string Reason) : NetMessage;
