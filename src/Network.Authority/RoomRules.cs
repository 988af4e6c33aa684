using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Authority;

/// <summary>What a room authority enforces beyond the protocol's fixed limits. Defaults are the dedicated server's.</summary>
public sealed record RoomRules
{
    /// <summary>The dedicated server's and the game's own host's most players a room.</summary>
    public const int DefaultMaxPlayersPerRoom = GameWire.PlayersPerRoom;

    /// <summary>The dedicated server's and the game's own host's most connections from one address.</summary>
    public const int DefaultMaxConnectionsPerAddress = 16;

    /// <summary>Most players in any room, whatever a client asks for.</summary>
    public int MaxPlayersPerRoom { get; init; } = DefaultMaxPlayersPerRoom;

    /// <summary>The one version string a connection may carry; null lets any version in (clients then meet their own version only).</summary>
    public string? RequiredVersion { get; init; } = GameWire.Version;

    /// <summary>Remote-call names that may pass; null lets any name pass.</summary>
    public IReadOnlySet<string>? KnownCalls { get; init; } = new HashSet<string>(GameWire.RemoteCalls, StringComparer.Ordinal);

    /// <summary>Remote calls only the master client may make.</summary>
    public IReadOnlySet<string> MasterOnlyCalls { get; init; } = new HashSet<string>(GameWire.MasterOnlyCalls, StringComparer.Ordinal);

    /// <summary>Remote calls whose texts are chat lines, capped at <see cref="NetLimits.MaxChatTextLength"/>.</summary>
    public IReadOnlySet<string> ChatCalls { get; init; } = new HashSet<string>(GameWire.ChatCalls, StringComparer.Ordinal);

    /// <summary>
    /// Buffered calls on scene objects that stay with the room when their sender leaves (the match's
    /// state, such as a pot taken). Each is kept once (the same call again is relayed, not kept), and
    /// a room keeps at most <see cref="MaxLastingCallsPerRoom"/> of them.
    /// </summary>
    public IReadOnlySet<string> LastingCalls { get; init; } = new HashSet<string>(GameWire.LastingCalls, StringComparer.Ordinal);

    /// <summary>Most lasting calls a room keeps; past it they are still relayed to the players there.</summary>
    public int MaxLastingCallsPerRoom { get; init; } = 64;

    /// <summary>Most connections from one address.</summary>
    public int MaxConnectionsPerAddress { get; init; } = DefaultMaxConnectionsPerAddress;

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

    // ---- What the server sends and keeps for others ----

    /// <summary>
    /// Bytes the server sends one peer per second at most. Past it, stream updates to that peer are
    /// dropped, and a reliable message (which cannot be dropped) cuts the peer off. 0: no limit.
    /// </summary>
    public int MaxOutputBytesPerSecond { get; init; } = 1024 * 1024;

    /// <summary>Reliable packets waiting on a peer's connection at most (it cannot keep up past it: cut off). 0: no limit.</summary>
    public int MaxOutputBacklog { get; init; } = 2048;

    /// <summary>Bytes of spawns, buffered calls and destroys a room keeps for late joiners (the game's own take a few hundred).</summary>
    public int MaxCacheBytesPerRoom { get; init; } = 24 * 1024;

    /// <summary>Bytes of that one player's messages may take.</summary>
    public int MaxCacheBytesPerActor { get; init; } = 4 * 1024;

    /// <summary>Buffered calls one player may keep in its room's buffer.</summary>
    public int MaxBufferedCallsPerActor { get; init; } = 32;

    /// <summary>Encoded bytes of one player's name and properties at most, so a full room's snapshot always fits one packet.</summary>
    public int MaxPlayerDataBytes { get; init; } = 4 * 1024;

    /// <summary>Templates a client may spawn and how many of each it keeps standing; null lets any template in (capped by the room's spawn limit).</summary>
    public IReadOnlyDictionary<string, int>? SpawnsPerActor { get; init; } = GameWire.SpawnsPerActor;

    /// <summary>
    /// Templates whose streamed position is checked, with their fastest ground speed in world units
    /// per second; an update that moves further than that (and a jump, with slack for lag) since the
    /// last accepted one is dropped. Empty: no check.
    /// </summary>
    public IReadOnlyDictionary<string, float> MovementSpeeds { get; init; } = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        [GameWire.PlayerTemplate] = GameWire.FastestGait,
    };

    /// <summary>
    /// Places (X, Z) a checked avatar may be moved to at any speed while it is younger than
    /// <see cref="ArrivalWindow"/>: the game sends a player who arrives next to a monster to the
    /// safest of the room's spawn places. Empty: no such move.
    /// </summary>
    public IReadOnlyList<System.Numerics.Vector2> ArrivalPlaces { get; init; } = GameWire.ArrivalPlaces;

    /// <summary>Seconds after its spawn an avatar may still be moved to an arrival place: the game's grace and slack for a slow map load.</summary>
    public double ArrivalWindow { get; init; } = GameWire.ArrivalSeconds + 3;

    // ---- Rates of actions ----

    /// <summary>
    /// Rooms a peer may create or join in a burst, and how many more per second after it: each
    /// entry costs the server the room's snapshot and its late joiners' cache. 0: no limit.
    /// </summary>
    public ActionRate RoomEntries { get; init; } = new(6, 0.2, AtStart: 2);

    /// <summary>
    /// New connections one address may open per second once it has opened twice <see cref="MaxConnectionsPerAddress"/>
    /// in a burst, so a client cut off for a flood does not come straight back with a fresh allowance. 0: no limit.
    /// </summary>
    public double NewConnectionsPerSecondPerAddress { get; init; } = 0.2;

    /// <summary>Chat lines a peer may send in a burst, and how many more per second after it.</summary>
    public ActionRate ChatLines { get; init; } = new(8, 2);

    /// <summary>The rules of a room server that lives in one process with its clients: any version, any call name, no rates.</summary>
    public static RoomRules InProcess { get; } = new()
    {
        RequiredVersion = null,
        KnownCalls = null,
        MaxMessagesPerSecond = 0,
        MaxBytesPerSecond = 0,
        MaxConnectionsPerAddress = int.MaxValue,
        RoomListInterval = 0,
        MaxOutputBytesPerSecond = 0,
        MaxOutputBacklog = 0,
        SpawnsPerActor = null,
        MovementSpeeds = new Dictionary<string, float>(),
        RoomEntries = ActionRate.Unlimited,
        ChatLines = ActionRate.Unlimited,
        NewConnectionsPerSecondPerAddress = 0,
    };
}
