using LiteNetLib;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Udp;

internal static class Channels
{
    public static DeliveryMethod Method(Delivery delivery) => delivery switch
    {
        Delivery.UnreliableSequenced => DeliveryMethod.Sequenced,
        _ => DeliveryMethod.ReliableOrdered,
    };
}
