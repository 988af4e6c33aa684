using Wobblepot.Network.Authority.Directory;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Authority;

public sealed partial class RoomAuthority
{
    // ---- Lobby ----

    private void JoinLobby(Peer peer)
    {
        if (peer.Room is not null) return;
        peer.InLobby = true;
        Send(peer, new JoinedLobbyNotice());
        Send(peer, ListFor(peer.Version));
    }

    // When more rooms exist than one packet lists, the ones a player can still join come first
    // (this node's and the other nodes' alike), so a new room is not crowded out by full ones.
    private RoomListNotice ListFor(string version) =>
        RoomListBudget.Trim(_rooms.Values.Where(r => r.Version == version && r.IsVisible)
            .Select(r => new RoomListEntry(r.Name, r.Members.Count, r.MaxPlayers, r.IsOpen, ListedProperties(r)))
            .Concat(OtherNodesRooms(version))
            .OrderBy(e => RoomListBudget.Joinable(e) ? 0 : 1));

    // What the lobby shows of a room: its listed properties, and whether everybody in it has been caught.
    private static Dictionary<string, string> ListedProperties(AuthorityRoom r)
    {
        var listed = r.Properties.Where(p => r.LobbyKeys.Contains(p.Key)).ToDictionary(p => p.Key, p => p.Value);
        if (r.Members.Count > 0 && r.Members.TrueForAll(m => m.Properties.TryGetValue(GameWire.CaughtProperty, out var v) && v is true))
            listed[GameWire.InPlayListKey] = "1";
        return listed;
    }

    // ---- Rooms ----

    private void Create(Peer peer, CreateRoomRequest m)
    {
        if (!EntryAllowed(peer)) { RefuseCreate(peer, TooManyEntries); return; }
        if (RefusedTicket(peer)) { RefuseCreate(peer, NodeRefusals.TicketRefused); return; }
        var failed = CreateRefusal(peer, m, out var name);
        if (failed is not null)
        {
            RefuseCreate(peer, failed);
            return;
        }
        if (PlacedElsewhere(peer, m, name)) return;
        CreateHere(peer, m, name);
    }

    private void CreateHere(Peer peer, CreateRoomRequest m, string name)
    {
        if (IsDraining) { RefuseCreate(peer, DrainingRefusal); return; }
        var max = m.MaxPlayers <= 0 || m.MaxPlayers > Rules.MaxPlayersPerRoom ? Rules.MaxPlayersPerRoom : m.MaxPlayers;
        var lobbyKeys = m.LobbyKeys.Where(m.Properties.ContainsKey).Distinct().ToArray();
        var room = new AuthorityRoom(_nextRoomId++, name, peer.Version, max, m.IsOpen, m.IsVisible,
            new Dictionary<string, string>(m.Properties, StringComparer.Ordinal), lobbyKeys);
        if (_nextRoomId == int.MaxValue) _nextRoomId = 1;
        if (Directory is not null) ClaimAndEnter(peer, room, m);
        else OpenRoom(peer, room, m);
    }

    private void OpenRoom(Peer peer, AuthorityRoom room, CreateRoomRequest m)
    {
        _rooms[room.Name] = room;
        Log($"room created \"{TextRules.ForLog(room.Name)}\" (#{room.Id}, {room.MaxPlayers} seats) by #{peer.Id}; {_rooms.Count} rooms");
        Enter(peer, room, m.NickName, m.PlayerProperties, created: true);
    }

    private void RefuseCreate(Peer peer, string reason)
    {
        Metrics.CountRefusal("create", reason);
        LogRefusal(peer, "create", reason);
        Send(peer, new CreateRoomFailedNotice(reason));
    }

    private void RefuseJoin(Peer peer, string reason)
    {
        Metrics.CountRefusal("join", reason);
        LogRefusal(peer, "join", reason);
        Send(peer, new JoinRoomFailedNotice(reason));
    }

    private void LogRefusal(Peer peer, string kind, string reason)
    {
        if (_log is not null && _throttle.ShouldLog($"{kind} refused: {reason}", out var repeats))
            _log($"refused #{peer.Id}'s {kind}: {reason}{(repeats > 1 ? $" ({repeats} times so far)" : "")}");
    }

