using System.Diagnostics.CodeAnalysis;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Protocol;

/// <summary>
/// The link between a client's room service and a room server. The service calls it only on the
/// game's main thread; answers arrive as messages the service polls between frames.
/// </summary>
public interface IRoomTransport
{
    /// <summary>Starts connecting; a <see cref="ConnectedNotice"/> or <see cref="ConnectFailedNotice"/> follows.</summary>
    void Connect(string version);
    /// <summary>Closes the connection; nothing more arrives from it.</summary>
    void Disconnect();
    /// <summary>Queues a message for the server; it leaves at the next <see cref="Flush"/>.</summary>
    void Send(NetMessage message);
    /// <summary>Sends what is queued. Called at the service's send rate.</summary>
    void Flush();
    /// <summary>The next message that arrived from the server, if any.</summary>
    bool TryReceive([NotNullWhen(true)] out NetMessage? message);
}
