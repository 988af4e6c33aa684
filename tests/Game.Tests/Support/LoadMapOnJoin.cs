using Wobblepot.Network;

namespace Wobblepot.Game.Tests.Support;

/// <summary>
/// What the lobby does on entering a room, for the online tests: hold the message queue and load
/// the test map, so spawns and calls of the room wait for the map's room events.
/// </summary>
public sealed class LoadMapOnJoin : NetBehaviour
{
    protected override void OnJoinedRoom() => Rooms.LoadScene(TestMap.Name);
}
