using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Authority;

/// <summary>
/// The truth of the rooms: lobby, membership, actor numbers, the master client and its hand-over,
/// the spawns and buffered calls a late joiner receives, and cleanup when a player leaves. It trusts
/// no client: the sender of every message is the connection it came on, every name and value is
/// checked, and a bad message is dropped and counted, never thrown. One thread drives it.
/// </summary>
public sealed partial class RoomAuthority
{
    private readonly Dictionary<IPeerLink, Peer> _peers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _perAddress = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AuthorityRoom> _rooms = new(StringComparer.Ordinal);
    private readonly Func<double> _clock;
    private readonly Action<string>? _log;
    private readonly LineThrottle _throttle = new();
    private int _nextRoomId = 1;
    private int _unnamedRooms;
    private long _nextPeerId = 1;
    private bool _lobbyDirty;
    private double _lastListPush = double.NegativeInfinity;

    /// <param name="rules">What to enforce.</param>
    /// <param name="clock">Seconds from any fixed start; drives rates and the room list's pace.</param>
    /// <param name="log">Receives one line per connect, room made or closed, and rejection (repeats thinned out).</param>
    public RoomAuthority(RoomRules rules, Func<double> clock, Action<string>? log = null)
    {
        Rules = rules;
        _clock = clock;
        _log = log;
    }

    public RoomRules Rules { get; }
    public AuthorityMetrics Metrics { get; } = new();

    public int PeerCount => _peers.Count;

    /// <summary>
    /// A draining node makes no new rooms and lets no one new into its rooms (the others' lobbies send new
    /// rooms elsewhere); the rooms it has play to their end. Its host stops once <see cref="RoomCount"/> is 0.
    /// </summary>
    public bool IsDraining { get; set; }

    /// <summary>What a player hears when a draining node turns its request down.</summary>
    public const string DrainingRefusal = NodeRefusals.Draining;
    public int RoomCount => _rooms.Count;
    public IReadOnlyCollection<string> RoomNames => _rooms.Keys;

    /// <summary>Called for every rejection with the peer's actor number (0 outside a room) and the reason; tests read it.</summary>
    public event Action<int, string>? Rejected;

    /// <summary>Actor numbers in a room, in order, or empty when there is no such room.</summary>
    public IReadOnlyList<int> ActorsIn(string room) =>
        _rooms.TryGetValue(room, out var r) ? r.Members.Select(m => m.Actor).OrderBy(a => a).ToArray() : Array.Empty<int>();

    public int MasterOf(string room) => _rooms.TryGetValue(room, out var r) ? r.MasterActor : 0;

    internal AuthorityRoom? RoomNamed(string name) => _rooms.GetValueOrDefault(name);

    /// <summary>Buffered calls a room holds (0 for no such room).</summary>
    public int BufferedCallsIn(string room) => _rooms.TryGetValue(room, out var r) ? r.BufferedCalls : 0;

    // ---- Connections ----

    /// <summary>Whether a connection may come up; null to let it in, else the reason it is refused.</summary>
    public string? Admit(string address, string version)
    {
        if (Rules.RequiredVersion is { } required && version != required)
            return $"{Refusals.VersionMismatch}: the server runs {required}, the client {TextRules.ForLog(version)}";
        if (_perAddress.GetValueOrDefault(address) >= Rules.MaxConnectionsPerAddress)
            return "too many connections from this address";
        if (!ConnectionAllowed(address, take: false)) return "too many new connections from this address; wait a few seconds";
        return null;
    }

    private const int MaxConnectBuckets = 65536;
    private readonly Dictionary<string, ActionBucket> _connectBuckets = new(StringComparer.Ordinal);
    private double _connectBucketsPrunedAt;

    // Asked when a connection is requested, counted when it comes up (a request may be asked about more than once).
    private bool ConnectionAllowed(string address, bool take)
    {
        if (Rules.NewConnectionsPerSecondPerAddress <= 0) return true;
        // Every connection of an address may come back once at once: a home whose link dropped.
        var rate = new ActionRate((int)Math.Min(int.MaxValue / 2, Math.Max(1L, Rules.MaxConnectionsPerAddress) * 2), Rules.NewConnectionsPerSecondPerAddress);
        var now = _clock();
        // An address whose allowance has filled up again is forgotten, now and then.
        if (now - _connectBucketsPrunedAt >= 10)
        {
            _connectBucketsPrunedAt = now;
            foreach (var rested in _connectBuckets.Where(b => b.Value.IsRested(rate, now)).Select(b => b.Key).ToArray()) _connectBuckets.Remove(rested);
        }
        if (!_connectBuckets.TryGetValue(address, out var bucket))
        {
            if (_connectBuckets.Count >= MaxConnectBuckets) return false;
            _connectBuckets[address] = bucket = new ActionBucket();
        }
        return take ? bucket.Take(rate, now) : bucket.CanTake(rate, now);
    }

