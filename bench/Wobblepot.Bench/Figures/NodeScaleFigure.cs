/*
 * Measures how the room service scales by repeating one load on one, two and three server
 * processes that share a Redis. Run checks that the server build and Redis are there, calls
 * Measure for each node count, and prints only once all the runs have succeeded, because the
 * one-node run is the yardstick for the others. Measure starts the processes, waits until they see
 * each other, drives the players and returns a NodeRun. While it does so, callbacks on the
 * servers' output lines fill the shared arrays and queue that it reads.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Wobblepot.Bench.Figures.RoomLoad;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// The service over several nodes: a Redis of its own plus one, two and three real server
/// processes on loopback, each with its own players in rooms of six streaming and chatting as in
/// the room-server figure. It prints how many players were served, each node's CPU, the relay
/// latency, the directory's round trip as the nodes report it, and how soon a room made on one
/// node shows in another node's lobby.
/// </summary>
public sealed partial class NodeScaleFigure : IBenchFigure
{
    private const int Probes = 5;

    public string Name => "node-scale";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        // Players per node stay fixed, so the total grows with the nodes: a full run starts 1000,
        // 2000 and then 3000.
        var perNode = settings.Quick ? 300 : 1000;
        var seconds = settings.Quick ? 5 : 20;
        var server = RoomServerFigure.ServerDll();
        if (server is null)
        {
            yield return BenchLine.Skipped("node scale", "src/Server is not built (dotnet build -c Release src/Server)");
            yield break;
        }
        if (!RedisProcess.Installed())
        {
            yield return BenchLine.Skipped("node scale", "redis-server is not installed");
            yield break;
        }

        var runs = new List<NodeRun>();
        foreach (var nodes in new[] { 1, 2, 3 })
        {
            var run = Measure(server, nodes, perNode, seconds);
            if (run.Failure is not null)
            {
                // One failed run ends the figure without results, since the lines below need both
                // the first and the third run.
                yield return BenchLine.Skipped($"node scale, {nodes} nodes", run.Failure);
                yield break;
            }
            runs.Add(run);
        }

        var one = runs[0];
        yield return string.Create(CultureInfo.InvariantCulture,
            $"node scale: {perNode} players per node in rooms of six for {seconds} s over 1, 2 and 3 server processes and one Redis " +
            $"({(settings.Quick ? "quick run" : "full run")}); players sent to another node: {string.Join(" / ", runs.Select(r => r.Redirects))}; " +
            $"players in rooms per node at the end: {string.Join(" / ", runs.Select(r => r.PlayersPerNode))}");
        foreach (var r in runs)
        {
            var n = r.Nodes;
            yield return new BenchLine($"{n}-node players served", r.Served, "players", n * perNode, "players started", "all", r.Served == n * perNode).ToString();
            yield return new BenchLine($"{n}-node server CPU, busiest node", r.BusiestCores, "cores", one.BusiestCores, "the 1-node run", "<= 1 core", r.BusiestCores <= 1).ToString();
            yield return new BenchLine($"{n}-node relay latency p99", r.P99, "ms", one.P99, "the 1-node run", "n/a", null).ToString();
            // With no round-trip samples the value is NaN, and NaN <= 5 is false, so the target
            // counts as missed, not met.
            yield return new BenchLine($"{n}-node directory round trip p99", r.RoundTripP99, "ms", one.RoundTripP99, "the 1-node run", "<= 5 ms", r.RoundTripP99 <= 5).ToString();
            if (n > 1)
                yield return new BenchLine($"{n}-node room shown in another node's lobby, slowest of {Probes}", r.LobbySlowestMs, "ms",
                    1000 * new Network.Authority.RoomRules().RoomListInterval, "the lobby's own list pace", "<= 2.5x", r.LobbySlowestMs <= 2500).ToString();
        }
        var three = runs[2];
        // The 5 ms floor keeps tiny latencies from failing on noise: a one-node p99 of 2 ms allows
        // 5 ms, one of 10 ms allows 15 ms.
        var sameLatency = three.P99 <= Math.Max(5, 1.5 * one.P99);
        yield return new BenchLine("3-node to 1-node players served at a like p99", three.Served, "players", one.Served, "players one node served",
            ">= 2.7x with p99 within 1.5x", three.Served >= 2.7 * one.Served && sameLatency).ToString();
    }

    /// <summary>
    /// A null Failure marks a finished run; otherwise the numbers are zero placeholders and must
    /// not be reported.
    /// </summary>
    private sealed record NodeRun(int Nodes, int Served, double BusiestCores, double P99, double RoundTripP99, double LobbySlowestMs, int Redirects,
        string PlayersPerNode, string? Failure)
    {
        public static NodeRun Failed(int nodes, string why) => new(nodes, 0, 0, 0, 0, 0, 0, "", why);
    }

    /// <summary>
    /// Clean-up runs inside out: the load stops first, then the server processes are disposed, and
    /// Redis goes last because the servers use it.
    /// </summary>
    private static NodeRun Measure(string server, int nodeCount, int perNode, int seconds)
    {
        using var redis = RedisProcess.Start();
        var roundTrips = new ConcurrentQueue<(double At, double Ms)>();
        var nodesSeen = new int[nodeCount];
        var players = new int[nodeCount];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var nodes = new List<ChildProcess>();
        try
        {
            for (var k = 0; k < nodeCount; k++)
            {
                // Each callback needs its own copy: a for loop's k is shared by the closures and
                // would equal nodeCount once the loop ends, outside both arrays.
                var index = k;
                // Port 0 lets the system pick a free port, which is then read from the server's
                // own output through RoomServerPort.
                nodes.Add(ChildProcess.Start(server, new[]
                {
                    "--port", "0", "--bind", "127.0.0.1", "--max-connections-per-address", "4096",
                    "--redis", redis.Endpoint, "--node", $"node{k + 1}", "--metrics-interval", "1",
                }, RoomServerPort(), line =>
                {
                    if (MetricsLine().Match(line) is not { Success: true } m) return;
                    Volatile.Write(ref players[index], int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                    Volatile.Write(ref nodesSeen[index], int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
                    // A dash in place of the round trip does not parse, so that line updates the
                    // counts but adds no sample.
                    if (double.TryParse(m.Groups[2].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
                        roundTrips.Enqueue((clock.Elapsed.TotalSeconds, ms));
                }));
            }
            // Every node must know the others before players come, or rooms are placed on stale loads.
            var deadline = clock.Elapsed.TotalSeconds + 20;
            while (Enumerable.Range(0, nodeCount).Any(k => Volatile.Read(ref nodesSeen[k]) < nodeCount) && clock.Elapsed.TotalSeconds < deadline) Thread.Sleep(50);
            // The wait ends either on success or after 20 seconds, so the condition is checked
            // again to tell the two apart.
            if (Enumerable.Range(0, nodeCount).Any(k => Volatile.Read(ref nodesSeen[k]) < nodeCount)) return NodeRun.Failed(nodeCount, "the nodes did not see each other in the directory");

            var load = new LoadRun(Enumerable.Repeat(perNode, nodeCount).ToArray(), echo: false);
            var ports = nodes.Select(n => n.Port).ToArray();
            try
            {
                if (load.SetUp(ports, TimeSpan.FromSeconds(120)) is { } failure) return NodeRun.Failed(nodeCount, failure);
                // Counters are reset and CPU times read only after set-up, so that connecting the
                // players is not charged to the measured window.
                load.ResetStatistics();
                var cpuBefore = nodes.Select(n => n.CpuSeconds).ToArray();
                var wallBefore = load.Now();
                // Metrics come once a second, so the first second is left out: a line printed then
                // may still describe the set-up.
                var windowStart = clock.Elapsed.TotalSeconds + 1;
                // The lobby probe runs beside the load, on clients of its own.
                var lobby = nodeCount > 1 ? Task.Run(() => LobbyProbe.SlowestMs(ports, Probes)) : Task.FromResult(0.0);
                load.Play(TimeSpan.FromSeconds(seconds));
                var wall = load.Now() - wallBefore;
                // CPU seconds over wall seconds gives cores in use: 12 CPU seconds in a 20-second
                // window is 0.6 cores.
                var busiest = nodes.Select((n, k) => (n.CpuSeconds - cpuBefore[k]) / wall).Max();
                var windowEnd = clock.Elapsed.TotalSeconds;
                var (_, p99) = load.Latency();
                var trips = roundTrips.Where(t => t.At >= windowStart && t.At <= windowEnd).Select(t => t.Ms).OrderBy(v => v).ToArray();
                // With 100 samples or fewer this index is the last one, so the p99 is the slowest
                // trip; 200 samples give index 198.
                var tripP99 = trips.Length == 0 ? double.NaN : trips[Math.Min(trips.Length - 1, (int)(trips.Length * 0.99))];
                if (!lobby.Wait(TimeSpan.FromSeconds(60))) return NodeRun.Failed(nodeCount, "the lobby probe did not finish");
                // These are the counts from each node's latest metrics line, joined in node order,
                // such as 300+298.
                var spread = string.Join("+", Enumerable.Range(0, nodeCount).Select(k => Volatile.Read(ref players[k])));
                return new NodeRun(nodeCount, load.Served, busiest, p99, tripP99, lobby.Result, load.Redirects, spread, null);
            }
            finally
            {
                load.Stop();
            }
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            return NodeRun.Failed(nodeCount, e.Message);
        }
        finally
        {
            foreach (var n in nodes) n.Dispose();
        }
    }

    [GeneratedRegex(@"listening on UDP 127\.0\.0\.1:(\d+)")]
    private static partial Regex RoomServerPort();

    /// <summary>
    /// Group 1 is the player count, group 2 the round trip or a dash, group 3 the nodes seen; the
    /// callback in Measure reads them by number, so keep their order.
    /// </summary>
    [GeneratedRegex(@"(\d+) players, directory \w+, round trip ([\d.]+|-) ms, \d+ rooms on (\d+) nodes")]
    private static partial Regex MetricsLine();
}
