namespace Wobblepot.Platform.Downloads;

/// <summary>Where a host address leads.</summary>
public enum HostClass
{
    /// <summary>Somewhere on the internet.</summary>
    Public,
    /// <summary>This machine (127.0.0.0/8, ::1, "localhost").</summary>
    Loopback,
    /// <summary>A private network (10/8, 172.16/12, 192.168/16, 100.64/10, fc00::/7, fec0::/10).</summary>
    Private,
    /// <summary>The local link (169.254/16, fe80::/10).</summary>
    LinkLocal,
    /// <summary>A group address (224/4, ff00::/8).</summary>
    Multicast,
    /// <summary>No real host: 0.0.0.0/8, ::, broadcast and reserved ranges.</summary>
    Reserved,
}
