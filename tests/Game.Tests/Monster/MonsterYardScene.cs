/*
 * Registers the yard's builder, then sets offline mode and creates the room, and opens the scene
 * last, so that the builder is known and a room exists when it loads.
 */
using Wobblepot.Content.Monster;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;

namespace Wobblepot.Game.Tests.Monster;

/// <summary>Opens the monster's stand-in farm in the offline room.</summary>
public static class MonsterYardScene
{
    public static void Open(GameWorld game)
    {
        var world = game.World;
        world.Scenes.Register(MonsterYard.SceneName, MonsterYard.Build);
        var rooms = world.Rooms();
        rooms.OfflineMode = true;
        rooms.CreateRoom(RoomProtocol.OfflineRoomName);
        game.Open(MonsterYard.SceneName);
    }
}
