using System.Numerics;

namespace Wobblepot.Network.Protocol;

/// <summary>
/// The names a room server of this game must know: the version string, and the remote calls it
/// lets through. The game's own list of protocol names refers to these.
/// </summary>
public static class GameWire
{
    /// <summary>Passed with every connection attempt and used as the connection key; clients of another version are refused.</summary>
    public const string Version = "v0.0.1";

    /// <summary>The room server's default UDP port.</summary>
    public const int DefaultPort = 27015;

    /// <summary>Players in a room of this game: what the lobby asks for and what a server allows unless told otherwise.</summary>
    public const int PlayersPerRoom = 6;

    /// <summary>On MultiplayerChat; one text argument; adds a chat line from the sender.</summary>
    public const string SendChatMessage = "SendChatMessage";

    /// <summary>On GrimbleTankMovement; no arguments; sent to all, buffered; each copy destroys its own monster locally.</summary>
    public const string DestoryNPC = "DestoryNPC";

    /// <summary>On the map's "Mechanics"; one int, the pot's place in the map's list; sent to the others, buffered, so a late joiner finds it gone too.</summary>
    public const string CustardTaken = "CustardTaken";

    /// <summary>A player property: true once the player was caught in the room's match (it watches now).</summary>
    public const string CaughtProperty = "Caught";

    /// <summary>A room-list property the server adds, "1", to a room whose players are all caught: its match is as good as over.</summary>
    public const string InPlayListKey = "InPlay";

    /// <summary>
    /// The number each of the game's remote calls travels as, in place of its name. These are the
    /// wire: a number once given is never reused or moved, and a change here changes
    /// <see cref="Version"/>. 0 stands for "the name follows as text" (a call the game does not make).
    /// </summary>
    public static IReadOnlyDictionary<string, int> RemoteCallIds { get; } = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        [SendChatMessage] = 1,
        [DestoryNPC] = 2,
        [CustardTaken] = 3,
    };

    /// <summary>Every remote call the game makes, by rising id; the server drops calls of any other name.</summary>
    public static IReadOnlyList<string> RemoteCalls { get; } = RemoteCallIds.OrderBy(c => c.Value).Select(c => c.Key).ToArray();

    /// <summary>Calls only the master client may make.</summary>
    public static IReadOnlyList<string> MasterOnlyCalls { get; } = new[] { DestoryNPC };

    /// <summary>Buffered calls on the map's own objects that are the room's state, not their sender's: they stay for later joiners after the sender has left (a pot taken stays taken).</summary>
    public static IReadOnlyList<string> LastingCalls { get; } = new[] { CustardTaken };

    /// <summary>Calls whose text argument is a chat line (capped at <see cref="NetLimits.MaxChatTextLength"/>).</summary>
    public static IReadOnlyList<string> ChatCalls { get; } = new[] { SendChatMessage };

    /// <summary>The player avatar, spawned once by every client at the map's start point.</summary>
    public const string PlayerTemplate = "player";

    /// <summary>The monster, spawned once by every client outside versus play.</summary>
    public const string MonsterTemplate = "NoddleWumpNPC";

    /// <summary>The templates the game spawns over the network, and how many of each one client keeps standing at most.</summary>
    public static IReadOnlyDictionary<string, int> SpawnsPerActor { get; } = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        [PlayerTemplate] = 1,
        [MonsterTemplate] = 1,
    };

    /// <summary>
    /// No object of the game stands further than this from the map's centre on any axis, in world
    /// units (the map is 300 across); a position beyond it is a forgery or an overflow, never a place.
    /// </summary>
    public const float MapBound = 1000f;

    /// <summary>The avatar's fastest gait on the ground (running), world units per second.</summary>
    public const float FastestGait = 12f;

    /// <summary>The avatar's fastest climb or fall (a held jump's take-off, the motor's fall cap), world units per second.</summary>
    public const float FastestClimbOrFall = 20f;

    /// <summary>
    /// Where the players of a room appear on the farm, one place each (X, Z in world units; the
    /// first is the offline start point). The server knows them because a new avatar may be sent
    /// from its own place to another one while it is still under <see cref="ArrivalSeconds"/> of grace.
    /// </summary>
    public static IReadOnlyList<Vector2> ArrivalPlaces { get; } = new Vector2[]
    {
        // The sixth stands a step east of the row's line: at (8.5, -12.5) the well's pot stood
        // right behind the on-screen buttons of a player who looked ahead there.
        new(-2f, -8f), new(1.5f, -9f), new(-5.5f, -9f), new(5f, -10.5f), new(-9f, -10.5f), new(10.5f, -13f),
    };

    /// <summary>Longest a new avatar is spared and may still be sent to another arrival place, seconds.</summary>
    public const float ArrivalSeconds = 5f;
}
