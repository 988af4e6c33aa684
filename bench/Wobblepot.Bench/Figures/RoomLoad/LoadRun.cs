using System.Diagnostics;
using System.Numerics;
using Wobblepot.Network;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Bench.Figures.RoomLoad;

/// <summary>
/// The load: players in rooms of six, each streaming avatar state at the stream rate and making
/// one remote call a second, driven by a few threads. Against the room server each update is
/// relayed to the room's other players; against the bare relay (<c>echo</c>: the baseline, see
/// <see cref="RelayChild"/>) the same goes to the same group of six, unchecked.
/// </summary>
public sealed class LoadRun
{
    public const int StreamRate = 10;
    /// <summary>Bytes of the avatar state itself: position, rotation, crouch flag, head tilt.</summary>
    public const int StatePayloadBytes = 12 + 16 + 4 + 4;
    private const string ChatText = "custard over here";
    /// <summary>How often a player's connection does its housekeeping when it has nothing to send: a frame at 60 Hz.</summary>
    private const double UpdateInterval = 1.0 / 60;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly SimClient[] _clients;
    private readonly List<float>[] _latencies;
    // Per driver thread: how late each stream update left against its due time, in milliseconds.
    private readonly List<float>[] _lateness;
    private readonly int _threads;
    private readonly bool _echo;
    private double _windowStart = double.MaxValue, _windowEnd = double.MinValue;

    public LoadRun(int players, bool echo) : this(new[] { players }, echo) { }

    /// <summary>Players in groups, one group to a server; rooms of six are made within each group.</summary>
    /// <param name="groups">Players per server.</param>
    /// <param name="echo">Against the bare relay rather than the room server.</param>
    /// <param name="threads">Driver threads; by default a few per server, never more than half the cores.</param>
    public LoadRun(IReadOnlyList<int> groups, bool echo, int? threads = null)
    {
        _echo = echo;
        // A few driver threads per server, so each pass over a thread's players stays short; never more than half the cores.
        _threads = threads ?? Math.Clamp(Math.Min(Environment.ProcessorCount / 4, 4) * groups.Count, 1, Math.Max(1, Environment.ProcessorCount / 2));
        _latencies = Enumerable.Range(0, _threads).Select(_ => new List<float>(1 << 20)).ToArray();
        _lateness = Enumerable.Range(0, _threads).Select(_ => new List<float>(1 << 16)).ToArray();
        var players = groups.Sum();
        // Each avatar stands where it spawned, a unit apart from the next on a square near the map's middle: the server
        // refuses a stream that moves its avatar further than it can run between updates.
        _clients = Enumerable.Range(0, players)
            .Select(i => new SimClient(Now, _latencies[i % _threads], echo) { RelayViewId = i + 1, Position = new Vector3(i % 64, 0, i / 64 % 64) }).ToArray();
        _group = new int[players];
        _leader = new int[players];
        _roomSize = new int[players];
        var first = 0;
        for (var g = 0; g < groups.Count; g++)
        {
            for (var i = first; i < first + groups[g]; i++)
            {
                _group[i] = g;
                _leader[i] = first + (i - first) / 6 * 6;
                _roomSize[i] = Math.Min(6, first + groups[g] - _leader[i]);
                _clients[i].RelayGroup = _leader[i];
            }
            first += groups[g];
        }
    }

    private readonly int[] _group, _leader, _roomSize;

    public double Now() => _clock.Elapsed.TotalSeconds;

    public int RoomSize(int i) => _roomSize[i];

    public IReadOnlyList<SimClient> Clients => _clients;

    /// <summary>A player is served when at least this share of its room-mates' updates reached it while measuring.</summary>
    public const double ServedShare = 0.9;

    /// <summary>
    /// Players in a room to whom at least <see cref="ServedShare"/> of their room-mates' updates came while
    /// measuring (a player alone in its room counts when it joined).
    /// </summary>
    public int Served => Enumerable.Range(0, _clients.Length).Count(i =>
        (_echo || _clients[i].Joined is not null) && _clients[i].Received >= ServedShare * Mates(i).Sum(j => _clients[j].SentInWindow));

    /// <summary>The other players in player <paramref name="i"/>'s room.</summary>
    private IEnumerable<int> Mates(int i)
    {
        for (var j = _leader[i]; j < _leader[i] + _roomSize[i]; j++)
            if (j != i) yield return j;
    }

    /// <summary>Updates that never reached a room-mate: for every receiver and sender, the sender's updates less the distinct ones that came.</summary>
    public long Dropped
    {
        get
        {
            long dropped = 0;
            for (var i = 0; i < _clients.Length; i++)
                foreach (var j in Mates(i))
                    dropped += Math.Max(0, _clients[j].SentInWindow - _clients[i].ReceivedFrom(_clients[j].ViewId));
            return dropped;
        }
    }

    /// <summary>Updates delivered to a player outside the sender's room, or back to the sender.</summary>
    public long WrongRoom => _clients.Sum(c => c.WrongRoom);

    /// <summary>Updates delivered to the same player more than once.</summary>
    public long Duplicates => _clients.Sum(c => c.Duplicates);

