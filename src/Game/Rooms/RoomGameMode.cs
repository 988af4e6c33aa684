using System.Globalization;
using Wobblepot.Network;

namespace Wobblepot.Game.Rooms;

/// <summary>What a room's properties decide about the match played in it.</summary>
public static class RoomGameMode
{
    /// <summary>True in an online room created for versus play ("GameMode" "DM"): no monster is spawned there.</summary>
    public static bool IsVersus(RoomService rooms) =>
        !rooms.OfflineMode && rooms.CurrentRoom?.GetProperty(RoomProtocol.GameModeKey) == RoomProtocol.VersusGameMode;

    /// <summary>
    /// The number of pots an online room plays with, from its "CustardAmount" property: 1 to
    /// <see cref="RoomProtocol.MaxCustardAmount"/>. Null offline, and for a room without the
    /// property or with one that is not a plain number (another client's text; never trusted).
    /// </summary>
    public static int? CustardAmount(RoomService rooms)
    {
        if (rooms.OfflineMode || rooms.CurrentRoom?.GetProperty(RoomProtocol.CustardAmountKey) is not { } text) return null;
        if (text.Length is 0 or > 4 || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var amount)) return null;
        return Math.Clamp(amount, 1, RoomProtocol.MaxCustardAmount);
    }
}