    private string? CreateRefusal(Peer peer, CreateRoomRequest m, out string name)
    {
        name = TextRules.CleanName(m.Name, NetLimits.MaxRoomNameLength + 1);
        if (peer.Room is not null) return "already in a room";
        if (name.Length > NetLimits.MaxRoomNameLength) return "the room name is too long";
        if (name.Length == 0)
        {
            do name = UnnamedRoom(++_unnamedRooms); while (_rooms.ContainsKey(name) || _claiming.Contains(name));
        }
        if (_rooms.ContainsKey(name) || _claiming.Contains(name)) return Refusals.NameTaken;
        if (_rooms.Count >= Rules.MaxRooms) return Refusals.TooManyRooms;
        if ((PropertiesRefusal(m.PlayerProperties) ?? PlayerDataRefusal(m.NickName, m.PlayerProperties)) is { } why) return why;
        return null;
    }

    private void JoinByName(Peer peer, JoinRoomRequest m)
    {
        if (peer.Room is not null) { RefuseJoin(peer, "already in a room"); return; }
        if (!EntryAllowed(peer)) { RefuseJoin(peer, TooManyEntries); return; }
        if (RefusedTicket(peer)) { RefuseJoin(peer, NodeRefusals.TicketRefused); return; }
        if (JoinElsewhere(peer, m)) return;
        if (!_rooms.TryGetValue(m.Name, out var room) || room.Version != peer.Version)
        {
            if (!LocateElsewhere(peer, m)) RefuseJoin(peer, Refusals.NoSuchRoom);
            return;
        }
        if (JoinRefusal(room, m.NickName, m.PlayerProperties) is { } why) { RefuseJoin(peer, why); return; }
        Enter(peer, room, m.NickName, m.PlayerProperties, created: false);
    }

    private void JoinRandom(Peer peer, JoinRandomRoomRequest m)
    {
        if (peer.Room is not null) { RefuseJoin(peer, "already in a room"); return; }
        if (!EntryAllowed(peer)) { RefuseJoin(peer, TooManyEntries); return; }
        var room = _rooms.Values.FirstOrDefault(r => r.Version == peer.Version && r.IsOpen && r.IsVisible && !r.IsFull
            && (Directory is null || Directory.Holds(r.Name)));
        if (room is null || IsDraining) { RefuseJoin(peer, Refusals.NoOpenRoom); return; }
        if ((PropertiesRefusal(m.PlayerProperties) ?? PlayerDataRefusal(m.NickName, m.PlayerProperties)) is { } why) { RefuseJoin(peer, why); return; }
        Enter(peer, room, m.NickName, m.PlayerProperties, created: false);
    }

    private string? JoinRefusal(AuthorityRoom room, string nickName, IReadOnlyDictionary<string, object?> properties)
    {
        if (!room.IsOpen) return Refusals.RoomClosed;
        if (room.IsFull) return Refusals.RoomFull;
        if (IsDraining) return DrainingRefusal;
        // A node cut off from the others for longer than its lease may have lost the name: no new players until it knows.
        if (Directory is not null && !Directory.Holds(room.Name)) return DirectoryRefusals.Unavailable;
        return PropertiesRefusal(properties) ?? PlayerDataRefusal(nickName, properties);
    }

    private void Enter(Peer peer, AuthorityRoom room, string nickName, IReadOnlyDictionary<string, object?> properties, bool created)
    {
        peer.Room = room;
        peer.InLobby = false;
        peer.Actor = room.TakeActorNumber();
        peer.Block = room.FreeBlock();
        peer.NickName = TextRules.CleanName(nickName, NetLimits.MaxNickNameLength);
        peer.Properties = new Dictionary<string, object?>(properties, StringComparer.Ordinal);
        room.Members.Add(peer);
        var master = room.MasterActor;
        if (created || room.MasterActor == 0) room.MasterActor = peer.Actor;
        // The snapshot names the master, so a late joiner knows it before any replay below runs.
        var joined = NetCodec.Encode(new JoinedRoomNotice(room.Snapshot(), peer.Actor, created, peer.Block) { RoomId = room.Id });
        if (joined.Length > NetLimits.MaxPacketBytes)
        {
            // An answer the client could never read would seat a player that never arrives.
            room.Members.Remove(peer);
            room.MasterActor = master;
            peer.Room = null;
            peer.Actor = 0;
            peer.Block = 0;
            peer.InLobby = true;
            if (created)
            {
                _rooms.Remove(room.Name);
                PublishRoom(room);
            }
            const string why = "the room's player data is too large to send; try another room";
            Send(peer, created ? new CreateRoomFailedNotice(why) : new JoinRoomFailedNotice(why));
            return;
        }
        _playersInRooms++;
        peer.RoomEntries.Take(Rules.RoomEntries, _clock());
        SendPacket(peer, joined, Delivery.ReliableOrdered);
        // What a late joiner must see: the spawns still standing and the buffered calls, in the order they happened.
        foreach (var cached in room.Cache) Send(peer, cached);
        var entered = new PlayerEnteredNotice(peer.Snapshot()) { RoomId = room.Id };
        Broadcast(room, peer, entered);
        _lobbyDirty = true;
        PublishRoom(room);
    }

