using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Wobblepot.Bench.Figures.RoomLoad;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// What one, two and three server nodes sharing a Redis can serve. For each count the load is
/// raised (players in rooms of six streaming and chatting as in the room-server figure, started
/// as many on each node) until a run misses: relay p99 over 20 ms, an update lost (a player under
/// the served share), or a node over one core. The last run that held is the knee: the capacity.
/// The counts are searched side by side, each load tried for every count one after the other, so
/// that a shared machine's busier and quieter minutes fall on all of them.
/// Each run starts its own Redis and nodes, and scrapes every node's metrics endpoint before the
/// players come and at its end: the directory's latency is the 99th percentile of its per-command
/// timings there (the creates and tickets of the set-up, the probes and reads while playing), and
/// the placement is the players each node reports.
/// <para>
/// Each node runs on cores of its own, Redis on another, and the load on the rest (the same cores
/// for 1, 2 and 3 nodes), so that the nodes are measured rather than what the load leaves them. The
/// load times its own sends. Its lateness only adds to the latency it measures, so a run that held
/// in spite of it still holds; but a miss in which the load fell behind (its lateness past
/// <see cref="LoadLatenessBound"/>) may be the load's own, and the run that bounds the knee from
/// above must have been missed by the nodes with the load keeping pace, and with no node kept
/// waiting for a core by others on a shared machine (the kernel's run-queue time) past
/// <see cref="NodeWaitBound"/>.
/// </para>
/// </summary>
public sealed partial class NodeScaleFigure : IBenchFigure
{
    private const int Probes = 5;
    /// <summary>Relay p99 a run must hold, milliseconds.</summary>
    public const double P99Bound = 20;
    /// <summary>CPU a node may use, cores.</summary>
    public const double CoreBound = 1.0;
    /// <summary>Most players a node may hold against the mean of the nodes.</summary>
    public const double PlacementBound = 1.2;
    /// <summary>How late the load may send, 99th percentile in milliseconds, for a run to measure the nodes rather than the load.</summary>
    public const double LoadLatenessBound = 5;
    /// <summary>
    /// Milliseconds a second a node's threads may sit ready without a core (other users of a shared machine on its
    /// cores) for a miss to be the node's own: a twentieth of the time.
    /// </summary>
    public const double NodeWaitBound = 50;
    /// <summary>Cores each node may run on: one for its game loop, one for the runtime's and the sockets' threads.</summary>
    public const int CoresPerNode = 2;

    public string Name => "node-scale";

    private sealed record Ramp(int Start, int Step, int Cap, int Seconds, int Refinements);

