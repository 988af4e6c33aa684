using LiteNetLib;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Bench.Figures.RoomLoad;

/// <summary>
/// One simulated player: its own UDP socket in LiteNetLib's manual mode (no threads of its own),
/// speaking the room protocol. It records how long every relayed stream and call took to arrive,
/// and knows each arrival by its sender's view and send time, so a duplicate, an update from
/// outside its room and a lost one are each counted as such.
/// </summary>
public sealed class SimClient
{
    private readonly EventBasedNetListener _listener = new();
    private readonly Func<double> _clock;
    private readonly List<float> _latencies;
    private readonly bool _echo;

    public SimClient(Func<double> clock, List<float> latencies, bool echo)
    {
        _clock = clock;
        _latencies = latencies;
        _echo = echo;
        Manager = new NetManager(_listener) { EnableStatistics = true, DisconnectTimeout = 10000, AutoRecycle = true };
        _listener.NetworkReceiveEvent += (_, reader, _, _) => OnPacket(reader.GetRemainingBytesSpan());
        // The bare relay says nothing of its own: connected is when the transport says so.
        if (echo) _listener.PeerConnectedEvent += _ => Connected = true;
    }

    public NetManager Manager { get; }
    public NetPeer? Server { get; private set; }
    public bool Connected { get; private set; }
    public JoinedRoomNotice? Joined { get; private set; }
    public int ViewId => Joined is { } j ? j.ViewIdBlock * ViewIdBlocks.Size + 1 : RelayViewId;
    /// <summary>Where this player's avatar spawns and stands.</summary>
    public System.Numerics.Vector3 Position { get; init; }
    /// <summary>Against the bare relay, which hands out no view ids: the id this player's updates carry.</summary>
    public int RelayViewId { get; set; }
    /// <summary>Against the bare relay: the group of six the relay puts this player in (it is told on connecting).</summary>
    public int RelayGroup { get; set; }
    /// <summary>The view ids of this player's room-mates; an update from any other is a wrong-room delivery. Null: not checked.</summary>
    public IReadOnlySet<int>? RoomMates { get; set; }
    /// <summary>Distinct relayed streams and calls from room-mates received while measuring.</summary>
    public long Received { get; set; }
    /// <summary>Updates received again after their first arrival.</summary>
    public long Duplicates { get; private set; }
    /// <summary>Updates received from a player outside this player's room (or from itself).</summary>
    public long WrongRoom { get; private set; }
    private readonly Dictionary<int, HashSet<long>> _seen = new();

    /// <summary>Distinct updates of one sender that reached this player while measuring.</summary>
    public int ReceivedFrom(int viewId) => _seen.TryGetValue(viewId, out var s) ? s.Count : 0;
    private double _from = double.MaxValue, _to = double.MinValue;

    /// <summary>Counts what was sent between <paramref name="from"/> and <paramref name="to"/>, whenever it arrives.</summary>
    public void MeasureWindow(double from, double to)
    {
        _from = from;
        _to = to;
    }
    public string? Failure { get; private set; }

    public void Connect(int port)
    {
        Manager.StartInManualMode(0);
        if (_echo)
        {
            var hello = new LiteNetLib.Utils.NetDataWriter();
            hello.Put(RelayGroup);
            Server = Manager.Connect("127.0.0.1", port, hello);
        }
        else Server = Manager.Connect("127.0.0.1", port, GameWire.Version);
    }

    /// <summary>Streams and calls this player sent while measuring.</summary>
    public long SentInWindow { get; set; }
    /// <summary>Times a server sent this player to another node.</summary>
    public int Redirects { get; private set; }
    /// <summary>When each room first appeared in a room list this player got, by the load's clock.</summary>
    public Dictionary<string, double> ListedAt { get; } = new(StringComparer.Ordinal);
    /// <summary>The port of the server this player speaks to now.</summary>
    public int ServerPort => Server?.Port ?? 0;
    private NetMessage? _request;
    private string? _ticket;

    public void Send(NetMessage message)
    {
        if (message is CreateRoomRequest or JoinRoomRequest) _request = message;
        var packet = NetCodec.Encode(message with { RoomId = Joined?.RoomId ?? 0 });
        // On the channels the game's own client uses.
        Server?.Send(packet, Wobblepot.Network.Udp.Channels.Method(DeliveryOf.For(message)));
    }

    private void OnPacket(ReadOnlySpan<byte> packet)
    {
        if (!NetCodec.TryDecode(packet, out var message, out _)) return;
        switch (message)
        {
            case ConnectedNotice: Connected = true; RedeemOnArrival(); break;
            case RedirectNotice r: FollowRedirect(r); break;
            case RoomListNotice l:
                foreach (var room in l.Rooms) ListedAt.TryAdd(room.Name, _clock());
                break;
            case JoinedRoomNotice j: Joined = j; break;
            case CreateRoomFailedNotice f: Failure = f.Reason; break;
            case JoinRoomFailedNotice f: Failure = f.Reason; break;
            case StreamMessage s: Arrived(s.RoomId, s.ViewId, 0, s.SentTime); break;
            case RemoteCallMessage c: Arrived(c.RoomId, c.ViewId, 1, c.SentTime); break;
        }
    }

    // As the game's client does: a new connection to the named node, the ticket, then the same request again.
    private void FollowRedirect(RedirectNotice r)
    {
        if (!System.Net.IPEndPoint.TryParse(r.Address, out var node)) { Failure = $"a redirect to {r.Address}"; return; }
        Redirects++;
        _ticket = r.Ticket;
        Server?.Disconnect();
        Server = Manager.Connect(node.Address.ToString(), node.Port, GameWire.Version);
    }

    private void RedeemOnArrival()
    {
        if (_ticket is null) return;
        Send(new RedeemTicketRequest(_ticket));
        _ticket = null;
        if (_request is not null) Send(_request);
    }

    // A sender sends at most one stream and one call at a time of its clock (in tenths of a millisecond, as they
    // travel), so the sender's view, the kind and the send time name each update once. View ids are handed out
    // room by room, so the room the server stamped on the update is checked as well as the sender.
    private void Arrived(int roomId, int viewId, int kind, double sentTime)
    {
        if (sentTime < _from || sentTime >= _to) return;
        if ((RoomMates is not null && !RoomMates.Contains(viewId)) || (Joined is { } room && roomId != room.RoomId))
        {
            WrongRoom++;
            return;
        }
        if (!_seen.TryGetValue(viewId, out var seen)) _seen[viewId] = seen = new HashSet<long>();
        if (!seen.Add((long)Math.Round(sentTime * 10_000) * 2 + kind))
        {
            Duplicates++;
            return;
        }
        Received++;
        _latencies.Add((float)((_clock() - sentTime) * 1000));
    }
}
