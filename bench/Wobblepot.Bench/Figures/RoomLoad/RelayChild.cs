using System.Globalization;
using LiteNetLib;

namespace Wobblepot.Bench.Figures.RoomLoad;

/// <summary>
/// The room server's baseline: a bare relay on the same transport in a process of its own. Each
/// player names a group on connecting; every packet goes on, as it came, to the group's other
/// players on the same channel, as the room server fans a room-mate's update out (five sends a
/// packet in a room of six), with nothing decoded, checked or kept. It prints its port, then runs
/// until its standard input closes.
/// </summary>
public static class RelayChild
{
    public const string Argument = "--room-relay-child";

    public static int Run()
    {
        var listener = new EventBasedNetListener();
        var manager = new NetManager(listener) { AutoRecycle = true, DisconnectTimeout = 10000 };
        var groups = new Dictionary<int, List<NetPeer>>();
        var groupOf = new Dictionary<NetPeer, int>();
        listener.ConnectionRequestEvent += r =>
        {
            if (!r.Data.TryGetInt(out var group)) { r.Reject(); return; }
            var peer = r.Accept();
            if (!groups.TryGetValue(group, out var members)) groups[group] = members = new List<NetPeer>(6);
            members.Add(peer);
            groupOf[peer] = group;
        };
        listener.PeerDisconnectedEvent += (peer, _) =>
        {
            if (groupOf.Remove(peer, out var group)) groups[group].Remove(peer);
        };
        long relayed = 0;
        listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            relayed++;
            if (!groupOf.TryGetValue(peer, out var group)) return;
            var packet = reader.GetRemainingBytesSpan();
            foreach (var other in groups[group])
                if (other != peer) other.Send(packet, channel, method);
        };
        if (!manager.StartInManualMode(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6None, 0)) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"port={manager.LocalPort}"));
        Console.Out.Flush();
        var done = false;
        var reader = new Thread(() => { Console.In.ReadToEnd(); done = true; }) { IsBackground = true };
        reader.Start();
        // The same loop as the room server's: on one thread, straight round again while packets come, else rest a
        // millisecond; what was relayed leaves at once, the connections' upkeep runs every few milliseconds.
        var sinceUpdate = System.Diagnostics.Stopwatch.StartNew();
        while (!done)
        {
            var before = relayed;
            manager.PollEvents();
            if (relayed != before || sinceUpdate.Elapsed.TotalMilliseconds >= 5)
            {
                manager.ManualUpdate((float)sinceUpdate.Elapsed.TotalMilliseconds);
                sinceUpdate.Restart();
            }
            if (relayed == before) Thread.Sleep(1);
        }
        manager.Stop();
        return 0;
    }
}
