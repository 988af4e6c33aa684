/*
 * Plays the server side of the room protocol for transports in the same process. A transport's
 * Connect, Disconnect and flushed messages call straight into it; Receive picks a handler by
 * message type, and the handler answers through Deliver, which queues notices in a transport's
 * inbox until that client polls. Sessions are held by transport and rooms by name; a client's Room
 * and the room's Members point at each other, and Enter and Leave keep the two in step. A room's
 * Owners decide who may act on a view, and its Cache is replayed to later joiners. There is no
 * locking, so clients must be stepped one at a time.
 */
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.InMemory;

/// <summary>
/// A room server in memory, for tests and for playing a room inside one process. It owns the
/// truth of the rooms: membership, actor numbers, the master client and its hand-over, the
/// spawns and buffered calls a late joiner receives, cleanup when a player leaves, and the
/// checks a server must make (who may write or destroy what, name and text sizes, room limits).
/// </summary>
public sealed class InMemoryRoomServer
{
    /// <summary>Longest room name accepted, in characters.</summary>
    public const int MaxRoomNameLength = 64;
    /// <summary>Player names are cut to this many characters.</summary>
    public const int MaxPlayerNameLength = 32;
    /// <summary>Longest text accepted in a remote call or stream, in characters.</summary>
    public const int MaxTextLength = 4096;

    /// <summary>
    /// Holds a transport just while it is connected: Connect adds it, Disconnect removes it, and
    /// Receive ignores a transport that is not in here.
    /// </summary>
    private readonly Dictionary<InMemoryTransport, Client> _clients = new();
    /// <summary>
    /// Names are compared ordinally, so "Arena" and "arena" are two rooms. Versions share this one
    /// table: a name taken under one version cannot be created under another. A room stays here
    /// while it has members.
    /// </summary>
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private int _unnamedRooms;

    /// <summary>When set, connection attempts fail (a server that is down).</summary>
    public bool RefuseConnections { get; set; }

    /// <summary>Messages the server threw away as not allowed, for tests and logs.</summary>
    public List<string> Rejected { get; } = new();

    public InMemoryTransport CreateTransport() => new(this);

    /// <summary>
    /// A live view of the table, not a copy: it follows rooms as they come and go, so copy it
    /// before stepping clients inside a loop over it.
    /// </summary>
    public IReadOnlyCollection<string> RoomNames => _rooms.Keys;

    /// <summary>Actor numbers in a room, in order, or empty when there is no such room.</summary>
    public IReadOnlyList<int> ActorsIn(string room) =>
        _rooms.TryGetValue(room, out var r) ? r.Members.Select(m => m.Actor).OrderBy(a => a).ToArray() : Array.Empty<int>();

    /// <summary>
    /// Gives 0 when there is no such room; actor numbers start at 1, so 0 can't be mistaken for a
    /// player.
    /// </summary>
    public int MasterOf(string room) => _rooms.TryGetValue(room, out var r) ? r.MasterActor : 0;

    /// <summary>Cuts a client off, as a lost connection would: it hears that the connection was lost.</summary>
    public void DropConnection(InMemoryTransport transport, string reason = "the server closed the connection")
    {
        if (!_clients.ContainsKey(transport)) return;
        // The server's own Disconnect leaves the inbox alone, unlike the transport's, which clears
        // it, so the client can still read this notice after the cut.
        transport.Deliver(new ConnectionLostNotice(reason));
        Disconnect(transport);
    }

    // ---- Connection ----

    internal void Connect(InMemoryTransport transport, string version)
    {
        // A second connect keeps the standing session, with its room and its first version.
        if (_clients.ContainsKey(transport)) return;
        if (RefuseConnections)
        {
            // A refused transport is not registered, so it can simply try again later.
            transport.Deliver(new ConnectFailedNotice("the server is not accepting connections"));
            return;
        }
        _clients[transport] = new Client(transport, version);
        // Opens the transport's Send and Flush, which do nothing while this is false.
        transport.IsConnected = true;
        transport.Deliver(new ConnectedNotice());
    }

    internal void Disconnect(InMemoryTransport transport)
    {
        // Clearing the flag also stops a Flush in progress, as its loop tests it before each
        // message.
        transport.IsConnected = false;
        // A repeated disconnect ends here, so the room is left just once.
        if (!_clients.Remove(transport, out var client)) return;
        if (client.Room is not null) Leave(client);
    }

