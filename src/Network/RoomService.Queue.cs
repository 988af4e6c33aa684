using Wobblepot.Network.Protocol;

namespace Wobblepot.Network;

public sealed partial class RoomService
{
    // Held messages, each with the number of its arrival, so one delivery hands out only what was
    // there when it began (a handler that sends to itself is answered next frame, not in a loop).
    private readonly LinkedList<(long Seq, NetMessage Message)> _incoming = new();
    private long _nextSeq;
    private double _sendClock;
    private double _serializeClock;

    /// <summary>A remote call already in the room's buffer, replayed to a copy that registered after it.</summary>
    private sealed record ReplayCall(RemoteCallMessage Call, NetworkView Target) : NetMessage;

    private void Enqueue(NetMessage message) => _incoming.AddLast((_nextSeq++, message));

    /// <summary>Frame step 2: takes what the transport received and, unless paused, delivers the queue in order.</summary>
    public void DeliverIncoming()
    {
        if (State == ConnectionState.Disconnecting) FinishDisconnect();
        if (_transport is not null)
            while (_transport.TryReceive(out var message)) Enqueue(message);
        var end = _nextSeq;
        var budget = MaxMessagesPerFrame;
        while (IsMessageQueueRunning && budget-- > 0 && _incoming.First is { } first && first.Value.Seq < end)
        {
            _incoming.RemoveFirst();
            try { Handle(first.Value.Message); }
            catch (Exception e) { _world.Log.Error($"Network: handling {first.Value.Message.GetType().Name} failed: {e}"); }
        }
        if (IsMessageQueueRunning && _pendingLeave is { } pending && Now >= pending.Deadline)
        {
            _world.Log.Debug("Network: the server did not answer the leave in time; the room is left all the same.");
            FinishLeave();
        }
    }

    /// <summary>Frame step 9: owned objects write their streams at the serialisation rate; queued messages leave at the send rate.</summary>
    public void FlushOutgoing()
    {
        var dt = _world.Time.DeltaTime;
        if (SerializationRate > 0 && HasRoomToActIn && Tick(ref _serializeClock, dt, SerializationRate))
            SerializeOwnedViews();
        if (_transport is not null && State != ConnectionState.Disconnected && SendRate > 0 && Tick(ref _sendClock, dt, SendRate))
            _transport.Flush();
    }

    // A clock that fires once per 1/rate seconds of game time; a long frame fires once, not in a burst.
    private static bool Tick(ref double clock, float dt, int rate)
    {
        var interval = 1.0 / rate;
        clock += dt;
        if (clock + 1e-9 < interval) return false;
        clock -= interval;
        if (clock >= interval) clock = 0;
        return true;
    }

    // Messages that belong to the room just left; they mean nothing outside it.
    private void DropRoomMessages()
    {
        for (var node = _incoming.First; node is not null;)
        {
            var next = node.Next;
            if (node.Value.Message is SpawnMessage or DestroyMessage or RemoteCallMessage or StreamMessage or ReplayCall
                or PlayerEnteredNotice or PlayerLeftNotice or MasterClientSwitchedNotice or PlayerPropertiesNotice)
                _incoming.Remove(node);
            node = next;
        }
    }

    /// <summary>Hands an event to every awake component deriving from <see cref="NetBehaviour"/> on an active object.</summary>
    private void Raise(Action<NetBehaviour> call)
    {
        foreach (var nb in _world.FindObjectsOfType<NetBehaviour>())
        {
            if (nb.IsDestroyed || !nb.Awoken || !nb.GameObject.ActiveInHierarchy) continue;
            try { call(nb); }
            catch (Exception e) { _world.Log.Error($"Network: {nb} failed in an event handler: {e}"); }
        }
    }

    private static bool BelongsToARoom(NetMessage m) =>
        m is SpawnMessage or DestroyMessage or RemoteCallMessage or StreamMessage
            or PlayerEnteredNotice or PlayerLeftNotice or MasterClientSwitchedNotice or PlayerPropertiesNotice;

    private void Handle(NetMessage message)
    {
        // A late message of a room this client has left (or not yet entered) means nothing here.
        if (!OfflineMode && BelongsToARoom(message) && (CurrentRoom is null || message.RoomId != _roomId)) return;
        switch (message)
        {
            case ConnectedNotice: OnConnected(); break;
            case ConnectFailedNotice m: OnConnectFailed(m.Reason); break;
            case ConnectionLostNotice m: OnConnectionLost(m.Reason); break;
            case JoinedLobbyNotice: OnJoinedLobby(); break;
            case RoomListNotice m: OnRoomList(m); break;
            case JoinedRoomNotice m: OnJoinedRoom(m); break;
            case CreateRoomFailedNotice m: OnCreateFailed(m.Reason); break;
            case JoinRoomFailedNotice m: OnJoinFailed(m.Reason); break;
            case PlayerEnteredNotice m: OnPlayerEntered(m); break;
            case PlayerLeftNotice m: OnPlayerLeft(m.ActorNumber); break;
            case MasterClientSwitchedNotice m: OnMasterSwitched(m.ActorNumber); break;
            case PlayerPropertiesNotice m: OnPlayerProperties(m); break;
            case SpawnMessage m: OnRemoteSpawn(m); break;
            case DestroyMessage m: OnRemoteDestroy(m); break;
            case RemoteCallMessage m: OnRemoteCall(m); break;
            case ReplayCall m: if (!m.Target.IsDestroyed) InvokeCall(m.Target, m.Call); break;
            case StreamMessage m: OnStream(m); break;
            case LeftRoomNotice m: OnLeftRoomAnswer(m); break;
            case RedirectNotice m: OnRedirect(m); break;
            case RedirectFailedNotice m: OnRedirectFailed(m.Reason); break;
            default: _world.Log.Warning($"Network: unexpected {message.GetType().Name} ignored."); break;
        }
    }

    // ---- Connection and lobby notices ----

    private void OnConnected()
    {
        if (State != ConnectionState.Connecting) return;
        if (CompleteRedirect()) return;
        State = ConnectionState.Connected;
        _world.Log.Debug("Network: connected.");
        if (AutoJoinLobby) _transport?.Send(new JoinLobbyRequest());
        Raise(nb => nb.OnConnectedToServer());
    }

    private void OnConnectFailed(string reason)
    {
        if (FailRedirect(reason)) return;
        State = ConnectionState.Disconnected;
        _world.Log.Debug($"Network: could not connect: {reason}.");
        Raise(nb => nb.OnFailedToConnect(reason));
    }

    private void OnConnectionLost(string reason)
    {
        if (FailRedirect(reason)) return;
        _transport?.Disconnect();
        var leaving = _pendingLeave is not null;
        CloseConnectionState();
        if (leaving) Raise(nb => nb.OnLeftRoom());
        _world.Log.Debug($"Network: connection lost: {reason}.");
        Raise(nb => nb.OnConnectionFail(reason));
        Raise(nb => nb.OnDisconnected());
    }

    private void OnJoinedLobby()
    {
        InLobby = true;
        _roomListReceived = false;
        _world.Log.Debug("Network: joined the lobby.");
        Raise(nb => nb.OnJoinedLobby());
    }

    private void OnRoomList(RoomListNotice m)
    {
        _roomList = m.Rooms.Select(r => new RoomInfo(r)).ToArray();
        UnlistedRoomCount = m.Unlisted;
        var first = !_roomListReceived;
        _roomListReceived = true;
        if (first) Raise(nb => nb.OnReceivedRoomList());
        else Raise(nb => nb.OnReceivedRoomListUpdate());
    }
}
