/*
 * Passes bytes between connections to a loopback port and a target port, and lets a test break and
 * restore that link. AcceptLoop pairs each inbound connection with an outbound one and starts two
 * pumps, one for each direction. Cut raises a flag and closes what is open; Mend only lowers the
 * flag, so a closed peer has to connect again. The flag is volatile and the list of open clients
 * is locked, because the loop and the pumps run beside the test's own thread.
 */
using System.Net;
using System.Net.Sockets;

namespace Wobblepot.Network.Tests.Support;

/// <summary>
/// A loopback TCP relay between a node and its Redis that a test can cut: while cut, every
/// connection through it is closed and new ones are closed as soon as they come, as a broken
/// network link would leave the node. Everything it opens, it closes.
/// </summary>
public sealed class TcpCut : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly int _target;
    private readonly List<TcpClient> _open = new();
    private readonly CancellationTokenSource _stop = new();
    private volatile bool _cut;

    public TcpCut(int targetPort)
    {
        _target = targetPort;
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Endpoint => $"127.0.0.1:{Port}";

    public void Cut()
    {
        // The flag goes up before the closing, so a connection accepted while the list is being
        // emptied is closed by the loop instead of relayed.
        _cut = true;
        CloseAll();
    }

    public void Mend() => _cut = false;

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try { inbound = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            if (_cut)
            {
                inbound.Dispose();
                continue;
            }
            var outbound = new TcpClient();
            try { await outbound.ConnectAsync(IPAddress.Loopback, _target, _stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                inbound.Dispose();
                outbound.Dispose();
                continue;
            }
            lock (_open) _open.AddRange(new[] { inbound, outbound });
            _ = Pump(inbound, outbound);
            _ = Pump(outbound, inbound);
        }
    }

    private async Task Pump(TcpClient from, TcpClient to)
    {
        var buffer = new byte[16384];
        try
        {
            var source = from.GetStream();
            var sink = to.GetStream();
            while (!_stop.IsCancellationRequested)
            {
                var n = await source.ReadAsync(buffer, _stop.Token);
                // Zero bytes mean the peer has finished sending. The flag is checked after the
                // read, so data that arrives during a cut is dropped.
                if (n == 0 || _cut) break;
                await sink.WriteAsync(buffer.AsMemory(0, n), _stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or InvalidOperationException or SocketException) { }
        // Whichever pump ends first closes both sockets, which ends the pump of the other
        // direction as well.
        from.Dispose();
        to.Dispose();
    }

    private void CloseAll()
    {
        TcpClient[] open;
        lock (_open)
        {
            open = _open.ToArray();
            _open.Clear();
        }
        foreach (var c in open) c.Dispose();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        CloseAll();
        _stop.Dispose();
    }
}
