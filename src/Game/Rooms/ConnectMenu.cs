using System.Collections;
using System.Numerics;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Texts;
using Wobblepot.Network;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Rendering;
using Wobblepot.Platform.Routines;

namespace Wobblepot.Game.Rooms;

/// <summary>
/// The lobby: connects to the room service and keeps trying until the connection stands, lists
/// the lobby's rooms, lets the player pick a nickname and join a listed room or a private one by
/// its name, and opens the create-room screen inside the same window. While a join, a creation
/// or a map load is under way a loading overlay covers the screen; once the client is in a room
/// the map loads.
/// </summary>
public sealed partial class ConnectMenu : NetBehaviour
{
    /// <summary>A map the create-room screen offers: its name (published as the room's "MapName") and an optional preview.</summary>
    public sealed class AllMaps
    {
        public string mapName = "";
        public Texture? mapPreview;
    }

    /// <summary>Seconds between a failed connection attempt and the next: a refused or unreachable server is asked again at this pace, not every frame.</summary>
    public const float ConnectRetrySeconds = 1f;
    /// <summary>Characters the nickname and the room-name fields take.</summary>
    public const int PlayerNameMaxLength = 20, RoomNameMaxLength = 25;
    /// <summary>How fast the loading overlay comes up: opacity per second.</summary>
    public const float FadeSpeed = 15f;
    /// <summary>Seconds the overlay covers the screen before the map starts to load.</summary>
    public const float LoadDelaySeconds = 1f;

    /// <summary>Scene data: the skin set at the start of every GUI pass (its "window" and "box" styles frame the lobby).</summary>
    public GuiSkin? guiSKin;
    /// <summary>Scene data: drawn over the whole screen by the loading overlay.</summary>
    public Texture? blackScreen;
    /// <summary>Custard amounts offered on the create-room screen; filled before the first frame.</summary>
    public List<int> maxPlayersOptions = new();
    /// <summary>Scene data: the maps offered on the create-room screen (at least one).</summary>
    public List<AllMaps> allMaps = new();
    public string newRoomName = "";
    public string playerName = "";
    /// <summary>The chosen custard amount (despite the name; the room's player limit is fixed).</summary>
    public int maxPlayers;
    /// <summary>Index into <see cref="allMaps"/>.</summary>
    public int selectedMap;
    /// <summary>"TDM" (co-operative) or "DM" (versus).</summary>
    public string gameMode = RoomProtocol.CoopGameMode;
    public string deathmatch = "";
    public string teamdeathmatch = "";
    public string privateword = "";
    /// <summary>Scene data: hides the versus button.</summary>
    public bool hidedeathmatch;
    /// <summary>On: the room is created unlisted.</summary>
    public bool privatematch;
    public Vector2 scroll = Vector2.Zero;
    public Vector2 mapScroll = Vector2.Zero;
    /// <summary>Opacity of the loading overlay, 0 to 1; it only grows.</summary>
    public float fadeValue;
    /// <summary>The room list as last taken from the service.</summary>
    public RoomInfo[] allRooms = Array.Empty<RoomInfo>();
    /// <summary>False: the lobby screen; true: the create-room screen.</summary>
    public bool createRoom;
    /// <summary>A join, a creation or a map load is under way; shows the loading overlay.</summary>
    public bool connectingToRoom;

    public string connecting = "";
    public string lobby = "";
    public string joinroom = "";
    public string noroomscreated = "";
    public string createroom = "";
    public string playername = "";
    public string roomname = "";
    public string custardamount = "";
    public string returntolobby = "";
    public string play = "";
    public string loading = "";
    public string mainmenu = "";
    public string privateroomName = "";
    // The create-room screen's label before the mode buttons.
    private string _gameModeLabel = "";

