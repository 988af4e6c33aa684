using Wobblepot.Game.Frontend;
using Wobblepot.Network;

namespace Wobblepot.Bench.Walk;

/// <summary>What the lobby does on entering a room, for the bench's online clients: load the map through the room service.</summary>
public sealed class LoadMapOnJoin : NetBehaviour
{
    protected override void OnJoinedRoom() => Rooms.LoadScene(SceneNames.Map);
}
