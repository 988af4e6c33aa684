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
    public IReadOnlyList<DirectoryRoom> Rooms => _hub.RoomsByName.Values.ToArray();
    public IReadOnlyList<DirectoryNode> Nodes => _hub.NodesByName.Values.ToArray();
    public double RoundTripMilliseconds => 0;

    public string? TryClaim(DirectoryRoom room)
    {
        if (!_hub.IsAvailable) return "the room directory is unavailable";
        if (_hub.RoomsByName.ContainsKey(room.Name)) return Refusals.NameTaken;
        _hub.RoomsByName[room.Name] = room with { Node = NodeName };
        _hub.Changed();
        return null;
    }

    public void Update(DirectoryRoom room)
    {
        if (!_hub.IsAvailable) return;
        if (_hub.RoomsByName.TryGetValue(room.Name, out var held) && held.Node != NodeName) return;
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

    public void ReportLoad(int players, int rooms)
    {
        if (!_hub.IsAvailable) return;
        var node = new DirectoryNode(NodeName, _address, players, rooms);
        if (_hub.NodesByName.TryGetValue(NodeName, out var held) && held == node) return;
        _hub.NodesByName[NodeName] = node;
        _hub.Changed();
    }

    public string? IssueTicket(string room, string nickName, string address, string node)
    {
        if (!_hub.IsAvailable) return null;
        var token = _hub.NewToken();
        _hub.Tickets[token] = (new JoinTicket(token, room, nickName, address, node), _hub.Now + DirectoryTimings.TicketLifetime);
        return token;
    }

    public JoinTicket? RedeemTicket(string token)
    {
        if (!_hub.IsAvailable || !_hub.Tickets.Remove(token, out var held)) return null;
        if (held.Expires < _hub.Now || held.Ticket.Node != NodeName) return null;
        return held.Ticket;
    }

    public void Dispose() => _hub.RemoveNode(NodeName);
}