    /// <summary>
    /// Runs inside the sender's Flush, so one message has taken full effect on rooms and inboxes
    /// before the next is looked at.
    /// </summary>
    internal void Receive(InMemoryTransport transport, NetMessage message)
    {
        if (!_clients.TryGetValue(transport, out var client)) return;
        switch (message)
        {
            case JoinLobbyRequest: JoinLobby(client); break;
            case CreateRoomRequest m: Create(client, m); break;
            case JoinRoomRequest m: JoinByName(client, m); break;
            case JoinRandomRoomRequest m: JoinRandom(client, m); break;
            case LeaveRoomRequest: if (client.Room is not null) Leave(client); break;
            case SetPlayerPropertiesRequest m: SetProperties(client, m); break;
            case SpawnMessage m: Spawn(client, m); break;
            case DestroyMessage m: DestroyObject(client, m); break;
            case RemoteCallMessage m: Call(client, m); break;
            case StreamMessage m: Stream(client, m); break;
            default: Reject(client, $"unexpected {message.GetType().Name}"); break;
        }
    }

    // ---- Lobby ----

    private void JoinLobby(Client client)
    {
        // A client is never in the lobby and in a room at once: this refuses the one, Enter clears
        // the other. After leaving a room the client must ask for the lobby again.
        if (client.Room is not null) return;
        client.InLobby = true;
        client.Transport.Deliver(new JoinedLobbyNotice());
        client.Transport.Deliver(new RoomListNotice(ListFor(client.Version)));
    }

    /// <summary>
    /// Closed and full rooms are listed too, with their state shown. Only properties named in
    /// LobbyKeys go out: with properties "map" and "seed" and the key "map", the lobby sees just
    /// "map".
    /// </summary>
    private RoomListEntry[] ListFor(string version) =>
        _rooms.Values.Where(r => r.Version == version && r.IsVisible)
            .Select(r => new RoomListEntry(r.Name, r.Members.Count, r.MaxPlayers, r.IsOpen,
                r.Properties.Where(p => r.LobbyKeys.Contains(p.Key)).ToDictionary(p => p.Key, p => p.Value)))
            .ToArray();

    /// <summary>
    /// Sends the whole list afresh rather than a change. Enter and Leave call it because both alter
    /// a room's member count.
    /// </summary>
    private void UpdateLobby(string version)
    {
        foreach (var c in _clients.Values)
            if (c.InLobby && c.Version == version) c.Transport.Deliver(new RoomListNotice(ListFor(version)));
    }

    // ---- Rooms ----

    private void Create(Client client, CreateRoomRequest m)
    {
        // The checks all come before the room is stored, so a refused create leaves no room behind
        // and the client where it was.
        if (client.Room is not null) { client.Transport.Deliver(new CreateRoomFailedNotice("already in a room")); return; }
        // The first unnamed room is "Room 1". The counter moves on even if a later check refuses
        // the request.
        var name = string.IsNullOrEmpty(m.Name) ? $"Room {++_unnamedRooms}" : m.Name;
        if (name.Length > MaxRoomNameLength) { client.Transport.Deliver(new CreateRoomFailedNotice("the room name is too long")); return; }
        if (_rooms.ContainsKey(name)) { client.Transport.Deliver(new CreateRoomFailedNotice("a room of that name exists")); return; }
        if (m.Properties.Values.Any(v => v.Length > MaxTextLength)) { client.Transport.Deliver(new CreateRoomFailedNotice("a room property is too long")); return; }
        // A negative player limit becomes 0, which IsFull reads as no limit. The collections are
        // copied because messages pass by reference within the process, and the sender may still
        // hold them.
        var room = new ServerRoom(name, client.Version, Math.Max(0, m.MaxPlayers), m.IsOpen, m.IsVisible,
            new Dictionary<string, string>(m.Properties), m.LobbyKeys.ToArray());
        // Stored before Enter, whose lobby update lists what is in the table.
        _rooms[name] = room;
        Enter(client, room, m.NickName, m.PlayerProperties, created: true);
    }

