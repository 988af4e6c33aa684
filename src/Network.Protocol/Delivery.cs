namespace Wobblepot.Network.Protocol;

/// <summary>How a packet travels.</summary>
public enum Delivery
{
    /// <summary>Room operations, spawns, destroys and remote calls: each arrives, in order.</summary>
    ReliableOrdered,
    /// <summary>Streams: the newest wins, older ones may be lost.</summary>
    UnreliableSequenced,
}

public static class DeliveryOf
{
    /// <summary>The channel a message rides.</summary>
    public static Delivery For(NetMessage message) =>
        message is StreamMessage ? Delivery.UnreliableSequenced : Delivery.ReliableOrdered;
}
