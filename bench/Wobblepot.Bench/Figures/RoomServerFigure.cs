using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Wobblepot.Bench.Figures.RoomLoad;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// The room server under load: 1,000 simulated players in 167 rooms of six, each streaming its
/// avatar at the stream rate and making one remote call a second, against the real server
/// process on loopback; beside a bare relay of the same packets from the same players in groups
/// of six (<see cref="RelayChild"/>: five sends a packet, as the server's fan-out, with nothing
/// decoded or checked). Both processes run throughout and are loaded in turns, so a busy spell
/// of the machine weighs on both; each turn's processor and latency make one round's ratio.
/// </summary>
public sealed partial class RoomServerFigure : IBenchFigure
{
    public const int Players = 1000;
    /// <summary>The server may use this many times the bare relay's processor for the same packets (it decodes, checks and re-encodes each).</summary>
    public const double MaxCpuRatio = 2.0;
    public const double MaxP50Ratio = 1.5;
    public const double MaxP99Ratio = 2.5;
    /// <summary>What the server sends and takes in a second per player, against the payload itself (the framing of each message on top).</summary>
    public const double MaxEgressRatio = 1.5;
    public const double MaxIngressRatio = 1.5;
    /// <summary>A room (six players, their views and state) against the relay's six bare connections.</summary>
    public const double MaxMemoryRatio = 5.0;

