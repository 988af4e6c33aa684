using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using StackExchange.Redis;
using Wobblepot.Network.Authority.Directory;

namespace Wobblepot.Network.Redis;

/// <summary>
/// The directory of a service of several server nodes, kept in Redis. Every entry a node writes
/// (its heartbeat, each of its rooms) lives <see cref="DirectoryTimings.EntryLifetime"/> seconds
/// unless the node renews it, so a node that stops has its rooms gone from every lobby within a
/// few seconds with nobody cleaning up after it, and a Redis that restarted empty is filled again
/// by the nodes' next heartbeats. Room names are claimed with one atomic script.
/// <para>
/// The node's own thread never waits here. A background loop renews, writes what changed and
/// keeps the snapshot the authority reads, reading only the rooms another node announced on the
/// channel (and everything now and then, in case an announcement was lost); claims and tickets are
/// sent asynchronously and answered through a <see cref="DirectoryReply{T}"/>. A probe and every
/// command feed a <see cref="CircuitBreaker"/>: a hung or cut-off Redis is marked down within a
/// second, and while it is down nothing new is claimed.
/// </para>
/// <para>
/// One name, one room: a node holds its rooms on a lease that its renewals extend. A node whose
/// renewals stopped (paused, or cut off from Redis) past the lease takes no new players into its
/// rooms until a renewal says the name is still its own, and closes a room whose name another node
/// won meanwhile. After Redis comes back, and on a Redis that starts empty, new claims wait a grace
/// so that the owners of live rooms register them again first.
/// </para>
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory
{
    /// <summary>Seconds new claims wait after Redis returns (or starts empty), so owners of live rooms register again first.</summary>
    public const double ReturnGrace = 3.0;

    /// <summary>Seconds before the end of the lease at which a node stops letting players in, for the time its renewal is on the way.</summary>
    public const double LeaseMargin = 0.75;

    /// <summary>Seconds between two health probes.</summary>
    public const double ProbeInterval = 0.2;

    /// <summary>Seconds a probe may take before it counts as failed.</summary>
    public const double ProbeTimeout = 0.3;

    /// <summary>Seconds between two full reads of the room set (announcements cover what happens between).</summary>
    public const double FullReadInterval = 5.0;

    // The age of the data in this Redis in milliseconds; the first script to find no mark sets it.
    private const string AgeOfData = """
        local now = redis.call('TIME')
        local ms = tonumber(now[1]) * 1000 + math.floor(tonumber(now[2]) / 1000)
        local born = redis.call('GET', KEYS[3])
        if not born then redis.call('SET', KEYS[3], ms); born = ms end
        local age = ms - tonumber(born)
        """;

    // Claim: the name is free (and this Redis is past its grace), or it is ours already. 1 won, 0 taken, 2 too early.
    private const string ClaimScript = AgeOfData + """
        local held = redis.call('GET', KEYS[1])
        if held then
          local ok, entry = pcall(cjson.decode, held)
          if not ok or entry.node ~= ARGV[3] then return 0 end
        elseif age < tonumber(ARGV[5]) then
          return 2
        end
        redis.call('SET', KEYS[1], ARGV[1], 'PX', ARGV[2])
        redis.call('SADD', KEYS[2], ARGV[4])
        redis.call('SADD', KEYS[4], ARGV[4])
        redis.call('ZREM', KEYS[5], ARGV[4])
        return 1
        """;

    // Renewal of a room this node holds: no grace (the owner comes first), but never over another node's claim.
    private const string RenewScript = AgeOfData + """
        local held = redis.call('GET', KEYS[1])
        if held then
          local ok, entry = pcall(cjson.decode, held)
          if not ok or entry.node ~= ARGV[3] then return 0 end
        end
        redis.call('SET', KEYS[1], ARGV[1], 'PX', ARGV[2])
        redis.call('SADD', KEYS[2], ARGV[4])
        redis.call('SADD', KEYS[4], ARGV[4])
        return 1
        """;

    // Heartbeat: refused (-1) while another process alive under this node's name holds the entry; else the data's age.
    private const string RegisterScript = AgeOfData + """
        local held = redis.call('GET', KEYS[1])
        if held then
          local ok, entry = pcall(cjson.decode, held)
          if ok and entry.instance ~= ARGV[3] then return -1 end
        else
          -- A node (re)starting, or back after its entry ran out: its renewals in the same batch list its rooms again.
          redis.call('DEL', KEYS[4])
        end
        -- The list of its rooms goes with a node that stopped beating, as its entries do.
        redis.call('PEXPIRE', KEYS[4], 2 * tonumber(ARGV[2]))
        redis.call('SET', KEYS[1], ARGV[1], 'PX', ARGV[2])
        redis.call('SADD', KEYS[2], ARGV[4])
        return age
        """;

    // Release: only the node that holds a room may free its name.
    private const string ReleaseScript = """
        local held = redis.call('GET', KEYS[1])
        if held then
          local ok, entry = pcall(cjson.decode, held)
          if ok and entry.node == ARGV[1] then redis.call('DEL', KEYS[1]) end
        end
        redis.call('SREM', KEYS[2], ARGV[2])
        redis.call('SREM', KEYS[3], ARGV[2])
        return 1
        """;

    // Placement: the node with the fewest rooms held and placed (the asking node first, keeping ties and a slack);
    // the room counts on it until its claim comes or the reservation runs out. KEYS: each node's rooms, then each
    // node's placed rooms; ARGV: the room, the reservation in ms, the slack, then the node names.
    private const string PlaceScript = """
        local now = redis.call('TIME')
        local ms = tonumber(now[1]) * 1000 + math.floor(tonumber(now[2]) / 1000)
        local n = #KEYS / 2
        local loads = {}
        local best = 1
        for i = 1, n do
          redis.call('ZREMRANGEBYSCORE', KEYS[n + i], '-inf', ms)
          loads[i] = redis.call('SCARD', KEYS[i]) + redis.call('ZCARD', KEYS[n + i])
          if loads[i] < loads[best] then best = i end
        end
        if loads[1] <= loads[best] + tonumber(ARGV[3]) then best = 1 end
        redis.call('ZADD', KEYS[n + best], ms + tonumber(ARGV[2]), ARGV[1])
        redis.call('PEXPIRE', KEYS[n + best], ARGV[2])
        return ARGV[3 + best]
        """;

    // Redemption: checked before it is used up, so a ticket seen on the wire cannot be burnt by anyone but its holder.
    private const string RedeemScript = """
        local held = redis.call('GET', KEYS[1])
        if not held then return false end
        local ok, entry = pcall(cjson.decode, held)
        if not ok or entry.node ~= ARGV[1] or entry.holder ~= ARGV[2] then return false end
        redis.call('DEL', KEYS[1])
        return held
        """;

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly ConnectionMultiplexer _redis;
    private readonly string _prefix;
    private readonly string _address;
    private readonly byte[] _clusterKey;
    private readonly string _instance = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
    private readonly Action<string>? _log;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly object _gate = new();
    // Guarded by _gate: the rooms this node holds, what changed since the loop last wrote, what was lost.
    private readonly Dictionary<string, DirectoryRoom> _ownRooms = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _released = new(StringComparer.Ordinal);
    private readonly Queue<string> _lost = new();
    private readonly HashSet<string> _announced = new(StringComparer.Ordinal);
    private readonly HashSet<string> _untrusted = new(StringComparer.Ordinal);
    // The loop's own: the rooms as read, by name.
    private readonly Dictionary<string, DirectoryRoom> _known = new(StringComparer.Ordinal);
    private readonly AutoResetEvent _wake = new(false);
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _loop;
    private readonly Thread _probe;
    private readonly RedisChannel _changes;
    private readonly ManualResetEventSlim _firstBeat = new(false);
    private IReadOnlyList<DirectoryRoom> _rooms = Array.Empty<DirectoryRoom>();
    private IReadOnlyList<DirectoryNode> _nodes;
    private long _changeCount;
    private int _players;
    private int _roomCount;
    private int _draining;
    private double _roundTrip = double.NaN;
    private double _leaseUntil = double.NegativeInfinity;
    private double _claimsFrom = double.PositiveInfinity;
    private double _nextFullRead;
    private int _rejoin = 1;
    private int _nameTaken;
    private int _upBefore;
    private bool _saidReady;

    /// <param name="configuration">
    /// A StackExchange.Redis configuration string: "host:port", or with options, e.g.
    /// "redis.example:6380,password=...,ssl=true,user=wobblepot" (several endpoints, or sentinels with serviceName=...).
    /// </param>
    /// <param name="nodeName">This node's name, unique in the service.</param>
    /// <param name="publicAddress">"host:port" that players are told to reach this node at.</param>
    /// <param name="clusterKey">The service's shared secret: a node's address is listed and followed only when signed with it.</param>
    /// <param name="prefix">Start of every key, so several services can share one Redis.</param>
    /// <param name="caFile">A CA certificate (PEM or DER) that may have issued Redis's TLS certificate, beside the system's trust.</param>
    public RedisRoomDirectory(string configuration, string nodeName, string publicAddress, byte[] clusterKey, Action<string>? log = null, string prefix = "wobblepot:",
        string? caFile = null)
    {
        if (clusterKey.Length < 16) throw new ArgumentException("The cluster secret must be at least 16 bytes.", nameof(clusterKey));
        NodeName = nodeName;
        _address = publicAddress;
        _clusterKey = clusterKey;
        _prefix = prefix;
        _log = log;
        _nodes = Array.Empty<DirectoryNode>();
        _changes = RedisChannel.Literal(prefix + "changes");
        var options = Options(configuration);
        if (caFile is not null) options.TrustIssuer(caFile);
        options.ClientName = "wobblepot-" + nodeName;
        Breaker.Changed += OnBreakerChanged;
        _redis = ConnectionMultiplexer.Connect(options);
        // Asynchronously: a node must start while Redis is away or slow. The subscription is kept
        // by the client and made again on every reconnection.
        _redis.GetSubscriber().SubscribeAsync(_changes, (_, message) => OnAnnounced(message))
            .ContinueWith(t => Log($"room directory: not yet listening for changes: {t.Exception?.GetBaseException().Message}"),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        _loop = new Thread(Run) { IsBackground = true, Name = "room directory" };
        _probe = new Thread(Probe) { IsBackground = true, Name = "room directory probe" };
        _loop.Start();
        _probe.Start();
    }

    /// <summary>The configuration as the directory uses it: the caller's string, with the timings every node needs.</summary>
    public static ConfigurationOptions Options(string configuration)
    {
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false; // start without Redis and connect when it comes
        options.ConnectTimeout = 1000;
        // No command waits longer than this; the breaker has marked Redis down well before.
        options.SyncTimeout = 1000;
        options.AsyncTimeout = 1000;
        options.ConnectRetry = 1;
        options.KeepAlive = 1;
        options.ReconnectRetryPolicy = new LinearRetry(500);
        return options;
    }

    /// <summary>Whether <paramref name="text"/> is a configuration string naming at least one endpoint.</summary>
    public static bool IsConfiguration(string text)
    {
        if (text.Length == 0 || text.Length > 4096) return false;
        try { return ConfigurationOptions.Parse(text).EndPoints.Count > 0; }
        catch (ArgumentException) { return false; }
    }

    /// <summary>The configuration string with any password left out, for the log.</summary>
    public static string Describe(string configuration) => ConfigurationOptions.Parse(configuration).ToString(includePassword: false);

    public string NodeName { get; }

    /// <summary>Judges Redis by its answers; the server reads it for its metrics.</summary>
    public CircuitBreaker Breaker { get; } = new();

    /// <summary>Called for every command from a background thread: its kind, milliseconds and whether it succeeded.</summary>
    public Action<string, double, bool>? CommandTimed { get; set; }

    public bool IsAvailable => Breaker.IsUp && Volatile.Read(ref _nameTaken) == 0;

    /// <summary>Whether a claim would be sent now: Redis answers and no grace is running.</summary>
    public bool AcceptsClaims => IsAvailable && _firstBeat.IsSet && Now >= Volatile.Read(ref _claimsFrom);

    /// <summary>Another live process registered under this node's name; this one must not run.</summary>
    public bool NameTaken => Volatile.Read(ref _nameTaken) == 1;

    /// <summary>Waits (at start, off any game loop) for the first heartbeat; false when Redis did not answer in time.</summary>
    public bool WaitForFirstHeartbeat(TimeSpan within) => _firstBeat.Wait(within);

    public long ChangeCount => Interlocked.Read(ref _changeCount);

    public IReadOnlyList<DirectoryRoom> Rooms => Volatile.Read(ref _rooms);

    public IReadOnlyList<DirectoryNode> Nodes => Volatile.Read(ref _nodes);

    public double RoundTripMilliseconds => Volatile.Read(ref _roundTrip);

    private double Now => _clock.Elapsed.TotalSeconds;

    private IDatabase Db => _redis.GetDatabase();

    private RedisKey RoomKey(string room) => _prefix + "room:" + room;
    private RedisKey RoomSet => _prefix + "rooms";
    private RedisKey NodeKey(string node) => _prefix + "node:" + node;
    private RedisKey NodeSet => _prefix + "nodes";
    private RedisKey TicketKey(string token) => _prefix + "ticket:" + token;
    private RedisKey DataMark => _prefix + "since";
    private RedisKey NodeRoomsKey(string node) => _prefix + "noderooms:" + node;
    private RedisKey PlacedKey(string node) => _prefix + "placed:" + node;

    private static long LifetimeMs => (long)(DirectoryTimings.EntryLifetime * 1000);
    private static long GraceMs => (long)(ReturnGrace * 1000);

    // ---- What the node's thread calls; none of it waits ----

    public DirectoryReply<string?> Claim(DirectoryRoom room)
    {
        if (!IsAvailable) return DirectoryReply<string?>.Done(DirectoryRefusals.Unavailable);
        if (Now < Volatile.Read(ref _claimsFrom)) return DirectoryReply<string?>.Done(DirectoryRefusals.Recovering);
        room = room with { Node = NodeName };
        var reply = new DirectoryReply<string?>();
        var sent = Timed("claim", Db.ScriptEvaluateAsync(ClaimScript, new[] { RoomKey(room.Name), RoomSet, DataMark, NodeRoomsKey(NodeName), PlacedKey(NodeName) },
            new RedisValue[] { Serialize(room), LifetimeMs, NodeName, room.Name, GraceMs }));
        sent.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                Log($"room directory: could not claim \"{room.Name}\": {t.Exception?.GetBaseException().Message}");
                reply.Complete(DirectoryRefusals.Unavailable);
                return;
            }
            switch ((int)t.Result)
            {
                case 1:
                    lock (_gate) _ownRooms[room.Name] = room;
                    Announce(room.Name);
                    reply.Complete(null);
                    break;
                case 2: reply.Complete(DirectoryRefusals.Recovering); break;
                default: reply.Complete(DirectoryRefusals.NameTaken); break;
            }
        }, TaskScheduler.Default);
        return reply;
    }

    public DirectoryReply<string?> Place(string room, IReadOnlyList<string> others)
    {
        if (!IsAvailable || others.Count == 0) return DirectoryReply<string?>.Done(null);
        var names = others.Prepend(NodeName).ToArray();
        var keys = names.Select(NodeRoomsKey).Concat(names.Select(PlacedKey)).ToArray();
        var args = new RedisValue[] { room, (long)(DirectoryTimings.TicketLifetime * 1000), PlacementRule.Slack }
            .Concat(names.Select(n => (RedisValue)n)).ToArray();
        var reply = new DirectoryReply<string?>();
        Timed("place", Db.ScriptEvaluateAsync(PlaceScript, keys, args)).ContinueWith(t =>
        {
            var chosen = t.IsCompletedSuccessfully ? (string?)t.Result : null;
            reply.Complete(chosen is null || chosen == NodeName ? null : chosen);
        }, TaskScheduler.Default);
        return reply;
    }

    public DirectoryReply<DirectoryRoom?> Locate(string room)
    {
        if (!IsAvailable) return DirectoryReply<DirectoryRoom?>.Done(null);
        var reply = new DirectoryReply<DirectoryRoom?>();
        Timed("locate", Db.StringGetAsync(RoomKey(room))).ContinueWith(t =>
        {
            var found = t.IsCompletedSuccessfully ? ParseRoom(room, t.Result) : null;
            // Only a live node of this service is followed.
            reply.Complete(found is not null && Nodes.Any(n => n.Name == found.Node) ? found : null);
        }, TaskScheduler.Default);
        return reply;
    }

    public bool Holds(string room)
    {
        if (Now >= Volatile.Read(ref _leaseUntil)) return false;
        lock (_gate) return _ownRooms.ContainsKey(room);
    }

    public bool TryTakeLostRoom(out string room)
    {
        lock (_gate) return _lost.TryDequeue(out room!);
    }

    public void Update(DirectoryRoom room)
    {
        room = room with { Node = NodeName };
        lock (_gate)
        {
            // A room not held (lost, or its claim still travelling) is not written over anyone's.
            if (!_ownRooms.TryGetValue(room.Name, out var held) || SameRoom(held, room)) return;
            _ownRooms[room.Name] = room;
            _dirty.Add(room.Name);
        }
        _wake.Set();
    }

    public void Release(string room)
    {
        lock (_gate)
        {
            _ownRooms.Remove(room);
            _dirty.Remove(room);
            _released.Add(room);
        }
        _wake.Set();
    }

    public void ReportLoad(int players, int rooms, bool draining = false)
    {
        Volatile.Write(ref _players, players);
        Volatile.Write(ref _roomCount, rooms);
        Volatile.Write(ref _draining, draining ? 1 : 0);
    }

    public DirectoryReply<string?> IssueTicket(string room, string nickName, string holder, string node)
    {
        if (!IsAvailable) return DirectoryReply<string?>.Done(null);
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        var entry = JsonSerializer.Serialize(new TicketEntry(room, nickName, holder, node), Json);
        var reply = new DirectoryReply<string?>();
        Timed("ticket", Db.StringSetAsync(TicketKey(token), entry, TimeSpan.FromSeconds(DirectoryTimings.TicketLifetime)))
            .ContinueWith(t =>
            {
                if (!t.IsCompletedSuccessfully) Log($"room directory: could not issue a join ticket: {t.Exception?.GetBaseException().Message}");
                reply.Complete(t.IsCompletedSuccessfully && t.Result ? token : null);
            }, TaskScheduler.Default);
        return reply;
    }

    public DirectoryReply<JoinTicket?> RedeemTicket(string token, string holder)
    {
        if (!IsAvailable || token.Length == 0) return DirectoryReply<JoinTicket?>.Done(null);
        var reply = new DirectoryReply<JoinTicket?>();
        Timed("redeem", Db.ScriptEvaluateAsync(RedeemScript, new[] { TicketKey(token) }, new RedisValue[] { NodeName, holder }))
            .ContinueWith(t =>
            {
                JoinTicket? ticket = null;
                if (!t.IsCompletedSuccessfully) Log($"room directory: could not redeem a join ticket: {t.Exception?.GetBaseException().Message}");
                else if (!t.Result.IsNull)
                {
                    try
                    {
                        var entry = JsonSerializer.Deserialize<TicketEntry>((string)t.Result!, Json);
                        if (entry is not null && entry.Node == NodeName && entry.Holder == holder)
                            ticket = new JoinTicket(token, entry.Room, entry.NickName, entry.Holder, entry.Node);
                    }
                    catch (JsonException) { }
                }
                reply.Complete(ticket);
            }, TaskScheduler.Default);
        return reply;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _wake.Set();
        _loop.Join(TimeSpan.FromSeconds(3));
        _probe.Join(TimeSpan.FromSeconds(2));
        try
        {
            if (Breaker.IsUp && !NameTaken)
            {
                // Leave at once rather than when the entries run out.
                string[] own;
                lock (_gate) own = _ownRooms.Keys.Concat(_released).ToArray();
                foreach (var room in own) Db.ScriptEvaluate(ReleaseScript, new[] { RoomKey(room), RoomSet, NodeRoomsKey(NodeName) }, new RedisValue[] { NodeName, room });
                Db.KeyDelete(NodeKey(NodeName));
                Db.SetRemove(NodeSet, NodeName);
                Db.Publish(_changes, "node\n" + NodeName);
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Log($"room directory: could not sign off: {e.Message}");
        }
        _redis.Dispose();
        _wake.Dispose();
        _stop.Dispose();
        _firstBeat.Dispose();
    }

    // ---- Health ----

    private void Probe()
    {
        while (!_stop.IsCancellationRequested)
        {
            var clock = Stopwatch.StartNew();
            var ok = false;
            try
            {
                var ping = Db.PingAsync();
                ok = ping.Wait(TimeSpan.FromSeconds(ProbeTimeout)) && ping.IsCompletedSuccessfully;
                if (ok) Volatile.Write(ref _roundTrip, ping.Result.TotalMilliseconds);
            }
            catch (Exception e) when (e is RedisException or TimeoutException or AggregateException) { }
            Record("ping", clock.Elapsed.TotalSeconds, ok);
            var rest = ProbeInterval - clock.Elapsed.TotalSeconds;
            if (rest > 0) _stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(rest));
        }
    }

    private void OnBreakerChanged(bool up)
    {
        if (up)
        {
            // Owners register their rooms again at once; new claims wait for them (not at start: nothing of ours was live).
            var back = Interlocked.Exchange(ref _upBefore, 1) == 1;
            Volatile.Write(ref _claimsFrom, back ? Now + ReturnGrace : Math.Min(Volatile.Read(ref _claimsFrom), Now));
            Volatile.Write(ref _rejoin, 1);
            Log("room directory: Redis answers again; this node registers again");
            _wake.Set();
        }
        else Log("room directory: Redis is unreachable (commands fail or hang); running rooms play on, new ones are refused");
    }

    // A batch (heartbeat, writes) takes as long as the rooms in it: it judges Redis by whether it came back, and its
    // time is no one command's, so it stays out of the command timings (its failures are counted all the same).
    private void Record(string kind, double seconds, bool ok, bool batch = false)
    {
        Breaker.Record(batch ? 0 : seconds, ok);
        if (!batch || !ok) CommandTimed?.Invoke(kind, seconds * 1000, ok);
    }

    private Task<T> Timed<T>(string kind, Task<T> command)
    {
        var clock = Stopwatch.StartNew();
        command.ContinueWith(t => Record(kind, clock.Elapsed.TotalSeconds, t.IsCompletedSuccessfully), TaskScheduler.Default);
        return command;
    }

    // A synchronous command of the background loop, timed and judged like every other.
    private T Sync<T>(string kind, Func<IDatabase, T> command)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            var result = command(Db);
            Record(kind, clock.Elapsed.TotalSeconds, true);
            return result;
        }
        catch
        {
            Record(kind, clock.Elapsed.TotalSeconds, false);
            throw;
        }
    }

    // ---- The background loop ----

    private void Run()
    {
        var nextBeat = 0.0;
        while (!_stop.IsCancellationRequested)
        {
            // Redis can vanish in the middle of anything; whatever goes wrong, the loop must live on,
            // or the node would never register again.
            try
            {
                if (Breaker.IsUp && !NameTaken)
                {
                    if (Now >= nextBeat || Interlocked.Exchange(ref _rejoin, 0) == 1)
                    {
                        nextBeat = Now + DirectoryTimings.HeartbeatInterval;
                        Beat();
                    }
                    WriteChanges();
                    ReadAnnounced();
                    if (!_saidReady && _firstBeat.IsSet && Now >= Volatile.Read(ref _claimsFrom))
                    {
                        _saidReady = true;
                        Log("room directory: ready for new rooms");
                    }
                }
            }
            catch (Exception e)
            {
                var cause = e is AggregateException a ? a.Flatten().InnerException ?? e : e;
                Log($"room directory: heartbeat failed: {cause.Message}");
            }
            var wait = Math.Clamp(Math.Min(nextBeat, _saidReady ? double.PositiveInfinity : Volatile.Read(ref _claimsFrom)) - Now, 0.01, DirectoryTimings.HeartbeatInterval);
            _wake.WaitOne(TimeSpan.FromSeconds(wait));
        }
    }

    private void Beat()
    {
        var sentAt = Now;
        var db = Db;
        var batch = db.CreateBatch();
        var self = new NodeEntry(_address, Volatile.Read(ref _players), Volatile.Read(ref _roomCount), Volatile.Read(ref _draining) == 1, _instance, "");
        self = self with { Sig = Sign(NodeName, self) };
        var register = batch.ScriptEvaluateAsync(RegisterScript, new[] { NodeKey(NodeName), NodeSet, DataMark, NodeRoomsKey(NodeName) },
            new RedisValue[] { JsonSerializer.Serialize(self, Json), LifetimeMs, _instance, NodeName });
        DirectoryRoom[] own;
        lock (_gate)
        {
            own = _ownRooms.Values.ToArray();
            foreach (var room in own) _dirty.Remove(room.Name);
        }
        var renewals = own.Select(room => (room.Name, Renewal: batch.ScriptEvaluateAsync(RenewScript, new[] { RoomKey(room.Name), RoomSet, DataMark, NodeRoomsKey(NodeName) },
            new RedisValue[] { Serialize(room), LifetimeMs, NodeName, room.Name }))).ToArray();
        batch.Execute();
        var all = renewals.Select(r => (Task)r.Renewal).Append(register).ToArray();
        var answered = Task.WaitAll(all, TimeSpan.FromSeconds(1));
        // A batch's time grows with the rooms in it; only whether it came back judges Redis here.
        Record("heartbeat", Now - sentAt, answered && all.All(t => t.IsCompletedSuccessfully), batch: true);
        if (!register.IsCompletedSuccessfully) return;
        var age = (long)register.Result;
        if (age < 0)
        {
            if (Interlocked.Exchange(ref _nameTaken, 1) == 0)
                Log($"room directory: another live node is registered as \"{NodeName}\"; this one stays out of the directory");
            _firstBeat.Set();
            return;
        }
        // A Redis whose data is younger than the grace (it started empty) may not know every live room yet.
        if (age < GraceMs) Volatile.Write(ref _claimsFrom, Math.Max(Volatile.Read(ref _claimsFrom), Now + (GraceMs - age) / 1000.0));
        var renewedAll = true;
        foreach (var (name, renewal) in renewals)
        {
            if (!renewal.IsCompletedSuccessfully) { renewedAll = false; continue; }
            if ((int)renewal.Result != 0) continue;
            Log($"room directory: another node holds the name \"{name}\" now; this node closes its room of that name");
            lock (_gate)
            {
                _dirty.Remove(name);
                if (_ownRooms.Remove(name)) _lost.Enqueue(name);
            }
            db.SetRemove(NodeRoomsKey(NodeName), name, CommandFlags.FireAndForget);
        }
        // The lease runs from when the renewal left, not from when it was answered.
        if (renewedAll) Volatile.Write(ref _leaseUntil, sentAt + DirectoryTimings.EntryLifetime - LeaseMargin);
        if (!_firstBeat.IsSet)
        {
            Log("room directory: registered");
            _firstBeat.Set();
        }
        ReadNodes(db);
        if (Now >= _nextFullRead)
        {
            _nextFullRead = Now + FullReadInterval;
            ReadAllRooms(db);
        }
        Publish();
    }

    // What changed since the last write leaves now; the others read just those names.
    private void WriteChanges()
    {
        DirectoryRoom[] dirty;
        string[] released;
        lock (_gate)
        {
            dirty = _dirty.Where(_ownRooms.ContainsKey).Select(n => _ownRooms[n]).ToArray();
            released = _released.ToArray();
            _dirty.Clear();
            _released.Clear();
        }
        if (dirty.Length == 0 && released.Length == 0) return;
        var db = Db;
        var batch = db.CreateBatch();
        var writes = dirty.Select(room => (Task)batch.ScriptEvaluateAsync(RenewScript, new[] { RoomKey(room.Name), RoomSet, DataMark, NodeRoomsKey(NodeName) },
                new RedisValue[] { Serialize(room), LifetimeMs, NodeName, room.Name }))
            .Concat(released.Select(name => (Task)batch.ScriptEvaluateAsync(ReleaseScript, new[] { RoomKey(name), RoomSet, NodeRoomsKey(NodeName) }, new RedisValue[] { NodeName, name })))
            .ToArray();
        var clock = Stopwatch.StartNew();
        batch.Execute();
        var answered = Task.WaitAll(writes, TimeSpan.FromSeconds(1));
        Record("write", clock.Elapsed.TotalSeconds, answered && writes.All(t => t.IsCompletedSuccessfully), batch: true);
        foreach (var name in dirty.Select(r => r.Name).Concat(released)) Announce(name);
        // Our own rooms are known at once, without a read.
        foreach (var room in dirty) _known[room.Name] = room;
        foreach (var name in released) _known.Remove(name);
        Publish();
    }

    private void OnAnnounced(RedisValue message)
    {
        var text = (string?)message ?? "";
        var newline = text.IndexOf('\n');
        if (newline < 0 || text.Length > 512) return;
        var kind = text[..newline];
        var name = text[(newline + 1)..];
        lock (_gate)
        {
            if (kind == "room" && _announced.Count < 4096) _announced.Add(name);
            else if (kind == "node") Volatile.Write(ref _rejoin, 1);
        }
        _wake.Set();
    }

    private void ReadAnnounced()
    {
        string[] names;
        lock (_gate)
        {
            if (_announced.Count == 0) return;
            names = _announced.ToArray();
            _announced.Clear();
        }
        var values = Sync("read", db => db.StringGet(names.Select(RoomKey).ToArray()));
        for (var i = 0; i < names.Length; i++)
        {
            if (ParseRoom(names[i], values[i]) is { } room) _known[names[i]] = room;
            else _known.Remove(names[i]);
        }
        Publish();
    }

    private void ReadAllRooms(IDatabase db)
    {
        var names = Sync("read", d => d.SetMembers(RoomSet)).Select(v => (string)v!).ToArray();
        var values = names.Length == 0 ? Array.Empty<RedisValue>() : Sync("read", d => d.StringGet(names.Select(RoomKey).ToArray()));
        _known.Clear();
        var stale = new List<RedisValue>();
        for (var i = 0; i < names.Length; i++)
        {
            if (ParseRoom(names[i], values[i]) is { } room) _known[names[i]] = room;
            else stale.Add(names[i]);
        }
        if (stale.Count > 0) db.SetRemove(RoomSet, stale.ToArray(), CommandFlags.FireAndForget);
    }

    private void ReadNodes(IDatabase db)
    {
        var names = Sync("read", d => d.SetMembers(NodeSet)).Select(v => (string)v!).ToArray();
        var values = names.Length == 0 ? Array.Empty<RedisValue>() : Sync("read", d => d.StringGet(names.Select(n => NodeKey(n)).ToArray()));
        var nodes = new List<DirectoryNode>();
        var stale = new List<RedisValue>();
        for (var i = 0; i < names.Length; i++)
        {
            NodeEntry? entry = null;
            if (!values[i].IsNullOrEmpty)
            {
                try { entry = JsonSerializer.Deserialize<NodeEntry>((string)values[i]!, Json); }
                catch (JsonException) { }
            }
            if (entry is null) { stale.Add(names[i]); continue; }
            // A node is followed only when the service's secret vouches for its address.
            if (entry.Sig is null || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(entry.Sig), Encoding.ASCII.GetBytes(Sign(names[i], entry))))
            {
                if (_untrusted.Add(names[i]) && _untrusted.Count < 256)
                    Log($"room directory: ignoring node \"{Authority.TextRules.ForLog(names[i])}\": its entry is not signed with this service's secret");
                continue;
            }
            nodes.Add(new DirectoryNode(names[i], entry.Address, entry.Players, entry.Rooms, entry.Draining));
        }
        if (stale.Count > 0) db.SetRemove(NodeSet, stale.ToArray(), CommandFlags.FireAndForget);
        _liveNodes = nodes.OrderBy(n => n.Name, StringComparer.Ordinal).ToArray();
    }

    private DirectoryNode[] _liveNodes = Array.Empty<DirectoryNode>();

    // The snapshot the authority reads: rooms of live, vouched-for nodes only.
    private void Publish()
    {
        var live = _liveNodes.Select(n => n.Name).ToHashSet(StringComparer.Ordinal);
        var rooms = _known.Values.Where(r => live.Contains(r.Node)).OrderBy(r => r.Name, StringComparer.Ordinal).ToArray();
        if (SameRooms(rooms, Rooms) && _liveNodes.SequenceEqual(Nodes)) return;
        Volatile.Write(ref _rooms, rooms);
        Volatile.Write(ref _nodes, _liveNodes);
        Interlocked.Increment(ref _changeCount);
    }

    private int _saidUnsignedRoom;

    // A room is listed and followed only when the service's secret vouches for it: its node, its name and what the lobby shows.
    private DirectoryRoom? ParseRoom(string name, RedisValue value)
    {
        if (value.IsNullOrEmpty) return null;
        RoomEntry? e;
        try { e = JsonSerializer.Deserialize<RoomEntry>((string)value!, Json); }
        catch (JsonException) { return null; }
        if (e is null) return null;
        var room = new DirectoryRoom(name, e.Node, e.Version, e.Players, e.Max, e.Open, e.Visible, e.Props ?? new Dictionary<string, string>());
        if (e.Sig is null || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(e.Sig), Encoding.ASCII.GetBytes(Sign(room))))
        {
            if (Interlocked.Exchange(ref _saidUnsignedRoom, 1) == 0)
                Log($"room directory: ignoring room \"{Authority.TextRules.ForLog(name)}\" (and any other like it): its entry is not signed with this service's secret");
            return null;
        }
        return room;
    }

    private static bool SameRooms(IReadOnlyList<DirectoryRoom> a, IReadOnlyList<DirectoryRoom> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (!SameRoom(a[i], b[i])) return false;
        return true;
    }

    private static bool SameRoom(DirectoryRoom x, DirectoryRoom y) =>
        x with { ListedProperties = y.ListedProperties } == y
        && x.ListedProperties.Count == y.ListedProperties.Count
        && x.ListedProperties.All(p => y.ListedProperties.TryGetValue(p.Key, out var v) && v == p.Value);

    private void Announce(string room)
    {
        if (!Breaker.IsUp) return;
        _redis.GetSubscriber().Publish(_changes, "room\n" + room, CommandFlags.FireAndForget);
    }

    // Its address, its process and the load it reports: nothing without the secret can send players elsewhere or steer placement.
    private string Sign(string name, NodeEntry entry) =>
        Convert.ToHexString(HMACSHA256.HashData(_clusterKey, Encoding.UTF8.GetBytes(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{name}\n{entry.Address}\n{entry.Instance}\n{entry.Players}\n{entry.Rooms}\n{entry.Draining}")))).ToLowerInvariant();

    private string Serialize(DirectoryRoom room) => JsonSerializer.Serialize(
        new RoomEntry(room.Node, room.Version, room.PlayerCount, room.MaxPlayers, room.IsOpen, room.IsVisible,
            new Dictionary<string, string>(room.ListedProperties), Sign(room)), Json);

    // Over a fixed form of every field (the properties in order of their keys), so the JSON's own order does not matter.
    private string Sign(DirectoryRoom room)
    {
        var fixedForm = JsonSerializer.Serialize(new object[]
        {
            "room", room.Name, room.Node, room.Version, room.PlayerCount, room.MaxPlayers, room.IsOpen, room.IsVisible,
            room.ListedProperties.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => new[] { p.Key, p.Value }).ToArray(),
        });
        return Convert.ToHexString(HMACSHA256.HashData(_clusterKey, Encoding.UTF8.GetBytes(fixedForm))).ToLowerInvariant();
    }

    private void Log(string line) => _log?.Invoke(line);

    // The stored forms; field names are part of what the nodes of one service share.
    private sealed record RoomEntry(string Node, string Version, int Players, int Max, bool Open, bool Visible, Dictionary<string, string>? Props, string? Sig);
    private sealed record NodeEntry(string Address, int Players, int Rooms, bool Draining, string Instance, string? Sig);
    private sealed record TicketEntry(string Room, string NickName, string Holder, string Node);
}