    // Game time (seconds) before which no new connection attempt is made.
    private double _nextConnectAttempt;
    /// <summary>What last went wrong, in the player's language with what to do; null while all is well.</summary>
    public string? TroubleText => _troubleText;
    private string? _troubleText;
    private RoomTroubleKind _troubleKind;
    // A refused join belongs to the lobby screen it was asked from, a refused creation to the create
    // screen; null: the trouble is the connection's, and both screens tell it.
    private bool? _troubleOnCreateScreen;
    // A match that the server's loss ended stays told for a while after the lobby is back, then goes.
    private bool _troubleEndedMatch;
    private double _troubleClearsAt = double.PositiveInfinity;
    /// <summary>Seconds the reason a match ended stays on screen once the lobby is connected again.</summary>
    public const float MatchEndedNoticeSeconds = 8f;
    // A create request is out and unanswered: further presses of play send nothing.
    private bool _createPending;

    public ConnectMenu() => UseTexts(GameTexts.For(TextLanguage.Chinese));

    protected override void Awake()
    {
        Rooms.OfflineMode = false;
        UseTexts(GameTexts.For(World.Prefs));
    }

    protected override void Start()
    {
        var rooms = Rooms;
        rooms.IsMessageQueueRunning = true;
        rooms.AutoJoinLobby = true;
        rooms.EnableLobbyStatistics = true;
        World.Screen.CursorLocked = false;
        allRooms = rooms.GetRoomList();
        newRoomName = DefaultRoomName();
        playerName = RandomName(RoomProtocol.DefaultPlayerNamePrefix);
        maxPlayersOptions.AddRange(new[] { 5, 10, 15, 20, 25 });
        maxPlayers = maxPlayersOptions[2];
        selectedMap = 0;
        gameMode = RoomProtocol.CoopGameMode;
        if (GameSettings.PlayerName.IsStored(World.Prefs)) playerName = GameSettings.PlayerName.Read(World.Prefs);
        // A match that ended because the server went away says so here, where the player lands.
        var note = RoomTrouble.Of(World);
        if (note.IsSet)
        {
            ShowTrouble(note.Kind, note.Reason, duringMatch: true);
            note.Clear();
        }
        World.Screen.CursorVisible = true;
        World.Screen.CursorLocked = false;
    }

    protected override void Update()
    {
        var rooms = Rooms;
        if (_troubleText is not null && World.Time.TimeAsDouble >= _troubleClearsAt) _troubleText = null;
        // A room that changed its player count or closed while another opened keeps the list's
        // length; compare what is shown, not only how many rows there are. Without a connection the
        // list is empty: rooms of a server that went away are not shown as if they could be joined.
        if (!SameRooms(allRooms, rooms.RoomList)) allRooms = rooms.GetRoomList();
        if (!rooms.IsConnected)
        {
            // One attempt at a time, and a failed one is retried at a steady pace rather than every frame.
            var busy = rooms.State is ConnectionState.Connecting or ConnectionState.Initialising or ConnectionState.Disconnecting;
            if (!busy && World.Time.TimeAsDouble >= _nextConnectAttempt)
            {
                _nextConnectAttempt = World.Time.TimeAsDouble + ConnectRetrySeconds;
                rooms.Connect(RoomProtocol.Version);
            }
            return;
        }
    }

    private static bool SameRooms(IReadOnlyList<RoomInfo> shown, IReadOnlyList<RoomInfo> current)
    {
        if (ReferenceEquals(shown, current)) return true;
        if (shown.Count != current.Count) return false;
        for (var i = 0; i < shown.Count; i++)
        {
            RoomInfo a = shown[i], b = current[i];
            if (ReferenceEquals(a, b)) continue;
            if (a.Name != b.Name || a.PlayerCount != b.PlayerCount || a.MaxPlayers != b.MaxPlayers || a.IsOpen != b.IsOpen
                || a.GetProperty(RoomProtocol.MapNameKey) != b.GetProperty(RoomProtocol.MapNameKey)
                || a.GetProperty(RoomProtocol.GameModeKey) != b.GetProperty(RoomProtocol.GameModeKey)
                || a.GetProperty(RoomProtocol.InPlayListKey) != b.GetProperty(RoomProtocol.InPlayListKey))
                return false;
        }
        return true;
    }