    /// <summary>
    /// Reaches invisible rooms as well, which JoinRandom passes over. A room of another version
    /// gets the same answer as a missing one.
    /// </summary>
    private void JoinByName(Client client, JoinRoomRequest m)
    {
        if (client.Room is not null) { client.Transport.Deliver(new JoinRoomFailedNotice("already in a room")); return; }
        if (!_rooms.TryGetValue(m.Name, out var room) || room.Version != client.Version)
        {
            client.Transport.Deliver(new JoinRoomFailedNotice("no room of that name"));
            return;
        }
        if (!room.IsOpen) { client.Transport.Deliver(new JoinRoomFailedNotice("the room is closed")); return; }
        if (room.IsFull) { client.Transport.Deliver(new JoinRoomFailedNotice("the room is full")); return; }
        Enter(client, room, m.NickName, m.PlayerProperties, created: false);
    }

    private void JoinRandom(Client client, JoinRandomRoomRequest m)
    {
        if (client.Room is not null) { client.Transport.Deliver(new JoinRoomFailedNotice("already in a room")); return; }
        // No random draw: the first fitting room in the table's enumeration order is taken.
        var room = _rooms.Values.FirstOrDefault(r => r.Version == client.Version && r.IsOpen && r.IsVisible && !r.IsFull);
        if (room is null) { client.Transport.Deliver(new JoinRoomFailedNotice("no open room to join")); return; }
        Enter(client, room, m.NickName, m.PlayerProperties, created: false);
    }

    /// <summary>
    /// Callers have already checked that the client is in no room and that this one may be entered;
    /// nothing is checked again here.
    /// </summary>
    private void Enter(Client client, ServerRoom room, string nickName, IReadOnlyDictionary<string, object?> properties, bool created)
    {
        client.Room = room;
        client.InLobby = false;
        // Numbers are not reused within a room: if actor 2 leaves a room of 1 and 2, the next to
        // enter is 3. The view id range in Spawn depends on this number.
        client.Actor = room.NextActor++;
        client.NickName = CutName(nickName);
        client.Properties = new Dictionary<string, object?>(properties);
        room.Members.Add(client);
        if (created || room.MasterActor == 0) room.MasterActor = client.Actor;
        // Taken after the client is added and the master set, so the joiner finds itself in the
        // snapshot. It must arrive before the cached messages, which belong to this room.
        client.Transport.Deliver(new JoinedRoomNotice(room.Snapshot(), client.Actor, created));
        // What a late joiner must see: the spawns still standing and the buffered calls, in the order they happened.
        foreach (var cached in room.Cache) client.Transport.Deliver(cached);
        foreach (var other in room.Members)
            if (other != client) other.Transport.Deliver(new PlayerEnteredNotice(client.Snapshot()));
        UpdateLobby(room.Version);
    }

    private void Leave(Client client)
    {
        var room = client.Room!;
        client.Room = null;
        // Removed first, so the notices and the choice of a new master below concern only those
        // who remain.
        room.Members.Remove(client);
        // The leaver's objects go with them, and so do the calls buffered on them. Calls on scene
        // objects stay: those objects outlive any one player.
        var gone = room.Owners.Where(o => o.Value == client.Actor).Select(o => o.Key).ToHashSet();
        room.ForgetViews(gone);
        if (room.Members.Count == 0)
        {
            // The cache and owners go with the room, so a later room of the same name starts
            // empty.
            _rooms.Remove(room.Name);
        }
        else
        {
            foreach (var other in room.Members) other.Transport.Deliver(new PlayerLeftNotice(client.Actor));
            if (room.MasterActor == client.Actor)
            {
                // The lowest remaining number takes over: when master 1 leaves 2, 3 and 5 behind,
                // it is 2. Min needs a member, which the branch ensures.
                room.MasterActor = room.Members.Min(m => m.Actor);
                foreach (var other in room.Members) other.Transport.Deliver(new MasterClientSwitchedNotice(room.MasterActor));
            }
        }
        // Reset last, because the ownership search, the leave notice and the master check above
        // all read it.
        client.Actor = 0;
        UpdateLobby(room.Version);
    }

