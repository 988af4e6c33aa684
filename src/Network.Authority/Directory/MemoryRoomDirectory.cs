/*
 * Answers one node's directory calls straight from the hub's dictionaries, so every reply is
 * already complete when the call returns. Construction registers the node through ReportLoad, and
 * Dispose takes it and its rooms out again. A new room is booked on a node by Place and entered by
 * Claim, which clears the booking; Update and Release leave a room alone while another node holds
 * it. Tickets lie in the hub too, so one node can issue what another redeems.
 */
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Authority.Directory;

/// <summary>One node's view of a <see cref="MemoryDirectoryHub"/>; a single node on its own uses a hub nobody else shares.</summary>
public sealed class MemoryRoomDirectory : IRoomDirectory
{
    private readonly MemoryDirectoryHub _hub;
    private readonly string _address;

    public MemoryRoomDirectory(MemoryDirectoryHub hub, string nodeName, string address)
    {
        _hub = hub;
        NodeName = nodeName;
        _address = address;
        ReportLoad(0, 0);
    }

    public string NodeName { get; }
    public bool IsAvailable => _hub.IsAvailable;
    public long ChangeCount => _hub.ChangeCount;
    /// <summary>
    /// Copied on each read, so a caller can loop over the list while rooms are claimed or released.
    /// </summary>
    public IReadOnlyList<DirectoryRoom> Rooms => _hub.RoomsByName.Values.ToArray();
    public IReadOnlyList<DirectoryNode> Nodes => _hub.NodesByName.Values.ToArray();
    public double RoundTripMilliseconds => 0;

    public DirectoryReply<string?> Claim(DirectoryRoom room)
    {
        if (!_hub.IsAvailable) return DirectoryReply<string?>.Done(DirectoryRefusals.Unavailable);
        // A name this node already holds is refused as well; a repeated claim does not succeed.
        if (_hub.RoomsByName.ContainsKey(room.Name)) return DirectoryReply<string?>.Done(DirectoryRefusals.NameTaken);
        _hub.RoomsByName[room.Name] = room with { Node = NodeName };
        _hub.Placed.Remove(room.Name);
        _hub.Changed();
        return DirectoryReply<string?>.Done(null);
    }

    public DirectoryReply<string?> Place(string room, IReadOnlyList<string> others)
    {
        if (!_hub.IsAvailable || others.Count == 0) return DirectoryReply<string?>.Done(null);
        // As the shared store does, placements whose creator never came are forgotten once they expire.
        foreach (var gone in _hub.Placed.Where(p => p.Value.Expires < _hub.Now).Select(p => p.Key).ToArray()) _hub.Placed.Remove(gone);
        var names = others.Prepend(NodeName).ToArray();
        // This node must stand first, because Pick lets index 0 win ties: loads 2, 2 keep the room
        // here, while 3, 1, 1 give index 1.
        var chosen = names[PlacementRule.Pick(names.Select(_hub.RoomsOn).ToArray())];
        // RoomsOn counts this booking at once, so the next Place already sees the fuller node.
        // Booked at 20, it counts up to and including 30 unless Claim removes it sooner.
        _hub.Placed[room] = (chosen, _hub.Now + DirectoryTimings.TicketLifetime);
        return DirectoryReply<string?>.Done(chosen == NodeName ? null : chosen);
    }

    public DirectoryReply<DirectoryRoom?> Locate(string room) =>
        DirectoryReply<DirectoryRoom?>.Done(_hub.IsAvailable ? _hub.RoomsByName.GetValueOrDefault(room) : null);

    public bool Holds(string room) => _hub.RoomsByName.TryGetValue(room, out var held) && held.Node == NodeName;

    /// <summary>
    /// Entries here carry no lease that could run out, so no loss is ever reported.
    /// </summary>
    public bool TryTakeLostRoom(out string room)
    {
        room = "";
        return false;
    }

    public void Update(DirectoryRoom room)
    {
        if (!_hub.IsAvailable) return;
        // A name nobody holds passes this check and is entered below.
        if (_hub.RoomsByName.TryGetValue(room.Name, out var held) && held.Node != NodeName) return;
        // Record equality compares ListedProperties by reference, so a new dictionary with equal
        // contents still counts as a change.
        if (held == room) return;
        _hub.RoomsByName[room.Name] = room with { Node = NodeName };
        _hub.Changed();
    }

    public void Release(string room)
    {
        if (!_hub.IsAvailable) return;
        if (_hub.RoomsByName.TryGetValue(room, out var held) && held.Node == NodeName)
        {
            _hub.RoomsByName.Remove(room);
            _hub.Changed();
        }
    }

    public void ReportLoad(int players, int rooms, bool draining = false)
    {
        if (!_hub.IsAvailable) return;
        var node = new DirectoryNode(NodeName, _address, players, rooms, draining);
        // An unchanged report leaves ChangeCount alone.
        if (_hub.NodesByName.TryGetValue(NodeName, out var held) && held == node) return;
        _hub.NodesByName[NodeName] = node;
        _hub.Changed();
    }

    public DirectoryReply<string?> IssueTicket(string room, string nickName, string holder, string node)
    {
        if (!_hub.IsAvailable) return DirectoryReply<string?>.Done(null);
        var token = _hub.NewToken();
        _hub.Tickets[token] = (new JoinTicket(token, room, nickName, holder, node), _hub.Now + DirectoryTimings.TicketLifetime);
        return DirectoryReply<string?>.Done(token);
    }

    public DirectoryReply<JoinTicket?> RedeemTicket(string token, string holder)
    {
        // Checked first, used up only by its rightful holder at its own node.
        if (!_hub.IsAvailable || !_hub.Tickets.TryGetValue(token, out var held)) return DirectoryReply<JoinTicket?>.Done(null);
        // An expired ticket is removed whoever presents it.
        if (held.Expires < _hub.Now) _hub.Tickets.Remove(token);
        if (held.Expires < _hub.Now || held.Ticket.Node != NodeName || held.Ticket.Holder != holder) return DirectoryReply<JoinTicket?>.Done(null);
        _hub.Tickets.Remove(token);
        return DirectoryReply<JoinTicket?>.Done(held.Ticket);
    }

    public void Dispose() => _hub.RemoveNode(NodeName);
}