    private void Leave(Peer peer, bool answer)
    {
        var room = peer.Room!;
        peer.Room = null;
        if (room.Members.Remove(peer)) _playersInRooms--;
        // The leaver's objects go with them, and so do the calls buffered on them. Calls on scene
        // objects stay: those objects outlive any one player.
        var gone = room.Owners.Where(o => o.Value == peer.Actor).Select(o => o.Key).ToHashSet();
        room.ForgetViews(gone);
        // Its calls on scene objects go too, or a player could fill the room's buffer and leave it
        // full; the master's own calls (a monster removed for the match) and the match's lasting
        // state (pots taken; kept once each, and bounded) stay the room's.
        room.ForgetCallsOf(peer.Actor, c => Rules.MasterOnlyCalls.Contains(c.Method) || Rules.LastingCalls.Contains(c.Method));
        if (room.Members.Count == 0)
        {
            _rooms.Remove(room.Name);
            Log($"room closed \"{TextRules.ForLog(room.Name)}\" (#{room.Id}); {_rooms.Count} rooms");
        }
        else
        {
            Broadcast(room, null, new PlayerLeftNotice(peer.Actor) { RoomId = room.Id });
            if (room.MasterActor == peer.Actor)
            {
                room.MasterActor = room.Members.Min(m => m.Actor);
                Broadcast(room, null, new MasterClientSwitchedNotice(room.MasterActor) { RoomId = room.Id });
            }
        }
        if (answer) Send(peer, new LeftRoomNotice { RoomId = room.Id });
        peer.Actor = 0;
        peer.Block = 0;
        _lobbyDirty = true;
        PublishRoom(room);
    }

    private void SetProperties(Peer peer, SetPlayerPropertiesRequest m)
    {
        if (!InThisRoom(peer, m)) return;
        if (PropertiesRefusal(m.Properties) is { } why) { Reject(peer, why); return; }
        if (PlayerDataRefusal(m.NickName, m.Properties) is { } tooLarge) { Reject(peer, tooLarge); return; }
        peer.NickName = TextRules.CleanName(m.NickName, NetLimits.MaxNickNameLength);
        peer.Properties = new Dictionary<string, object?>(m.Properties, StringComparer.Ordinal);
        Broadcast(peer.Room!, peer, new PlayerPropertiesNotice(peer.Actor, peer.NickName, peer.Properties) { RoomId = peer.Room!.Id });
        // A catch can make a room's whole party watchers, which the lobby shows.
        if (peer.Room!.IsVisible) _lobbyDirty = true;
    }

    // The decoder already capped counts and sizes; keys must also be names a log line can show.
    private static string? PropertiesRefusal(IReadOnlyDictionary<string, object?> properties)
    {
        if (properties.Count > NetLimits.MaxProperties) return "too many player properties";
        foreach (var (key, value) in properties)
        {
            // Cleaning must leave the key unchanged: one with a tab in it comes out shorter and is
            // refused.
            if (key is null || key.Length == 0 || key.Length > NetLimits.MaxKeyLength || TextRules.CleanName(key, NetLimits.MaxKeyLength) != key)
                return "a player property key is not a plain name";
            if (!ValueFits(value)) return "a player property value is too large";
        }
        return null;
    }

    // A full room's snapshot must fit one packet, whatever its players carry.
    private string? PlayerDataRefusal(string nickName, IReadOnlyDictionary<string, object?> properties)
    {
        if (Rules.MaxPlayerDataBytes <= 0) return null;
        var bytes = NetCodec.Encode(new PlayerEnteredNotice(new PlayerSnapshot(0, nickName, properties))).Length;
        return bytes > Rules.MaxPlayerDataBytes ? $"player data of {bytes} bytes, more than {Rules.MaxPlayerDataBytes}" : null;
    }

    private const string TooManyEntries = Refusals.TooManyEntries;

    // Rooms made or joined count like messages: a burst, then a steady pace; a peer that keeps on
    // past it is cut off. Only an entry that happens counts (it costs the room's snapshot and cache);
    // a refused one costs a short answer, paced by the message rate. Coming back on a new connection
    // is paced too (see Admit).
    private bool EntryAllowed(Peer peer)
    {
        if (peer.RoomEntries.CanTake(Rules.RoomEntries, _clock(), countRefusal: true)) return true;
        Reject(peer, "too many rooms made or joined per second");
        if (peer.RoomEntries.RefusedInARow > Rules.RoomEntries.Burst * Rules.FloodFactor) Flooded(peer);
        return false;
    }
}
