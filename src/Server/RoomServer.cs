/*
 * Runs one server node on a single loop, from opening the UDP socket to telling the clients
 * goodbye. Run starts the host, opens the optional Redis directory and metrics endpoint, then
 * repeats a pass: poll the socket, export figures, look for a drain request, write a metrics line.
 * The authority's state is read and changed from this loop's thread, so work added to a pass
 * delays every room on the node. The order of the start matters: the directory needs the port the
 * socket really got, and it is attached to the authority only once the node's name is known to be
 * free.
 */
using System.Diagnostics;
using System.Globalization;
using Wobblepot.Network.Authority;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Redis;
using Wobblepot.Network.Udp;
using System.Net;

namespace Wobblepot.Server;

/// <summary>The server's main loop: poll the socket, let the authority's time pass, write a metrics line now and then, close cleanly when asked.</summary>
public sealed class RoomServer
{
    private readonly ServerOptions _options;
    private readonly ServerLog _log;
    /// <summary>
    /// The one time source for the host and for the loop's intervals. It starts at construction and
    /// is not moved by changes to the system clock.
    /// </summary>
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public RoomServer(ServerOptions options, ServerLog log)
    {
        _options = options;
        _log = log;
    }

    /// <summary>
    /// Runs until <paramref name="stop"/> fires, or, once <paramref name="drain"/> is set, until its
    /// last room has finished. Returns the process exit code.
    /// </summary>
    public int Run(CancellationToken stop, WaitHandle? drain = null)
    {
        var rules = new RoomRules
        {
            MaxPlayersPerRoom = _options.MaxPlayersPerRoom,
            MaxConnectionsPerAddress = _options.MaxConnectionsPerAddress,
        };
        // Declared before the directory and the exporter, so it is disposed after both.
        using var host = new UdpRoomHost(rules, () => _clock.Elapsed.TotalSeconds, _log.Write, singleThreaded: true);
        if (!host.Start(_options.Bind, _options.Port))
        {
            _log.Write($"could not listen on UDP {_options.Bind}:{_options.Port} (is the port in use?)");
            return 1;
        }
        // Logs host.Port rather than the option, since with port 0 only the host knows the number
        // the system chose.
        _log.Write($"listening on UDP {_options.Bind}:{host.Port} (server {ServerVersion.Number}, network protocol {GameWire.Version}, {rules.MaxPlayersPerRoom} players per room)");
        using var directory = OpenDirectory(host.Port);
        if (directory is not null)
        {
            // At start only, off any game loop: a second process under a live node's name must not run.
            directory.WaitForFirstHeartbeat(TimeSpan.FromSeconds(3));
            // Checked before the directory is attached and before the first poll, so a node with a
            // taken name leaves without having served a client.
            if (directory.NameTaken)
            {
                _log.Write($"not starting: another live node is registered as \"{directory.NodeName}\"; give each node its own --node name");
                return 1;
            }
        }
        host.Authority.Directory = directory;
        using var exporter = OpenMetrics(directory);
        // Zero makes the first pass export at once, so a scrape soon after the start finds real
        // figures.
        var nextExport = 0.0;

        var metrics = host.Authority.Metrics;
        var last = Snapshot.Of(metrics);
        var nextMetrics = _options.MetricsInterval;
        var longestPass = 0.0;
        while (!stop.IsCancellationRequested)
        {
            // Remembered so the end of the pass can tell whether the poll brought in any message.
            var before = metrics.MessagesIn;
            var started = _clock.Elapsed.TotalSeconds;
            host.Poll();
            var now = _clock.Elapsed.TotalSeconds;
            // The longest pass of the loop: every room on the node waits that long at worst.
            longestPass = Math.Max(longestPass, now - started);
            if (exporter is not null && now >= nextExport)
            {
                exporter.Update(host.Authority, longestPass);
                // Counted from now, so exports are at least a second apart even after a slow pass.
                nextExport = now + 1;
            }
            // WaitOne(0) only looks at the handle and never blocks. The IsDraining test comes
            // first, so the change and its log line happen once.
            if (drain is not null && !host.Authority.IsDraining && drain.WaitOne(0))
            {
                host.Authority.IsDraining = true;
                _log.Write($"draining: no new rooms here; {host.Authority.RoomCount} rooms play to their end, then the server stops");
            }
            // An empty node is not enough: a request still waiting for the directory's answer also
            // keeps the loop going until it is settled.
            if (host.Authority.IsDraining && host.Authority.RoomCount == 0 && host.Authority.WaitingForDirectory == 0)
            {
                _log.Write("drained: every room has finished");
                break;
            }
            if (now >= nextMetrics)
            {
                var current = Snapshot.Of(metrics);
                _log.Write(MetricsLine(host.Authority, current, last, _options.MetricsInterval)
                    + $"; longest pass {(longestPass * 1000).ToString("0.0", CultureInfo.InvariantCulture)} ms");
                // Starts a new measuring period. The exporter is given the same variable, so its
                // gauge drops back at this point too.
                longestPass = 0;
                last = current;
                // Adds to the planned time, not to now, so lateness does not pile up: with an
                // interval of 10, a line written at 10.004 is followed by one due at 20.
                nextMetrics += _options.MetricsInterval;
            }
            // While packets keep coming, go straight round again; when quiet, rest a millisecond.
            if (metrics.MessagesIn == before) stop.WaitHandle.WaitOne(1);
        }
        _log.Write($"stopping: telling {host.Authority.PeerCount} clients");
        // Detached before the host stops, while the directory itself is still open; it is disposed
        // when Run returns.
        host.Authority.Directory = null;
        // The reason the clients get depends on whether a drain had begun, even if a stop cut that
        // drain short.
        host.Stop(host.Authority.IsDraining ? NodeRefusals.RestartingForUpdate : Refusals.ShuttingDown);
        _log.Write("stopped");
        return 0;
    }

