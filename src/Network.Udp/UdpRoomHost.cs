using System.Net;
using System.Text;
using LiteNetLib;
using Wobblepot.Network.Authority;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Udp;

/// <summary>
/// The room authority behind a UDP socket. <see cref="Poll"/> runs everything on the caller's
/// thread: connection requests, arrivals, departures and the authority's clock.
/// </summary>
public sealed class UdpRoomHost : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly Dictionary<int, Link> _links = new();
    // The version each accepted request carried, by where it came from: the connection's event may
    // come before Accept returns (on the caller's thread it does), so the peer's id is not known yet.
    private readonly Dictionary<IPEndPoint, string> _pendingVersions = new();
    private readonly Action<string>? _log;
    private readonly bool _singleThreaded;
    private readonly System.Diagnostics.Stopwatch _sinceUpdate = new();

    /// <param name="singleThreaded">
    /// Everything on the caller's thread, the socket read and written inside <see cref="Poll"/>: no
    /// hand-over between threads on the way in or out, for a server whose loop polls without pause.
    /// Otherwise the library keeps the connections alive on threads of its own, for a host whose
    /// polling may stall (a game loading a scene).
    /// </param>
    /// <param name="disconnectTimeoutMs">Milliseconds of silence after which a player's link is dropped (tests shorten it).</param>
    public UdpRoomHost(RoomRules rules, Func<double> clock, Action<string>? log = null, bool singleThreaded = false,
        int disconnectTimeoutMs = UdpLinkTiming.DisconnectTimeoutMs)
    {
        _log = log;
        _singleThreaded = singleThreaded;
        Authority = new RoomAuthority(rules, clock, log);
        _manager = new NetManager(_listener)
        {
            DisconnectTimeout = disconnectTimeoutMs,
            ChannelsCount = 1,
            AutoRecycle = true,
        };
        _listener.ConnectionRequestEvent += OnRequest;
        _listener.PeerConnectedEvent += peer =>
        {
            var link = new Link(peer, _manager);
            _links[peer.Id] = link;
            var version = _pendingVersions.Remove(EndPointOf(peer), out var v) ? v : "";
            Authority.Connect(link, version);
        };
        _listener.PeerDisconnectedEvent += (peer, info) =>
        {
            _pendingVersions.Remove(EndPointOf(peer));
            if (_links.Remove(peer.Id, out var link)) Authority.Disconnect(link, Why(info.Reason));
        };
        _listener.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            if (_links.TryGetValue(peer.Id, out var link)) Authority.Receive(link, reader.GetRemainingBytesSpan());
        };
    }

    public RoomAuthority Authority { get; }

    /// <summary>The port the server listens on (the one the system chose when asked for 0).</summary>
    public int Port => _manager.LocalPort;

    public bool Start(IPAddress bind, int port)
    {
        var v6 = bind.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? bind : IPAddress.IPv6None;
        var v4 = bind.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? bind : IPAddress.None;
        _manager.IPv6Enabled = v6 != IPAddress.IPv6None;
        _sinceUpdate.Restart();
        return _singleThreaded ? _manager.StartInManualMode(v4, v6, port) : _manager.Start(v4, v6, port);
    }

    /// <summary>Handles everything that arrived and lets the authority's time pass.</summary>
    public void Poll()
    {
        var sent = Authority.Metrics.MessagesOut;
        _manager.PollEvents();
        Authority.Tick();
        // A pass that sent nothing leaves the connections' upkeep (acks, pings, resends) to the next one a few milliseconds on.
        if (Authority.Metrics.MessagesOut != sent || _sinceUpdate.Elapsed.TotalMilliseconds >= UpkeepMilliseconds) Flush();
    }

    private const double UpkeepMilliseconds = 5;

    // What the authority queued leaves now, not at the library's next update.
    private void Flush()
    {
        if (!_singleThreaded)
        {
            _manager.TriggerUpdate();
            _sinceUpdate.Restart();
            return;
        }
        _manager.ManualUpdate((float)_sinceUpdate.Elapsed.TotalMilliseconds);
        _sinceUpdate.Restart();
    }

    /// <summary>Cuts off the client that speaks from <paramref name="port"/> on <paramref name="address"/>, telling it why. False when there is none.</summary>
    public bool Drop(IPAddress address, int port, string reason)
    {
        foreach (var link in _links.Values)
        {
            if (!link.Speaks(address, port)) continue;
            link.Close(reason);
            return true;
        }
        return false;
    }

    /// <summary>Tells every client why, closes every connection and the socket.</summary>
    public void Stop(string reason)
    {
        Authority.Shutdown(reason);
        _manager.PollEvents();
        if (_singleThreaded) Flush();
        _manager.Stop(sendDisconnectMessages: true);
    }

    public void Dispose() => _manager.Stop();

    private void OnRequest(ConnectionRequest request)
    {
        var address = request.RemoteEndPoint.Address.ToString();
        if (!request.Data.TryGetString(out var version)) version = "";
        if (Authority.Admit(address, version) is { } refusal)
        {
            Authority.Refused(address, refusal);
            request.Reject(Encoding.UTF8.GetBytes(refusal));
            return;
        }
        var from = new IPEndPoint(request.RemoteEndPoint.Address, request.RemoteEndPoint.Port);
        _pendingVersions[from] = version;
        if (request.Accept() is null) _pendingVersions.Remove(from);
    }

    private static IPEndPoint EndPointOf(NetPeer peer) => new(peer.Address, peer.Port);

    private static string Why(DisconnectReason reason) => reason switch
    {
        DisconnectReason.Timeout => "timed out",
        DisconnectReason.RemoteConnectionClose => "the client closed the connection",
        DisconnectReason.DisconnectPeerCalled => "closed by the server",
        _ => $"the connection ended ({reason})",
    };

    private sealed class Link(NetPeer peer, NetManager manager) : IPeerLink
    {
        public string Address { get; } = peer.Address.ToString();

        public string Endpoint { get; } = new IPEndPoint(peer.Address, peer.Port).ToString();

        public void Send(byte[] packet, Delivery delivery) => Channels.Send(peer, packet, delivery);

        public int Backlog => Channels.Backlog(peer);

        public void Close(string reason) => manager.DisconnectPeer(peer, Encoding.UTF8.GetBytes(reason));

        public bool Speaks(IPAddress address, int port) => peer.Port == port && peer.Address.Equals(address);
    }
}
