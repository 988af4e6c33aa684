namespace Wobblepot.Platform.Core;

/// <summary>The frame loop's hooks into the networking service.</summary>
public interface INetworkPump
{
    /// <summary>Frame step 2: hand queued messages to the game, unless the queue is paused.</summary>
    void DeliverIncoming();
    /// <summary>Frame step 9: send what is due at the send rate.</summary>
    void FlushOutgoing();
}