    public IEnumerable<string> Run(BenchSettings settings)
    {
        // Players per node: start, step, the most tried, seconds a run plays, and halvings of the step after the first miss.
        var ramp = settings.Quick ? new Ramp(150, 150, 450, 3, 0) : new Ramp(1000, 1000, 8000, 6, 2);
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

        var plan = CpuPlan.For(3, CoresPerNode, out var unpinned);
        var secret = Path.Combine(Path.GetTempPath(), $"wobblepot-bench-secret-{Guid.NewGuid():N}");
        File.WriteAllText(secret, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
        List<Knee> knees;
        try
        {
            if (plan is not null) CpuPlan.PinThisProcess(plan.LoadCores);
            knees = FindKnees(server, secret, new[] { 1, 2, 3 }, ramp, plan);
        }
        finally
        {
            File.Delete(secret);
            if (plan is not null) CpuPlan.PinThisProcess(plan.AllCores);
        }

        if (knees.FirstOrDefault(k => k.Best is null) is { } none)
        {
            // No load held at all: that is a capacity of nothing, and the figure misses. The runs are told first.
            foreach (var k in knees.Where(k => k.Best is not null)) yield return TableLine(k);
            yield return BenchLine.Absolute($"{none.Nodes}-node capacity (players served at the knee; {none.Failure})", 0, "players", "a load that holds", false);
            yield break;
        }

        // While playing, a node's directory does little but its probes (five a second) and its reads: a run of one node
        // times a few dozen commands, whose 99th percentile is their slowest, and is judged as such.
        var minSamples = (int)(0.8 * 5 * ramp.Seconds);
        var one = knees[0];
        yield return FormattableString.Invariant(
            $"node scale: load raised per node from {ramp.Start} by {ramp.Step} (then halved {ramp.Refinements}x) up to {ramp.Cap}, each load tried for 1, 2 and 3 nodes one after the other, {ramp.Seconds} s a run, ") +
            FormattableString.Invariant($"rooms of six; knee = most players with relay p99 <= {P99Bound} ms, none under the served share, every node <= {CoreBound} core ") +
            FormattableString.Invariant($"and a miss above it by the nodes with the load itself sending no later than {LoadLatenessBound} ms at p99 and no node waiting for a core over {NodeWaitBound} ms/s ({(settings.Quick ? "quick run" : "full run")}; ") +
            (plan is null
                ? $"not pinned ({unpinned}): the nodes share the cores with the load's own threads)"
                : FormattableString.Invariant($"cores: nodes {string.Join(" | ", plan.NodeCores)}, Redis {plan.RedisCores}, the load {plan.LoadCores} with {plan.LoadCoreCount - 1} driver threads; other users of the machine are not kept off them)"));
        // The knee table: every run of every count, in the order tried.
        foreach (var k in knees) yield return TableLine(k);
        foreach (var k in knees)
        {
            var r = k.Best!;
            var n = k.Nodes;
            yield return new BenchLine($"{n}-node capacity (players served at the knee)", r.Served, "players", n * one.PerNode, $"{n} x the 1-node knee",
                n == 1 ? "served all" : ">= 0.9x", n == 1 ? r.Served == r.Players : r.Served >= 0.9 * n * one.PerNode).ToString();
            yield return BenchLine.Absolute($"{n}-node relay latency p99 at the knee", r.P99, "ms", $"<= {P99Bound} ms", r.P99 <= P99Bound);
            yield return BenchLine.Absolute($"{n}-node busiest node CPU at the knee", r.BusiestCores, "cores", $"<= {CoreBound} core", r.BusiestCores <= CoreBound);
            // Past the knee the nodes, not the load, must be what missed: else the knee is only where the load gave out.
            if (k.Missed is { } missed)
                yield return BenchLine.Absolute(FormattableString.Invariant(
                        $"{n}-node load's own lateness p99 in the run past the knee ({missed.PerNode}/node, a node waited for a core {missed.NodeWaitedMs:0} ms/s; at the knee {r.LoadLatenessMs:0.0} ms)"),
                    missed.LoadLatenessMs, "ms", $"<= {LoadLatenessBound} ms and <= {NodeWaitBound} ms/s waiting: the nodes missed, not the load nor the machine", missed.MissIsTheNodes);
            else
                yield return BenchLine.Absolute(FormattableString.Invariant($"{n}-node load's own lateness p99 at the knee (the cap held)"),
                    r.LoadLatenessMs, "ms", $"<= {LoadLatenessBound} ms", r.LoadKeptPace);
            yield return new BenchLine($"{n}-node placement, fullest node", r.FullestNode, "players", r.MeanNode, "the nodes' mean",
                $"<= {PlacementBound}x", r.FullestNode <= PlacementBound * r.MeanNode).ToString();
            yield return BenchLine.Absolute($"{n}-node directory command p99 while playing ({r.DirectorySamples} timed commands from the metrics endpoints{(r.DirectorySamples < 100 ? ": the slowest of them" : "")})",
                r.DirectoryP99Ms, "ms", $"<= 5 ms over {n * minSamples}+ commands", r.DirectorySamples >= n * minSamples && r.DirectoryP99Ms <= 5);
            // The set-up is a burst of creates and joins: every room's claim, and a ticket and its redemption for each player sent elsewhere.
            yield return BenchLine.Absolute($"{n}-node directory command p99 under the set-up's burst ({r.SetUpSamples} timed commands)",
                r.SetUpP99Ms, "ms", $"<= {P99Bound} ms over {r.Players / 6}+ commands (a claim a room)", r.SetUpSamples >= r.Players / 6 && r.SetUpP99Ms <= P99Bound);
            if (n > 1)
                yield return new BenchLine($"{n}-node room shown in another node's lobby, slowest of {Probes}", r.LobbySlowestMs, "ms",
                    1000 * new Network.Authority.RoomRules().RoomListInterval, "the lobby's own list pace", "<= 2.5x", r.LobbySlowestMs <= 2500).ToString();
        }
        var three = knees[2];
        yield return new BenchLine("3-node to 1-node capacity at the same bounds", three.Best!.Served, "players", one.Best!.Served, "players one node served",
            ">= 2.7x", three.Best.Served >= 2.7 * one.Best.Served).ToString();
    }

    private static string TableLine(Knee k) =>
        FormattableString.Invariant($"node scale, {k.Nodes} node{(k.Nodes == 1 ? "" : "s")}: ") + string.Join("; ", k.Tried) +
        FormattableString.Invariant($" => knee {k.PerNode}/node, players per node {k.Best!.PlayersPerNode}, sent to another node {k.Best.Redirects}, load process {k.Best.LoadCores:0.00} cores") +
        (k.Capped ? ", the cap held (the knee is above it)" : "");

    private sealed record Knee(int Nodes, int PerNode, NodeRun? Best, List<string> Tried, bool Capped, string? Failure, NodeRun? Missed);

    // One count's search: what it tried, the best run that held, and the lowest that missed above it.
    private sealed class Search(int nodes)
    {
        public int Nodes { get; } = nodes;
        public List<string> Tried { get; } = new();
        public NodeRun? Best { get; set; }
        public NodeRun? Missed { get; set; }
        public int? MissedAt { get; set; }
        public string? Failure { get; set; }
        public bool Open => Failure is null && MissedAt is null;

        public Knee Knee() => Best is null
            ? new Knee(Nodes, 0, null, Tried, false, Failure ?? $"no load held: {string.Join(", ", Tried)}", Missed)
            : new Knee(Nodes, Best.PerNode, Best, Tried, MissedAt is null, null, Missed);

        public void Take(int perNode, NodeRun run)
        {
            if (run.Failure is not null) (Failure, MissedAt) = (run.Failure, perNode);
            else if (run.Holds) Best = run;
            else (MissedAt, Missed) = (perNode, run);
        }
    }

    /// <summary>
    /// Every count's knee, searched side by side: each load is tried for every count still searching, one right after
    /// the other, so that a machine shared with others, busier at one moment than at the next, meets every count alike.
    /// </summary>
    private static List<Knee> FindKnees(string server, string secret, int[] counts, Ramp ramp, CpuPlan? plan)
    {
        var searches = counts.Select(n => new Search(n)).ToArray();
        // A miss on a shared machine can be a moment's stall of the machine: a run that misses is tried once more.
        NodeRun Run(Search search, int perNode)
        {
            var run = Measure(server, secret, search.Nodes, perNode, ramp.Seconds, plan);
            search.Tried.Add(run.Summary);
            if (run.Holds || run.Failure is not null) return run;
            var again = Measure(server, secret, search.Nodes, perNode, ramp.Seconds, plan);
            search.Tried.Add(again.Summary + " (again)");
            // Of two misses, one the nodes missed by themselves says more of them; else the one in which the load kept up better.
            if (again.Holds || (again.MissIsTheNodes && !run.MissIsTheNodes)) return again;
            if (run.MissIsTheNodes && !again.MissIsTheNodes) return run;
            return again.LoadLatenessMs < run.LoadLatenessMs ? again : run;
        }
        for (var perNode = ramp.Start; perNode <= ramp.Cap && searches.Any(x => x.Open); perNode += ramp.Step)
            foreach (var search in searches.Where(x => x.Open))
                search.Take(perNode, Run(search, perNode));
        // Missed at the first step: come down until a run holds, to a quarter of the step.
        for (var perNode = ramp.Start - ramp.Step / 2; perNode >= ramp.Step / 4; perNode -= ramp.Step / 4)
            foreach (var search in searches.Where(x => x.Best is null && x.Failure is null))
            {
                var run = Run(search, perNode);
                if (run.Holds) search.Best = run;
                else (search.MissedAt, search.Missed) = (perNode, run);
            }
        // Halve the step between the knee and the miss above it, as long as there is room.
        var step = ramp.Step;
        for (var i = 0; i < ramp.Refinements; i++)
        {
            step /= 2;
            foreach (var search in searches.Where(x => x.Best is not null && x.Failure is null && x.MissedAt is not null))
            {
                var perNode = search.Best!.PerNode + step;
                if (perNode < search.MissedAt) search.Take(perNode, Run(search, perNode));
            }
        }
        return searches.Select(x => x.Knee()).ToList();
    }

    private sealed record NodeRun(int Nodes, int PerNode, int Players, int Served, double BusiestCores, double P99, double DirectoryP99Ms, int DirectorySamples, double SetUpP99Ms, int SetUpSamples,
        double LobbySlowestMs, int Redirects, double FullestNode, double MeanNode, string PlayersPerNode, double LoadCores, double LoadLatenessMs, double NodeWaitedMs, double LoadWaitedMs, string? Failure)
    {
        public static NodeRun Failed(int nodes, int perNode, string why) => new(nodes, perNode, nodes * perNode, 0, 0, double.NaN, double.NaN, 0, double.NaN, 0, 0, 0, 0, 0, "", 0, double.NaN, double.NaN, double.NaN, why);

        public bool LoadKeptPace => LoadLatenessMs <= LoadLatenessBound;

        /// <summary>No node sat ready without a core for long: what it missed, it missed by itself.</summary>
        public bool NodesHadTheirCores => !(NodeWaitedMs > NodeWaitBound);

        /// <summary>A miss that says something of the nodes: the load kept pace and the machine gave the nodes their cores.</summary>
        public bool MissIsTheNodes => LoadKeptPace && NodesHadTheirCores;

        public bool Holds => Failure is null && Served == Players && P99 <= P99Bound && BusiestCores <= CoreBound;

        public string Summary => Failure is not null
            ? string.Create(CultureInfo.InvariantCulture, $"{PerNode}/node failed ({Failure})")
            : string.Create(CultureInfo.InvariantCulture, $"{PerNode}/node {(Holds ? "held" : MissIsTheNodes ? "missed" : LoadKeptPace ? "missed, the nodes kept waiting for a core" : "missed, the load fell behind")} ") +
              string.Create(CultureInfo.InvariantCulture, $"(served {Served}/{Players}, p99 {P99:0.0} ms, busiest {BusiestCores:0.00} cores, load late {LoadLatenessMs:0.0} ms, waited for a core: a node {NodeWaitedMs:0} ms/s, a load thread {LoadWaitedMs:0} ms/s, per node {PlayersPerNode})");
    }

    private static NodeRun Measure(string server, string secret, int nodeCount, int perNode, int seconds, CpuPlan? plan)
    {
        using var redis = RedisProcess.Start(plan?.RedisCores);
        var ready = new int[nodeCount];
        var metricsPorts = Enumerable.Range(0, nodeCount).Select(_ => FreeTcpPort()).ToArray();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var nodes = new List<ChildProcess>();
        try
        {
            for (var k = 0; k < nodeCount; k++)
            {
                var index = k;
                nodes.Add(ChildProcess.Start(server, new[]
                {
                    "--port", "0", "--bind", "127.0.0.1", "--max-connections-per-address", "20000",
                    "--redis", redis.Endpoint, "--cluster-secret-file", secret, "--node", $"node{k + 1}", "--metrics-interval", "1",
                    "--metrics-port", metricsPorts[k].ToString(CultureInfo.InvariantCulture),
                }, RoomServerPort(), line =>
                {
                    if (line.Contains("room directory: ready for new rooms", StringComparison.Ordinal)) Volatile.Write(ref ready[index], 1);
                }, plan?.NodeCores[k]));
            }
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            // Every node must take rooms and know the others before players come, or rooms are placed on stale loads.
            var deadline = clock.Elapsed.TotalSeconds + 20;
            bool AllReady() => Enumerable.Range(0, nodeCount).All(k => Volatile.Read(ref ready[k]) == 1) && metricsPorts.All(p => NodesKnown(http, p) >= nodeCount);
            while (!AllReady() && clock.Elapsed.TotalSeconds < deadline) Thread.Sleep(100);
            if (!AllReady()) return NodeRun.Failed(nodeCount, perNode, "the nodes did not become ready and see each other");

            // One core of the load's is left to the lobby probe, the scrapes and the runtime.
            var load = new LoadRun(Enumerable.Repeat(perNode, nodeCount).ToArray(), echo: false, plan is null ? null : Math.Max(1, plan.LoadCoreCount - 1));
            var ports = nodes.Select(n => n.Port).ToArray();
            try
            {
                // The directory is judged apart under the set-up's burst of claims and tickets, and while playing.
                var empty = metricsPorts.Select(p => Scrape(http, p)).ToArray();
                if (load.SetUp(ports, TimeSpan.FromSeconds(120)) is { } failure) return NodeRun.Failed(nodeCount, perNode, failure);
                load.ResetStatistics();
                var before = metricsPorts.Select(p => Scrape(http, p)).ToArray();
                var cpuBefore = nodes.Select(n => n.CpuSeconds).ToArray();
                var waitedBefore = nodes.Select(n => n.WaitedSeconds).ToArray();
                var loadCpuBefore = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
                var wallBefore = load.Now();
                // The lobby probe runs beside the load, on clients of its own.
                var lobby = nodeCount > 1 ? Task.Run(() => LobbyProbe.SlowestMs(ports, Probes)) : Task.FromResult(0.0);
                load.Play(TimeSpan.FromSeconds(seconds));
                var wall = load.Now() - wallBefore;
                var busiest = nodes.Select((n, k) => (n.CpuSeconds - cpuBefore[k]) / wall).Max();
                // Milliseconds a second the most kept-waiting node's threads, and the load's, sat ready without a core.
                var nodeWaited = nodes.Select((n, k) => (n.WaitedSeconds - waitedBefore[k]) * 1000 / wall).Max();
                var loadWaited = load.DriverWaitedMsPerSecond;
                var loadCores = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - loadCpuBefore) / wall;
                var after = metricsPorts.Select(p => Scrape(http, p)).ToArray();
                var (_, p99) = load.Latency();
                if (!lobby.Wait(TimeSpan.FromSeconds(60))) return NodeRun.Failed(nodeCount, perNode, "the lobby probe did not finish");
                var (directoryP99, samples) = DirectoryP99(before, after);
                var (setUpP99, setUpSamples) = DirectoryP99(empty, before);
                var players = after.Select(a => a.Players).ToArray();
                return new NodeRun(nodeCount, perNode, nodeCount * perNode, load.Served, busiest, p99, directoryP99, samples, setUpP99, setUpSamples, lobby.Result, load.Redirects,
                    players.Max(), players.Average(), string.Join("+", players), loadCores, load.LatenessP99Ms, nodeWaited, loadWaited, null);
            }
            finally
            {
                load.Stop();
            }
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException or HttpRequestException or TaskCanceledException)
        {
            return NodeRun.Failed(nodeCount, perNode, e.Message);
        }
        finally
        {
            foreach (var n in nodes) n.Dispose();
        }
    }

