/*
 * Times room listings across nodes with simulated clients that run on the calling thread.
 * SlowestMs sends each request and then waits in PumpUntil, which drives every client's socket
 * until a condition holds or time runs out. The clients have no threads of their own, so nothing
 * arrives outside that pump. They share one clock, which lets a watcher's listing time be
 * subtracted from the creator's arrival time.
 */
using System.Diagnostics;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Bench.Figures.RoomLoad;

/// <summary>
/// How soon a room made on one node shows in another node's lobby: a watcher in the lobby of every
/// node, then rooms made one after another through the first node (following a redirect as the game
/// does), each timed from the creator's arrival in it to its first listing on a node other than its own.
/// </summary>
public static class LobbyProbe
{
    /// <summary>
    /// Returns the worst delay in milliseconds, or 0 when no probes are asked for; any step that
    /// times out throws. Some watcher must sit on a different port from the room's, or the wait for
    /// a listing cannot succeed.
    /// </summary>
    public static double SlowestMs(IReadOnlyList<int> ports, int probes)
    {
        var clock = Stopwatch.StartNew();
        double Now() => clock.Elapsed.TotalSeconds;
        // Stays empty: no measuring window is set on these clients, so they record no latencies.
        var unused = new List<float>();
        var clients = new List<SimClient>();
        SimClient Client(int port)
        {
            var c = new SimClient(Now, unused, echo: false);
            c.Connect(port);
            clients.Add(c);
            return c;
        }
        try
        {
            var watchers = ports.Select(Client).ToArray();
            if (!PumpUntil(clients, () => watchers.All(w => w.Connected), 20)) throw new TimeoutException("the lobby watchers did not connect");
            foreach (var w in watchers) w.Send(new JoinLobbyRequest());
            // The condition never holds, so this pumps for the full 1.5 seconds, giving the lobby
            // requests time to be handled before the first room is made.
            PumpUntil(clients, () => false, 1.5);
            var slowest = 0.0;
            for (var p = 0; p < probes; p++)
            {
                var creator = Client(ports[0]);
                if (!PumpUntil(clients, () => creator.Connected, 20)) throw new TimeoutException("a lobby probe did not connect");
                var name = $"probe-{p}";
                creator.Send(new CreateRoomRequest(name, 6, true, true, new Dictionary<string, string>(), Array.Empty<string>(), $"probe{p}", new Dictionary<string, object?>()));
                if (!PumpUntil(clients, () => creator.Joined is not null || creator.Failure is not null, 20) || creator.Failure is not null)
                    throw new TimeoutException($"the probe room was not made: {creator.Failure ?? "no answer"}");
                var made = Now();
                // Read only after the join, because a redirect changes the port the creator speaks
                // to.
                var home = creator.ServerPort;
                var elsewhere = watchers.Where(w => w.ServerPort != home).ToArray();
                if (!PumpUntil(clients, () => elsewhere.Any(w => w.ListedAt.ContainsKey(name)), 20))
                    throw new TimeoutException("a probe room never showed in another node's lobby");
                var shown = elsewhere.Where(w => w.ListedAt.ContainsKey(name)).Min(w => w.ListedAt[name]);
                // Made at 3.000 s and listed at 3.012 s counts as 12 ms. A listing stamped before
                // the pump returned would come out negative, so it counts as 0.
                slowest = Math.Max(slowest, Math.Max(0, shown - made) * 1000);
            }
            return slowest;
        }
        finally
        {
            foreach (var c in clients) c.Manager.Stop();
        }
    }

    private static bool PumpUntil(List<SimClient> clients, Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var now = clock.Elapsed.TotalSeconds;
            foreach (var c in clients)
            {
                c.Manager.ManualUpdate((float)((now - last) * 1000));
                c.Manager.PollEvents();
            }
            last = now;
            if (done()) return true;
            Thread.Sleep(1);
        }
        return done();
    }
}
