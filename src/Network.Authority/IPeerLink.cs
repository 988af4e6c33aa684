using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Authority;

/// <summary>One client's connection as the room authority sees it, whatever carries it.</summary>
public interface IPeerLink
{
    /// <summary>Where the connection comes from, for the per-address cap and the log (an IP address, or a name in memory).</summary>
    string Address { get; }

    /// <summary>The connection's own end (address and port where the transport knows it); a join ticket is bound to it.</summary>
    string Endpoint => Address;

    /// <summary>Sends one encoded packet to the client.</summary>
    void Send(byte[] packet, Delivery delivery);

    /// <summary>Reliable packets sent and not yet through to the client, where the transport can tell (0 where it cannot).</summary>
    int Backlog => 0;

    /// <summary>Ends the connection; the client is told <paramref name="reason"/> where the transport can carry it.</summary>
    void Close(string reason);
}
