using Wobblepot.Network.Authority.Directory;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Authority;

// One node among several: rooms are claimed in the shared directory, the lobby lists every node's
// rooms, a new room goes to the node with the fewest rooms, and a player who asks for a room
// that lives elsewhere is sent there with a one-time ticket. The directory may be slow or away:
// the authority never waits on it. A request that needs its answer parks the peer (what it sends
// meanwhile is held in order) and the answer is applied at the edge of a later frame.
public sealed partial class RoomAuthority
{
    /// <summary>Most messages held for one peer while the directory answers its request.</summary>
    public const int MaxHeldMessages = 16;

    private long _seenDirectoryChanges = -1;
    private readonly List<(Peer Peer, Func<bool> IsDone, Action Apply)> _waiting = new();
    // Names this node is claiming right now, so a second create of the same name here waits for no directory.
    private readonly HashSet<string> _claiming = new(StringComparer.Ordinal);

    /// <summary>
    /// The directory shared with the other nodes of the service; null for a server on its own (the
    /// default), whose rooms are all here. Set before the first connection.
    /// </summary>
    public IRoomDirectory? Directory { get; set; }

    /// <summary>Players in rooms on this node (kept as they enter and leave: every pass of the server reads it).</summary>
    public int PlayersInRooms => _playersInRooms;
    private int _playersInRooms;

    /// <summary>Peers waiting for the directory's answer now.</summary>
    public int WaitingForDirectory => _waiting.Count;

    private void DirectoryTick()
    {
        if (Directory is null) return;
        ApplyDirectoryAnswers();
        while (Directory.TryTakeLostRoom(out var lost)) CloseLostRoom(lost);
        Directory.ReportLoad(PlayersInRooms, _rooms.Count, IsDraining);
        var changes = Directory.ChangeCount;
        if (changes == _seenDirectoryChanges) return;
        _seenDirectoryChanges = changes;
        _lobbyDirty = true;
    }

    // The peer's request goes on once the directory has answered; an answer known at once goes on now.
    private void AfterDirectory(Peer peer, Func<bool> isDone, Action apply)
    {
        if (isDone())
        {
            apply();
            return;
        }
        peer.IsWaiting = true;
        _waiting.Add((peer, isDone, apply));
    }

    private void ApplyDirectoryAnswers()
    {
        for (var i = 0; i < _waiting.Count; i++)
        {
            var (peer, isDone, apply) = _waiting[i];
            if (!isDone()) continue;
            _waiting.RemoveAt(i--);
            peer.IsWaiting = false;
            try { apply(); }
            catch (Exception e) when (e is not OutOfMemoryException) { OwnFault(peer, "a directory answer", e); }
            ReleaseHeld(peer);
        }
    }

    // What the peer sent while it waited, in order, until it has to wait again.
    private void ReleaseHeld(Peer peer)
    {
        while (!peer.IsWaiting && IsConnected(peer) && peer.Held.TryDequeue(out var held))
        {
            try { Dispatch(peer, held); }
            catch (Exception e) when (e is not OutOfMemoryException) { OwnFault(peer, held.GetType().Name, e); }
        }
        if (!IsConnected(peer)) peer.Held.Clear();
    }

    private bool IsConnected(Peer peer) => _peers.TryGetValue(peer.Link, out var p) && p == peer;

    private bool Hold(Peer peer, NetMessage message)
    {
        if (!peer.IsWaiting) return false;
        if (peer.Held.Count >= MaxHeldMessages) Reject(peer, "too many requests while the room directory answers");
        else peer.Held.Enqueue(message);
        return true;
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
        peer.Ticket = null;
        peer.TicketRefused = false;
        var reply = Directory.RedeemTicket(m.Ticket, HolderOf(peer));
        AfterDirectory(peer, () => reply.IsDone, () =>
        {
            if (reply.Value is { } ticket)
            {
                Metrics.TicketsRedeemed++;
                peer.Ticket = ticket;
                return;
            }
            // A used, stale or foreign ticket lets nothing through, and the request it came with is refused.
            Metrics.TicketsRefused++;
            peer.TicketRefused = true;
            Reject(peer, NodeRefusals.TicketRefused);
        });
    }

    // The request after a refused ticket fails with the ticket's reason: a redirect is not a way round a node's checks.
    private bool RefusedTicket(Peer peer)
    {
        if (!peer.TicketRefused) return false;
        peer.TicketRefused = false;
        return true;
    }

