using System.Globalization;
using LiteNetLib;

namespace Wobblepot.Bench.Figures.RoomLoad;

/// <summary>
/// The baseline: LiteNetLib's own echo in a process of its own, each packet straight back to its
/// sender on the same channel. It prints its port, then runs until its standard input closes.
/// </summary>
public static class EchoChild
{
    public const string Argument = "--room-echo-child";

    public static int Run()
    {
        var listener = new EventBasedNetListener();
        var manager = new NetManager(listener) { AutoRecycle = true, DisconnectTimeout = 10000 };
        listener.ConnectionRequestEvent += r => r.Accept();
        long echoed = 0;
        listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            echoed++;
            peer.Send(reader.GetRemainingBytesSpan(), channel, method);
        };
        if (!manager.StartInManualMode(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6None, 0)) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"port={manager.LocalPort}"));
        Console.Out.Flush();
        var done = false;
        var reader = new Thread(() => { Console.In.ReadToEnd(); done = true; }) { IsBackground = true };
        reader.Start();
        // The same loop as the room server's: on one thread, straight round again while packets come, else rest a
        // millisecond; what was echoed leaves at once, the connections' upkeep runs every few milliseconds.
        var sinceUpdate = System.Diagnostics.Stopwatch.StartNew();
        while (!done)
        {
            var before = echoed;
            manager.PollEvents();
            if (echoed != before || sinceUpdate.Elapsed.TotalMilliseconds >= 5)
            {
                manager.ManualUpdate((float)sinceUpdate.Elapsed.TotalMilliseconds);
                sinceUpdate.Restart();
            }
            if (echoed == before) Thread.Sleep(1);
        }
        manager.Stop();
        return 0;
    }
}
