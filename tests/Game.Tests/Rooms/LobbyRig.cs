using Wobblepot.Content.Lobby;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Frontend;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.InMemory;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Rooms;

/// <summary>
/// Headless games on one in-memory room server, each opening the real lobby scene, stepped
/// together. With <c>realMap</c> off the map they load is the small test map (and the menu a
/// stand-in), so the lobby's own steps run without building the farm.
/// </summary>
public sealed class LobbyRig : IDisposable
{
    private readonly Func<IRoomTransport>? _transports;
    private readonly Action? _betweenFrames;

    /// <summary>Games on a fresh in-memory room server.</summary>
    public LobbyRig() { }

    /// <summary>
    /// Games on another server (the real one over UDP): each gets a transport from
    /// <paramref name="transports"/>; <paramref name="betweenFrames"/> runs after every frame.
    /// </summary>
    public LobbyRig(Func<IRoomTransport> transports, Action? betweenFrames = null)
    {
        _transports = transports;
        _betweenFrames = betweenFrames;
    }

    public InMemoryRoomServer Server { get; } = new();
    public List<GameWorld> Games { get; } = new();

    private IRoomTransport NewTransport() => _transports is null ? Server.CreateTransport() : _transports();

    public GameWorld Open(int language = 0, bool realMap = false, Action<GameWorld>? beforeLobby = null)
    {
        var g = new GameWorld(content: realMap, seed: Games.Count + 1);
        if (!realMap)
        {
            g.World.Scenes.Register(LobbyScene.Name, LobbyScene.Build);
            TestMap.Register(g.World);
        }
        if (language != 0) g.Prefs.SetInt(PreferenceKeys.Language, language);
        g.World.Rooms().Transport = NewTransport();
        Games.Add(g);
        beforeLobby?.Invoke(g);
        g.World.Scenes.LoadScene(SceneNames.Lobby);
        Step();
        return g;
    }

    /// <summary>A lobby that has connected and joined the lobby's room list.</summary>
    public GameWorld OpenConnected(int language = 0, bool realMap = false)
    {
        var g = Open(language, realMap);
        StepUntil(() => g.World.Rooms().InLobby, "the lobby to connect");
        Step();
        return g;
    }

    /// <summary>Steps until <paramref name="g"/> plays the farm with its own avatar.</summary>
    public void WaitForMap(GameWorld g, string who) =>
        StepUntil(() => g.SceneName == SceneNames.Map && g.World.Rooms().IsMessageQueueRunning && g.World.Avatar() is not null, who + " to play the map", 900);

    /// <summary>A lobby on the farm that joins the listed room <paramref name="room"/> as <paramref name="name"/> and plays its map.</summary>
    public GameWorld JoinFromList(string room, string name, int language = 0)
    {
        var g = Open(language, realMap: true);
        StepUntil(() => Menu(g).allRooms.Any(r => r.Name == room), name + " to see the room", 900);
        var menu = Menu(g);
        menu.playerName = name;
        Step();
        Click(g, menu.joinroom, index: 0);
        WaitForMap(g, name);
        return g;
    }

    /// <summary>A connected client without a lobby screen, for rooms the lobby under test sees.</summary>
    public GameWorld Bystander(string nickName)
    {
        var g = new GameWorld(content: false, seed: 100 + Games.Count);
        // It receives the spawns of the room it is in.
        TestMap.Register(g.World);
        var rooms = g.World.Rooms();
        rooms.Transport = NewTransport();
        rooms.PlayerName = nickName;
        Games.Add(g);
        rooms.Connect(RoomProtocol.Version);
        StepUntil(() => rooms.State == ConnectionState.Connected, nickName + " to connect");
        return g;
    }

    /// <summary>Room options as the lobby makes them, for a bystander's room.</summary>
    public static RoomOptions Options(string mapName, string gameMode = RoomProtocol.CoopGameMode) => new()
    {
        MaxPlayers = RoomProtocol.OnlineMaxPlayers,
        CustomRoomProperties = new() { [RoomProtocol.MapNameKey] = mapName, [RoomProtocol.GameModeKey] = gameMode },
        CustomRoomPropertiesForLobby = RoomProtocol.LobbyListedKeys.ToList(),
    };

    public static ConnectMenu Menu(GameWorld g) => g.World.FindObjectsOfType<ConnectMenu>().Single();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var g in Games.ToList()) g.Step();
            _betweenFrames?.Invoke();
        }
    }

    /// <summary>On another server a wait lasts its frames and at least <see cref="OnlineMatch.OtherServerPatience"/>.</summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 600)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        for (; frames < maxFrames || (_transports is not null && clock.Elapsed < OnlineMatch.OtherServerPatience); frames++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail($"Gave up after {frames} frames ({clock.Elapsed.TotalSeconds:0.0} s) waiting for {what}.");
    }

    /// <summary>Clicks the middle of a point in one game, with every game stepping.</summary>
    public void Click(GameWorld g, float x, float y)
    {
        g.Input.MoveMouseTo(x, y);
        g.Input.PressMouse();
        Step();
        g.Input.ReleaseMouse();
        Step();
        // The frame after the click draws what it changed.
        Step();
    }

    /// <summary>Clicks the control drawing <paramref name="text"/> (the <paramref name="index"/>-th from the top when several do).</summary>
    public void Click(GameWorld g, string text, int index = 0)
    {
        var rect = TextRects(g, text).OrderBy(r => r.Y).ElementAt(index);
        Click(g, rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }

    public static List<Rect> TextRects(GameWorld g, string text)
    {
        var rects = g.World.Gui.Commands.Where(c => c.Kind == Platform.Gui.GuiDrawKind.Text && c.Text == text).Select(c => c.Rect).ToList();
        Assert.True(rects.Count > 0, $"\"{text}\" was not drawn; texts: {string.Join(" | ", GuiProbe.Texts(g.World))}");
        return rects;
    }

    /// <summary>Clicks into the text field showing <paramref name="shown"/> and types <paramref name="typed"/>.</summary>
    public void TypeInto(GameWorld g, string shown, string typed)
    {
        Click(g, shown);
        g.Input.Type(typed);
        Step();
    }

    /// <summary>Creates a room from the create-room screen (the play button) with what the screen holds.</summary>
    public void CreateFromScreen(GameWorld g, Action<ConnectMenu>? choose = null)
    {
        var menu = Menu(g);
        Click(g, menu.createroom);
        choose?.Invoke(menu);
        Step();
        Click(g, menu.play);
    }

    public void Dispose()
    {
        foreach (var g in Games) g.Dispose();
    }
}
