/*
 * Runs a UDP room host inside the game: Start binds it on the caller's thread and only then starts
 * the loop thread, which polls until Dispose sets the flag and then stops the host itself, so Poll
 * and Stop never overlap.
 */
using System.Diagnostics;
using System.Net;
using Wobblepot.Network.Authority;
using Wobblepot.Network.Udp;

namespace Wobblepot.Desktop.Online;

/// <summary>A room server on a thread of the game process (the --host option), stopped with the game.</summary>
internal sealed class InProcessRoomServer : IDisposable
{
    private readonly UdpRoomHost _host;
    private readonly Thread _thread;
    private volatile bool _stopping;

    private InProcessRoomServer(UdpRoomHost host)
    {
        _host = host;
        // A background thread does not keep the process alive if Dispose is never reached.
        _thread = new Thread(Loop) { IsBackground = true, Name = "Room server" };
    }

    public int Port => _host.Port;

    public static InProcessRoomServer? Start(IPAddress bind, int port, TextWriter console)
    {
        var clock = Stopwatch.StartNew();
        var gate = new object();
        var host = new UdpRoomHost(new RoomRules(), () => clock.Elapsed.TotalSeconds, line =>
        {
            lock (gate) console.WriteLine($"Room server: {line}");
        });
        // On failure no thread exists yet, so disposing the host here is the whole cleanup.
        if (!host.Start(bind, port))
        {
            host.Dispose();
            return null;
        }
        var server = new InProcessRoomServer(host);
        server._thread.Start();
        return server;
    }

    private void Loop()
    {
        while (!_stopping)
        {
            _host.Poll();
            Thread.Sleep(1);
        }
        _host.Stop("the host closed the game");
    }

    public void Dispose()
    {
        _stopping = true;
        // Gives the loop up to two seconds to finish its poll and Stop, then returns regardless.
        _thread.Join(TimeSpan.FromSeconds(2));
    }
}