    /// <summary>Each player's room-mates' view ids, once everybody holds one; from then on every arrival is checked against them.</summary>
    private void KnowRoomMates()
    {
        for (var i = 0; i < _clients.Length; i++)
            _clients[i].RoomMates = Mates(i).Select(j => _clients[j].ViewId).ToHashSet();
    }

    /// <summary>Times a server sent a player to another node.</summary>
    public int Redirects => _clients.Sum(c => c.Redirects);

    /// <summary>Connects everybody, fills the rooms and spawns each player's avatar. Null when it worked, else what went wrong.</summary>
    public string? SetUp(int port, TimeSpan limit) => SetUp(new[] { port }, limit);

    /// <summary>As <see cref="SetUp(int, TimeSpan)"/>, each group of players on its own server's port.</summary>
    public string? SetUp(IReadOnlyList<int> ports, TimeSpan limit)
    {
        for (var i = 0; i < _clients.Length; i++) _clients[i].Connect(ports[_group[i]]);
        if (!PumpUntil(() => _clients.All(c => c.Connected), limit)) return $"{_clients.Count(c => !c.Connected)} players did not connect";
        if (_echo)
        {
            KnowRoomMates();
            PumpFor(TimeSpan.FromSeconds(0.5));
            return null;
        }
        for (var i = 0; i < _clients.Length; i++)
            if (_leader[i] == i)
                _clients[i].Send(new CreateRoomRequest(RoomName(i), 6, true, true, new Dictionary<string, string>(), Array.Empty<string>(), $"P{i}", new Dictionary<string, object?>()));
        if (!PumpUntil(() => Enumerable.Range(0, _clients.Length).Where(i => _leader[i] == i).All(i => _clients[i].Joined is not null || _clients[i].Failure is not null), limit))
            return "rooms were not created";
        for (var i = 0; i < _clients.Length; i++)
            if (_leader[i] != i) _clients[i].Send(new JoinRoomRequest(RoomName(_leader[i]), $"P{i}", new Dictionary<string, object?>()));
        if (!PumpUntil(() => _clients.All(c => c.Joined is not null || c.Failure is not null), limit)) return "players did not all join";
        if (_clients.FirstOrDefault(c => c.Failure is not null) is { } failed) return $"a room refused a player: {failed.Failure}";
        foreach (var c in _clients)
            c.Send(new SpawnMessage(0, "player", new[] { c.ViewId }, c.Position, Quaternion.Identity, 0, null, 0));
        KnowRoomMates();
        PumpFor(TimeSpan.FromSeconds(1));
        return null;
    }

    private string RoomName(int leader) => $"R{_group[leader]}-{leader}";

    /// <summary>Plays for <paramref name="duration"/> (after a warm-up second), then lets the last packets land.</summary>
    public void Play(TimeSpan duration)
    {
        var start = Now() + 1.0;
        var end = start + duration.TotalSeconds;
        _windowStart = start;
        _windowEnd = end;
        foreach (var c in _clients) c.MeasureWindow(start, end);
        var workers = Enumerable.Range(0, _threads).Select(t => new Thread(() => Drive(t, end)) { IsBackground = true }).ToArray();
        var sendingFrom = Now();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        // Bytes are judged over the time the players were sending, not the quiet half second after.
        _sendingSeconds = Now() - sendingFrom;
        _bytesWhileSending = _clients.Average(c => (double)c.Manager.Statistics.BytesSent);
        PumpFor(TimeSpan.FromSeconds(0.5));
    }

    private double _sendingSeconds, _bytesWhileSending;

    public double WindowSeconds => _windowEnd - _windowStart;
    public double WindowStart => _windowStart;

    private void Drive(int thread, double end)
    {
        var mine = _clients.Where((_, i) => i % _threads == thread).ToArray();
        var random = new Random(thread);
        var nextStream = mine.Select(_ => Now() + random.NextDouble() / StreamRate).ToArray();
        var nextCall = mine.Select(_ => Now() + random.NextDouble()).ToArray();
        var lastUpdate = mine.Select(_ => Now()).ToArray();
        var lateness = _lateness[thread];
        var waitedBefore = RunQueueWait.ThisThreadSeconds();
        var drivenFrom = Now();
        try { DriveUntil(mine, random, nextStream, nextCall, lastUpdate, lateness, end); }
        finally
        {
            var share = (RunQueueWait.ThisThreadSeconds() - waitedBefore) / Math.Max(1e-3, Now() - drivenFrom);
            lock (_lateness) _driverWaitShares.Add(share);
        }
    }

    private readonly List<double> _driverWaitShares = new();

    /// <summary>Milliseconds a second the driver threads sat ready without a core, on average over the threads (NaN where the kernel does not say).</summary>
    public double DriverWaitedMsPerSecond
    {
        get { lock (_lateness) return _driverWaitShares.Count == 0 ? double.NaN : 1000 * _driverWaitShares.Average(); }
    }

