using Wobblepot.Game.Frontend;
using Wobblepot.Network.Protocol;
using Wobblepot.Network;

namespace Wobblepot.Game.Rooms;

/// <summary>
/// The map scene's room events, on the object "Mechanics" beside the match controller: resumes
/// the message queue held since the map began loading, sends a client without a connection back
/// to the menu, reloads the map when the room is left or the connection is lost, and greets a
/// new master client through the chat.
/// </summary>
public sealed class GameManager : NetBehaviour
{
    protected override void Awake()
    {
        // Offline mode counts as connected.
        if (Rooms.IsConnected) Rooms.IsMessageQueueRunning = true;
        else World.Scenes.LoadSceneAsync(SceneNames.Menu);
    }

    protected override void OnLeftRoom()
    {
        World.Log.Debug("GameManager: OnLeftRoom (local); reloading the scene.");
        ReloadScene();
    }

    protected override void OnDisconnected()
    {
        World.Log.Debug("GameManager: OnDisconnected; reloading the scene.");
        ReloadScene();
    }

    protected override void OnMasterClientSwitched(NetworkPlayer newMaster)
    {
        World.Log.Debug($"GameManager: OnMasterClientSwitched: {newMaster}.");
        // A client that lost its connection in the meantime has nobody to tell.
        if (!Rooms.IsConnected) return;
        networkView.RPC(RoomProtocol.SendChatMessage, RemoteTargets.MasterClient,
            RoomProtocol.NewMasterNoticePrefix + Rooms.LocalPlayer);
    }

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
