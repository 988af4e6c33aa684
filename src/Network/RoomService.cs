using Wobblepot.Network.Protocol;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Scenes;

namespace Wobblepot.Network;

/// <summary>
/// The room service the game calls: connection, lobby, rooms, players and the master client,
/// networked spawns and destroys, remote calls and serialised streams. In offline mode the same
/// calls act on the local machine alone, with a room that exists only here. Everything the
/// service delivers to the game goes through one message queue, handed out between frames
/// (frame step 2) and held while the queue is paused.
/// </summary>
public sealed partial class RoomService : INetworkPump
{
    /// <summary>View ids a player's spawns can use: actor n owns n*this+1 ... (n+1)*this-1. Scene objects use 1 ... this-1.</summary>
    public const int ViewIdsPerActor = ViewIdBlocks.Size;

    /// <summary>The local player's actor number in offline mode.</summary>
    public const int OfflineActorNumber = 1;

    private readonly World _world;
    private IRoomTransport? _transport;
    // The server's number of the current room, which every room message carries, and the view-id block it gave this client.
    private int _roomId;
    private int _viewIdBlock = OfflineActorNumber;
    private readonly LineThrottle _warnings = new();

    /// <summary>Makes the service, registers it on the world and lets the frame loop pump it.</summary>
    public static RoomService Install(World world, IRoomTransport? transport = null)
    {
        var service = new RoomService(world, transport);
        world.Services.Set(service);
        world.NetworkPump = service;
        return service;
    }

    private RoomService(World world, IRoomTransport? transport)
    {
        _world = world;
        _transport = transport;
        LocalPlayer = new NetworkPlayer(-1, "", null, this);
    }

    public World World => _world;

    /// <summary>The link to a room server for online play; null leaves only offline mode working. Changed only while disconnected.</summary>
    public IRoomTransport? Transport
    {
        get => _transport;
        set
        {
            if (State != ConnectionState.Disconnected) throw new InvalidOperationException("Disconnect before changing the transport.");
            _transport = value;
        }
    }

    // ---- Settings ----

    /// <summary>The version string passed with the last connection attempt; clients of different versions never meet.</summary>
    public string GameVersion { get; private set; } = "";
    /// <summary>Enter the lobby by itself once connected (and again after leaving a room).</summary>
    public bool AutoJoinLobby { get; set; } = true;
    /// <summary>Kept for the lobby's set-up; the room list always carries player counts.</summary>
    public bool EnableLobbyStatistics { get; set; }
    /// <summary>How often queued messages go out, per second.</summary>
    public int SendRate { get; set; } = 20;
    /// <summary>How often owned objects write their serialised stream, per second.</summary>
    public int SerializationRate { get; set; } = 10;

    /// <summary>Most queued messages handled in one frame; the rest wait for the next, so a flood cannot freeze a frame.</summary>
    public int MaxMessagesPerFrame { get; set; } = 512;

    /// <summary>Most buffered calls this client keeps for the current room; the server keeps no more either.</summary>
    public int MaxBufferedCalls { get; set; } = NetLimits.MaxBufferedCallsPerRoom;

    /// <summary>
    /// While false nothing is delivered: no event from the server, remote call or stream update.
    /// What arrives meanwhile is held and delivered, in order, once the queue runs again.
    /// </summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>Messages waiting in the queue.</summary>
    public int QueuedMessageCount => _incoming.Count;

    // ---- Connection ----

    /// <summary>The online connection's state (offline mode leaves it alone).</summary>
    public ConnectionState State { get; private set; } = ConnectionState.Disconnected;

    /// <summary>True while a connection stands, and whenever offline mode is on.</summary>
    public bool IsConnected => OfflineMode || State == ConnectionState.Connected;

    /// <summary>In the lobby (online), where the room list arrives.</summary>
    public bool InLobby { get; private set; }

    /// <summary>
    /// Starts connecting with the game's version string. The state leaves
    /// <see cref="ConnectionState.Disconnected"/> at once; the connected or failed event follows
    /// through the queue. Ignored (false) in offline mode or while not disconnected.
    /// </summary>
    public bool Connect(string version)
    {
        if (OfflineMode)
        {
            _world.Log.Warning("Network: connect ignored, offline mode is on.");
            return false;
        }
        if (State != ConnectionState.Disconnected) return false;
        GameVersion = version;
        State = ConnectionState.Connecting;
        _world.Log.Debug($"Network: connecting (version {version}).");
        if (_transport is null) Enqueue(new ConnectFailedNotice("no room server is set up"));
        else _transport.Connect(version);
        return true;
    }

    /// <summary>
    /// Closes the connection (or, offline, drops the offline room). Online the state is
    /// <see cref="ConnectionState.Disconnecting"/> until the next frame's delivery, which raises the
    /// disconnected event; offline the event follows at once.
    /// </summary>
    public void Disconnect()
    {
        if (OfflineMode)
        {
            DisconnectOffline();
            return;
        }
        if (State is ConnectionState.Disconnected or ConnectionState.Disconnecting) return;
        _transport?.Disconnect();
        var leaving = _pendingLeave is not null;
        CloseConnectionState();
        if (leaving) Raise(nb => nb.OnLeftRoom());
        State = ConnectionState.Disconnecting;
    }

    // The closed connection's event, one delivery after the call that closed it.
    private void FinishDisconnect()
    {
        State = ConnectionState.Disconnected;
        _world.Log.Debug("Network: disconnected.");
        Raise(nb => nb.OnDisconnected());
    }

    private void CloseConnectionState()
    {
        _pendingLeave = null;
        State = ConnectionState.Disconnected;
        InLobby = false;
        _redirect = null;
        _roomList = Array.Empty<RoomInfo>();
        UnlistedRoomCount = 0;
        if (CurrentRoom is not null) DropRoom();
        _incoming.Clear();
    }

    // ---- Scenes ----

    /// <summary>Loads a scene for the room: the message queue is paused first, and the scene loads at the next frame.</summary>
    public SceneLoadOperation LoadScene(string sceneName)
    {
        IsMessageQueueRunning = false;
        return _world.Scenes.LoadScene(sceneName);
    }

    private double Now => _world.Time.TimeAsDouble;

    // Every message that belongs to the room carries the room's number.
    private void SendToRoom(NetMessage message) => _transport?.Send(message with { RoomId = _roomId });

    // A warning that a peer can cause: written the first few times, then thinned out.
    private void Warn(string kind, string line)
    {
        if (_warnings.ShouldLog(kind, out var count))
            _world.Log.Warning(count > 1 ? $"{line} ({count} times so far)" : line);
    }
}
