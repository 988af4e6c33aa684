namespace Wobblepot.Network;

// The offline room: no server, one player, and every event raised before the call that caused it
// returns. What offline play does differently lives here; the rest of the service asks only
// OfflineMode and the two questions below, so "does this go to a server?" has one answer.
public sealed partial class RoomService
{
    private bool _offlineMode;

    /// <summary>
    /// Offline mode: no server is involved; rooms, spawns, remote calls and ownership act on this
    /// machine only, and the client counts as connected. Switching it on closes an online
    /// connection; switching it off drops the offline room. Neither raises an event.
    /// </summary>
    public bool OfflineMode
    {
        get => _offlineMode;
        set
        {
            if (_offlineMode == value) return;
            if (value && State != ConnectionState.Disconnected)
            {
                _world.Log.Debug("Network: offline mode closes the online connection.");
                _transport?.Disconnect();
                CloseConnectionState();
            }
            if (CurrentRoom is not null) DropRoom();
            _offlineMode = value;
            LocalPlayer.ActorNumber = ActorNumberOutsideRoom;
            _world.Log.Debug(value ? "Network: offline mode on." : "Network: offline mode off.");
        }
    }

    /// <summary>
    /// In a room that lives on a room server this client is connected to: what the local player
    /// does there goes out to the others. False offline, outside a room and while the link is down.
    /// </summary>
    private bool InServerRoom => !OfflineMode && CurrentRoom is not null && _transport is not null && State == ConnectionState.Connected;

    /// <summary>Spawns and remote calls have somewhere to act: a room, or offline play (which needs none).</summary>
    private bool HasRoomToActIn => OfflineMode || CurrentRoom is not null;

    private void CreateOfflineRoom(string name, RoomOptions options)
    {
        EnterOfflineRoom(new Room(name, options.MaxPlayers, options.IsOpen, options.IsVisible,
            options.CustomRoomProperties, options.CustomRoomPropertiesForLobby));
        _world.Log.Debug($"Network: created room \"{name}\" (offline).");
        Raise(nb => nb.OnCreatedRoom());
        Raise(nb => nb.OnJoinedRoom());
    }

    // Offline there is no other room to find: joining makes the local one.
    private void JoinOfflineRoom(string name)
    {
        EnterOfflineRoom(new Room(name, 0, true, true, new Dictionary<string, string>(), Array.Empty<string>()));
        _world.Log.Debug($"Network: joined room \"{name}\" (offline).");
        Raise(nb => nb.OnJoinedRoom());
    }

    private void EnterOfflineRoom(Room room)
    {
        LocalPlayer.ActorNumber = OfflineActorNumber;
        room.Add(LocalPlayer);
        _masterActor = OfflineActorNumber;
        CurrentRoom = room;
        _buffered.Clear();
    }

    // Offline "disconnecting" only drops the local room; the event follows at once.
    private void DisconnectOffline()
    {
        if (CurrentRoom is not null) DropRoom();
        _world.Log.Debug("Network: disconnected.");
        Raise(nb => nb.OnDisconnected());
    }

    // The local player's number outside a room: offline it keeps the offline room's.
    private int ActorNumberOutsideRoom => OfflineMode ? OfflineActorNumber : -1;
}
