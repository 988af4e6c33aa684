namespace Wobblepot.Network.Authority.Directory;

/// <summary>
/// What several server nodes share so that they act as one service: which node each room lives
/// on, the listed rooms of every node for the lobby, each node's address and load, and one-time
/// join tickets for players sent from one node to another. A node's authority calls it on its own
/// thread; an implementation keeps a snapshot it refreshes in the background, so reads never wait
/// on the network. Only claims and tickets ask the shared store there and then.
/// </summary>
public interface IRoomDirectory : IDisposable
{
    /// <summary>This node's name, unique among the nodes.</summary>
    string NodeName { get; }

    /// <summary>Whether the shared store answers now; without it no new room can be made.</summary>
    bool IsAvailable { get; }

    /// <summary>Goes up whenever the rooms or nodes of the snapshot change, on any node.</summary>
    long ChangeCount { get; }

    /// <summary>Every room of every live node, as last refreshed.</summary>
    IReadOnlyList<DirectoryRoom> Rooms { get; }

    /// <summary>Every live node, as last refreshed (this one included once it has registered).</summary>
    IReadOnlyList<DirectoryNode> Nodes { get; }

    /// <summary>Takes a room name for this node, atomically across all nodes; null when it is ours, else the reason it is not.</summary>
    string? TryClaim(DirectoryRoom room);

    /// <summary>A room of ours changed (players, openness); the others hear of it.</summary>
    void Update(DirectoryRoom room);

    /// <summary>A room of ours closed; its name is free again.</summary>
    void Release(string room);

    /// <summary>This node's load, sent with its next heartbeat.</summary>
    void ReportLoad(int players, int rooms);

    /// <summary>
    /// A one-time ticket that lets <paramref name="nickName"/>, coming from <paramref name="address"/>,
    /// create or join <paramref name="room"/> on <paramref name="node"/> within a few seconds; null when
    /// the store is unavailable.
    /// </summary>
    string? IssueTicket(string room, string nickName, string address, string node);

    /// <summary>Uses up a ticket meant for this node; null when there is no such ticket (unknown, used, expired or for another node).</summary>
    JoinTicket? RedeemTicket(string token);

    /// <summary>Round trip of the last heartbeat to the shared store, in milliseconds; NaN before the first.</summary>
    double RoundTripMilliseconds { get; }
}
