using System.Numerics;

namespace Wobblepot.Network.Protocol;

// Every message a client and a room server exchange. They are plain data so that a transport can
// put them on the wire without knowing anything about the game's components. Values inside
// arguments, streams and properties are limited to the kinds in NetValues.

/// <summary>Base of every message between a client and a room server.</summary>
public abstract record NetMessage
{
    /// <summary>
    /// The room this message belongs to, as the server numbered it when the room was made; 0 for
    /// messages outside any room. A late packet from a room the client has left never applies in
    /// the next one.
    /// </summary>
    public int RoomId { get; init; }
}

/// <summary>A player as the room knows it.</summary>
public sealed record PlayerSnapshot(int ActorNumber, string NickName, IReadOnlyDictionary<string, object?> Properties);

/// <summary>A room as a client that enters it needs to know it.</summary>
public sealed record RoomSnapshot(
    string Name,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, string> Properties,
    IReadOnlyList<string> LobbyKeys,
    IReadOnlyList<PlayerSnapshot> Players,
    int MasterActorNumber);

/// <summary>One entry of the lobby's room list: only the lobby-listed properties travel.</summary>
public sealed record RoomListEntry(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, IReadOnlyDictionary<string, string> Properties);

// ---- Client to server: connection and lobby ----

/// <summary>The client asks to be listed in the lobby and to receive its room list.</summary>
public sealed record JoinLobbyRequest : NetMessage;

// ---- Client to server: rooms ----

/// <summary>Create a room and enter it. <paramref name="MaxPlayers"/> 0 asks for the server's own limit.</summary>
public sealed record CreateRoomRequest(
    string Name,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, string> Properties,
    IReadOnlyList<string> LobbyKeys,
    string NickName,
    IReadOnlyDictionary<string, object?> PlayerProperties) : NetMessage;

/// <summary>Enter an existing room by its exact name.</summary>
public sealed record JoinRoomRequest(string Name, string NickName, IReadOnlyDictionary<string, object?> PlayerProperties) : NetMessage;

/// <summary>Enter any open room that has space.</summary>
public sealed record JoinRandomRoomRequest(string NickName, IReadOnlyDictionary<string, object?> PlayerProperties) : NetMessage;

public sealed record LeaveRoomRequest : NetMessage;

/// <summary>The local player's name or custom properties changed while in a room.</summary>
public sealed record SetPlayerPropertiesRequest(string NickName, IReadOnlyDictionary<string, object?> Properties) : NetMessage;

// ---- Server to client: connection and lobby ----

public sealed record ConnectedNotice : NetMessage;
/// <summary>A connection attempt did not come up.</summary>
public sealed record ConnectFailedNotice(string Reason) : NetMessage;
/// <summary>A standing connection was lost.</summary>
public sealed record ConnectionLostNotice(string Reason) : NetMessage;
public sealed record JoinedLobbyNotice : NetMessage;
/// <summary>
/// The lobby's room list; sent on joining the lobby and whenever a listed room changes. The list
/// fits one packet: <paramref name="Unlisted"/> rooms did not fit and are left out.
/// </summary>
public sealed record RoomListNotice(IReadOnlyList<RoomListEntry> Rooms, int Unlisted = 0) : NetMessage;

// ---- Server to client: rooms ----

/// <summary>
/// The client is in the room as <paramref name="LocalActorNumber"/>; <paramref name="Created"/> when
/// it made the room. Its spawns take view ids from block <paramref name="ViewIdBlock"/> (see <see cref="ViewIdBlocks"/>).
/// </summary>
public sealed record JoinedRoomNotice(RoomSnapshot Room, int LocalActorNumber, bool Created, int ViewIdBlock) : NetMessage;
/// <summary>The server's answer to <see cref="LeaveRoomRequest"/>: the client is out of the room.</summary>
public sealed record LeftRoomNotice : NetMessage;
public sealed record CreateRoomFailedNotice(string Reason) : NetMessage;
public sealed record JoinRoomFailedNotice(string Reason) : NetMessage;
public sealed record PlayerEnteredNotice(PlayerSnapshot Player) : NetMessage;
public sealed record PlayerLeftNotice(int ActorNumber) : NetMessage;
public sealed record MasterClientSwitchedNotice(int ActorNumber) : NetMessage;
public sealed record PlayerPropertiesNotice(int ActorNumber, string NickName, IReadOnlyDictionary<string, object?> Properties) : NetMessage;

// ---- Both ways: networked objects ----

/// <summary>
/// A networked spawn of a template. <paramref name="ViewIds"/> go to the template's network views
/// in the order they are found (root first, then children depth-first).
/// </summary>
public sealed record SpawnMessage(
    int OwnerActorNumber,
    string Template,
    IReadOnlyList<int> ViewIds,
    Vector3 Position,
    Quaternion Rotation,
    int Group,
    IReadOnlyList<object?>? Data,
    double SentTime) : NetMessage;

/// <summary>A networked destroy of the object that carries the first of <paramref name="ViewIds"/>.</summary>
public sealed record DestroyMessage(IReadOnlyList<int> ViewIds, int SenderActorNumber) : NetMessage;

/// <summary>
/// A remote call on one networked object. <paramref name="TargetActorNumber"/> is used when
/// <paramref name="Targets"/> is <see cref="RemoteTargets.Player"/>.
/// </summary>
public sealed record RemoteCallMessage(
    int ViewId,
    string Method,
    IReadOnlyList<object?> Arguments,
    RemoteTargets Targets,
    int TargetActorNumber,
    int SenderActorNumber,
    double SentTime) : NetMessage;

/// <summary>One serialised-stream update of a networked object, written by its owner.</summary>
public sealed record StreamMessage(int ViewId, IReadOnlyList<object?> Values, int SenderActorNumber, double SentTime) : NetMessage;
