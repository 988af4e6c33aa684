namespace Wobblepot.Network.Protocol;

/// <summary>
/// Sizes and counts a room server accepts. A client that keeps within them is never refused for
/// size; anything past them is dropped by the server (and by the decoder, where it can tell).
/// </summary>
public static class NetLimits
{
    /// <summary>Player names are cut to this many characters (the lobby's own field caps them there too).</summary>
    public const int MaxNickNameLength = 20;
    /// <summary>Longest room name accepted, in characters.</summary>
    public const int MaxRoomNameLength = 25;
    /// <summary>Longest chat line accepted, in characters.</summary>
    public const int MaxChatTextLength = 200;
    /// <summary>Longest text anywhere else: a property value, a call argument, a stream value, a reason.</summary>
    public const int MaxTextLength = 512;
    /// <summary>Longest property key, template name or remote-call name.</summary>
    public const int MaxKeyLength = 32;
    /// <summary>Most properties on a room or a player.</summary>
    public const int MaxProperties = 16;
    /// <summary>Most values in one remote call's arguments, one stream update or one spawn's data.</summary>
    public const int MaxValuesPerMessage = 32;
    /// <summary>Most elements of an array value.</summary>
    public const int MaxArrayLength = 256;
    /// <summary>Most view ids one spawn names.</summary>
    public const int MaxViewIdsPerSpawn = 64;
    /// <summary>Most buffered calls a room keeps; a call past this is refused.</summary>
    public const int MaxBufferedCallsPerRoom = 256;
    /// <summary>Most spawns a room keeps standing.</summary>
    public const int MaxSpawnsPerRoom = 512;
    /// <summary>Largest packet the decoder reads; a larger one is dropped unread.</summary>
    public const int MaxPacketBytes = 64 * 1024;
    /// <summary>Most rooms a room list carries.</summary>
    public const int MaxListedRooms = 1024;
    /// <summary>Most players a room snapshot carries.</summary>
    public const int MaxPlayersInSnapshot = 256;
    /// <summary>Longest node address in a redirect ("host:port").</summary>
    public const int MaxAddressLength = 128;
    /// <summary>Longest join ticket.</summary>
    public const int MaxTicketLength = 64;
}
