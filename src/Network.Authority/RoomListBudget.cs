using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Authority;

/// <summary>
/// The lobby's room list fits one packet: rooms are listed in order until the next one would not
/// fit, and the rest are counted as left out, so a long list never empties the lobby for everyone.
/// </summary>
public static class RoomListBudget
{
    /// <summary>Bytes the listed rooms may take, with room to spare for the message's head and the count.</summary>
    public const int Bytes = NetLimits.MaxPacketBytes - 64;

    /// <summary>A room a player in the lobby could enter now: open, with a free seat.</summary>
    public static bool Joinable(RoomListEntry room) => room.IsOpen && room.PlayerCount < room.MaxPlayers;

    public static RoomListNotice Trim(IEnumerable<RoomListEntry> rooms)
    {
        var listed = new List<RoomListEntry>();
        var used = 0;
        var left = 0;
        foreach (var room in rooms)
        {
            var size = NetCodec.SizeOf(room);
            if (left == 0 && listed.Count < NetLimits.MaxListedRooms && used + size <= Bytes)
            {
                listed.Add(room);
                used += size;
            }
            else left++;
        }
        return new RoomListNotice(listed, left);
    }
}