    private void SetProperties(Client client, SetPlayerPropertiesRequest m)
    {
        if (client.Room is null) return;
        client.NickName = CutName(m.NickName);
        // Replaces the whole set, with no merging. A new dictionary each time leaves the one
        // inside earlier notices unchanged.
        client.Properties = new Dictionary<string, object?>(m.Properties);
        foreach (var other in client.Room.Members)
            if (other != client) other.Transport.Deliver(new PlayerPropertiesNotice(client.Actor, client.NickName, client.Properties));
    }

    // ---- Networked objects ----

    private void Spawn(Client client, SpawnMessage m)
    {
        if (client.Room is not { } room) return;
        if (m.OwnerActorNumber != client.Actor) { Reject(client, $"spawn for actor {m.OwnerActorNumber}"); return; }
        var low = client.Actor * RoomService.ViewIdsPerActor;
        // With N ids per actor, actor 2 may use 2N+1 to 3N-1; the multiples of N belong to nobody.
        // An id still standing can't be spawned twice.
        if (m.ViewIds.Any(id => id <= low || id >= low + RoomService.ViewIdsPerActor || room.Owners.ContainsKey(id)))
        {
            Reject(client, $"spawn of \"{m.Template}\" with view ids outside its own");
            return;
        }
        if (!TextsFit(m.Data)) { Reject(client, "spawn data too long"); return; }
        foreach (var id in m.ViewIds) room.Owners[id] = client.Actor;
        room.Cache.Add(m);
        Broadcast(room, client, m);
    }

    private void DestroyObject(Client client, DestroyMessage m)
    {
        // The first id decides who may destroy, so an empty list has nothing to judge.
        if (client.Room is not { } room || m.ViewIds.Count == 0) return;
        var isMaster = room.MasterActor == client.Actor;
        var spawned = room.Owners.TryGetValue(m.ViewIds[0], out var owner);
        // A spawned view may be destroyed by its owner or the master; a view without an owner
        // entry counts as a scene object, which only the master may destroy.
        if (spawned ? owner != client.Actor && !isMaster : !isMaster)
        {
            Reject(client, $"destroy of view {m.ViewIds[0]}, which it does not own");
            return;
        }
        // For spawned views the request is narrowed to those of the first view's owner: naming two
        // views of actor 2 and then one of actor 3 removes just the first two.
        var ids = spawned ? room.Owners.Where(o => m.ViewIds.Contains(o.Key) && o.Value == owner).Select(o => o.Key).ToHashSet() : m.ViewIds.ToHashSet();
        // For a spawned object this also drops its cached spawn, so later joiners never see it and
        // no destroy need be cached.
        room.ForgetViews(ids);
        var forwarded = new DestroyMessage(ids.ToArray(), client.Actor);
        // A scene object stays gone for clients that enter later.
        if (!spawned) room.Cache.Add(forwarded);
        Broadcast(room, client, forwarded);
    }

    private void Call(Client client, RemoteCallMessage m)
    {
        if (client.Room is not { } room) return;
        if (m.SenderActorNumber != client.Actor) { Reject(client, $"remote call \"{m.Method}\" in another player's name"); return; }
        if (!TextsFit(m.Arguments) || m.Method.Length > MaxTextLength) { Reject(client, $"remote call \"{m.Method}\" too long"); return; }
        // All and Others come to the same here, since Broadcast skips the sender.
        switch (m.Targets)
        {
            case RemoteTargets.All or RemoteTargets.Others or RemoteTargets.AllBuffered or RemoteTargets.OthersBuffered:
                Broadcast(room, client, m);
                break;
            case RemoteTargets.MasterClient:
                SendTo(room, client, room.MasterActor, m);
                break;
            case RemoteTargets.Player:
                SendTo(room, client, m.TargetActorNumber, m);
                break;
        }
        // Kept whether or not anyone was there to receive it; Enter replays it until ForgetViews
        // drops its view.
        if (m.Targets.IsBuffered()) room.Cache.Add(m);
    }

    private void Stream(Client client, StreamMessage m)
    {
        if (client.Room is not { } room) return;
        // A view with an owner is driven by that owner alone, not the master; one without is
        // driven by the master. Streams are not cached, so a joiner waits for the next update.
        var drives = room.Owners.TryGetValue(m.ViewId, out var owner) ? owner == client.Actor : room.MasterActor == client.Actor;
        if (!drives || m.SenderActorNumber != client.Actor) { Reject(client, $"stream of view {m.ViewId}, which it does not drive"); return; }
        if (!TextsFit(m.Values)) { Reject(client, "stream too long"); return; }
        Broadcast(room, client, m);
    }

