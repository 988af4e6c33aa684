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
}