    /// <summary>A blank (or all-space) nickname or room name gets its default name with a fresh random number.</summary>
    public void CheckPlayerNameAndRoom()
    {
        if (playerName.Replace(" ", "").Length == 0) playerName = RandomName(RoomProtocol.DefaultPlayerNamePrefix);
        if (newRoomName.Replace(" ", "").Length == 0) newRoomName = DefaultRoomName();
    }

    private string RandomName(string prefix) =>
        prefix + RandomSuffix();

    private int RandomSuffix() => World.Random.Range(RoomProtocol.RandomSuffixMin, RoomProtocol.RandomSuffixMaxExclusive);

    /// <summary>A room name in the player's language with a fresh random number ("Sala 123").</summary>
    private string DefaultRoomName() => _texts.Format(TextKeys.Lobby.DefaultRoomName, RandomSuffix());

    /// <summary>
    /// Enters the named room. The names are checked before anything leaves, so a blank nickname
    /// never reaches the other players and a blank room name is never asked for.
    /// </summary>
    private void JoinRoom(string? listedName)
    {
        CheckPlayerNameAndRoom();
        var rooms = Rooms;
        rooms.PlayerName = playerName;
        _troubleText = null;
        CaughtMark.Clear(rooms);
        rooms.JoinRoom(listedName ?? newRoomName);
        connectingToRoom = true;
        GameSettings.PlayerName.Write(World.Prefs, playerName);
    }

