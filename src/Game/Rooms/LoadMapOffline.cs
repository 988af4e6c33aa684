using Wobblepot.Game.Frontend;
using Wobblepot.Game.Settings;
using Wobblepot.Network;

namespace Wobblepot.Game.Rooms;

/// <summary>
/// The single-player start: opens a room that exists only on this machine and loads the map for
/// it, so the map plays through the same networked calls as an online room.
/// </summary>
public sealed class LoadMapOffline : NetBehaviour
{
    /// <summary>The game mode single player is recorded as.</summary>
    public const string OfflineGameMode = RoomProtocol.CoopGameMode;

    protected override void Start()
    {
        Rooms.OfflineMode = true;
        GameSettings.LastGameMode.Write(World.Prefs, OfflineGameMode);
        // Offline, the created-room event arrives before this call returns.
        Rooms.CreateRoom(RoomProtocol.OfflineRoomName, new RoomOptions());
    }

    protected override void OnCreatedRoom()
    {
        World.Log.Debug($"LoadMapOffline: created the room \"{Rooms.CurrentRoom?.Name}\"; loading the map.");
        // The service pauses its message queue; the map's GameManager resumes it.
        Rooms.LoadScene(SceneNames.Map);
    }
}