    // ---- The metrics endpoint ----

    private sealed record Scraped(int Players, int Nodes, Dictionary<double, double> Buckets);

    private static int NodesKnown(HttpClient http, int port)
    {
        try { return Scrape(http, port).Nodes; }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return 0; }
    }

    private static Scraped Scrape(HttpClient http, int port)
    {
        var text = http.GetStringAsync($"http://127.0.0.1:{port}/metrics").GetAwaiter().GetResult();
        var players = 0;
        var nodes = 0;
        var buckets = new Dictionary<double, double>();
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith("wobblepot_players ", StringComparison.Ordinal)) players = (int)Value(line);
            else if (line.StartsWith("wobblepot_directory_nodes ", StringComparison.Ordinal)) nodes = (int)Value(line);
            else if (Bucket().Match(line) is { Success: true } m)
            {
                var le = m.Groups[1].Value == "+Inf" ? double.PositiveInfinity : double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                buckets[le] = buckets.GetValueOrDefault(le) + Value(line);
            }
        }
        return new Scraped(players, nodes, buckets);
    }

    private static double Value(string line) => double.Parse(line[(line.LastIndexOf(' ') + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture);

    // The commands timed during the window (every kind, every node): the upper edge of the bucket that holds the 99th percentile.
    private static (double Ms, int Samples) DirectoryP99(Scraped[] before, Scraped[] after)
    {
        var edges = after.SelectMany(a => a.Buckets.Keys).Distinct().OrderBy(e => e).ToArray();
        double Count(double edge) => after.Sum(a => a.Buckets.GetValueOrDefault(edge)) - before.Sum(b => b.Buckets.GetValueOrDefault(edge));
        if (edges.Length == 0) return (double.NaN, 0);
        var total = Count(double.PositiveInfinity);
        if (total <= 0) return (double.NaN, 0);
        var edge = edges.First(e => Count(e) >= 0.99 * total);
        return (edge * 1000, (int)total);
    }

    private static int FreeTcpPort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [GeneratedRegex(@"listening on UDP 127\.0\.0\.1:(\d+)")]
    private static partial Regex RoomServerPort();

    [GeneratedRegex(@"^wobblepot_directory_command_seconds_bucket\{[^}]*le=""([^""]+)""\}")]
    private static partial Regex Bucket();
}
