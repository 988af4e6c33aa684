using Wobblepot.Network.Protocol;
using Wobblepot.Network.Udp;

namespace Wobblepot.Game.Tests.Hostile;

/// <summary>
/// A client that speaks the room protocol with no game behind it, over real UDP: it sends what it
/// likes, raw packets included, and keeps what the server answers.
/// </summary>
public sealed class HostileClient : IDisposable
{
    private readonly UdpRoomTransport _transport;

    public HostileClient(int port)
    {
        _transport = new UdpRoomTransport("127.0.0.1", port);
        _transport.Connect(GameWire.Version);
    }

    public int RoomId { get; private set; }
    public int Actor { get; private set; }
    public int Block { get; private set; }
    public bool Connected { get; private set; }
    /// <summary>Why the server cut the connection, once it has.</summary>
    public string? LostWith { get; private set; }
    public List<NetMessage> Received { get; } = new();

    /// <summary>The first view id of this client's block: its avatar's.</summary>
    public int AvatarView => Block * ViewIdBlocks.Size + 1;

    public void Send(NetMessage message)
    {
        _transport.Send(message with { RoomId = RoomId });
        _transport.Flush();
    }

    public void SendRaw(byte[] packet, Delivery delivery = Delivery.ReliableOrdered)
    {
        _transport.SendRaw(packet, delivery);
        _transport.Flush();
    }

    /// <summary>Takes in what has arrived.</summary>
    public void Pump()
    {
        while (_transport.TryReceive(out var m))
        {
            if (Received.Count < 10_000) Received.Add(m);
            switch (m)
            {
                case ConnectedNotice: Connected = true; break;
                case JoinedRoomNotice j: (RoomId, Actor, Block) = (j.RoomId, j.LocalActorNumber, j.ViewIdBlock); break;
                case LeftRoomNotice: RoomId = 0; break;
                case ConnectionLostNotice lost: LostWith = lost.Reason; Connected = false; break;
                case ConnectFailedNotice failed: LostWith = failed.Reason; break;
            }
        }
        _transport.Flush();
    }

    public IEnumerable<T> Got<T>() => Received.OfType<T>();

    public void Dispose() => _transport.Disconnect();
}
