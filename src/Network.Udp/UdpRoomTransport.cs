using System.Diagnostics.CodeAnalysis;
using System.Text;
using LiteNetLib;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Udp;

/// <summary>
/// A client's link to a room server over UDP. Everything happens on the caller's thread: sends go
/// out at <see cref="Flush"/>, arrivals are collected at <see cref="TryReceive"/>. The version
/// string is the connection key; a refusal's reason comes back as the connection failure.
/// </summary>
public sealed class UdpRoomTransport : IRedirectableTransport
{
    // Where the player started: every fresh connection goes there, so a player whose redirected
    // node died comes back to the service through the address it was given, not the dead node.
    private readonly string _entryHost;
    private readonly int _entryPort;
    private string _host;
    private int _port;
    // The node a redirect left: its disconnect is expected and says nothing to the service.
    private NetPeer? _leftForRedirect;
    // The node a redirect is reaching; the working connection stays until this one is let in.
    private NetPeer? _redirectTo;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly Queue<(byte[] Packet, Delivery Delivery)> _outbox = new();
    private readonly Queue<NetMessage> _inbox = new();
    private readonly StreamOrder _streamOrder = new();
    private NetPeer? _server;
    private bool _connected;

    /// <param name="disconnectTimeoutMs">Milliseconds of silence after which the link is dropped (tests shorten it).</param>
    public UdpRoomTransport(string host, int port, int disconnectTimeoutMs = UdpLinkTiming.DisconnectTimeoutMs)
    {
        _entryHost = _host = host;
        _entryPort = _port = port;
        _manager = new NetManager(_listener)
        {
            DisconnectTimeout = disconnectTimeoutMs,
            ChannelsCount = 1,
            AutoRecycle = true,
        };
        _listener.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            // Decoded first: leaving the old node below hands the reader back to the library.
            var decoded = NetCodec.TryDecode(reader.GetRemainingBytesSpan(), out var message, out _);
            if (peer == _redirectTo)
            {
                // The redirect's node let this client in: leave the old one quietly and speak here from now on.
                if (message is not ConnectedNotice) return;
                SwitchToRedirect(peer);
            }
            else if (peer != _server) return; // a node left behind has nothing more to say
            if (!decoded)
            {
                Malformed++;
                return;
            }
            switch (message)
            {
                case ConnectedNotice: _connected = true; break;
                case JoinedRoomNotice or LeftRoomNotice: _streamOrder.Clear(); break;
                case StreamMessage stream when !_streamOrder.Take(stream): LateStreams++; return;
            }
            _inbox.Enqueue(message!);
        };
        _listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (peer == _leftForRedirect) { _leftForRedirect = null; return; }
            var reason = ReasonOf(info);
            if (peer == _redirectTo)
            {
                _redirectTo = null;
                _inbox.Enqueue(new RedirectFailedNotice(reason));
                return;
            }
            if (peer != _server) return;
            _inbox.Enqueue(_connected ? new ConnectionLostNotice(reason) : new ConnectFailedNotice(reason));
            _connected = false;
            _server = null;
        };
    }

    /// <summary>Packets from the server that did not decode.</summary>
    public int Malformed { get; private set; }

    /// <summary>Stream updates dropped because a newer one for the same view had already come.</summary>
    public int LateStreams { get; private set; }

    public void Connect(string version)
    {
        if (_server is not null) return;
        _inbox.Clear();
        _outbox.Clear();
        _streamOrder.Clear();
        _connected = false;
        _host = _entryHost;
        _port = _entryPort;
        if (!_manager.IsRunning && !_manager.Start())
        {
            _inbox.Enqueue(new ConnectFailedNotice("no UDP socket could be opened"));
            return;
        }
        try { _server = _manager.Connect(_host, _port, version); }
        catch (Exception e) when (e is ArgumentException or FormatException or System.Net.Sockets.SocketException)
        {
            _inbox.Enqueue(new ConnectFailedNotice($"the server address {_host}:{_port} is not usable: {e.Message}"));
            return;
        }
        if (_server is null) _inbox.Enqueue(new ConnectFailedNotice($"could not reach {_host}:{_port}"));
    }

    public void Disconnect()
    {
        _outbox.Clear();
        _inbox.Clear();
        _connected = false;
        if (_server is not null) _manager.DisconnectPeer(_server);
        if (_redirectTo is not null) _manager.DisconnectPeer(_redirectTo);
        _server = null;
        _redirectTo = null;
        _leftForRedirect = null;
        _manager.Stop();
    }

    public void Redirect(string address, string version)
    {
        if (!TrySplitAddress(address, out var host, out var port))
        {
            _inbox.Enqueue(new RedirectFailedNotice($"the redirect named an address that is not host:port ({CleanReason(address)})"));
            return;
        }
        if (_redirectTo is not null) _manager.DisconnectPeer(_redirectTo);
        _redirectTo = null;
        try { _redirectTo = _manager.Connect(host, port, version); }
        catch (Exception e) when (e is ArgumentException or FormatException or System.Net.Sockets.SocketException)
        {
            _inbox.Enqueue(new RedirectFailedNotice($"the server address {CleanReason(address)} is not usable: {e.Message}"));
            return;
        }
        if (_redirectTo is null) _inbox.Enqueue(new RedirectFailedNotice($"could not reach {CleanReason(address)}"));
    }

    /// <summary>The node this client speaks to now, "host:port" (the entry address until a redirect moves it).</summary>
    public string CurrentAddress => $"{_host}:{_port}";

    private void SwitchToRedirect(NetPeer peer)
    {
        if (_server is not null)
        {
            _leftForRedirect = _server;
            _manager.DisconnectPeer(_server);
        }
        _redirectTo = null;
        _server = peer;
        _outbox.Clear();
        _streamOrder.Clear();
        _connected = false;
        _host = peer.Address.ToString();
        _port = peer.Port;
    }

    /// <summary>"host:port" or "[v6]:port" split in two; false for anything else.</summary>
    public static bool TrySplitAddress(string address, out string host, out int port)
    {
        var ok = HostPort.TryParse(address, null, out var parsed, out _);
        (host, port) = (parsed.Host ?? "", parsed.Port);
        return ok;
    }

    public void Send(NetMessage message)
    {
        if (_server is not null) _outbox.Enqueue((NetCodec.Encode(message), DeliveryOf.For(message)));
    }

    /// <summary>Queues a raw packet for the server, as a hostile client would (for probing a server).</summary>
    public void SendRaw(byte[] packet, Delivery delivery = Delivery.UnreliableSequenced)
    {
        if (_server is not null) _outbox.Enqueue((packet, delivery));
    }

    /// <summary>The local UDP port this client speaks from (0 before it connects).</summary>
    public int LocalPort => _manager.IsRunning ? _manager.LocalPort : 0;

    /// <summary>Whether the server has let this client in.</summary>
    public bool IsConnected => _connected;

    public void Flush()
    {
        if (_server is null) return;
        while (_outbox.TryDequeue(out var item)) Channels.Send(_server, item.Packet, item.Delivery);
        _manager.TriggerUpdate();
    }

    public bool TryReceive([NotNullWhen(true)] out NetMessage? message)
    {

        if (_inbox.Count == 0 && _manager.IsRunning) _manager.PollEvents();
        return _inbox.TryDequeue(out message);
    }

    private static string ReasonOf(DisconnectInfo info)
    {
        var extra = info.AdditionalData is { AvailableBytes: > 0 } data ? Encoding.UTF8.GetString(data.GetRemainingBytesSpan()) : "";
        var reason = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => "the server refused the connection",
            DisconnectReason.Timeout => "the connection timed out",
            DisconnectReason.RemoteConnectionClose => "the server closed the connection",
            DisconnectReason.ConnectionFailed => "the server could not be reached",
            _ => $"the connection ended ({info.Reason})",
        };
        // The server's own words are outside text: a short clean line.
        return extra.Length > 0 ? $"{reason}: {CleanReason(extra)}" : reason;
    }

    private static string CleanReason(string text)
    {
        var sb = new StringBuilder();
        foreach (var c in text)
        {
            if (sb.Length >= 200) break;
            if (!char.IsControl(c)) sb.Append(c);
        }
        return sb.ToString();
    }
}
