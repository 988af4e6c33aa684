using System.Numerics;
using Wobblepot.Content;
using Wobblepot.Desktop.Online;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Game.Chat;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Rooms;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Navigation;
using Wobblepot.Platform.Preferences;
using Wobblepot.Tests.Shared;

namespace Wobblepot.Desktop.Tests.Online;

/// <summary>
/// A co-operative match of three on the real room server: a headless game in this process makes
/// the room, and two real windows, one in Chinese and one in Spanish (each on a display of its
/// own), join it by its name. The Chinese window sends a 199-character line; the headless player
/// takes a pot, hands the Spanish window's player to its monster (who then watches the living),
/// and takes the rest, and both windows end on the win. Each window keeps a picture of every step; the headless game waits
/// for a window's picture of a step before it plays the next one, so the windows' own frames
/// pace the match, however fast the machine draws them.
/// </summary>
[Collection(OnlineWindowCollection.Name)]
public class RoomOfThreeWindowTests
{
    private const int Width = 1280, Height = 720;
    private const string RoomName = "Granja";

    // The lobby's private-room field and its join button at 1280x720, in both languages (looked at in screenshots).
    private static readonly Vector2 PrivateNameField = new(700, 508);
    private static readonly Vector2 PrivateJoinButton = new(827, 506);
    private static readonly Vector2 Middle = new(Width / 2f, Height / 2f);

    /// <summary>The frames each window keeps a picture of, one per step, and its last.</summary>
    private const int ChatShot = 700, CollectShot = 800, CatchShot = 920, WatchShot = 1140, WinShot = 1260, LastFrame = 1270;

    /// <summary>A line of 199 characters, the most the field takes.</summary>
    private static readonly string LongLine = string.Concat(Enumerable.Range(0, 40).Select(i => "palabra" + i + " "))[..199];

    private static List<string> Script(bool sendsTheLine) => LobbyScript.Write(Width, Height, LastFrame,
        new Dictionary<int, Vector2> { [60] = PrivateNameField, [170] = PrivateJoinButton, [420] = Middle, [480] = Middle, [540] = Middle },
        (f, input) =>
        {
            LobbyScript.ReplaceText(f, input, from: 65, typedAt: 160, RoomName);
            if (sendsTheLine)
            {
                if (f is 600 or 601) input.KeysHeld.Add(Key.T);
                if (f == 610) input.TypedText = LongLine;
                if (f is 620 or 621) input.KeysHeld.Add(Key.Enter);
            }
            // The count of pots left, shown for the picture of the pot taken.
            if (f is 770 or 771) input.KeysHeld.Add(CustardCounter.ShowKey);
        });

    private sealed class Window(string name, int language, bool sendsTheLine) : IDisposable
    {
        public string Name { get; } = name;
        public TempFolder Folder { get; } = new();
        public XvfbDisplay Display { get; } = XvfbDisplay.Private(Array.Empty<string>());
        public Task<GameRun>? Run { get; private set; }

        public void Start(int port)
        {
            File.WriteAllLines(Folder.Combine("script.jsonl"), Script(sendsTheLine));
            Directory.CreateDirectory(Folder.Combine("prefs"));
            File.WriteAllText(Folder.Combine("prefs/settings.json"), "{\"version\":1,\"values\":{\"" + PreferenceKeys.Language + "\":{\"int\":" + language
                + "},\"" + PreferenceKeys.PlayerName + "\":{\"string\":\"" + Name + "\"}}}");
            var frames = string.Join(",", new[] { ChatShot, CollectShot, CatchShot, WatchShot, WinShot });
            Run = Task.Run(() => GameProcess.Run(new[]
            {
                "--replay", "{dir}/script.jsonl", "--screenshot", "{dir}/shot.png", "--screenshot-at", frames,
                "--prefs-dir", "{dir}/prefs", "--log", "{dir}/game.log", "--server", "127.0.0.1:" + port,
            }, Folder.Path, Display.Display, GameProcess.OnlineTimeout));
        }

