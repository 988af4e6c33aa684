using Wobblepot.Tests.Shared;
using System.Numerics;
using Wobblepot.Content;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Game.Chat;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Rooms;
using Wobblepot.Network;
using Wobblepot.Desktop.Online;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Desktop.Tests.Online;

/// <summary>
/// A real game window in Spanish joins, by the room's name, a co-operative match that a headless
/// Chinese game in this process made on the real room server (a child process on a loopback
/// port): it reads a chat line of the longest kind wrapped over its lines, and the room's notices
/// in Spanish, while the headless player is caught and watches the window's player. Both games
/// run in real time, so every wait is for something to happen, bounded.
/// </summary>
[Collection(OnlineWindowCollection.Name)]
public class SpanishJoinerWindowTests
{
    private const int Width = 1280, Height = 720;
    private static readonly Vector2 Middle = new(Width / 2f, Height / 2f);

    private readonly XvfbDisplay _display;

    public SpanishJoinerWindowTests(XvfbDisplay display) => _display = display;

    // The Spanish lobby's private-room field and its join button at 1280x720 (looked at in a screenshot).
    private static readonly Vector2 PrivateNameField = new(676, 507);
    private static readonly Vector2 PrivateJoinButton = new(827, 506);
    private const string SharedRoom = "Granja";
    private const int JoinerLastFrame = 1100;

    private static List<string> JoinerScript() => LobbyScript.Write(Width, Height, JoinerLastFrame,
        new Dictionary<int, Vector2> { [60] = PrivateNameField, [170] = PrivateJoinButton, [600] = Middle, [700] = Middle },
        (f, input) => LobbyScript.ReplaceText(f, input, from: 65, typedAt: 160, SharedRoom));

