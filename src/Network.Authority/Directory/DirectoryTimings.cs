namespace Wobblepot.Network.Authority.Directory;

/// <summary>Timings the nodes of one service agree on.</summary>
public static class DirectoryTimings
{
    /// <summary>Seconds between two heartbeats of a node, and between two refreshes of its snapshot.</summary>
    public const double HeartbeatInterval = 1.0;

    /// <summary>Seconds a node's heartbeat and its rooms' entries live without being renewed.</summary>
    public const double EntryLifetime = 3.0;

    /// <summary>Seconds a join ticket can be used.</summary>
    public const double TicketLifetime = 10.0;
}
