using Wobblepot.Network.Protocol;

namespace Wobblepot.Network;

public sealed partial class RoomService
{
    private RoomInfo[] _roomList = Array.Empty<RoomInfo>();
    private bool _roomListReceived;
    private int _masterActor;

    /// <summary>The local player. Its name is the service-wide player name.</summary>
    public NetworkPlayer LocalPlayer { get; }

    /// <summary>The service-wide player name: the name of the local player entry.</summary>
    public string PlayerName
    {
        get => LocalPlayer.NickName;
        set => LocalPlayer.NickName = value;
    }

    /// <summary>The room the client is in, or null.</summary>
    public Room? CurrentRoom { get; private set; }
    public bool InRoom => CurrentRoom is not null;

    /// <summary>The lobby's latest room list (empty offline and outside the lobby).</summary>
    public IReadOnlyList<RoomInfo> RoomList => _roomList;

    /// <summary>Rooms the server had to leave out of <see cref="RoomList"/> (it fits one message).</summary>
    public int UnlistedRoomCount { get; private set; }

    /// <summary>A fresh array of the lobby's latest room list.</summary>
    public RoomInfo[] GetRoomList() => (RoomInfo[])_roomList.Clone();

    /// <summary>Everybody in the room, the local player included, by actor number; empty outside a room.</summary>
    public IReadOnlyList<NetworkPlayer> PlayerList => CurrentRoom?.Players ?? (IReadOnlyList<NetworkPlayer>)Array.Empty<NetworkPlayer>();

    /// <summary>The other players in the room.</summary>
    public IReadOnlyList<NetworkPlayer> OtherPlayers => PlayerList.Where(p => !p.IsLocal).ToArray();

    /// <summary>The player designated as master client; offline, the local player.</summary>
    public NetworkPlayer? MasterClient =>
        CurrentRoom is not null ? CurrentRoom.Find(_masterActor) : OfflineMode ? LocalPlayer : null;

    /// <summary>True on the master client's machine only; always true offline.</summary>
    public bool IsMasterClient =>
        CurrentRoom is not null ? _masterActor == LocalPlayer.ActorNumber : OfflineMode;

    /// <summary>
    /// The block of view ids the server gave this client for the current room: the lowest one no
    /// other player in the room holds, so it also tells the players' places apart (1 offline).
    /// </summary>
    public int ViewIdBlock => InServerRoom ? _viewIdBlock : OfflineActorNumber;

    /// <summary>A player of the current room by actor number.</summary>
    public NetworkPlayer? FindPlayer(int actorNumber) => CurrentRoom?.Find(actorNumber);

    /// <summary>
    /// Creates a room and enters it. On success the created-room event and then the joined-room
    /// event follow (offline: before this call returns); on failure the create-failed event.
    /// Returns false when the request could not even be made.
    /// </summary>
    public bool CreateRoom(string name, RoomOptions? options = null)
    {
        options ??= new RoomOptions();
        if (CurrentRoom is not null) return RefuseRoomOp(create: true, "already in a room");
        if (OfflineMode)
        {
            CreateOfflineRoom(name, options);
            return true;
        }
        if (State != ConnectionState.Connected || _transport is null) return RefuseRoomOp(create: true, "not connected");
        foreach (var (key, value) in options.CustomRoomProperties) NetValues.Check(value, $"room property \"{key}\"");
        SendRoomRequest(new CreateRoomRequest(name ?? "", options.MaxPlayers, options.IsOpen, options.IsVisible,
            new Dictionary<string, string>(options.CustomRoomProperties), options.CustomRoomPropertiesForLobby.ToArray(),
            LocalPlayer.NickName, LocalPlayer.CopyProperties()));
        return true;
    }

    /// <summary>Enters a room by its exact name (listed or not). The joined-room or join-failed event follows.</summary>
    public bool JoinRoom(string name)
    {
        if (CurrentRoom is not null) return RefuseRoomOp(create: false, "already in a room");
        if (OfflineMode)
        {
            JoinOfflineRoom(name);
            return true;
        }
        if (State != ConnectionState.Connected || _transport is null) return RefuseRoomOp(create: false, "not connected");
        SendRoomRequest(new JoinRoomRequest(name ?? "", LocalPlayer.NickName, LocalPlayer.CopyProperties()));
        return true;
    }

    /// <summary>Enters any open room with space. The joined-room or join-failed event follows.</summary>
    public bool JoinRandomRoom()
    {
        if (OfflineMode) return JoinRoom("offline room");
        if (CurrentRoom is not null) return RefuseRoomOp(create: false, "already in a room");
        if (State != ConnectionState.Connected || _transport is null) return RefuseRoomOp(create: false, "not connected");
        SendRoomRequest(new JoinRandomRoomRequest(LocalPlayer.NickName, LocalPlayer.CopyProperties()));
        return true;
    }

    /// <summary>Seconds of game time a leave waits for the server's answer before the left-room event comes anyway.</summary>
    public double LeaveAnswerTimeout { get; set; } = 2.0;

    // A leave the server has not answered yet: the room it left, and when to stop waiting.
    private (int RoomId, double Deadline)? _pendingLeave;

