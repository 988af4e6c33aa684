using Wobblepot.Network;

namespace Wobblepot.Game.Rooms;

/// <summary>What a room's properties decide about the match played in it.</summary>
public static class RoomGameMode
{
    /// <summary>True in an online room created for versus play ("GameMode" "DM"): no monster is spawned there.</summary>
    public static bool IsVersus(RoomService rooms) =>
        !rooms.OfflineMode && rooms.CurrentRoom?.GetProperty(RoomProtocol.GameModeKey) == RoomProtocol.VersusGameMode;
}