    /// <summary>
    /// True when the room is to be made on another node (or cannot be made now), or is being placed: the peer has been
    /// (or will be) answered. The shared store picks the node, counting the rooms every node holds and those on their
    /// way to each, so that a burst of creates on all nodes at once spreads evenly (load reports are a second old).
    /// </summary>
    private bool PlacedElsewhere(Peer peer, CreateRoomRequest m, string name)
    {
        if (Directory is null) return false;
        var ticket = TakeTicket(peer, name);
        if (ticket is not null && !IsDraining) return false;
        var here = Directory.NodeName;
        var others = Directory.Nodes.Where(n => n.Name != here && !n.Draining).ToArray();
        if (IsDraining)
        {
            var best = others.OrderBy(LoadOf).ThenBy(n => n.Name, StringComparer.Ordinal).FirstOrDefault();
            if (best is null) { RefuseCreate(peer, DrainingRefusal); return true; }
            return Redirect(peer, best, name, m.NickName, creating: true);
        }
        if (others.Length == 0) return false;
        // The name is this node's to place: a second create of it here is refused meanwhile.
        _claiming.Add(name);
        var reply = Directory.Place(name, others.Select(n => n.Name).ToArray());
        AfterDirectory(peer, () => reply.IsDone, () =>
        {
            _claiming.Remove(name);
            if (!IsConnected(peer) || peer.Room is not null) return;
            var node = reply.Value is { } chosen ? Directory.Nodes.FirstOrDefault(n => n.Name == chosen && !n.Draining) : null;
            if (node is not null) Redirect(peer, node, name, m.NickName, creating: true);
            else if (_rooms.ContainsKey(name) || _claiming.Contains(name)) RefuseCreate(peer, Refusals.NameTaken);
            else CreateHere(peer, m, name);
        });
        return true;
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

    // A name neither here nor in the snapshot may have been made elsewhere a moment ago: ask the store before saying no.
    private bool LocateElsewhere(Peer peer, JoinRoomRequest m)
    {
        if (Directory is null || _rooms.ContainsKey(m.Name) || _claiming.Contains(m.Name)) return false;
        var reply = Directory.Locate(m.Name);
        AfterDirectory(peer, () => reply.IsDone, () =>
        {
            var node = reply.Value is { } room && room.Node != Directory.NodeName && room.Version == peer.Version
                ? Directory.Nodes.FirstOrDefault(n => n.Name == room.Node) : null;
            if (node is null || peer.Room is not null) RefuseJoin(peer, "no room of that name");
            else Redirect(peer, node, m.Name, m.NickName, creating: false);
        });
        return true;
    }

    private bool Redirect(Peer peer, DirectoryNode node, string room, string nickName, bool creating)
    {
        var nick = TextRules.CleanName(nickName, NetLimits.MaxNickNameLength);
        var reply = Directory!.IssueTicket(room, nick, HolderOf(peer), node.Name);
        CountSent(node);
        AfterDirectory(peer, () => reply.IsDone, () =>
        {
            if (reply.Value is not { } token)
            {
                if (creating) RefuseCreate(peer, DirectoryRefusals.Unavailable);
                else RefuseJoin(peer, DirectoryRefusals.Unavailable);
                return;
            }
            Metrics.TicketsIssued++;
            Metrics.Redirects++;
            Log($"sent #{peer.Id} to node {TextRules.ForLog(node.Name)} at {node.Address} for room \"{TextRules.ForLog(room)}\"");
            Send(peer, new RedirectNotice(node.Address, token, room));
        });
        return true;
    }

    // A draining node sends its new rooms to the emptiest other by the heartbeats, which are up to a second old: it
    // counts whom it sent since, so that a burst does not pile on whichever node looked emptiest at its last beat.
    // What a node reports once those players have arrived (a changed report, or two beats later) replaces the count.
    private readonly Dictionary<string, (DirectoryNode Reported, int Sent, double Since)> _sentTo = new(StringComparer.Ordinal);

    // A node's rooms reach the directory as they change, its heartbeat once a second: whichever says more is the fresher.
    private int LoadOf(DirectoryNode node) => Math.Max(node.Players, ListedPlayers(node.Name)) + SentSinceReport(node);

    private int ListedPlayers(string node)
    {
        var players = 0;
        foreach (var room in Directory!.Rooms)
            if (room.Node == node) players += room.PlayerCount;
        return players;
    }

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

    // The name is claimed across the nodes before the room exists; the player enters once the claim is won.
    private void ClaimAndEnter(Peer peer, AuthorityRoom room, CreateRoomRequest m)
    {
        var directory = Directory!;
        if (!directory.IsAvailable) { RefuseCreate(peer, DirectoryRefusals.Unavailable); return; }
        _claiming.Add(room.Name);
        var reply = directory.Claim(RecordOf(room));
        AfterDirectory(peer, () => reply.IsDone, () =>
        {
            _claiming.Remove(room.Name);
            if (reply.Value is { } refused) { RefuseCreate(peer, refused); return; }
            if (!IsConnected(peer) || peer.Room is not null || _rooms.ContainsKey(room.Name))
            {
                // The player went while the claim travelled: nobody is in the room, so its name is free again.
                if (!_rooms.ContainsKey(room.Name)) directory.Release(room.Name);
                return;
            }
            OpenRoom(peer, room, m);
        });
    }

    // A room of ours whose name another node won while we were cut off: its players are told and sent
    // back to the lobby, so that one name stays one room.
    private void CloseLostRoom(string name)
    {
        if (!_rooms.TryGetValue(name, out var room)) return;
        Log($"room \"{TextRules.ForLog(name)}\" (#{room.Id}) closed: another node holds its name after this one lost its lease");
        foreach (var member in room.Members.ToArray())
        {
            member.Link.Close(NodeRefusals.RoomNameLost);
            Disconnect(member.Link, "its room's name went to another node");
        }
        _rooms.Remove(name);
    }

    private void PublishRoom(AuthorityRoom room)
    {
        if (Directory is null) return;
        if (room.Members.Count == 0) Directory.Release(room.Name);
        else Directory.Update(RecordOf(room));
    }

    private DirectoryRoom RecordOf(AuthorityRoom room) =>
        new(room.Name, Directory!.NodeName, room.Version, room.Members.Count, room.MaxPlayers, room.IsOpen, room.IsVisible,
            room.Properties.Where(p => room.LobbyKeys.Contains(p.Key)).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal));

    // The UDP host names a connection by its address and port, the in-memory host "memory:n" (a new one
    // for each connection, so in memory a ticket binds the host only).
    private static string HolderOf(Peer peer)
    {
        var endpoint = peer.Link.Endpoint;
        return endpoint.StartsWith("memory:", StringComparison.Ordinal) ? "memory" : endpoint;
    }
}
