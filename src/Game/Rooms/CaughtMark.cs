using Wobblepot.Network;

namespace Wobblepot.Game.Rooms;

/// <summary>
/// Whether a player of the room has been caught in its match: a player property the catch sets,
/// which the others and the lobby read. It belongs to one match, so it is cleared before the
/// player asks for another room.
/// </summary>
public static class CaughtMark
{
    public static bool IsCaught(NetworkPlayer player) =>
        player.CustomProperties.TryGetValue(RoomProtocol.CaughtKey, out var v) && v is true;

    /// <summary>The local player was caught: the room hears of it (offline there is nobody to tell).</summary>
    public static void Set(RoomService rooms)
    {
        if (!rooms.OfflineMode && rooms.InRoom)
            rooms.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [RoomProtocol.CaughtKey] = true });
    }

    /// <summary>A new match starts for the local player: it is not caught there.</summary>
    public static void Clear(RoomService rooms)
    {
        if (rooms.LocalPlayer.CustomProperties.ContainsKey(RoomProtocol.CaughtKey))
            rooms.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [RoomProtocol.CaughtKey] = null });
    }
}
