using Wobblepot.Network.Authority.Directory;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Authority;

// One node among several: rooms are claimed in the shared directory, the lobby lists every node's
// rooms, a new room goes to the node with the fewest players, and a player who asks for a room
// that lives elsewhere is sent there with a one-time ticket.
public sealed partial class RoomAuthority
{
    private long _seenDirectoryChanges = -1;

    /// <summary>
    /// The directory shared with the other nodes of the service; null for a server on its own (the
    /// default), whose rooms are all here. Set before the first connection.
    /// </summary>
    public IRoomDirectory? Directory { get; set; }

    /// <summary>Players in rooms on this node (kept as they enter and leave: every pass of the server reads it).</summary>
    public int PlayersInRooms => _playersInRooms;
    private int _playersInRooms;

    private void DirectoryTick()
    {
        if (Directory is null) return;
        Directory.ReportLoad(PlayersInRooms, _rooms.Count);
        var changes = Directory.ChangeCount;
        if (changes == _seenDirectoryChanges) return;
        _seenDirectoryChanges = changes;
        _lobbyDirty = true;
    }

    // The lobby's list: this node's rooms as they are now, the others' as the directory last saw them.
    private IEnumerable<RoomListEntry> OtherNodesRooms(string version)
    {
        if (Directory is null) return Array.Empty<RoomListEntry>();
        return Directory.Rooms
            .Where(r => r.Node != Directory.NodeName && r.Version == version && r.IsVisible && !_rooms.ContainsKey(r.Name))
            .Select(r => new RoomListEntry(r.Name, r.PlayerCount, r.MaxPlayers, r.IsOpen, r.ListedProperties));
    }

    private void RedeemTicket(Peer peer, RedeemTicketRequest m)
    {
        if (Directory is null) { Reject(peer, "this server takes no join tickets"); return; }
        var ticket = Directory.RedeemTicket(m.Ticket);
        if (ticket is null || ticket.Address != HostOf(peer.Link.Address))
        {
            // A used, stale or foreign ticket lets nothing through; the request that follows is judged on its own.
            peer.Ticket = null;
            Reject(peer, "a join ticket that is not valid here");
            return;
        }
        peer.Ticket = ticket;
    }

    /// <summary>True when the room is to be made on another node: the peer has been sent there.</summary>
    private bool PlacedElsewhere(Peer peer, CreateRoomRequest m, string name)
    {
        if (Directory is null) return false;
        var ticket = TakeTicket(peer, name);
        if (ticket is not null) return false;
        var here = Directory.NodeName;
        // Heartbeats are a second old at most; this node's own count is exact.
        var best = Directory.Nodes.Where(n => n.Name != here)
            .OrderBy(LoadOf).ThenBy(n => n.Name, StringComparer.Ordinal).FirstOrDefault();
        if (best is null || LoadOf(best) >= PlayersInRooms) return false;
        return Redirect(peer, best, name, m.NickName, creating: true);
    }

    /// <summary>True when the room lives on another node: the peer has been sent there (or told it failed).</summary>
    private bool JoinElsewhere(Peer peer, JoinRoomRequest m)
    {
        peer.Ticket = null;
        if (Directory is null || _rooms.ContainsKey(m.Name)) return false;
        var room = Directory.Rooms.FirstOrDefault(r => r.Name == m.Name && r.Node != Directory.NodeName);
        if (room is null || room.Version != peer.Version) return false;
        var node = Directory.Nodes.FirstOrDefault(n => n.Name == room.Node);
        if (node is null) return false;
        return Redirect(peer, node, m.Name, m.NickName, creating: false);
    }

    private bool Redirect(Peer peer, DirectoryNode node, string room, string nickName, bool creating)
    {
        var nick = TextRules.CleanName(nickName, NetLimits.MaxNickNameLength);
        var token = Directory!.IssueTicket(room, nick, HostOf(peer.Link.Address), node.Name);
        if (token is null)
        {
            Send(peer, creating ? new CreateRoomFailedNotice("the room directory is unavailable") : new JoinRoomFailedNotice("the room directory is unavailable"));
            return true;
        }
        Log($"sent #{peer.Id} to node {TextRules.ForLog(node.Name)} at {node.Address} for room \"{TextRules.ForLog(room)}\"");
        CountSent(node);
        Send(peer, new RedirectNotice(node.Address, token, room));
        return true;
    }

    // Heartbeats are up to a second old: without counting whom it sent since, every node would send a burst of new
    // rooms to whichever node looked emptiest at its last beat, and pile them all there. What a node reports once
    // those players have arrived (a changed report, or two beats later) replaces the count.
    private readonly Dictionary<string, (DirectoryNode Reported, int Sent, double Since)> _sentTo = new(StringComparer.Ordinal);

    private int LoadOf(DirectoryNode node) => node.Players + SentSinceReport(node);

    private int SentSinceReport(DirectoryNode node) =>
        _sentTo.TryGetValue(node.Name, out var s) && s.Reported == node && _clock() - s.Since <= 2 * DirectoryTimings.HeartbeatInterval ? s.Sent : 0;

    private void CountSent(DirectoryNode node)
    {
        var sent = SentSinceReport(node);
        _sentTo[node.Name] = (node, sent + 1, sent == 0 ? _clock() : _sentTo[node.Name].Since);
    }

    // A ticket counts once, and only for the room it names.
    private JoinTicket? TakeTicket(Peer peer, string room)
    {
        var ticket = peer.Ticket;
        peer.Ticket = null;
        return ticket is not null && ticket.Room == room ? ticket : null;
    }

    // Nodes number their unnamed rooms apart, so two of them never race for "Room 1".
    private string UnnamedRoom(int n) => Directory is null ? $"Room {n}" : TextRules.CleanName($"Room {Directory.NodeName}-{n}", NetLimits.MaxRoomNameLength);

    private string? ClaimInDirectory(AuthorityRoom room) =>
        Directory?.TryClaim(RecordOf(room));

    private void PublishRoom(AuthorityRoom room)
    {
        if (Directory is null) return;
        if (room.Members.Count == 0) Directory.Release(room.Name);
        else Directory.Update(RecordOf(room));
    }

    private DirectoryRoom RecordOf(AuthorityRoom room) =>
        new(room.Name, Directory!.NodeName, room.Version, room.Members.Count, room.MaxPlayers, room.IsOpen, room.IsVisible,
            room.Properties.Where(p => room.LobbyKeys.Contains(p.Key)).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal));

    // The UDP host names a peer by its IP address, the in-memory host "memory:n"; a ticket binds the host.
    private static string HostOf(string address)
    {
        if (address.StartsWith("memory:", StringComparison.Ordinal)) return "memory";
        return System.Net.IPEndPoint.TryParse(address, out var endPoint) ? endPoint.Address.ToString() : address;
    }
}