    [Fact]
    public async Task A_spanish_window_joining_a_match_under_way_reads_a_long_line_wrapped_and_the_rooms_notices_in_spanish()
    {
        using var server = RoomServerProcess.Start();
        using var folder = new TempFolder();
        File.WriteAllLines(folder.Combine("script.jsonl"), JoinerScript());
        Directory.CreateDirectory(folder.Combine("prefs"));
        File.WriteAllText(folder.Combine("prefs/settings.json"), "{\"version\":1,\"values\":{\"" + PreferenceKeys.Language + "\":{\"int\":1},\"" + PreferenceKeys.PlayerName + "\":{\"string\":\"Vero\"}}}");

        // Ann, headless and in Chinese, makes the co-operative room first.
        var fingers = new Fingers();
        var log = new List<string>();
        var world = new World(new WorldOptions { Preferences = new MemoryPreferenceStore(), InputDevice = fingers, ScreenWidth = Width, ScreenHeight = Height, Seed = 5 });
        world.Log.AddSink((_, line) => { lock (log) log.Add(line); });
        using var online = OnlineSetup.Install(world, new ServerAddress("127.0.0.1", server.Port), host: false, TextWriter.Null);
        GameContent.Register(world);
        var ann = new HeadlessPlayer(world, fingers, log);
        world.Scenes.LoadScene(SceneNames.Lobby);
        ann.Until(() => world.Rooms().InLobby, "Ann's lobby to connect", 20);
        var menu = world.FindObjectsOfType<ConnectMenu>().Single();
        menu.playerName = "Ann";
        menu.newRoomName = SharedRoom;
        ann.Frame();
        ann.Click(menu.createroom);
        ann.Click(menu.play);
        ann.Until(() => world.Scenes.ActiveScene?.Name == SceneNames.Map && world.Rooms().IsMessageQueueRunning, "Ann's map", 60);
        // Ann's own monster keeps its distance until the test hands Ann to it.
        var versus = world.Find("versuspoint")!.Transform.Position;
        GameObject? OwnMonster() => world.FindObjectsOfType<Wobblepot.Game.Monster.GrimbleTankMovement>().FirstOrDefault(m => !m.IsDestroyed && m.IsMine)?.GameObject;
        var leashed = true;
        ann.EachFrame = () =>
        {
            if (leashed && OwnMonster() is { } m) m.GetComponent<Wobblepot.Platform.Navigation.NavMeshAgent>()?.Warp(versus);
        };

        var window = Task.Run(() => GameProcess.Run(new[]
        {
            "--replay", "{dir}/script.jsonl", "--screenshot", "{dir}/shot.png", "--prefs-dir", "{dir}/prefs", "--log", "{dir}/game.log",
            "--server", "127.0.0.1:" + server.Port,
        }, folder.Path, _display.Display, GameProcess.OnlineTimeout));
        string WindowLog() => File.Exists(folder.Combine("game.log")) ? string.Join("\n", File.ReadAllLines(folder.Combine("game.log")).TakeLast(60)) : "(no log yet)";
        ann.WindowLog = WindowLog;

        var chat = world.FindObjectsOfType<MultiplayerChat>().Single();
        ann.Until(() => chat.messages.Any(m => m.text == "Vero 进入了房间"), "the window's player to join (told in Chinese)", HeadlessPlayer.WindowPatience);
        for (var i = 0; i < 120; i++) ann.Frame();

        // A line of 199 characters, the most the field takes.
        var longLine = string.Concat(Enumerable.Range(0, 40).Select(i => "palabra" + i + " "))[..199];
        fingers.Key(Key.Enter, true);
        ann.Frame();
        fingers.Key(Key.Enter, false);
        ann.Frame();
        fingers.Type(longLine);
        ann.Frame();
        fingers.Key(Key.Enter, true);
        ann.Frame();
        fingers.Key(Key.Enter, false);
        for (var i = 0; i < 60; i++) ann.Frame();

        // The window draws its frames at its own pace: Ann is caught only once the window's player walks the map with her.
        GameObject? OtherAvatar() => world.FindObjectsOfType<Wobblepot.Game.Player.PlayerHandler>()
            .FirstOrDefault(h => !h.IsDestroyed && h.GameObject.ActiveInHierarchy && h.GameObject.GetComponent<NetworkView>() is { IsMine: false })?.GameObject;
        ann.Until(() => OtherAvatar() is not null, "the window's player's avatar in Ann's match", HeadlessPlayer.WindowPatience);

        // Ann walks into her monster and is caught; she watches the one still playing.
        leashed = false;
        var reach = OwnMonster()!.GetComponentInChildren<KillPlayer>()!;
        ann.Until(() =>
        {
            var own = world.Objects.FirstOrDefault(o => o.Name == RoomProtocol.PlayerTemplate + "(Clone)" && !o.IsDestroyed && o.GetComponent<NetworkView>() is { IsMine: true });
            if (own is null) return true;
            own.Transform.Position = reach.Transform.Position;
            return false;
        }, "Ann to be caught", 10);
        var watch = world.FindObjectsOfType<WatchTheLiving>().Single();
        ann.Until(() => watch.IsWatching && watch.Watched is not null,
            () => $"Ann to watch the window's player (watching: {watch.IsWatching}, the other's avatar: {(OtherAvatar() is { } o ? o.Transform.Position.ToString() : "none")})", 10);
        Assert.Contains(world.Gui.Commands, c => c.Kind == GuiDrawKind.Text && c.Text == OnlineTexts.Watching(world.Prefs, "Vero"));

        ann.Until(() => window.IsCompleted, "the window's end", HeadlessPlayer.WindowPatience);
        var run = await window;
        var gameLog = File.Exists(run.PathOf("game.log")) ? File.ReadAllText(run.PathOf("game.log")) : "";
        Assert.True(run.ExitCode == 0, $"The window exited {run.ExitCode}.\n{gameLog}\n{run.StandardError}");
        // The window read the line whole and the room's notices in Spanish.
        Assert.Contains(MultiplayerChat.LogPrefix + "  Ann (#1): " + " " + longLine, gameLog);
        Assert.Contains(MultiplayerChat.LogPrefix + " Ann ha sido atrapado", gameLog);
        File.Copy(run.PathOf("shot.png"), Path.Combine(Path.GetTempPath(), "wobblepot-joiner-es.png"), overwrite: true);
        var picture = Picture.Load(run.PathOf("shot.png"));
        // The chat's lines stand over their dark band at the lower left: light text rows there.
        var light = 0;
        for (var y = Height - 260; y < Height - 40; y++)
            for (var x = 12; x < 640; x++)
            {
                var (r, g, b) = picture.At(x, y);
                if (r > 200 && g > 200 && b > 180) light++;
            }
        Assert.True(light > 400, $"only {light} light pixels of chat text at the lower left\n{gameLog}");
    }
}