    /// <summary>Creates the room from the create-room screen's choices.</summary>
    private void CreateRoomNow()
    {
        // A second press before the service has answered the first would ask for a second room.
        if (_createPending) return;
        CheckPlayerNameAndRoom();
        var rooms = Rooms;
        rooms.LocalPlayer.NickName = playerName;
        GameSettings.MapId.Write(World.Prefs, selectedMap);
        var properties = new Dictionary<string, string>
        {
            [RoomProtocol.MapNameKey] = allMaps[selectedMap].mapName,
            [RoomProtocol.GameModeKey] = gameMode,
            // The map of the room places this many pots for everybody who plays in it.
            [RoomProtocol.CustardAmountKey] = maxPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        var options = new RoomOptions
        {
            IsOpen = true,
            MaxPlayers = RoomProtocol.OnlineMaxPlayers,
            IsVisible = !privatematch,
            CustomRoomProperties = properties,
            CustomRoomPropertiesForLobby = RoomProtocol.LobbyListedKeys.ToList(),
        };
        GameSettings.LastGameMode.Write(World.Prefs, gameMode);
        GameSettings.LastCustardAmount.Write(World.Prefs, maxPlayers);
        _troubleText = null;
        CaughtMark.Clear(rooms);
        _createPending = rooms.CreateRoom(newRoomName, options);
    }

    /// <summary>Covers the screen, holds the room's messages for the map, waits a moment and loads <paramref name="sceneName"/>.</summary>
    public IEnumerator LoadMap(string sceneName)
    {
        connectingToRoom = true;
        Rooms.IsMessageQueueRunning = false;
        yield return new WaitForSeconds(LoadDelaySeconds);
        yield return World.Scenes.LoadSceneAsync(sceneName);
        World.Log.Debug("加载完成");
    }

    // ---- Room service events ----

    protected override void OnConnectedToServer()
    {
        World.Log.Debug("ConnectMenu: connected to the room service's cloud.");
        // What kept the connection from standing is over; what ended a match stays for the player to read.
        if (_troubleKind is RoomTroubleKind.Unreachable or RoomTroubleKind.RefusedConnection or RoomTroubleKind.VersionRefused) _troubleText = null;
        // "The lobby connects again by itself" is over now: a loss seen in the lobby goes at once,
        // the reason a match ended stays a few seconds more for the player who just arrived.
        if (_troubleKind is RoomTroubleKind.ServerShutDown or RoomTroubleKind.ConnectionLost && _troubleText is not null)
        {
            if (_troubleEndedMatch) _troubleClearsAt = World.Time.TimeAsDouble + MatchEndedNoticeSeconds;
            else _troubleText = null;
        }
        if (Rooms.InRoom) Rooms.LeaveRoom();
        connectingToRoom = false;
    }

    protected override void OnDisconnected()
    {
        World.Log.Debug("ConnectMenu: 与服务器云端的联系已断开。");
        // A request that was out when the connection went will never be answered.
        _createPending = false;
        connectingToRoom = false;
        _nextConnectAttempt = Math.Max(_nextConnectAttempt, World.Time.TimeAsDouble + ConnectRetrySeconds);
    }

    protected override void OnFailedToConnect(string cause)
    {
        // What ended the match stays on screen while the lobby tries to get back in (it says so).
        if (_troubleKind is not (RoomTroubleKind.ServerShutDown or RoomTroubleKind.ConnectionLost) || _troubleText is null)
            ShowTrouble(RoomTrouble.OfConnectFailure(cause), cause);
        _nextConnectAttempt = Math.Max(_nextConnectAttempt, World.Time.TimeAsDouble + ConnectRetrySeconds);
    }

    protected override void OnConnectionFail(string cause) => ShowTrouble(RoomTrouble.OfLostConnection(cause), cause);

    protected override void OnJoinedLobby() => World.Log.Debug("进入主服务器");

    protected override void OnJoinedRoom()
    {
        _createPending = false;
        World.Log.Debug("进入房间" + newRoomName);
        connectingToRoom = true;
        if (!Rooms.OfflineMode) StartCoroutine(LoadMap(SceneNames.Map));
    }

    protected override void OnLeftRoom()
    {
        _createPending = false;
        connectingToRoom = false;
    }

    protected override void OnJoinRoomFailed(string cause)
    {
        World.Log.Debug("Failed on connecting to room");
        connectingToRoom = false;
        ShowTrouble(RoomTrouble.OfRoomRefusal(cause), cause);
        _troubleOnCreateScreen = false;
    }

    protected override void OnCreateRoomFailed(string cause)
    {
        _createPending = false;
        World.Log.Debug("创建房间失败");
        connectingToRoom = false;
        ShowTrouble(RoomTrouble.OfRoomRefusal(cause), cause);
        _troubleOnCreateScreen = true;
    }

    /// <summary>Whether what went wrong is told on the screen now shown: a refused request only on the screen it was asked from.</summary>
    private bool TroubleShownHere => _troubleText is not null && (_troubleOnCreateScreen is null || _troubleOnCreateScreen == createRoom);

    /// <summary>
    /// Goes to the create-room screen or back to the lobby screen. That is a new step for the
    /// player: the refusal of what they asked on the screen they leave is over.
    /// </summary>
    private void ShowCreateScreen(bool create)
    {
        createRoom = create;
        if (_troubleOnCreateScreen is not null) _troubleText = null;
    }

    // The server nodes' own reasons have texts of their own; every other one is told by its kind.
    private void ShowTrouble(RoomTroubleKind kind, string cause, bool duringMatch = false)
    {
        _troubleKind = kind;
        _troubleOnCreateScreen = null;
        _troubleEndedMatch = duringMatch;
        _troubleClearsAt = double.PositiveInfinity;
        _troubleText = NodeTroubleTexts.TextFor(World.Prefs, cause) ?? OnlineTexts.Trouble(World.Prefs, kind, duringMatch);
    }

    /// <summary>How the connection stands, for the line under the window: connected, connecting, or the seconds to the next try.</summary>
    public string ConnectionLine()
    {
        var rooms = Rooms;
        if (rooms.IsConnected) return OnlineTexts.Connected(World.Prefs);
        if (rooms.State != ConnectionState.Disconnected) return OnlineTexts.Connecting(World.Prefs);
        var wait = (int)Math.Ceiling(_nextConnectAttempt - World.Time.TimeAsDouble);
        return wait > 0 ? OnlineTexts.RetryingIn(World.Prefs, wait) : OnlineTexts.Connecting(World.Prefs);
    }

    protected override void OnPlayerConnected(NetworkPlayer player) => World.Log.Debug("Player connected");
}
