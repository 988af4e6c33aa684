using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using StackExchange.Redis;
using Wobblepot.Network.Authority.Directory;

namespace Wobblepot.Network.Redis;

/// <summary>
/// The directory of a service of several server nodes, kept in Redis. Every entry a node writes
/// (its heartbeat, each of its rooms) lives <see cref="DirectoryTimings.EntryLifetime"/> seconds
/// unless the node renews it, so a node that stops has its rooms gone from every lobby within a
/// few seconds with nobody cleaning up after it, and a Redis that restarted empty is filled again
/// by the nodes' next heartbeats. Room names are claimed with one atomic script. A background loop
/// renews, refreshes the snapshot the authority reads, and wakes early when another node announces
/// a change on the channel.
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory
{
    // Claim: the name is free, or it is ours already.
    private const string ClaimScript = """
        local held = redis.call('GET', KEYS[1])
        if held then
          local ok, entry = pcall(cjson.decode, held)
          if not ok or entry.node ~= ARGV[3] then return 0 end
        end
        redis.call('SET', KEYS[1], ARGV[1], 'PX', ARGV[2])
        redis.call('SADD', KEYS[2], ARGV[4])
        return 1
        """;

    // Release: only the node that holds a room may free its name.
    private const string ReleaseScript = """
        local held = redis.call('GET', KEYS[1])
        if held then
          local ok, entry = pcall(cjson.decode, held)
          if ok and entry.node == ARGV[1] then redis.call('DEL', KEYS[1]) end
        end
        redis.call('SREM', KEYS[2], ARGV[2])
        return 1
        """;

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly ConnectionMultiplexer _redis;
    private readonly string _prefix;
    private readonly string _address;
    private readonly Action<string>? _log;
    private readonly object _gate = new();
    private readonly Dictionary<string, DirectoryRoom> _ownRooms = new(StringComparer.Ordinal);
    private readonly AutoResetEvent _wake = new(false);
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _loop;
    private readonly RedisChannel _changes;
    private IReadOnlyList<DirectoryRoom> _rooms = Array.Empty<DirectoryRoom>();
    private IReadOnlyList<DirectoryNode> _nodes;
    private long _changeCount;
    private int _players;
    private int _roomCount;
    private double _roundTrip = double.NaN;
    private bool _wasAvailable = true;

    /// <param name="endpoint">"host:port" of the Redis server.</param>
    /// <param name="nodeName">This node's name, unique in the service.</param>
    /// <param name="publicAddress">"host:port" that players are told to reach this node at.</param>
    /// <param name="prefix">Start of every key, so several services can share one Redis.</param>
    public RedisRoomDirectory(string endpoint, string nodeName, string publicAddress, Action<string>? log = null, string prefix = "wobblepot:")
    {
        NodeName = nodeName;
        _address = publicAddress;
        _prefix = prefix;
        _log = log;
        _nodes = new[] { new DirectoryNode(nodeName, publicAddress, 0, 0) };
        _changes = RedisChannel.Literal(prefix + "changes");
        var options = ConfigurationOptions.Parse(endpoint);
        options.AbortOnConnectFail = false; // start without Redis and connect when it comes
        options.ConnectTimeout = 2000;
        // Only claims and tickets wait for an answer, and only when a room is made or joined.
        options.SyncTimeout = 2000;
        options.AsyncTimeout = 2000;
        options.ConnectRetry = 1;
        options.KeepAlive = 1;
        options.ReconnectRetryPolicy = new LinearRetry(500);
        options.ClientName = "wobblepot-" + nodeName;
        _redis = ConnectionMultiplexer.Connect(options);
        // Asynchronously: a node must start while Redis is away or slow. The subscription is kept
        // by the client and made again on every reconnection.
        _redis.GetSubscriber().SubscribeAsync(_changes, (_, _) => _wake.Set())
            .ContinueWith(t => Log($"room directory: not yet listening for changes: {t.Exception?.GetBaseException().Message}"),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        _loop = new Thread(Run) { IsBackground = true, Name = "room directory" };
        _loop.Start();
    }

    public string NodeName { get; }

    public bool IsAvailable => _redis.IsConnected;

    public long ChangeCount => Interlocked.Read(ref _changeCount);

    public IReadOnlyList<DirectoryRoom> Rooms => Volatile.Read(ref _rooms);

    public IReadOnlyList<DirectoryNode> Nodes => Volatile.Read(ref _nodes);

    public double RoundTripMilliseconds => Volatile.Read(ref _roundTrip);

    private IDatabase Db => _redis.GetDatabase();

    private RedisKey RoomKey(string room) => _prefix + "room:" + room;
    private RedisKey RoomSet => _prefix + "rooms";
    private RedisKey NodeKey(string node) => _prefix + "node:" + node;
    private RedisKey NodeSet => _prefix + "nodes";
    private RedisKey TicketKey(string token) => _prefix + "ticket:" + token;

    private static long LifetimeMs => (long)(DirectoryTimings.EntryLifetime * 1000);

    public string? TryClaim(DirectoryRoom room)
    {
        if (!IsAvailable) return "the room directory is unavailable";
        room = room with { Node = NodeName };
        try
        {
            var won = (int)Db.ScriptEvaluate(ClaimScript, new[] { RoomKey(room.Name), RoomSet },
                new RedisValue[] { Serialize(room), LifetimeMs, NodeName, room.Name });
            if (won != 1) return "a room of that name exists";
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Log($"room directory: could not claim \"{room.Name}\": {e.Message}");
            return "the room directory is unavailable";
        }
        lock (_gate) _ownRooms[room.Name] = room;
        Announce();
        return null;
    }

    public void Update(DirectoryRoom room)
    {
        room = room with { Node = NodeName };
        lock (_gate)
        {
            if (_ownRooms.TryGetValue(room.Name, out var held) && held == room) return;
            _ownRooms[room.Name] = room;
        }
        if (!IsAvailable) return; // the next heartbeat after Redis returns writes it
        Db.ScriptEvaluate(ClaimScript, new[] { RoomKey(room.Name), RoomSet },
            new RedisValue[] { Serialize(room), LifetimeMs, NodeName, room.Name }, CommandFlags.FireAndForget);
        Announce();
    }

    public void Release(string room)
    {
        lock (_gate) _ownRooms.Remove(room);
        if (!IsAvailable) return; // its entry runs out by itself
        Db.ScriptEvaluate(ReleaseScript, new[] { RoomKey(room), RoomSet }, new RedisValue[] { NodeName, room }, CommandFlags.FireAndForget);
        Announce();
    }

    public void ReportLoad(int players, int rooms)
    {
        Volatile.Write(ref _players, players);
        Volatile.Write(ref _roomCount, rooms);
    }

    public string? IssueTicket(string room, string nickName, string address, string node)
    {
        if (!IsAvailable) return null;
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        var ticket = new TicketEntry(room, nickName, address, node);
        try
        {
            Db.StringSet(TicketKey(token), JsonSerializer.Serialize(ticket, Json), TimeSpan.FromSeconds(DirectoryTimings.TicketLifetime));
            return token;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Log($"room directory: could not issue a join ticket: {e.Message}");
            return null;
        }
    }

    public JoinTicket? RedeemTicket(string token)
    {
        if (!IsAvailable || token.Length == 0) return null;
        try
        {
            // GETDEL: a ticket is used up by the first node that asks for it.
            var held = Db.StringGetDelete(TicketKey(token));
            if (held.IsNullOrEmpty) return null;
            var entry = JsonSerializer.Deserialize<TicketEntry>((string)held!, Json);
            if (entry is null || entry.Node != NodeName) return null;
            return new JoinTicket(token, entry.Room, entry.NickName, entry.Address, entry.Node);
        }
        catch (Exception e) when (e is RedisException or TimeoutException or JsonException)
        {
            Log($"room directory: could not redeem a join ticket: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _wake.Set();
        _loop.Join(TimeSpan.FromSeconds(3));
        try
        {
            if (_redis.IsConnected)
            {
                // Leave at once rather than when the entries run out.
                string[] own;
                lock (_gate) own = _ownRooms.Keys.ToArray();
                foreach (var room in own) Db.ScriptEvaluate(ReleaseScript, new[] { RoomKey(room), RoomSet }, new RedisValue[] { NodeName, room });
                Db.KeyDelete(NodeKey(NodeName));
                Db.SetRemove(NodeSet, NodeName);
                Db.Publish(_changes, NodeName);
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Log($"room directory: could not sign off: {e.Message}");
        }
        _redis.Dispose();
        _wake.Dispose();
        _stop.Dispose();
    }

    // ---- The background loop ----

    private void Run()
    {
        while (!_stop.IsCancellationRequested)
        {
            // Redis can vanish in the middle of a heartbeat (a batch then fails as a whole); whatever
            // goes wrong, the loop must live on, or the node would never register again.
            try { Beat(); }
            catch (Exception e)
            {
                var cause = e is AggregateException a ? a.Flatten().InnerException ?? e : e;
                Log($"room directory: heartbeat failed: {cause.Message}");
            }
            _wake.WaitOne(TimeSpan.FromSeconds(DirectoryTimings.HeartbeatInterval));
        }
    }

    private void Beat()
    {
        var available = _redis.IsConnected;
        if (available != _wasAvailable)
        {
            _wasAvailable = available;
            Log(available ? "room directory: Redis is back; this node registers again" : "room directory: Redis is unreachable; running rooms play on, new ones are refused");
        }
        if (!available) return;
        var db = Db;
        var clock = Stopwatch.StartNew();
        db.Ping();
        Volatile.Write(ref _roundTrip, clock.Elapsed.TotalMilliseconds);

        // Renew what is ours: the heartbeat and every room (written anew after a Redis restart).
        var batch = db.CreateBatch();
        var pending = new List<Task>();
        var self = new NodeEntry(_address, Volatile.Read(ref _players), Volatile.Read(ref _roomCount));
        pending.Add(batch.StringSetAsync(NodeKey(NodeName), JsonSerializer.Serialize(self, Json), TimeSpan.FromMilliseconds(LifetimeMs)));
        pending.Add(batch.SetAddAsync(NodeSet, NodeName));
        DirectoryRoom[] own;
        lock (_gate) own = _ownRooms.Values.ToArray();
        var renewals = own.Select(room => (room.Name, batch.ScriptEvaluateAsync(ClaimScript, new[] { RoomKey(room.Name), RoomSet },
            new RedisValue[] { Serialize(room), LifetimeMs, NodeName, room.Name }))).ToArray();
        batch.Execute();
        Task.WaitAll(pending.Concat(renewals.Select(r => (Task)r.Item2)).ToArray(), TimeSpan.FromSeconds(2));
        foreach (var (name, renewal) in renewals)
        {
            if (renewal.IsCompletedSuccessfully && (int)renewal.Result == 0)
            {
                Log($"room directory: another node holds the name \"{name}\" now; this node's room keeps playing but is no longer listed");
                lock (_gate) _ownRooms.Remove(name);
            }
        }
        Refresh(db);
    }

    private void Refresh(IDatabase db)
    {
        var rooms = ReadEntries<RoomEntry>(db, RoomSet, "room:")
            .Select(e => new DirectoryRoom(e.Name, e.Entry.Node, e.Entry.Version, e.Entry.Players, e.Entry.Max, e.Entry.Open, e.Entry.Visible,
                e.Entry.Props ?? new Dictionary<string, string>()))
            .OrderBy(r => r.Name, StringComparer.Ordinal).ToArray();
        var nodes = ReadEntries<NodeEntry>(db, NodeSet, "node:")
            .Select(e => new DirectoryNode(e.Name, e.Entry.Address, e.Entry.Players, e.Entry.Rooms))
            .OrderBy(n => n.Name, StringComparer.Ordinal).ToArray();
        var liveNodes = nodes.Select(n => n.Name).ToHashSet(StringComparer.Ordinal);
        // A room whose node has stopped beating is gone, even before its own entry runs out.
        rooms = rooms.Where(r => liveNodes.Contains(r.Node)).ToArray();
        if (!SameRooms(rooms, Rooms) || !nodes.SequenceEqual(Nodes))
        {
            Volatile.Write(ref _rooms, rooms);
            Volatile.Write(ref _nodes, nodes);
            Interlocked.Increment(ref _changeCount);
        }
    }

    private IEnumerable<(string Name, T Entry)> ReadEntries<T>(IDatabase db, RedisKey set, string kind) where T : class
    {
        var names = db.SetMembers(set).Select(v => (string)v!).ToArray();
        if (names.Length == 0) yield break;
        var values = db.StringGet(names.Select(n => (RedisKey)(_prefix + kind + n)).ToArray());
        var stale = new List<RedisValue>();
        for (var i = 0; i < names.Length; i++)
        {
            T? entry = null;
            if (!values[i].IsNullOrEmpty)
            {
                try { entry = JsonSerializer.Deserialize<T>((string)values[i]!, Json); }
                catch (JsonException) { }
            }
            if (entry is null) stale.Add(names[i]);
            else yield return (names[i], entry);
        }
        if (stale.Count > 0) db.SetRemove(set, stale.ToArray(), CommandFlags.FireAndForget);
    }

    private static bool SameRooms(IReadOnlyList<DirectoryRoom> a, IReadOnlyList<DirectoryRoom> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
        {
            var x = a[i];
            var y = b[i];
            if (x with { ListedProperties = y.ListedProperties } != y) return false;
            if (x.ListedProperties.Count != y.ListedProperties.Count
                || x.ListedProperties.Any(p => !y.ListedProperties.TryGetValue(p.Key, out var v) || v != p.Value)) return false;
        }
        return true;
    }

    private void Announce()
    {
        if (!IsAvailable) return;
        _redis.GetSubscriber().Publish(_changes, NodeName, CommandFlags.FireAndForget);
        _wake.Set();
    }

    private static string Serialize(DirectoryRoom room) => JsonSerializer.Serialize(
        new RoomEntry(room.Node, room.Version, room.PlayerCount, room.MaxPlayers, room.IsOpen, room.IsVisible,
            new Dictionary<string, string>(room.ListedProperties)), Json);

    private void Log(string line) => _log?.Invoke(line);

    // The stored forms; field names are part of what the nodes of one service share.
    private sealed record RoomEntry(string Node, string Version, int Players, int Max, bool Open, bool Visible, Dictionary<string, string>? Props);
    private sealed record NodeEntry(string Address, int Players, int Rooms);
    private sealed record TicketEntry(string Room, string NickName, string Address, string Node);
}
