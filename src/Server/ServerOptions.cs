using System.Net;
using Wobblepot.Network.Authority;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Server;

/// <summary>How the room server was asked to run.</summary>
public sealed record ServerOptions
{
    public int Port { get; init; } = GameWire.DefaultPort;
    public IPAddress Bind { get; init; } = IPAddress.Any;
    public int MaxPlayersPerRoom { get; init; } = RoomRules.DefaultMaxPlayersPerRoom;
    public int MaxConnectionsPerAddress { get; init; } = RoomRules.DefaultMaxConnectionsPerAddress;
    public string? LogFile { get; init; }
    /// <summary>Seconds between two metrics lines.</summary>
    public double MetricsInterval { get; init; } = 10;
    /// <summary>StackExchange.Redis configuration string of the Redis shared with other nodes ("host:port", or with password, TLS...); null runs a node on its own.</summary>
    public string? Redis { get; init; }
    /// <summary>A CA certificate file Redis's TLS certificate may be issued by (a private CA); null: the system's trust only.</summary>
    public string? RedisCaFile { get; init; }
    /// <summary>The service's shared secret (with <see cref="Redis"/>): nodes list and follow only addresses signed with it.</summary>
    public byte[]? ClusterSecret { get; init; }
    /// <summary>TCP port of the Prometheus metrics endpoint; null: none.</summary>
    public int? MetricsPort { get; init; }
    /// <summary>Address the metrics endpoint listens on.</summary>
    public string MetricsBind { get; init; } = "127.0.0.1";
    /// <summary>"host:port" players are sent to for this node's rooms; null: the bound address (or loopback) and the port.</summary>
    public string? PublicAddress { get; init; }
    /// <summary>This node's name among the nodes; null: host name and port.</summary>
    public string? NodeName { get; init; }
}
