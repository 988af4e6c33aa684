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
        if (!manager.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6None, 0)) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"port={manager.LocalPort}"));
        Console.Out.Flush();
        var done = false;
        var reader = new Thread(() => { Console.In.ReadToEnd(); done = true; }) { IsBackground = true };
        reader.Start();
        // The same loop as the room server's: straight round again while packets come, else rest a millisecond.
        while (!done)
        {
            var before = echoed;
            manager.PollEvents();
            manager.TriggerUpdate();
            if (echoed == before) Thread.Sleep(1);
        }
        manager.Stop();
        return 0;
    }
}
