using Wobblepot.Game.Frontend;
using Wobblepot.Network.Protocol;
using Wobblepot.Network;

namespace Wobblepot.Game.Rooms;

/// <summary>
/// The map scene's room events, on the object "Mechanics" beside the match controller: resumes
/// the message queue held since the map began loading, sends a client without a connection back
/// to the menu, reloads the map when the room is left, and sends a player whose connection the
/// server ended back to the lobby, which tells why.
/// </summary>
public sealed class GameManager : NetBehaviour
{
    protected override void Awake()
    {
        // Offline mode counts as connected.
        if (Rooms.IsConnected) Rooms.IsMessageQueueRunning = true;
        else World.Scenes.LoadSceneAsync(RoomTrouble.Of(World).IsSet ? SceneNames.Lobby : SceneNames.Menu);
    }

    protected override void OnLeftRoom()
    {
        World.Log.Debug("GameManager: OnLeftRoom (local); reloading the scene.");
        ReloadScene();
    }

    protected override void OnDisconnected()
    {
        // A match the server ended (it stopped, or the link broke) goes straight back to the
        // lobby, which says why and connects again by itself.
        if (RoomTrouble.Of(World).IsSet && !World.Scenes.HasPendingLoads)
        {
            World.Log.Debug("GameManager: OnDisconnected after a lost connection; back to the lobby.");
            World.Scenes.LoadSceneAsync(SceneNames.Lobby);
            return;
        }
        World.Log.Debug("GameManager: OnDisconnected; reloading the scene.");
        ReloadScene();
    }

    protected override void OnConnectionFail(string cause)
    {
        World.Log.Debug($"GameManager: OnConnectionFail: {cause}.");
        RoomTrouble.Of(World).Note(RoomTrouble.OfLostConnection(cause), cause);
    }

    // Every client tells its own player, in its own language, who leads the room now (the room's
    // notices do that); nothing is sent, so nobody reads a notice meant for somebody else.
    protected override void OnMasterClientSwitched(NetworkPlayer newMaster) =>
        World.Log.Debug($"GameManager: OnMasterClientSwitched: {newMaster}.");

    protected override void OnPlayerConnected(NetworkPlayer player) =>
        World.Log.Debug($"GameManager: OnPlayerConnected: {player}.");

    protected override void OnPlayerDisconnected(NetworkPlayer player) =>
        World.Log.Debug($"GameManager: OnPlayerDisconnected: {player}.");

    protected override void OnReceivedRoomList() => World.Log.Debug("GameManager: OnReceivedRoomList.");

    protected override void OnReceivedRoomListUpdate() => World.Log.Debug("GameManager: OnReceivedRoomListUpdate.");

    protected override void OnConnectedToServer() => World.Log.Debug("GameManager: OnConnectedToServer.");

    protected override void OnFailedToConnect(string cause) =>
        World.Log.Debug($"GameManager: OnFailedToConnect: {cause}.");

    protected override void OnNetworkInstantiate(MessageInfo info) =>
        World.Log.Debug($"GameManager: OnNetworkInstantiate from {info.Sender}.");

    // The scene that is loaded now, loaded again in the background. A player who left on purpose
    // (Escape, the death screen, the win) has already asked for the next scene; online the room
    // service's answer comes while that scene is still loading, and a reload queued behind it
    // would put this map back up with no room to play in.
    private void ReloadScene()
    {
        var scenes = World.Scenes;
        if (scenes.HasPendingLoads)
        {
            World.Log.Debug("GameManager: a scene is already on its way; no reload.");
            return;
        }
        var current = scenes.ActiveScene;
        if (current is not null) scenes.LoadSceneAsync(current.Name);
    }
}
