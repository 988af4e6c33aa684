using Wobblepot.Game.Rooms;
using Wobblepot.Game.Settings;
using Wobblepot.Network;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Presentation;

/// <summary>
/// The one decision of which time of day a match is played at (0 day, 1 dusk, 2 night), so the
/// map's sun and the camera's fog, sky and ambient colour never disagree. The map's builder asks
/// once and hands the answer to the match controller, where everything else reads it.
/// </summary>
public static class TimeOfDay
{
    public const int Day = 0, Dusk = 1, Night = 2;

    /// <summary>
    /// Online, the room's "MapName" when it names one of the three maps; otherwise the stored
    /// choice. A stored position from a longer map list is held to the three times of day.
    /// </summary>
    public static int Decide(RoomService rooms, int stored)
    {
        if (!rooms.OfflineMode)
        {
            var index = IndexOfMapName(rooms.CurrentRoom?.GetProperty(RoomProtocol.MapNameKey));
            if (index >= 0) return index;
        }
        return GameSettings.MapId.Clamp(stored);
    }

    /// <summary>The decision for the stored choice of <paramref name="world"/> and the room it is in.</summary>
    public static int Decide(World world) => Decide(world.Rooms(), GameSettings.MapId.ReadStored(world.Prefs));

    /// <summary>The time of day a room's "MapName" stands for, or -1 for a name the map does not know.</summary>
    public static int IndexOfMapName(string? mapName)
    {
        var names = RoomProtocol.MapNamesByTimeOfDay;
        for (var i = 0; i < names.Count; i++)
            if (names[i] == mapName) return i;
        return -1;
    }
}
