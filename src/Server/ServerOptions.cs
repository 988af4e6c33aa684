using System.Net;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Server;

/// <summary>How the room server was asked to run.</summary>
public sealed record ServerOptions
{
    public int Port { get; init; } = GameWire.DefaultPort;
    public IPAddress Bind { get; init; } = IPAddress.Any;
    public int MaxPlayersPerRoom { get; init; } = 6;
    public int MaxConnectionsPerAddress { get; init; } = 16;
    public string? LogFile { get; init; }
    /// <summary>Seconds between two metrics lines.</summary>
    public double MetricsInterval { get; init; } = 10;
    /// <summary>"host:port" of the Redis server shared with other nodes; null runs a node on its own.</summary>
    public string? Redis { get; init; }
    /// <summary>"host:port" players are sent to for this node's rooms; null: the bound address (or loopback) and the port.</summary>
    public string? PublicAddress { get; init; }
    /// <summary>This node's name among the nodes; null: host name and port.</summary>
    public string? NodeName { get; init; }
}
