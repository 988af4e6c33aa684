using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Authority;

/// <summary>What a room authority enforces beyond the protocol's fixed limits. Defaults are the dedicated server's.</summary>
public sealed record RoomRules
{
    /// <summary>Most players in any room, whatever a client asks for.</summary>
    public int MaxPlayersPerRoom { get; init; } = 6;

    /// <summary>The one version string a connection may carry; null lets any version in (clients then meet their own version only).</summary>
    public string? RequiredVersion { get; init; } = GameWire.Version;

    /// <summary>Remote-call names that may pass; null lets any name pass.</summary>
    public IReadOnlySet<string>? KnownCalls { get; init; } = new HashSet<string>(GameWire.RemoteCalls, StringComparer.Ordinal);

    /// <summary>Remote calls only the master client may make.</summary>
    public IReadOnlySet<string> MasterOnlyCalls { get; init; } = new HashSet<string>(GameWire.MasterOnlyCalls, StringComparer.Ordinal);

    /// <summary>Remote calls whose texts are chat lines, capped at <see cref="NetLimits.MaxChatTextLength"/>.</summary>
    public IReadOnlySet<string> ChatCalls { get; init; } = new HashSet<string>(GameWire.ChatCalls, StringComparer.Ordinal);

    /// <summary>Most connections from one address.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 16;

    /// <summary>Most rooms at once.</summary>
    public int MaxRooms { get; init; } = 4096;

    /// <summary>Messages one peer may send per second; past it they are dropped. 0: no limit.</summary>
    public int MaxMessagesPerSecond { get; init; } = 300;

    /// <summary>Bytes one peer may send per second; past it messages are dropped. 0: no limit.</summary>
    public int MaxBytesPerSecond { get; init; } = 96 * 1024;

    /// <summary>A peer that sends this many times its allowance in one second, or overruns it this many seconds in a row, is disconnected.</summary>
    public int FloodFactor { get; init; } = 4;

    /// <summary>Least time between two room-list pushes to the lobby, in seconds; 0 pushes every change at once.</summary>
    public double RoomListInterval { get; init; } = 1.0;

    /// <summary>The rules of a room server that lives in one process with its clients: any version, any call name, no rates.</summary>
    public static RoomRules InProcess { get; } = new()
    {
        RequiredVersion = null,
        KnownCalls = null,
        MaxMessagesPerSecond = 0,
        MaxBytesPerSecond = 0,
        MaxConnectionsPerAddress = int.MaxValue,
        RoomListInterval = 0,
    };
}