    /// <summary>A host turned a connection away on <see cref="Admit"/>'s word: counted and logged.</summary>
    public void Refused(string address, string reason)
    {
        Metrics.Rejections++;
        if (_log is not null && _throttle.ShouldLog("refused: " + reason, out var repeats))
            _log($"refused a connection from {TextRules.ForLog(address, 64)}: {reason}{(repeats > 1 ? $" ({repeats} times so far)" : "")}");
    }

    /// <summary>A connection came up (after <see cref="Admit"/>): the client hears that it is connected.</summary>
    public void Connect(IPeerLink link, string version)
    {
        if (_peers.ContainsKey(link)) return;
        var peer = new Peer(link, _nextPeerId++, version);
        _peers[link] = peer;
        _perAddress[link.Address] = _perAddress.GetValueOrDefault(link.Address) + 1;
        ConnectionAllowed(link.Address, take: true);
        Metrics.Connects++;
        Log($"connect #{peer.Id} from {link.Address} (version {TextRules.ForLog(version)}, {_peers.Count} peers)");
        Send(peer, new ConnectedNotice());
    }

    /// <summary>A connection is gone, for whatever reason (<paramref name="why"/>, for the log, where the transport knows it); its player leaves its room.</summary>
    public void Disconnect(IPeerLink link, string? why = null)
    {
        if (!_peers.Remove(link, out var peer)) return;
        if (--_perAddress[link.Address] <= 0) _perAddress.Remove(link.Address);
        Metrics.Disconnects++;
        if (peer.Room is not null) Leave(peer, answer: false);
        Log(why is null ? $"disconnect #{peer.Id} ({_peers.Count} peers)" : $"disconnect #{peer.Id}: {why} ({_peers.Count} peers)");
    }

    /// <summary>Tells every client <paramref name="reason"/> and closes every connection.</summary>
    public void Shutdown(string reason)
    {
        foreach (var peer in _peers.Values.ToArray())
        {
            peer.Link.Close(reason);
            Disconnect(peer.Link);
        }
    }

    /// <summary>Time passes: the lobby hears of room changes at its pace.</summary>
    public void Tick()
    {
        DirectoryTick();
        if (!_lobbyDirty) return;
        var now = _clock();
        if (now - _lastListPush < Rules.RoomListInterval) return;
        _lobbyDirty = false;
        _lastListPush = now;
        foreach (var version in _peers.Values.Where(p => p.InLobby).Select(p => p.Version).Distinct().ToArray())
        {
            var packet = NetCodec.Encode(ListFor(version));
            foreach (var p in _peers.Values)
                if (p.InLobby && p.Version == version) SendPacket(p, packet, Delivery.ReliableOrdered);
        }
        CutOffOverrun();
    }

    /// <summary>One packet from a client. Never throws for anything the packet holds.</summary>
    public void Receive(IPeerLink link, ReadOnlySpan<byte> packet)
    {
        if (!_peers.TryGetValue(link, out var peer)) return;
        Handle(peer, packet);
        CutOffOverrun();
    }

    private void Handle(Peer peer, ReadOnlySpan<byte> packet)
    {
        Metrics.MessagesIn++;
        Metrics.BytesIn += packet.Length;
        // Every message counts against the peer's rate, the ones too large to read most of all.
        if (!WithinRate(peer, packet.Length)) return;
        if (packet.Length > NetLimits.MaxPacketBytes)
        {
            Metrics.Malformed++;
            Reject(peer, "packet too large");
            return;
        }
        // Most of the traffic: checked and forwarded as the bytes that came, never built into objects.
        try
        {
            if (NetCodec.TryReadStream(packet, out var stream) && TryRelayStream(peer, packet, stream)) return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            OwnFault(peer, nameof(StreamMessage), e);
            return;
        }
        if (!NetCodec.TryDecode(packet, out var message, out var reason))
        {
            Metrics.Malformed++;
            Reject(peer, reason);
            return;
        }
        if (Hold(peer, message!)) return;
        try { Dispatch(peer, message!); }
        catch (Exception e) when (e is not OutOfMemoryException) { OwnFault(peer, message!.GetType().Name, e); }
        if (_lobbyDirty && Rules.RoomListInterval <= 0) Tick();
    }

