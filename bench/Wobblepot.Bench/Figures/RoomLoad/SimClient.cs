using LiteNetLib;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Bench.Figures.RoomLoad;

/// <summary>
/// One simulated player: its own UDP socket in LiteNetLib's manual mode (no threads of its own),
/// speaking the room protocol. It records how long every relayed stream and call took to arrive.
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
    }

    public NetManager Manager { get; }
    public NetPeer? Server { get; private set; }
    public bool Connected { get; private set; }
    public JoinedRoomNotice? Joined { get; private set; }
    public int ViewId => Joined is { } j ? j.ViewIdBlock * ViewIdBlocks.Size + 1 : 0;
    /// <summary>Relayed streams and calls received while measuring.</summary>
    public long Received { get; set; }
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
        Server = Manager.Connect("127.0.0.1", port, GameWire.Version);
        if (_echo) Connected = true;
    }

    public void Send(NetMessage message)
    {
        var packet = NetCodec.Encode(message with { RoomId = Joined?.RoomId ?? 0 });
        Server?.Send(packet, message is StreamMessage ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
    }

    private void OnPacket(ReadOnlySpan<byte> packet)
    {
        if (!NetCodec.TryDecode(packet, out var message, out _)) return;
        switch (message)
        {
            case ConnectedNotice: Connected = true; break;
            case JoinedRoomNotice j: Joined = j; break;
            case CreateRoomFailedNotice f: Failure = f.Reason; break;
            case JoinRoomFailedNotice f: Failure = f.Reason; break;
            case StreamMessage s: Arrived(s.SentTime); break;
            case RemoteCallMessage c: Arrived(c.SentTime); break;
        }
    }

    private void Arrived(double sentTime)
    {
        if (sentTime < _from || sentTime >= _to) return;
        Received++;
        _latencies.Add((float)((_clock() - sentTime) * 1000));
    }
}
