namespace Wobblepot.Network.Protocol;

/// <summary>
/// The reasons a room server gives for the refusals a player can meet, as the server words them.
/// Clients tell the player what happened by these words, so both sides take them from here.
/// </summary>
public static class Refusals
{
    public const string RoomFull = "the room is full";
    public const string NoSuchRoom = "no room of that name";
    public const string NameTaken = "a room of that name exists";
    public const string RoomClosed = "the room is closed";
    public const string NoOpenRoom = "no open room to join";
    public const string TooManyRooms = "the server has no room for more rooms";
    /// <summary>A client that makes or joins rooms faster than the server's pace allows.</summary>
    public const string TooManyEntries = "too many rooms made or joined in a short time; wait a few seconds";
    /// <summary>The start of a refused connection's reason when the versions differ.</summary>
    public const string VersionMismatch = "version mismatch";
    /// <summary>What a server that stops tells every client as it closes their connections.</summary>
    public const string ShuttingDown = "the server is shutting down";
}
