namespace Wobblepot.Network.Protocol;

/// <summary>
/// The reasons a service of several server nodes gives for what a player can meet when one of its
/// parts fails, as the nodes word them. The game tells the player what happened by these words
/// (each has a text of its own in the game's tables), so both sides take them from here.
/// </summary>
public static class NodeRefusals
{
    /// <summary>The shared room directory does not answer in time: no new room, no new player in a room.</summary>
    public const string DirectoryUnavailable = "the room directory is unavailable";
    /// <summary>The directory has just come back; owners of live rooms register first.</summary>
    public const string DirectoryRecovering = "the room directory is recovering; try again in a few seconds";
    /// <summary>A draining node turns a new room or player down.</summary>
    public const string Draining = "this server is closing for an update; try again in a moment";
    /// <summary>What a drained node tells the players still in its lobby as it stops.</summary>
    public const string RestartingForUpdate = "the server is restarting for an update; connect again";
    /// <summary>A node cut off past its lease closes its copy of a room whose name another node holds now.</summary>
    public const string RoomNameLost = "the room was closed: another server took its name while this one was cut off; connect again";
    /// <summary>A join ticket that is used, stale, foreign or for another connection.</summary>
    public const string TicketRefused = "a join ticket that is not valid here";
    /// <summary>The start of the reason a client gives when the node a redirect named cannot be reached.</summary>
    public const string RoomServerUnreachable = "the room's server could not be reached";
}