        public bool Shot(int frame) => File.Exists(Folder.Combine($"shot-{frame}.png"));

        public string Log() => File.Exists(Folder.Combine("game.log")) ? File.ReadAllText(Folder.Combine("game.log")) : "";

        public string Tail() => Name + ": " + string.Join("\n", Log().Split('\n').TakeLast(40));

        /// <summary>Keeps the step's picture where it can be looked at after the run.</summary>
        public string Keep(int frame, string step)
        {
            var to = Path.Combine(Path.GetTempPath(), $"wobblepot-three-{step}-{Name}.png");
            File.Copy(Folder.Combine(frame == LastFrame ? "shot.png" : $"shot-{frame}.png"), to, overwrite: true);
            return to;
        }

        public void Dispose()
        {
            Display.Dispose();
            Folder.Dispose();
        }
    }

    // Light text over the chat's dark band at the lower left: the rows that hold any.
    private static int ChatTextRows(Picture p)
    {
        var rows = 0;
        for (var y = Height - 300; y < Height - 30; y++)
        {
            var light = 0;
            for (var x = 12; x < 640; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (r > 200 && g > 200 && b > 180) light++;
            }
            if (light >= 3) rows++;
        }
        return rows;
    }

    [Fact]
    public async Task Two_windows_and_a_headless_game_join_chat_collect_catch_watch_and_win_together_in_chinese_and_spanish()
    {
        using var server = RoomServerProcess.Start();
        using var zh = new Window("Lin", 0, sendsTheLine: true);
        using var es = new Window("Vero", 1, sendsTheLine: false);
        var windows = new[] { zh, es };

        // Ann, headless and in Chinese, makes the co-operative room.
        var fingers = new Fingers();
        var log = new List<string>();
        var world = new World(new WorldOptions { Preferences = new MemoryPreferenceStore(), InputDevice = fingers, ScreenWidth = Width, ScreenHeight = Height, Seed = 3 });
        world.Log.AddSink((_, line) => { lock (log) log.Add(line); });
        using var online = OnlineSetup.Install(world, new ServerAddress("127.0.0.1", server.Port), host: false, TextWriter.Null);
        GameContent.Register(world);
        var ann = new HeadlessPlayer(world, fingers, log) { WindowLog = () => string.Join("\n---\n", windows.Select(w => w.Tail())) };
        world.Scenes.LoadScene(SceneNames.Lobby);
        ann.Until(() => world.Rooms().InLobby, "Ann's lobby to connect", 20);
        var menu = world.FindObjectsOfType<ConnectMenu>().Single();
        menu.playerName = "Ann";
        menu.newRoomName = RoomName;
        ann.Frame();
        ann.Click(menu.createroom);
        ann.Click(menu.play);
        ann.Until(() => world.Scenes.ActiveScene?.Name == SceneNames.Map && world.Rooms().IsMessageQueueRunning, "Ann's map", 60);

        // Ann's monster keeps to its den until the test hands it a player.
        var den = world.Find("versuspoint")!.Transform.Position;
        GameObject? OwnMonster() => world.FindObjectsOfType<GrimbleTankMovement>().FirstOrDefault(m => !m.IsDestroyed && m.IsMine)?.GameObject;
        Func<Vector3?> hunt = () => den;
        ann.EachFrame = () =>
        {
            if (hunt() is { } to && OwnMonster() is { } m) m.GetComponent<NavMeshAgent>()?.Warp(to);
        };

        foreach (var w in windows) w.Start(server.Port);
        var chat = world.FindObjectsOfType<MultiplayerChat>().Single();
        // Join: both arrive, told in Chinese.
        ann.Until(() => windows.All(w => chat.messages.Any(m => m.text == OnlineTexts.Joined(world.Prefs, w.Name))), "both windows to join", HeadlessPlayer.WindowPatience);

        // Chat: the Chinese window's long line reaches Ann whole.
        ann.Until(() => windows.All(w => w.Shot(ChatShot)), "both windows' picture of the chat", HeadlessPlayer.WindowPatience);
        Assert.Contains(chat.messages, m => m.text == " " + LongLine);

        // Collect: Ann takes a pot.
        void Take(GameObject pot)
        {
            var own = world.Objects.First(o => o.Name == RoomProtocol.PlayerTemplate + "(Clone)" && !o.IsDestroyed && o.GetComponent<NetworkView>() is { IsMine: true });
            ann.Until(() =>
            {
                if (pot.IsDestroyed) return true;
                own.Transform.Position = pot.Transform.Position + new Vector3(0f, 1.05f, 0f);
                return false;
            }, "Ann to take a pot", 5);
        }
        var pots = world.FindGameObjectsWithTag(GameTags.Custard).ToList();
        Take(pots[0]);
        ann.Until(() => windows.All(w => w.Shot(CollectShot)), "both windows' picture of the pot taken", HeadlessPlayer.WindowPatience);

        // Catch: Ann's monster goes to the Spanish window's player, who is caught and watches.
        GameObject? Vero() => world.FindObjectsOfType<NetworkView>()
            .FirstOrDefault(v => !v.IsDestroyed && !v.IsMine && v.Owner?.NickName == es.Name && v.GameObject.Name.StartsWith(RoomProtocol.PlayerTemplate, StringComparison.Ordinal))?.GameObject;
        hunt = () => Vero()?.Transform.Position ?? den;
        var caught = OnlineTexts.Caught(world.Prefs, es.Name);
        ann.Until(() => chat.messages.Any(m => m.text == caught), "the Spanish window's player to be caught", 20);
        hunt = () => den;
        ann.Until(() => windows.All(w => w.Shot(CatchShot)), "both windows' picture of the catch", HeadlessPlayer.WindowPatience);
        // Watch: a few seconds after the catch the Spanish window looks on at the players still in the match.
        ann.Until(() => windows.All(w => w.Shot(WatchShot)), "both windows' picture of the watching", HeadlessPlayer.WindowPatience);

        // Win: Ann takes the rest; the whole room wins.
        foreach (var pot in world.FindGameObjectsWithTag(GameTags.Custard).ToList()) Take(pot);
        ann.Until(() => world.Scenes.ActiveScene?.Name == SceneNames.Win, "Ann's win", 10);
        ann.Until(() => windows.All(w => w.Run!.IsCompleted), "both windows to end", HeadlessPlayer.WindowPatience);
        world.Rooms().Disconnect();

        foreach (var w in windows)
        {
            var run = await w.Run!;
            Assert.True(run.ExitCode == 0, $"{w.Name}'s window exited {run.ExitCode}.\n{w.Log()}\n{run.StandardError}");
        }
        var zhLog = zh.Log();
        var esLog = es.Log();
        // The Spanish window read the long line whole; the Chinese one heard of the catch in Chinese.
        Assert.Contains(MultiplayerChat.LogPrefix + "  Lin (#", esLog);
        Assert.Contains(LongLine, esLog);
        Assert.Contains(MultiplayerChat.LogPrefix + " Vero 被抓住了", zhLog);

        // The pictures of every step, kept for looking at; the chat's wrapped line stands in several rows of text.
        foreach (var w in windows)
        {
            var chatPicture = Picture.Load(w.Keep(ChatShot, "1-chat"));
            var rows = ChatTextRows(chatPicture);
            Assert.True(rows >= 40, $"{w.Name}: only {rows} rows of chat text at the lower left");
            w.Keep(CollectShot, "2-collect");
            w.Keep(CatchShot, "3-catch");
            w.Keep(WatchShot, "4-watch");
            w.Keep(WinShot, "5-win");
        }
    }
}
