/*
 * Checks TimeOfDay.Decide on a connected player against three sources: offline mode, the room's
 * map name and the stored number. A known map name decides online; otherwise the stored number
 * does, held between 0 and 2.
 */
using Wobblepot.Game.Presentation;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;

namespace Wobblepot.Game.Tests.Presentation;

public class TimeOfDayTests
{
    [Theory]
    // offline, room "MapName" (null: no room), stored mapID, decided time of day
    [InlineData(false, RoomProtocol.DayMapName, 2, 0)]
    [InlineData(false, RoomProtocol.DuskMapName, 0, 1)]
    [InlineData(false, RoomProtocol.NightMapName, 0, 2)]
    [InlineData(false, "自定义地图", 1, 1)]
    [InlineData(false, "自定义地图", 4, 2)]
    [InlineData(false, null, -1, 0)]
    [InlineData(true, RoomProtocol.NightMapName, 0, 0)]
    [InlineData(true, null, 9, 2)]
    public void The_room_map_wins_online_and_the_stored_choice_is_held_to_the_three_times_of_day(bool offline, string? mapName, int stored, int expected)
    {
        using var match = new OnlineMatch();
        var g = match.Connect("Ann");
        var rooms = g.World.Rooms();
        if (offline)
        {
            // The map name is not used on this path, so the stored value decides: 0 gives 0 and 9
            // is held to 2.
            rooms.OfflineMode = true;
            rooms.CreateRoom(RoomProtocol.OfflineRoomName);
        }
        else if (mapName is not null)
        {
            var options = new RoomOptions();
            options.CustomRoomProperties[RoomProtocol.MapNameKey] = mapName;
            rooms.CreateRoom("Hall", options);
            // Room creation is answered later, so the room's properties can't be read before
            // InRoom turns true.
            match.StepUntil(() => rooms.InRoom, "the room");
        }
        // Out-of-range examples: -1 becomes 0 and 4 becomes 2.
        Assert.Equal(expected, TimeOfDay.Decide(rooms, stored));
    }
}
