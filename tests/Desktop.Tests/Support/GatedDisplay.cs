using System.Net.Sockets;

namespace Wobblepot.Desktop.Tests.Support;

/// <summary>
/// A display in front of a real one that lets a connection through or shuts it at once by a rule
/// of the test's: like an X server that reached its client limit, is going down, or is resetting
/// because its last client left. It listens where X programs look for display number N
/// (/tmp/.X11-unix/XN) and holds the lock file of that number meanwhile.
/// </summary>
public sealed class GatedDisplay : IDisposable
{
    private const string SocketFolder = "/tmp/.X11-unix";
    private readonly Socket _listener;
    private readonly string _socketPath, _lockPath;
    private readonly List<Socket> _open = [];
    private readonly CancellationTokenSource _stop = new();

    /// <summary>Lets the first connection through and none after it.</summary>
    public static GatedDisplay FirstOnly(string realDisplay) => new(realDisplay, (index, _) => index == 1);

    /// <summary>
    /// Shuts every connection that comes while no other is open, but the very first: what a server
    /// that resets when its last client leaves does at worst, if the next one comes during the reset.
    /// </summary>
    public static GatedDisplay ResettingWhenIdle(string realDisplay) => new(realDisplay, (index, open) => index == 1 || open > 0);

    /// <param name="realDisplay">":M", a display without authorization (a private Xvfb).</param>
    /// <param name="admit">Whether the connection with this number (from 1) goes through, given how many are open.</param>
    private GatedDisplay(string realDisplay, Func<int, int, bool> admit)
    {
        var real = Path.Combine(SocketFolder, "X" + realDisplay.TrimStart(':'));
        Directory.CreateDirectory(SocketFolder);
        for (var number = 700 + Random.Shared.Next(200); ; number++)
        {
            _lockPath = $"/tmp/.X{number}-lock";
            _socketPath = Path.Combine(SocketFolder, "X" + number);
            if (File.Exists(_socketPath)) continue;
            try
            {
                // The lock file's form: the owner's pid in ten columns; a server that starts now skips this number.
                using var lockFile = new FileStream(_lockPath, FileMode.CreateNew, FileAccess.Write);
                lockFile.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId,10}\n"));
            }
            catch (IOException) { continue; }
            Display = ":" + number;
            break;
        }
        _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        _listener.Bind(new UnixDomainSocketEndPoint(_socketPath));
        _listener.Listen(16);
        _ = Task.Run(() => Gate(real, admit));
    }

    /// <summary>The DISPLAY value that names the gate.</summary>
    public string Display { get; } = "";

    /// <summary>Connections that came, let through or not.</summary>
    public int Connections { get; private set; }

    /// <summary>Connections let through and not yet closed.</summary>
    private int _openNow;

    private async Task Gate(string realSocket, Func<int, int, bool> admit)
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptAsync(_stop.Token);
                Connections++;
                if (!admit(Connections, Volatile.Read(ref _openNow)))
                {
                    client.Dispose();
                    continue;
                }
                var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                await server.ConnectAsync(new UnixDomainSocketEndPoint(realSocket), _stop.Token);
                lock (_open) _open.AddRange([client, server]);
                Interlocked.Increment(ref _openNow);
                _ = Task.WhenAll(Pump(client, server), Pump(server, client)).ContinueWith(_ => Interlocked.Decrement(ref _openNow));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var n = await from.ReceiveAsync(buffer, SocketFlags.None, _stop.Token);
                if (n == 0) break;
                await to.SendAsync(buffer.AsMemory(0, n), SocketFlags.None, _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
        // One side hung up: so does the other.
        try { to.Shutdown(SocketShutdown.Both); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        lock (_open) foreach (var s in _open) s.Dispose();
        try { File.Delete(_socketPath); } catch (IOException) { }
        try { File.Delete(_lockPath); } catch (IOException) { }
    }
}
