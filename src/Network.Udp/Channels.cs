using LiteNetLib;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Udp;

/// <summary>
/// The library's delivery for each of ours. Streams go unreliable: their send time already says
/// which update is newer, so the receiving client keeps them in order itself
/// (<see cref="StreamOrder"/>) and the library's sequence number and channel byte stay off the wire.
/// </summary>
internal static class Channels
{
    public static DeliveryMethod Method(Delivery delivery) => delivery switch
    {
        Delivery.UnreliableSequenced => DeliveryMethod.Unreliable,
        _ => DeliveryMethod.ReliableOrdered,
    };

    /// <summary>
    /// Sends one packet to <paramref name="peer"/>. A stream update too large for one datagram (an
    /// avatar with long skin addresses) goes on the reliable channel, which splits it, instead of
    /// failing: its send time still orders it against the small ones.
    /// </summary>
    public static void Send(LiteNetPeer peer, byte[] packet, Delivery delivery)
    {
        var method = Method(delivery);
        if (method == DeliveryMethod.Unreliable && packet.Length > peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable))
            method = DeliveryMethod.ReliableOrdered;
        peer.Send(packet, method);
    }

    /// <summary>Reliable packets queued on <paramref name="peer"/> and not yet acknowledged.</summary>
    public static int Backlog(NetPeer peer) => peer.GetPacketsCountInReliableQueue(0, ordered: true);
}