    /// <summary>
    /// Leaves the current room at once (the client is outside it when this returns). The left-room
    /// event follows: offline at once; online when the server answers, or after
    /// <see cref="LeaveAnswerTimeout"/>. False when not in a room.
    /// </summary>
    public bool LeaveRoom()
    {
        if (CurrentRoom is null) return false;
        var name = CurrentRoom.Name;
        var online = InServerRoom;
        if (online)
        {
            SendToRoom(new LeaveRoomRequest());
            if (AutoJoinLobby) _transport!.Send(new JoinLobbyRequest());
            _pendingLeave = (_roomId, Now + LeaveAnswerTimeout);
        }
        DropRoom();
        _world.Log.Debug($"Network: left room \"{name}\".");
        if (!online) Raise(nb => nb.OnLeftRoom());
        return true;
    }

    private void OnLeftRoomAnswer(LeftRoomNotice m)
    {
        if (_pendingLeave is not { } pending || pending.RoomId != m.RoomId) return;
        FinishLeave();
    }

    private void FinishLeave()
    {
        _pendingLeave = null;
        Raise(nb => nb.OnLeftRoom());
    }

    // A request that cannot be made still answers through the queue, so a lobby waiting on it
    // clears its overlay the same way as for a refusal from the server.
    private bool RefuseRoomOp(bool create, string reason)
    {
        _world.Log.Debug($"Network: {(create ? "create" : "join")} room refused: {reason}.");
        Enqueue(create ? new CreateRoomFailedNotice(reason) : new JoinRoomFailedNotice(reason));
        return false;
    }

    private void DropRoom()
    {
        CurrentRoom = null;
        _roomId = 0;
        _masterActor = 0;
        LocalPlayer.ActorNumber = ActorNumberOutsideRoom;
        _buffered.Clear();
        DropRoomMessages();
    }

    internal void OnLocalPlayerChanged()
    {
        if (InServerRoom)
            SendToRoom(new SetPlayerPropertiesRequest(LocalPlayer.NickName, LocalPlayer.CopyProperties()));
    }

    // ---- Room notices ----

    private void OnJoinedRoom(JoinedRoomNotice m)
    {
        if (CurrentRoom is not null) return;
        var s = m.Room;
        var room = new Room(s.Name, s.MaxPlayers, s.IsOpen, s.IsVisible, s.Properties, s.LobbyKeys);
        LocalPlayer.ActorNumber = m.LocalActorNumber;
        foreach (var p in s.Players)
            room.Add(p.ActorNumber == m.LocalActorNumber ? LocalPlayer : new NetworkPlayer(p.ActorNumber, p.NickName, p.Properties, null));
        room.Add(LocalPlayer);
        _masterActor = s.MasterActorNumber;
        _buffered.Clear();
        _roomId = m.RoomId;
        room.Id = m.RoomId;
        _viewIdBlock = m.ViewIdBlock;
        CurrentRoom = room;
        InLobby = false;
        _world.Log.Debug($"Network: {(m.Created ? "created and " : "")}joined room \"{s.Name}\" as {LocalPlayer}.");
        if (m.Created) Raise(nb => nb.OnCreatedRoom());
        Raise(nb => nb.OnJoinedRoom());
    }

    private void OnCreateFailed(string reason)
    {
        _world.Log.Debug($"Network: could not create the room: {reason}.");
        Raise(nb => nb.OnCreateRoomFailed(reason));
    }

    private void OnJoinFailed(string reason)
    {
        _world.Log.Debug($"Network: could not join the room: {reason}.");
        Raise(nb => nb.OnJoinRoomFailed(reason));
    }

    private void OnPlayerEntered(PlayerEnteredNotice m)
    {
        if (CurrentRoom is null || CurrentRoom.Find(m.Player.ActorNumber) is not null) return;
        var player = new NetworkPlayer(m.Player.ActorNumber, m.Player.NickName, m.Player.Properties, null);
        CurrentRoom.Add(player);
        _world.Log.Debug($"Network: {player} entered the room.");
        Raise(nb => nb.OnPlayerConnected(player));
    }

    private void OnPlayerLeft(int actorNumber)
    {
        var player = CurrentRoom?.Find(actorNumber);
        if (player is null || player.IsLocal) return;
        CurrentRoom!.Remove(player);
        // What the player spawned goes with them.
        foreach (var view in _views.Values.Where(v => !v.IsDestroyed && v.Spawned && v.OwnerActorNumber == actorNumber).ToArray())
        {
            ForgetBufferedCalls(view.ViewId);
            if (!view.GameObject.IsDestroyed) _world.Destroy(view.GameObject);
        }
        _world.Log.Debug($"Network: {player} left the room.");
        Raise(nb => nb.OnPlayerDisconnected(player));
    }

    private void OnMasterSwitched(int actorNumber)
    {
        if (CurrentRoom is null || _masterActor == actorNumber) return;
        _masterActor = actorNumber;
        var master = CurrentRoom.Find(actorNumber);
        if (master is null) return;
        _world.Log.Debug($"Network: {master} is the new master client.");
        Raise(nb => nb.OnMasterClientSwitched(master));
    }

    private void OnPlayerProperties(PlayerPropertiesNotice m)
    {
        var player = CurrentRoom?.Find(m.ActorNumber);
        if (player is null || player.IsLocal) return;
        player.Apply(m.NickName, m.Properties);
        Raise(nb => nb.OnPlayerPropertiesChanged(player));
    }
}
