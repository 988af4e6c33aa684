using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Wobblepot.Network.Tests.Support;

/// <summary>
/// A loopback UDP relay between one client and a server: the client dials <see cref="Port"/>, the
/// relay passes every datagram on, both ways, until it is cut (a lost link: no goodbye, nothing at
/// all). It can also hold one datagram to the client back until the next like it has gone, as a
/// network that reorders would. Its thread stops when it is disposed.
/// </summary>
public sealed class UdpRelay : IDisposable
{
    private readonly Socket _front = Bound();
    private readonly Socket _back = Bound();
    private readonly IPEndPoint _server;
    private readonly Thread _thread;
    private readonly object _gate = new();
    private EndPoint? _client;
    private volatile bool _forwarding = true;
    private volatile bool _stopping;
    private Func<byte[], bool>? _holdToClient;
    private byte[]? _held;
    private long _lastToClient;

    public UdpRelay(int serverPort)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _thread = new Thread(Run) { IsBackground = true, Name = "test UDP relay" };
        _thread.Start();
    }

    /// <summary>The loopback port the client dials.</summary>
    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    /// <summary>Datagrams that reached the client through the relay.</summary>
    public long ToClient => Interlocked.Read(ref _toClient);
    private long _toClient;

    /// <summary>Whether a datagram is being held back now.</summary>
    public bool Holding { get { lock (_gate) return _held is not null; } }

    /// <summary>Whether a held datagram went out after a later one.</summary>
    public bool Reordered { get; private set; }

    /// <summary>Stopwatch ticks when the last datagram from the client went on to the server.</summary>
    public long LastToServerTimestamp => Interlocked.Read(ref _lastToServer);
    private long _lastToServer;

    /// <summary>Stopwatch ticks when the last datagram reached the client.</summary>
    public long LastToClientTimestamp => Interlocked.Read(ref _lastToClient);

    /// <summary>From now on nothing passes either way.</summary>
    public void Cut() => _forwarding = false;

    /// <summary>Datagrams pass again.</summary>
    public void Resume() => _forwarding = true;

    /// <summary>
    /// The next datagram to the client that <paramref name="matches"/> is held until the one after
    /// it that also matches has gone through, then sent.
    /// </summary>
    public void HoldNextToClient(Func<byte[], bool> matches)
    {
        lock (_gate)
        {
            _held = null;
            _holdToClient = matches;
        }
    }

    private static Socket Bound()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }

    private void Run()
    {
        var buffer = new byte[64 * 1024];
        var readable = new List<Socket>(2);
        while (!_stopping)
        {
            readable.Clear();
            readable.Add(_front);
            readable.Add(_back);
            try
            {
                Socket.Select(readable, null, null, 5_000);
                foreach (var socket in readable)
                {
                    EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                    var n = socket.ReceiveFrom(buffer, ref from);
                    if (!_forwarding) continue;
                    if (socket == _front)
                    {
                        _client = from;
                        _back.SendTo(buffer.AsSpan(0, n), SocketFlags.None, _server);
                        Interlocked.Exchange(ref _lastToServer, Stopwatch.GetTimestamp());
                    }
                    else if (_client is not null) ToTheClient(buffer.AsSpan(0, n).ToArray());
                }
            }
            catch (SocketException) { } // a port that went away (ICMP) or a socket closed while stopping
            catch (ObjectDisposedException) { return; }
        }
    }

    private void ToTheClient(byte[] datagram)
    {
        byte[]? release = null;
        lock (_gate)
        {
            if (_holdToClient is { } matches && matches(datagram))
            {
                if (_held is null)
                {
                    _held = datagram;
                    return;
                }
                release = _held;
                _held = null;
                _holdToClient = null;
            }
        }
        Send(datagram);
        if (release is null) return;
        Send(release);
        Reordered = true;
    }

    private void Send(byte[] datagram)
    {
        _front.SendTo(datagram, SocketFlags.None, _client!);
        Interlocked.Increment(ref _toClient);
        Interlocked.Exchange(ref _lastToClient, Stopwatch.GetTimestamp());
    }

    public void Dispose()
    {
        _stopping = true;
        _thread.Join(TimeSpan.FromSeconds(5));
        _front.Dispose();
        _back.Dispose();
    }
}
