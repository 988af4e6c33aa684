/*
 * Publishes the server's figures over HTTP for Prometheus to scrape. The constructor creates the
 * collectors in a private registry and starts the listener. From then on values arrive by two
 * paths: the server loop calls Update, which copies the authority's current state and totals, and
 * the callback set by Watch records each directory command as it ends. Scrapes read only the
 * collectors, never the authority, so they need no lock around the game's state.
 */
using Prometheus;
using Wobblepot.Network.Authority;
using Wobblepot.Network.Redis;

namespace Wobblepot.Server;

/// <summary>
/// The server's figures in the Prometheus text format at http://BIND:PORT/metrics. The authority's
/// totals are copied in on the server's own thread once a second (the authority is not thread-safe);
/// the directory's command timings are observed as they happen, from its threads.
/// </summary>
public sealed class ServerMetrics : IDisposable
{
    /// <summary>
    /// A registry of its own keeps the library's default process and runtime metrics out of the
    /// output: only the collectors made below appear.
    /// </summary>
    private readonly CollectorRegistry _registry = Metrics.NewCustomRegistry();
    private readonly MetricServer _server;
    private readonly Gauge _peers, _players, _rooms, _draining, _directoryUp, _directoryRoundTrip, _waiting, _longestPass, _directoryNodes, _directoryRooms;
    private readonly Counter _messages, _bytes, _rejections, _refusals, _tickets, _redirects, _directoryErrors;
    private readonly Histogram _directoryCommands;

    public ServerMetrics(string bind, int port)
    {
        var f = Metrics.WithCustomRegistry(_registry);
        _peers = f.CreateGauge("wobblepot_peers", "Connected clients.");
        _players = f.CreateGauge("wobblepot_players", "Players in rooms on this node.");
        _rooms = f.CreateGauge("wobblepot_rooms", "Rooms on this node.");
        _draining = f.CreateGauge("wobblepot_draining", "1 while the node drains for an update.");
        _waiting = f.CreateGauge("wobblepot_directory_waiting_peers", "Requests waiting for the room directory's answer.");
        _longestPass = f.CreateGauge("wobblepot_longest_pass_seconds", "Longest pass of the server loop since the last metrics line (every room waits that long at worst).");
        _messages = f.CreateCounter("wobblepot_messages_total", "Messages received and sent.", "direction");
        _bytes = f.CreateCounter("wobblepot_bytes_total", "Bytes received and sent.", "direction");
        _rejections = f.CreateCounter("wobblepot_rejections_total", "Refused connections and rejected messages.");
        // The label order, kind then reason, must match the order of the arguments to WithLabels
        // in Update; both are strings, so a swap would compile.
        _refusals = f.CreateCounter("wobblepot_refusals_total", "Refused creates, joins and messages, by reason.", "kind", "reason");
        _tickets = f.CreateCounter("wobblepot_tickets_total", "Join tickets issued, redeemed and refused.", "outcome");
        _redirects = f.CreateCounter("wobblepot_redirects_total", "Players sent to another node.");
        _directoryUp = f.CreateGauge("wobblepot_directory_up", "1 while the room directory answers in time.");
        _directoryRoundTrip = f.CreateGauge("wobblepot_directory_round_trip_milliseconds", "Round trip of the last directory probe.");
        _directoryNodes = f.CreateGauge("wobblepot_directory_nodes", "Live nodes the directory lists (this one included).");
        _directoryRooms = f.CreateGauge("wobblepot_directory_rooms", "Rooms the directory lists on every node.");
        _directoryErrors = f.CreateCounter("wobblepot_directory_errors_total", "Directory commands that failed, by kind.", "command");
        // Forty bounds, each 1.25 times the one before: 0.1 ms, 0.125 ms, 0.156 ms and so on up to
        // about 0.6 s. Slower commands are counted only in the final, unbounded bucket.
        _directoryCommands = f.CreateHistogram("wobblepot_directory_command_seconds", "Time of each directory command, by kind.",
            new HistogramConfiguration { LabelNames = new[] { "command" }, Buckets = Histogram.ExponentialBuckets(0.0001, 1.25, 40) });
        _server = new MetricServer(bind, port, "metrics/", _registry);
        // Started last, so the first scrape finds every collector registered. A failure to listen
        // is thrown from here, and RoomServer.OpenMetrics turns it into a log line.
        _server.Start();
    }

    /// <summary>Hooks the directory's command timings in.</summary>
    public void Watch(RedisRoomDirectory directory) =>
        directory.CommandTimed = (kind, milliseconds, ok) =>
        {
            // The directory reports milliseconds and the histogram holds seconds, so 2.5 ms is
            // observed as 0.0025. Failed commands are timed as well as counted. The library's
            // collectors may be updated from several threads, so this needs no lock.
            _directoryCommands.WithLabels(kind).Observe(milliseconds / 1000);
            if (!ok) _directoryErrors.WithLabels(kind).Inc();
        };

    /// <summary>Copies the authority's figures in; call on the authority's thread.</summary>
    public void Update(RoomAuthority authority, double longestPassSeconds)
    {
        _longestPass.Set(longestPassSeconds);
        var m = authority.Metrics;
        _peers.Set(authority.PeerCount);
        _players.Set(authority.PlayersInRooms);
        _rooms.Set(authority.RoomCount);
        _draining.Set(authority.IsDraining ? 1 : 0);
        _waiting.Set(authority.WaitingForDirectory);
        // IncTo takes the running total, not the increase: it raises the counter to that value and
        // never lowers it. Calling Update twice with unchanged totals therefore adds nothing.
        _messages.WithLabels("in").IncTo(m.MessagesIn);
        _messages.WithLabels("out").IncTo(m.MessagesOut);
        _bytes.WithLabels("in").IncTo(m.BytesIn);
        _bytes.WithLabels("out").IncTo(m.BytesOut);
        _rejections.IncTo(m.Rejections);
        // A kind and reason pair gets its series the first time it shows up in the totals, so
        // reasons that have not occurred are absent rather than zero.
        foreach (var ((kind, reason), count) in m.Refusals) _refusals.WithLabels(kind, reason).IncTo(count);
        _tickets.WithLabels("issued").IncTo(m.TicketsIssued);
        _tickets.WithLabels("redeemed").IncTo(m.TicketsRedeemed);
        _tickets.WithLabels("refused").IncTo(m.TicketsRefused);
        _redirects.IncTo(m.Redirects);
        // On a node without Redis the directory gauges are left at their initial 0.
        if (authority.Directory is { } d)
        {
            _directoryUp.Set(d.IsAvailable ? 1 : 0);
            _directoryNodes.Set(d.Nodes.Count);
            _directoryRooms.Set(d.Rooms.Count);
            // Skipped while there is no measurement, so the gauge keeps its last real round trip
            // instead of showing NaN.
            if (!double.IsNaN(d.RoundTripMilliseconds)) _directoryRoundTrip.Set(d.RoundTripMilliseconds);
        }
    }

    public void Dispose() => _server.Dispose();
}