    // A fault of ours must not take the server or the other rooms down: drop the message, say so once in a while.
    private void OwnFault(Peer peer, string messageKind, Exception e)
    {
        Metrics.Rejections++;
        if (_log is not null && _throttle.ShouldLog("internal: " + e.GetType().Name, out var repeats))
            _log($"error handling {messageKind} from #{peer.Id} ({repeats} so far): {e}");
    }

    private void Dispatch(Peer peer, NetMessage message)
    {
        switch (message)
        {
            case JoinLobbyRequest: JoinLobby(peer); break;
            case CreateRoomRequest m: Create(peer, m); break;
            case JoinRoomRequest m: JoinByName(peer, m); break;
            case JoinRandomRoomRequest m: JoinRandom(peer, m); break;
            case LeaveRoomRequest m: if (InThisRoom(peer, m)) Leave(peer, answer: true); break;
            case SetPlayerPropertiesRequest m: SetProperties(peer, m); break;
            case RedeemTicketRequest m: RedeemTicket(peer, m); break;
            case SpawnMessage m: Spawn(peer, m); break;
            case DestroyMessage m: DestroyObject(peer, m); break;
            case RemoteCallMessage m: Call(peer, m); break;
            case StreamMessage m: Stream(peer, m); break;
            default: Reject(peer, $"a client may not send {message.GetType().Name}"); break;
        }
    }

    // A message for the room the peer is in; one for a room it has left is late and means nothing now.
    private bool InThisRoom(Peer peer, NetMessage m)
    {
        if (peer.Room is null) return false;
        if (m.RoomId == peer.Room.Id) return true;
        Reject(peer, $"{m.GetType().Name} for room {m.RoomId}, not its room {peer.Room.Id}");
        return false;
    }

    // ---- Rates ----

    private bool WithinRate(Peer peer, int bytes)
    {
        if (Rules.MaxMessagesPerSecond <= 0 && Rules.MaxBytesPerSecond <= 0) return true;
        var second = (long)Math.Floor(_clock());
        if (second != peer.WindowSecond)
        {
            peer.StrikeRun = peer.WindowOverrun ? (second == peer.WindowSecond + 1 ? peer.StrikeRun + 1 : 1) : 0;
            peer.WindowSecond = second;
            peer.WindowMessages = 0;
            peer.WindowBytes = 0;
            peer.WindowOverrun = false;
        }
        peer.WindowMessages++;
        peer.WindowBytes += bytes;
        var overMessages = Rules.MaxMessagesPerSecond > 0 && peer.WindowMessages > Rules.MaxMessagesPerSecond;
        var overBytes = Rules.MaxBytesPerSecond > 0 && peer.WindowBytes > Rules.MaxBytesPerSecond;
        if (!overMessages && !overBytes) return true;
        peer.WindowOverrun = true;
        Metrics.RateDropped++;
        Reject(peer, overMessages ? "too many messages per second" : "too many bytes per second");
        var flood = (Rules.MaxMessagesPerSecond > 0 && peer.WindowMessages > (long)Rules.MaxMessagesPerSecond * Rules.FloodFactor)
                    || (Rules.MaxBytesPerSecond > 0 && peer.WindowBytes > (long)Rules.MaxBytesPerSecond * Rules.FloodFactor)
                    || peer.StrikeRun + 1 >= Rules.FloodFactor;
        if (flood) Flooded(peer);
        return false;
    }

    private void Flooded(Peer peer)
    {
        Log($"disconnecting #{peer.Id}: it kept sending past its allowance");
        peer.Link.Close("disconnected by the server: too many messages");
        Disconnect(peer.Link);
    }

    // ---- Sending ----

    private void Send(Peer peer, NetMessage message) =>
        SendPacket(peer, NetCodec.Encode(message), DeliveryOf.For(message));


    private void Broadcast(AuthorityRoom room, Peer? except, NetMessage message) =>
        BroadcastPacket(room, except, NetCodec.Encode(message), DeliveryOf.For(message));

    private void BroadcastPacket(AuthorityRoom room, Peer? except, byte[] packet, Delivery delivery)
    {
        foreach (var other in room.Members)
            if (other != except) SendPacket(other, packet, delivery);
    }

    // ---- Log and rejections ----

    private void Log(string line) => _log?.Invoke(line);

    private void RaiseRejected(Peer peer, string reason) => Rejected?.Invoke(peer.Actor, reason);

    private void Reject(Peer peer, string reason)
    {
        Metrics.Rejections++;
        Metrics.CountRefusal("message", reason);
        RaiseRejected(peer, reason);
        if (_log is not null && _throttle.ShouldLog(reason, out var repeats))
            _log($"rejected #{peer.Id} (actor {peer.Actor}): {reason}{(repeats > 1 ? $" ({repeats} times so far)" : "")}");
    }
}
