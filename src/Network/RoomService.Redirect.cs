using Wobblepot.Network.Protocol;

namespace Wobblepot.Network;

// A service of several server nodes keeps each room on one node. Asked for a room that lives on
// another node, the server answers with a redirect; the service reconnects there, redeems the
// ticket and sends the same request again. The game sees only the request's own outcome.
public sealed partial class RoomService
{
    /// <summary>Redirects one request may follow before it fails; a loop between nodes ends here.</summary>
    public const int MaxRedirects = 2;

    private NetMessage? _lastRoomRequest;
    private PendingRedirect? _redirect;
    private int _redirectsFollowed;

    private sealed record PendingRedirect(string Address, string Ticket, NetMessage Request, bool WasInLobby);

    /// <summary>Whether the service is moving to another node for a redirect.</summary>
    public bool IsFollowingRedirect => _redirect is not null;

    // Create and join requests go through here, so a redirect can send the same one again.
    private void SendRoomRequest(NetMessage request)
    {
        _lastRoomRequest = request;
        _redirectsFollowed = 0;
        _transport!.Send(request);
    }

    private void OnRedirect(RedirectNotice m)
    {
        var request = _lastRoomRequest;
        var create = request is CreateRoomRequest;
        if (request is null || CurrentRoom is not null || State != ConnectionState.Connected)
        {
            _world.Log.Warning("Network: a redirect that answers no request was ignored.");
            return;
        }
        if (_transport is not IRedirectableTransport transport || _redirectsFollowed >= MaxRedirects)
        {
            FailRoomRequest(create, _redirectsFollowed >= MaxRedirects ? "too many redirects" : "this connection cannot follow a redirect");
            return;
        }
        _redirectsFollowed++;
        _redirect = new PendingRedirect(m.Address, m.Ticket, request, InLobby);
        InLobby = false;
        _world.Log.Debug($"Network: the room lives on another server node; moving to {m.Address}.");
        State = ConnectionState.Connecting;
        transport.Redirect(m.Address, GameVersion);
    }

    // Connected to the node a redirect named: hand over the ticket and ask again.
    private bool CompleteRedirect()
    {
        if (_redirect is not { } r) return false;
        _redirect = null;
        State = ConnectionState.Connected;
        _transport!.Send(new RedeemTicketRequest(r.Ticket));
        _transport.Send(r.Request);
        _transport.Flush();
        return true;
    }

    // The node a redirect named could not be reached. The transport kept the connection it had, so
    // the player stays where it was (in the lobby) and hears why its request failed.
    private void OnRedirectFailed(string reason)
    {
        if (_redirect is not { } r) return;
        _redirect = null;
        State = ConnectionState.Connected;
        InLobby = r.WasInLobby;
        _world.Log.Debug($"Network: the room's server could not be reached ({reason}); staying on this one.");
        FailRoomRequest(r.Request is CreateRoomRequest, $"{NodeRefusals.RoomServerUnreachable}: {reason}");
    }

    // The connection itself went while a redirect was under way: the request failed, and the connection is gone.
    private bool FailRedirect(string reason)
    {
        if (_redirect is not { } r) return false;
        _redirect = null;
        FailRoomRequest(r.Request is CreateRoomRequest, $"{NodeRefusals.RoomServerUnreachable}: {reason}");
        _transport?.Disconnect();
        CloseConnectionState();
        Raise(nb => nb.OnConnectionFail(reason));
        Raise(nb => nb.OnDisconnected());
        return true;
    }

    private void FailRoomRequest(bool create, string reason)
    {
        if (create) OnCreateFailed(reason);
        else OnJoinFailed(reason);
    }
}
