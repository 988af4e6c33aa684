using System.Diagnostics;
using System.Numerics;
using Wobblepot.Network;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Bench.Figures.RoomLoad;

/// <summary>
/// The load: players in rooms of six, each streaming avatar state at the stream rate and making
/// one remote call a second, driven by a few threads. Against the room server each update is
/// relayed to the room's other players; against the echo baseline it comes straight back.
/// </summary>
public sealed class LoadRun
{
    public const int StreamRate = 10;
    /// <summary>Bytes of the avatar state itself: position, rotation, crouch flag, head tilt.</summary>
    public const int StatePayloadBytes = 12 + 16 + 4 + 4;
    private const string ChatText = "custard over here";

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly SimClient[] _clients;
    private readonly List<float>[] _latencies;
    private readonly int _threads;
    private readonly bool _echo;
    private double _windowStart = double.MaxValue, _windowEnd = double.MinValue;
    private long _streamsSent, _callsSent;

    public LoadRun(int players, bool echo)
    {
        _echo = echo;
        _threads = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        _latencies = Enumerable.Range(0, _threads).Select(_ => new List<float>(1 << 20)).ToArray();
        _clients = Enumerable.Range(0, players).Select(i => new SimClient(Now, _latencies[i % _threads], echo)).ToArray();
    }

    public double Now() => _clock.Elapsed.TotalSeconds;

    public int RoomSize(int i) => Math.Min(6, _clients.Length - i / 6 * 6);

    /// <summary>Connects everybody, fills the rooms and spawns each player's avatar. Null when it worked, else what went wrong.</summary>
    public string? SetUp(int port, TimeSpan limit)
    {
        foreach (var c in _clients) c.Connect(port);
        if (!PumpUntil(() => _clients.All(c => c.Connected), limit)) return $"{_clients.Count(c => !c.Connected)} players did not connect";
        if (_echo) return null;
        for (var i = 0; i < _clients.Length; i += 6)
            _clients[i].Send(new CreateRoomRequest($"R{i / 6}", 6, true, true, new Dictionary<string, string>(), Array.Empty<string>(), $"P{i}", new Dictionary<string, object?>()));
        if (!PumpUntil(() => Enumerable.Range(0, _clients.Length).Where(i => i % 6 == 0).All(i => _clients[i].Joined is not null || _clients[i].Failure is not null), limit))
            return "rooms were not created";
        for (var i = 0; i < _clients.Length; i++)
            if (i % 6 != 0) _clients[i].Send(new JoinRoomRequest($"R{i / 6}", $"P{i}", new Dictionary<string, object?>()));
        if (!PumpUntil(() => _clients.All(c => c.Joined is not null || c.Failure is not null), limit)) return "players did not all join";
        if (_clients.FirstOrDefault(c => c.Failure is not null) is { } failed) return $"a room refused a player: {failed.Failure}";
        foreach (var c in _clients)
            c.Send(new SpawnMessage(0, "player", new[] { c.ViewId }, Vector3.Zero, Quaternion.Identity, 0, null, 0));
        PumpFor(TimeSpan.FromSeconds(1));
        return null;
    }

    /// <summary>Plays for <paramref name="duration"/> (after a warm-up second), then lets the last packets land.</summary>
    public void Play(TimeSpan duration)
    {
        var start = Now() + 1.0;
        var end = start + duration.TotalSeconds;
        _windowStart = start;
        _windowEnd = end;
        foreach (var c in _clients) c.MeasureWindow(start, end);
        var workers = Enumerable.Range(0, _threads).Select(t => new Thread(() => Drive(t, end)) { IsBackground = true }).ToArray();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        PumpFor(TimeSpan.FromSeconds(0.5));
    }

    public double WindowSeconds => _windowEnd - _windowStart;
    public double WindowStart => _windowStart;

    private void Drive(int thread, double end)
    {
        var mine = _clients.Where((_, i) => i % _threads == thread).ToArray();
        var random = new Random(thread);
        var nextStream = mine.Select(_ => Now() + random.NextDouble() / StreamRate).ToArray();
        var nextCall = mine.Select(_ => Now() + random.NextDouble()).ToArray();
        var last = Now();
        long streams = 0, calls = 0;
        while (true)
        {
            var now = Now();
            if (now >= end) break;
            for (var k = 0; k < mine.Length; k++)
            {
                var c = mine[k];
                if (now >= nextStream[k])
                {
                    nextStream[k] += 1.0 / StreamRate;
                    c.Send(new StreamMessage(c.ViewId, new object?[] { new Vector3(k, 0, 1), Quaternion.Identity, 0, 12 }, 0, now));
                    if (now >= _windowStart && now < end) streams++;
                }
                if (now >= nextCall[k])
                {
                    nextCall[k] += 1.0;
                    c.Send(new RemoteCallMessage(c.ViewId, GameWire.SendChatMessage, new object?[] { ChatText }, RemoteTargets.Others, 0, 0, now));
                    if (now >= _windowStart && now < end) calls++;
                }
                c.Manager.ManualUpdate((float)((now - last) * 1000));
                c.Manager.PollEvents();
            }
            last = now;
            // A pass over this thread's players that took under a millisecond leaves the core a moment.
            if (Now() - now < 0.001) Thread.Sleep(1);
        }
        Interlocked.Add(ref _streamsSent, streams);
        Interlocked.Add(ref _callsSent, calls);
    }

    /// <summary>Arrivals expected: each update reaches the room's other players (or, echoed, its sender once).</summary>
    public long Expected
    {
        get
        {
            if (_echo) return _streamsSent + _callsSent;
            var perPlayer = (double)(_streamsSent + _callsSent) / _clients.Length;
            return (long)Math.Round(Enumerable.Range(0, _clients.Length).Sum(i => perPlayer * (RoomSize(i) - 1)));
        }
    }

    public long Received => _clients.Sum(c => c.Received);

    public (double P50, double P99) Latency()
    {
        var all = _latencies.SelectMany(l => l).OrderBy(v => v).ToArray();
        if (all.Length == 0) return (double.NaN, double.NaN);
        return (all[all.Length / 2], all[Math.Min(all.Length - 1, (int)(all.Length * 0.99))]);
    }

    /// <summary>Bytes each player put on the wire per second (LiteNetLib framing included, IP and UDP headers not).</summary>
    public double SentBytesPerPlayerSecond(double seconds) => _clients.Average(c => (double)c.Manager.Statistics.BytesSent) / seconds;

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
