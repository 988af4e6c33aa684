namespace Wobblepot.Network.Authority.Directory;

/// <summary>
/// What several server nodes share so that they act as one service: which node each room lives
/// on, the listed rooms of every node for the lobby, each node's address and load, and one-time
/// join tickets for players sent from one node to another. A node's authority calls it on its own
/// thread and never waits on it: reads come from a snapshot refreshed in the background, writes
/// leave in the background, and what needs the shared store's answer (claims, tickets) returns a
/// <see cref="DirectoryReply{T}"/> the authority looks at on a later frame.
/// </summary>
public interface IRoomDirectory : IDisposable
{
    /// <summary>This node's name, unique among the nodes.</summary>
    string NodeName { get; }

    /// <summary>Whether the shared store answers in time now (judged by its answers, not by an open socket); without it no new room can be made.</summary>
    bool IsAvailable { get; }

    /// <summary>Goes up whenever the rooms or nodes of the snapshot change, on any node.</summary>
    long ChangeCount { get; }

    /// <summary>Every room of every live node, as last refreshed.</summary>
    IReadOnlyList<DirectoryRoom> Rooms { get; }

    /// <summary>Every live node, as last refreshed (this one included once it has registered).</summary>
    IReadOnlyList<DirectoryNode> Nodes { get; }

    /// <summary>Takes a room name for this node, atomically across all nodes; the answer is null when it is ours, else the reason it is not.</summary>
    DirectoryReply<string?> Claim(DirectoryRoom room);

    /// <summary>
    /// Picks the node for a new room <paramref name="room"/>, among this one and <paramref name="others"/> (live,
    /// not draining), by <see cref="PlacementRule"/>, and counts the room on it until its claim arrives or a
    /// ticket's lifetime has passed. The answer is the chosen node's name; null for this node, and when the
    /// store does not answer (the claim that follows tells the player).
    /// </summary>
    DirectoryReply<string?> Place(string room, IReadOnlyList<string> others);

    /// <summary>
    /// Whether this node may take players into its room <paramref name="room"/> now: it holds the
    /// name and its lease on it has not run out (a node cut off or paused for longer may have lost
    /// the name to another node, and must not fill a second room of that name).
    /// </summary>
    bool Holds(string room);

    /// <summary>A room of ours whose name another node holds now (our lease ran out); false when there is none.</summary>
    bool TryTakeLostRoom(out string room);

    /// <summary>
    /// Where <paramref name="room"/> lives, asked of the shared store itself: for a name the snapshot does not
    /// hold yet (made a moment ago on another node). The answer is null when no live node holds it.
    /// </summary>
    DirectoryReply<DirectoryRoom?> Locate(string room);

    /// <summary>A room of ours changed (players, openness); the others hear of it.</summary>
    void Update(DirectoryRoom room);

    /// <summary>A room of ours closed; its name is free again.</summary>
    void Release(string room);

    /// <summary>This node's load, sent with its next heartbeat; a draining node takes no new rooms.</summary>
    void ReportLoad(int players, int rooms, bool draining = false);

    /// <summary>
    /// A one-time ticket that lets <paramref name="nickName"/>, on the connection <paramref name="holder"/>,
    /// create or join <paramref name="room"/> on <paramref name="node"/> within a few seconds; the answer
    /// is null when the store is unavailable.
    /// </summary>
    DirectoryReply<string?> IssueTicket(string room, string nickName, string holder, string node);

    /// <summary>
    /// Uses up a ticket meant for this node and held by <paramref name="holder"/>; the answer is null when there
    /// is no such ticket (unknown, used, expired, for another node or another connection). A ticket that does
    /// not match is left as it was, so nobody but its holder can spend it.
    /// </summary>
    DirectoryReply<JoinTicket?> RedeemTicket(string token, string holder);

    /// <summary>Round trip of the last health probe to the shared store, in milliseconds; NaN before the first.</summary>
    double RoundTripMilliseconds { get; }
}
