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
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public RoomServer(ServerOptions options, ServerLog log)
    {
        _options = options;
        _log = log;
    }

    /// <summary>Runs until <paramref name="stop"/> fires. Returns the process exit code.</summary>
    public int Run(CancellationToken stop)
    {
        var rules = new RoomRules
        {
            MaxPlayersPerRoom = _options.MaxPlayersPerRoom,
            MaxConnectionsPerAddress = _options.MaxConnectionsPerAddress,
        };
        using var host = new UdpRoomHost(rules, () => _clock.Elapsed.TotalSeconds, _log.Write, singleThreaded: true);
        if (!host.Start(_options.Bind, _options.Port))
        {
            _log.Write($"could not listen on UDP {_options.Bind}:{_options.Port} (is the port in use?)");
            return 1;
        }
        _log.Write($"listening on UDP {_options.Bind}:{host.Port} (server {ServerVersion.Number}, network protocol {GameWire.Version}, {rules.MaxPlayersPerRoom} players per room)");
        using var directory = OpenDirectory(host.Port);
        host.Authority.Directory = directory;

        var metrics = host.Authority.Metrics;
        var last = Snapshot.Of(metrics);
        var nextMetrics = _options.MetricsInterval;
        while (!stop.IsCancellationRequested)
        {
            var before = metrics.MessagesIn;
            host.Poll();
            var now = _clock.Elapsed.TotalSeconds;
            if (now >= nextMetrics)
            {
                var current = Snapshot.Of(metrics);
                _log.Write(MetricsLine(host.Authority, current, last, _options.MetricsInterval));
                last = current;
                nextMetrics += _options.MetricsInterval;
            }
            // While packets keep coming, go straight round again; when quiet, rest a millisecond.
            if (metrics.MessagesIn == before) stop.WaitHandle.WaitOne(1);
        }
        _log.Write($"stopping: telling {host.Authority.PeerCount} clients");
        host.Authority.Directory = null;
        host.Stop(Refusals.ShuttingDown);
        _log.Write("stopped");
        return 0;
    }

    private RedisRoomDirectory? OpenDirectory(int port)
    {
        if (_options.Redis is null) return null;
        var bound = _options.Bind.Equals(IPAddress.Any) || _options.Bind.Equals(IPAddress.IPv6Any) ? "127.0.0.1" : _options.Bind.ToString();
        var publicAddress = _options.PublicAddress ?? $"{bound}:{port}";
        var name = _options.NodeName ?? $"{Environment.MachineName}-{port}";
        _log.Write($"node \"{name}\" shares its lobby through Redis at {_options.Redis}; players reach it at {publicAddress}");
        return new RedisRoomDirectory(_options.Redis, name, publicAddress, _log.Write);
    }

    private static string MetricsLine(RoomAuthority authority, Snapshot now, Snapshot before, double seconds)
    {
        string Rate(long a, long b) => ((a - b) / seconds).ToString("0", CultureInfo.InvariantCulture);
        return $"metrics: {authority.PeerCount} peers, {authority.RoomCount} rooms, " +
               $"in {Rate(now.MessagesIn, before.MessagesIn)} msg/s {Rate(now.BytesIn, before.BytesIn)} B/s, " +
               $"out {Rate(now.MessagesOut, before.MessagesOut)} msg/s {Rate(now.BytesOut, before.BytesOut)} B/s, " +
               $"{now.Rejections - before.Rejections} rejections" + DirectoryPart(authority);
    }

    private static string DirectoryPart(RoomAuthority authority)
    {
        if (authority.Directory is not { } d) return "";
        var roundTrip = double.IsNaN(d.RoundTripMilliseconds) ? "-" : d.RoundTripMilliseconds.ToString("0.00", CultureInfo.InvariantCulture);
        return $"; node {d.NodeName}: {authority.RoomCount} rooms, {authority.PlayersInRooms} players, " +
               $"directory {(d.IsAvailable ? "up" : "DOWN")}, round trip {roundTrip} ms, {d.Rooms.Count} rooms on {d.Nodes.Count} nodes";
    }

    private readonly record struct Snapshot(long MessagesIn, long MessagesOut, long BytesIn, long BytesOut, long Rejections)
    {
        public static Snapshot Of(AuthorityMetrics m) => new(m.MessagesIn, m.MessagesOut, m.BytesIn, m.BytesOut, m.Rejections);
    }
}