    public string Name => "room-server";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        var rounds = settings.Quick ? 2 : 4;
        var seconds = settings.Quick ? 3 : 8;
        var server = ServerDll();
        if (server is null)
        {
            yield return BenchLine.Skipped("room server", "src/Server is not built (dotnet build -c Release src/Server)");
            yield break;
        }
        var (run, failure) = Measure(server, rounds, seconds);
        if (run is null)
        {
            yield return BenchLine.Skipped("room server", failure!);
            yield break;
        }
        yield return string.Create(CultureInfo.InvariantCulture,
            $"room server load: {Players} players in {(Players + 5) / 6} rooms, {rounds} turns of {seconds} s each for the server and the relay ({(settings.Quick ? "quick run" : "full run")}); "
            + $"server {run.Server.Received} distinct arrivals of {run.Server.Expected} expected, relay {run.Relay.Received} of {run.Relay.Expected} "
            + $"(relay: {run.Relay.Dropped} dropped, {run.Relay.WrongRoom} to the wrong group, {run.Relay.Duplicates} twice, {run.Relay.Served} of {Players} served)");
        foreach (var line in Lines(run)) yield return line;
    }

    /// <summary>One load's figures: per round, then totals over all rounds.</summary>
    public sealed record LoadFigures(
        IReadOnlyList<double> Cores, IReadOnlyList<double> P50, IReadOnlyList<double> P99,
        long Expected, long Received, long Dropped, long WrongRoom, long Duplicates, int Served, double MemoryPerRoomKb);

    /// <param name="InPerPlayer">Bytes a second per player the server's own counters took in while loaded.</param>
    /// <param name="OutPerPlayer">Bytes a second per player the server's own counters sent while loaded.</param>
    /// <param name="FanOut">The room-mates an update goes to, on average over the players.</param>
    public sealed record Measured(LoadFigures Server, LoadFigures Relay, double InPerPlayer, double OutPerPlayer, double FanOut);

    /// <summary>The judged lines, from what was measured (kept apart from the measuring so each check can be tried).</summary>
    public static IEnumerable<string> Lines(Measured m)
    {
        var (s, r) = (m.Server, m.Relay);
        const string relay = "the bare relay of the same packets";
        yield return new RatioLine("room server CPU", s.Cores, r.Cores, "cores", relay, MaxCpuRatio).ToString();
        yield return new RatioLine("room server relay latency p50", s.P50, r.P50, "ms", relay, MaxP50Ratio).ToString();
        yield return new RatioLine("room server relay latency p99", s.P99, r.P99, "ms", relay, MaxP99Ratio).ToString();
        var payload = LoadRun.PayloadBytesPerPlayerSecond;
        yield return new BenchLine("room server egress per player, by its own counters", m.OutPerPlayer, "B/s", payload * m.FanOut,
            $"the payload it must fan out ({m.FanOut:0.##} room-mates x {payload:0} B/s)", $"<= {MaxEgressRatio}x", m.OutPerPlayer <= MaxEgressRatio * payload * m.FanOut).ToString();
        yield return new BenchLine("room server ingress per player, by its own counters", m.InPerPlayer, "B/s", payload,
            "the avatar state and call text a player sends", $"<= {MaxIngressRatio}x", m.InPerPlayer <= MaxIngressRatio * payload).ToString();
        yield return BenchLine.Absolute("relayed updates dropped, per sender and update", s.Dropped, "updates", "0", s.Dropped == 0);
        yield return BenchLine.Absolute("relayed updates delivered outside the sender's room", s.WrongRoom, "updates", "0", s.WrongRoom == 0);
        yield return BenchLine.Absolute("relayed updates delivered twice", s.Duplicates, "updates", "0", s.Duplicates == 0);
        yield return BenchLine.Absolute($"players served (at least {LoadRun.ServedShare * 100:0}% of their room-mates' updates arrived)", s.Served, "players",
            $"all {Players}", s.Served == Players);
        yield return new BenchLine("server memory per room", s.MemoryPerRoomKb, "KB", r.MemoryPerRoomKb, "the relay per group of six", $"<= {MaxMemoryRatio}x",
            s.MemoryPerRoomKb <= MaxMemoryRatio * r.MemoryPerRoomKb).ToString();
    }

    private sealed class Side(LoadRun load, ChildProcess process) : IDisposable
    {
        public LoadRun Load { get; } = load;
        public ChildProcess Process { get; } = process;
        public List<double> Cores { get; } = [];
        public List<double> P50 { get; } = [];
        public List<double> P99 { get; } = [];
        public double MemoryPerRoomKb { get; set; }

        /// <summary>Connects the players and fills the rooms, and takes what that added to the process's memory; null when it worked.</summary>
        public string? SetUp()
        {
            var idle = Process.ResidentBytes;
            if (Load.SetUp(Process.Port, TimeSpan.FromSeconds(60)) is { } failure) return failure;
            MemoryPerRoomKb = (Process.ResidentBytes - idle) / 1024.0 / ((Players + 5) / 6);
            return null;
        }

        /// <summary>One turn of load; the other side rests meanwhile, its connections kept alive.</summary>
        public void Turn(Side resting, int seconds)
        {
            using var stop = new CancellationTokenSource();
            var keeper = resting.Load.KeepAlive(stop.Token);
            var cpu = Process.CpuSeconds;
            var wall = Load.Now();
            Load.Play(TimeSpan.FromSeconds(seconds));
            Cores.Add((Process.CpuSeconds - cpu) / (Load.Now() - wall));
            var (p50, p99) = Load.TakeLatency();
            P50.Add(p50);
            P99.Add(p99);
            stop.Cancel();
            keeper.Join();
        }

        public LoadFigures Figures() => new(Cores, P50, P99, Load.Expected, Load.Received, Load.Dropped, Load.WrongRoom, Load.Duplicates, Load.Served, MemoryPerRoomKb);

        public void Dispose()
        {
            Load.Stop();
            Process.Dispose();
        }
    }

    private static (Measured? Run, string? Failure) Measure(string server, int rounds, int seconds)
    {
        var relayLoad = new LoadRun(Players, echo: true);
        var serverLoad = new LoadRun(Players, echo: false);
        // The server's own counters, a line a second: when it came (by the load's clock), bytes in and out a second.
        var metrics = new ConcurrentQueue<(double At, double In, double Out)>();
        using var relay = new Side(relayLoad, ChildProcess.Start(typeof(RoomServerFigure).Assembly.Location, new[] { RelayChild.Argument }, RelayPort()));
        using var room = new Side(serverLoad, ChildProcess.Start(server,
            new[] { "--port", "0", "--bind", "127.0.0.1", "--max-connections-per-address", "4096", "--metrics-interval", "1" }, ServerPort(), line =>
            {
                if (MetricsLine().Match(line) is { Success: true } m)
                    metrics.Enqueue((serverLoad.Now(), double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
            }));
        Thread.Sleep(500);
        if (relay.SetUp() is { } relayFailure) return (null, relayFailure);
        using (var stop = new CancellationTokenSource())
        {
            // The relay's players wait connected while the server's come in.
            var keeper = relay.Load.KeepAlive(stop.Token);
            var failure = room.SetUp();
            stop.Cancel();
            keeper.Join();
            if (failure is not null) return (null, failure);
        }
        var loaded = new List<(double In, double Out)>();
        for (var r = 0; r < rounds; r++)
        {
            relay.Turn(room, seconds);
            room.Turn(relay, seconds);
            // A metrics line tells of the second before it: keep those wholly inside the load's window.
            var (from, to) = (serverLoad.WindowStart + 1, serverLoad.WindowStart + serverLoad.WindowSeconds);
            loaded.AddRange(metrics.Where(l => l.At >= from && l.At <= to).Select(l => (l.In, l.Out)));
            metrics.Clear();
        }
        if (loaded.Count == 0) return (null, "the server printed no metrics line while loaded");
        var measured = new Measured(room.Figures(), relay.Figures(), loaded.Average(l => l.In) / Players, loaded.Average(l => l.Out) / Players, serverLoad.MeanFanOut);
        return (measured, null);
    }

    internal static string? ServerDll()
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Wobblepot.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Server", "bin", configuration, "net10.0", "Wobblepot.Server.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    [GeneratedRegex(@"listening on UDP 127\.0\.0\.1:(\d+)")]
    private static partial Regex ServerPort();

    [GeneratedRegex(@"^port=(\d+)")]
    private static partial Regex RelayPort();

    [GeneratedRegex(@"metrics: .* in \d+ msg/s (\d+) B/s, out \d+ msg/s (\d+) B/s")]
    private static partial Regex MetricsLine();
}
