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
}