    private void DriveUntil(SimClient[] mine, Random random, double[] nextStream, double[] nextCall, double[] lastUpdate, List<float> lateness, double end)
    {
        while (true)
        {
            var now = Now();
            if (now >= end) break;
            for (var k = 0; k < mine.Length; k++)
            {
                var c = mine[k];
                // Arrivals first, each stamped as it is handed over, so a busy pass does not age them.
                c.Manager.PollEvents();
                // Send times travel in tenths of a millisecond: count a send in the window by the time its receivers will read.
                now = Math.Round(Now() * 10_000) / 10_000;
                var sent = false;
                if (now >= nextStream[k])
                {
                    if (now >= _windowStart && now < end) lateness.Add((float)((now - nextStream[k]) * 1000));
                    nextStream[k] += 1.0 / StreamRate;
                    c.Send(new StreamMessage(c.ViewId, new object?[] { c.Position, Quaternion.Identity, 0, 12 }, 0, now));
                    if (now >= _windowStart && now < end) c.SentInWindow++;
                    sent = true;
                }
                if (now >= nextCall[k])
                {
                    nextCall[k] += 1.0;
                    c.Send(new RemoteCallMessage(c.ViewId, GameWire.SendChatMessage, new object?[] { ChatText }, RemoteTargets.Others, 0, 0, now));
                    if (now >= _windowStart && now < end) c.SentInWindow++;
                    sent = true;
                }
                // What was sent leaves at once; otherwise the library's own pace (acks, pings) is a game frame's.
                if (sent || now - lastUpdate[k] >= UpdateInterval)
                {
                    c.Manager.ManualUpdate((float)((now - lastUpdate[k]) * 1000));
                    lastUpdate[k] = now;
                }
            }
            // Never a sleep: Thread.Sleep(1) rests a millisecond or more, and every arrival behind it would age by that much.
            Thread.Yield();
        }
    }

    /// <summary>Arrivals expected: each update reaches the room's (or the relay group's) other players.</summary>
    public long Expected
    {
        get
        {
            long expected = 0;
            for (var i = 0; i < _clients.Length; i++) expected += _clients[i].SentInWindow * (_roomSize[i] - 1);
            return expected;
        }
    }

    public long Received => _clients.Sum(c => c.Received);

    /// <summary>The relay latency of what arrived since the last call (or the start), and forget it: one round's.</summary>
    public (double P50, double P99) TakeLatency()
    {
        var latency = Latency();
        foreach (var l in _latencies) l.Clear();
        return latency;
    }

    /// <summary>The room-mates on average each player's update goes to.</summary>
    public double MeanFanOut => _roomSize.Average(n => n - 1.0);

    /// <summary>
    /// Keeps every connection alive (acks, pings) without sending, on a thread of its own, until
    /// <paramref name="stop"/> is cancelled: the load rests so while another is measured beside it.
    /// </summary>
    public Thread KeepAlive(CancellationToken stop)
    {
        var thread = new Thread(() =>
        {
            var last = Now();
            while (!stop.IsCancellationRequested)
            {
                var now = Now();
                foreach (var c in _clients)
                {
                    c.Manager.ManualUpdate((float)((now - last) * 1000));
                    c.Manager.PollEvents();
                }
                last = now;
                stop.WaitHandle.WaitOne(20);
            }
        }) { IsBackground = true };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// How late the load itself sent, 99th percentile in milliseconds: a pass over a driver thread's players takes
    /// this long, and every arrival it reads ages by as much. A load that falls behind measures itself, not the server.
    /// </summary>
    public double LatenessP99Ms
    {
        get
        {
            var all = _lateness.SelectMany(l => l).OrderBy(v => v).ToArray();
            return all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(all.Length * 0.99))];
        }
    }

    public int Threads => _threads;

    public (double P50, double P99) Latency()
    {
        var all = _latencies.SelectMany(l => l).OrderBy(v => v).ToArray();
        if (all.Length == 0) return (double.NaN, double.NaN);
        return (all[all.Length / 2], all[Math.Min(all.Length - 1, (int)(all.Length * 0.99))]);
    }

    /// <summary>Bytes each player put on the wire per second (LiteNetLib framing included, IP and UDP headers not).</summary>
    public double SentBytesPerPlayerSecond => _bytesWhileSending / _sendingSeconds;

    public static double PayloadBytesPerPlayerSecond => StreamRate * StatePayloadBytes + System.Text.Encoding.UTF8.GetByteCount(ChatText);

    public void ResetStatistics()
    {
        foreach (var c in _clients) c.Manager.Statistics.Reset();
    }

    public void Stop()
    {
        foreach (var c in _clients) c.Manager.Stop();
    }

    private bool PumpUntil(Func<bool> done, TimeSpan limit)
    {
        var until = Now() + limit.TotalSeconds;
        var last = Now();
        while (Now() < until)
        {
            var now = Now();
            foreach (var c in _clients)
            {
                c.Manager.ManualUpdate((float)((now - last) * 1000));
                c.Manager.PollEvents();
            }
            last = now;
            if (done()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    private void PumpFor(TimeSpan time) => PumpUntil(() => false, time);
}
