namespace Wobblepot.Network.Udp;

/// <summary>How long a UDP link may stay silent, for the server and the game alike.</summary>
public static class UdpLinkTiming
{
    /// <summary>
    /// Milliseconds without a packet after which either end drops the link. The library pings once
    /// a second, so a live link is never this quiet.
    /// </summary>
    public const int DisconnectTimeoutMs = 5000;
}