    private RedisRoomDirectory? OpenDirectory(int port)
    {
        if (_options.Redis is null) return null;
        var bound = _options.Bind.Equals(IPAddress.Any) || _options.Bind.Equals(IPAddress.IPv6Any) ? "127.0.0.1" : _options.Bind.ToString();
        var publicAddress = _options.PublicAddress ?? new HostPort(bound, port).ToString();
        var name = _options.NodeName ?? $"{Environment.MachineName}-{port}";
        _log.Write($"node \"{name}\" shares its lobby through Redis at {RedisRoomDirectory.Describe(_options.Redis)}; players reach it at {publicAddress}");
        return new RedisRoomDirectory(_options.Redis, name, publicAddress, _options.ClusterSecret!, _log.Write, caFile: _options.RedisCaFile);
    }

    /// <summary>
    /// Metrics are optional: null, for no port or a failed start, leaves the server running, and
    /// the loop skips its exports.
    /// </summary>
    private ServerMetrics? OpenMetrics(RedisRoomDirectory? directory)
    {
        if (_options.MetricsPort is not { } port) return null;
        try
        {
            var metrics = new ServerMetrics(_options.MetricsBind, port);
            if (directory is not null) metrics.Watch(directory);
            _log.Write($"metrics at http://{_options.MetricsBind}:{port}/metrics");
            return metrics;
        }
        catch (Exception e) when (e is System.Net.HttpListenerException or InvalidOperationException)
        {
            _log.Write($"could not serve metrics on {_options.MetricsBind}:{port}: {e.Message}; the server runs without them");
            return null;
        }
    }

    private static string MetricsLine(RoomAuthority authority, Snapshot now, Snapshot before, double seconds)
    {
        // Difference of two totals over the configured interval: 8400 messages now and 3400
        // before, over 10 seconds, print as 500. Rejections below are a plain count for the
        // period, not a rate.
        string Rate(long a, long b) => ((a - b) / seconds).ToString("0", CultureInfo.InvariantCulture);
        return $"metrics: {authority.PeerCount} peers, {authority.RoomCount} rooms, " +
               $"in {Rate(now.MessagesIn, before.MessagesIn)} msg/s {Rate(now.BytesIn, before.BytesIn)} B/s, " +
               $"out {Rate(now.MessagesOut, before.MessagesOut)} msg/s {Rate(now.BytesOut, before.BytesOut)} B/s, " +
               $"{now.Rejections - before.Rejections} rejections" + DirectoryPart(authority);
    }

    private static string DirectoryPart(RoomAuthority authority)
    {
        if (authority.Directory is not { } d) return "";
        // NaN stands for no measurement and is printed as a dash.
        var roundTrip = double.IsNaN(d.RoundTripMilliseconds) ? "-" : d.RoundTripMilliseconds.ToString("0.00", CultureInfo.InvariantCulture);
        return $"; node {d.NodeName}: {authority.RoomCount} rooms, {authority.PlayersInRooms} players, " +
               $"directory {(d.IsAvailable ? "up" : "DOWN")}, round trip {roundTrip} ms, {d.Rooms.Count} rooms on {d.Nodes.Count} nodes";
    }

    /// <summary>
    /// A copy of the running totals at one moment. The metrics object keeps changing, so the loop
    /// needs such copies to subtract one from another.
    /// </summary>
    private readonly record struct Snapshot(long MessagesIn, long MessagesOut, long BytesIn, long BytesOut, long Rejections)
    {
        public static Snapshot Of(AuthorityMetrics m) => new(m.MessagesIn, m.MessagesOut, m.BytesIn, m.BytesOut, m.Rejections);
    }
}