    private static void Broadcast(ServerRoom room, Client from, NetMessage m)
    {
        foreach (var other in room.Members)
            if (other != from) other.Transport.Deliver(m);
    }

    /// <summary>
    /// Nothing is sent when the actor is not in the room or is the sender itself.
    /// </summary>
    private static void SendTo(ServerRoom room, Client from, int actor, NetMessage m)
    {
        var target = room.Members.Find(c => c.Actor == actor);
        if (target is not null && target != from) target.Transport.Deliver(m);
    }

    /// <summary>
    /// An array of strings is measured as a whole, null entries counting 0: two of 2048 characters
    /// just fit. Byte arrays may hold 16384 bytes, and a missing list fits.
    /// </summary>
    private static bool TextsFit(IReadOnlyList<object?>? values) =>
        values is null || values.All(v => v switch
        {
            string s => s.Length <= MaxTextLength,
            string[] a => a.Sum(s => s?.Length ?? 0) <= MaxTextLength,
            byte[] b => b.Length <= MaxTextLength * 4,
            _ => true,
        });

    private static string CutName(string? name) =>
        string.IsNullOrEmpty(name) ? "" : name.Length > MaxPlayerNameLength ? name[..MaxPlayerNameLength] : name;

    /// <summary>
    /// Only records the refusal: the sender is not told and stays connected. Actor 0 in the text
    /// means a client outside any room.
    /// </summary>
    private void Reject(Client client, string what) => Rejected.Add($"actor {client.Actor}: {what}");

    // ---- State ----

    private sealed class Client(InMemoryTransport transport, string version)
    {
        public InMemoryTransport Transport { get; } = transport;
        public string Version { get; } = version;
        public bool InLobby { get; set; }
        public ServerRoom? Room { get; set; }
        /// <summary>
        /// 0 while in no room; otherwise unique within the room.
        /// </summary>
        public int Actor { get; set; }
        public string NickName { get; set; } = "";
        public Dictionary<string, object?> Properties { get; set; } = new();

        public PlayerSnapshot Snapshot() => new(Actor, NickName, new Dictionary<string, object?>(Properties));
    }

    private sealed class ServerRoom(string name, string version, int maxPlayers, bool isOpen, bool isVisible,
        Dictionary<string, string> properties, string[] lobbyKeys)
    {
        public string Name { get; } = name;
        public string Version { get; } = version;
        public int MaxPlayers { get; } = maxPlayers;
        public bool IsOpen { get; } = isOpen;
        public bool IsVisible { get; } = isVisible;
        public Dictionary<string, string> Properties { get; } = properties;
        public string[] LobbyKeys { get; } = lobbyKeys;
        public List<Client> Members { get; } = new();
        public int MasterActor { get; set; }
        public int NextActor { get; set; } = 1;
        /// <summary>Spawns, buffered calls and scene-object destroys, in the order they happened.</summary>
        public List<NetMessage> Cache { get; } = new();
        /// <summary>Owner actor of every spawned view still standing.</summary>
        public Dictionary<int, int> Owners { get; } = new();

        /// <summary>
        /// With a limit of 4 the fourth member fills the room; a limit of 0 never does.
        /// </summary>
        public bool IsFull => MaxPlayers > 0 && Members.Count >= MaxPlayers;

        public void ForgetViews(IReadOnlySet<int> ids)
        {
            if (ids.Count == 0) return;
            foreach (var id in ids) Owners.Remove(id);
            // A spawn goes if any of its ids is in the set. Scene-object destroys fall to the last
            // case and stay, so later joiners still hear of them.
            Cache.RemoveAll(m => m switch
            {
                SpawnMessage s => s.ViewIds.Any(ids.Contains),
                RemoteCallMessage c => ids.Contains(c.ViewId),
                _ => false,
            });
        }

        public RoomSnapshot Snapshot() => new(Name, MaxPlayers, IsOpen, IsVisible, new Dictionary<string, string>(Properties), LobbyKeys,
            Members.OrderBy(m => m.Actor).Select(m => m.Snapshot()).ToArray(), MasterActor);
    }
}
