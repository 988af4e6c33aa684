namespace Wobblepot.Network.Protocol;

/// <summary>A transport that can move to another server node of the same service, for a redirect.</summary>
public interface IRedirectableTransport : IRoomTransport
{
    /// <summary>
    /// Leaves the current server without raising a lost connection and connects to
    /// <paramref name="address"/> ("host:port"); a <see cref="Protocol.ConnectedNotice"/> or a
    /// <see cref="Protocol.ConnectFailedNotice"/> follows as for <see cref="IRoomTransport.Connect"/>.
    /// </summary>
    void Redirect(string address, string version);
}
