using System.Diagnostics;
using System.Globalization;
using Wobblepot.Network.Authority;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Udp;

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
        using var host = new UdpRoomHost(rules, () => _clock.Elapsed.TotalSeconds, _log.Write);
        if (!host.Start(_options.Bind, _options.Port))
        {
            _log.Write($"could not listen on UDP {_options.Bind}:{_options.Port} (is the port in use?)");
            return 1;
        }
        _log.Write($"listening on UDP {_options.Bind}:{host.Port} (version {GameWire.Version}, {rules.MaxPlayersPerRoom} players per room)");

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
        host.Stop("the server is shutting down");
        _log.Write("stopped");
        return 0;
    }

    private static string MetricsLine(RoomAuthority authority, Snapshot now, Snapshot before, double seconds)
    {
        string Rate(long a, long b) => ((a - b) / seconds).ToString("0", CultureInfo.InvariantCulture);
        return $"metrics: {authority.PeerCount} peers, {authority.RoomCount} rooms, " +
               $"in {Rate(now.MessagesIn, before.MessagesIn)} msg/s {Rate(now.BytesIn, before.BytesIn)} B/s, " +
               $"out {Rate(now.MessagesOut, before.MessagesOut)} msg/s {Rate(now.BytesOut, before.BytesOut)} B/s, " +
               $"{now.Rejections - before.Rejections} rejections";
    }

    private readonly record struct Snapshot(long MessagesIn, long MessagesOut, long BytesIn, long BytesOut, long Rejections)
    {
        public static Snapshot Of(AuthorityMetrics m) => new(m.MessagesIn, m.MessagesOut, m.BytesIn, m.BytesOut, m.Rejections);
    }
}
