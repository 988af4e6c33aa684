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
/// Two players on the real room server (a child process on a loopback port): a real game window
/// driven by recorded input creates a private versus room at night from the lobby (versus, so no
/// monster ends the match early), and a headless game
/// in this process joins it by typing its name. The window's last picture shows the other's
/// avatar with its green name label, dressed in the magenta skin the other player chose (served
/// from a loopback web server; the window allows local hosts); a line typed in the window reaches the other; when the
/// window's player quits, the other sees it leave at once and is told it is the new master. Both games run in real time
/// (the window at its 60 frames a second, the headless one paced alongside), so every wait is
/// for something to happen, bounded.
/// </summary>
[Collection(OnlineWindowCollection.Name)]
public class TwoPlayerWindowTests
{
    private const int Width = 1280, Height = 720;
    private const string RoomName = "NightRoom";
    private const string ChatLine = "hi from the window";
    /// <summary>The window's last frame; then the game quits, which takes its player out of the room (the picture is of this frame, in the map).</summary>
    private const int LastFrame = 1500;

    private readonly XvfbDisplay _display;

    public TwoPlayerWindowTests(XvfbDisplay display) => _display = display;

    // Where the lobby window puts its controls at 1280x720 with the real fonts (looked at in screenshots).
    private static readonly Vector2 CreateRoomButton = new(813, 537);
    private static readonly Vector2 RoomNameField = new(708, 249);
    private static readonly Vector2 PrivateToggle = new(745, 281);
    private static readonly Vector2 NightMapButton = new(512, 460);
    private static readonly Vector2 PlayButton = new(817, 515);
    /// <summary>Versus: no monster comes to catch the players before the test is done.</summary>
    private static readonly Vector2 VersusButton = new(749, 317);
    private static readonly Vector2 Middle = new(Width / 2f, Height / 2f);

    private static List<string> WindowScript()
    {
        var clicks = new Dictionary<int, Vector2>
        {
            [60] = CreateRoomButton, [80] = RoomNameField, [190] = PrivateToggle, [200] = NightMapButton, [207] = VersusButton, [215] = PlayButton,
            // The advert card at the map's start: any click goes; later ones lock the cursor.
            [600] = Middle, [700] = Middle, [800] = Middle,
        };
        return LobbyScript.Write(Width, Height, LastFrame, clicks, (f, input) =>
        {
            LobbyScript.ReplaceText(f, input, from: 85, typedAt: 180, RoomName);
            if (f is 1100 or 1101) input.KeysHeld.Add(Key.T);
            if (f == 1110) input.TypedText = ChatLine;
            if (f is 1120 or 1121) input.KeysHeld.Add(Key.Enter);
        });
    }

    // The skin is pure magenta; lit by the torch or the moon it keeps red and blue well above green.
    private static int MagentaPixels(Picture p)
    {
        var count = 0;
        for (var y = 0; y < p.Height; y++)
            for (var x = 0; x < p.Width; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (r > 60 && b > 60 && r > g * 2 + 20 && b > g * 2 + 20) count++;
            }
        return count;
    }

    private static int GreenLabelPixels(Picture p)
    {
        var count = 0;
        for (var y = 0; y < p.Height; y++)
            for (var x = 0; x < p.Width; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (g > 150 && r < 90 && b < 90) count++;
            }
        return count;
    }

    [Fact]
    public async Task A_private_night_room_made_in_the_window_is_joined_by_name_shows_the_others_label_and_skin_carries_chat_and_hands_over_the_master()
    {
        using var server = RoomServerProcess.Start();
        using var folder = new TempFolder();
        await using var pictures = new LoopbackHttpServer();
        var magenta = pictures.Put("magenta.png", LoopbackHttpServer.Answer.Ok(TestPictures.Png(64, 64, 255, 0, 255)));
        File.WriteAllLines(folder.Combine("script.jsonl"), WindowScript());
        // The window's player lets pictures come from this machine, where the test serves them.
        Directory.CreateDirectory(folder.Combine("prefs"));
        File.WriteAllText(folder.Combine("prefs/settings.json"),
            "{\"version\":1,\"values\":{\"" + PreferenceKeys.SkinsFromLocalHosts + "\":{\"int\":1}}}");
        var window = Task.Run(() => GameProcess.Run(new[]
        {
            "--replay", "{dir}/script.jsonl", "--screenshot", "{dir}/shot.png", "--prefs-dir", "{dir}/prefs", "--log", "{dir}/game.log",
            "--server", "127.0.0.1:" + server.Port,
        }, folder.Path, _display.Display, GameProcess.OnlineTimeout));

        // The other player: the game's own lobby and map, headless, in this process.
        var fingers = new Fingers();
        var log = new List<string>();
        var beaPrefs = new MemoryPreferenceStore();
        beaPrefs.SetInt(PreferenceKeys.CustomSkin, 2);
        foreach (var key in new[] { PreferenceKeys.BodyUrl, PreferenceKeys.ArmsUrl, PreferenceKeys.LegsUrl }) beaPrefs.SetString(key, magenta);
        var world = new World(new WorldOptions { Preferences = beaPrefs, InputDevice = fingers, ScreenWidth = Width, ScreenHeight = Height, Seed = 7 });
        world.Log.AddSink((_, line) => { lock (log) log.Add(line); });
        using var online = OnlineSetup.Install(world, new ServerAddress("127.0.0.1", server.Port), host: false, TextWriter.Null);
        GameContent.Register(world);
        var bea = new HeadlessPlayer(world, fingers, log) { WindowLog = () => File.Exists(folder.Combine("game.log")) ? string.Join("\n", File.ReadAllLines(folder.Combine("game.log")).TakeLast(60)) : "(no log yet)" };
        world.Scenes.LoadScene(SceneNames.Lobby);
        bea.Until(() => world.Rooms().InLobby, "the headless lobby to connect", 20);
        bea.Until(() => server.Lines.Any(l => l.Contains($"room created \"{RoomName}\"")), "the window to create its room", HeadlessPlayer.WindowPatience);

        // Joins by typing the room's name into the private-room field.
        var menu = world.FindObjectsOfType<ConnectMenu>().Single();
        menu.playerName = "Bea";
        bea.Frame();
        bea.Click(menu.newRoomName);
        fingers.Key(Key.Backspace, true);
        for (var i = 0; i < 90; i++) bea.Frame();
        fingers.Key(Key.Backspace, false);
        fingers.Type(RoomName);
        bea.Frame();
        Assert.Equal(RoomName, menu.newRoomName);
        bea.Click(menu.joinroom);
        bea.Until(() => world.Scenes.ActiveScene?.Name == SceneNames.Map && world.Rooms().IsMessageQueueRunning, "the headless player to open the map", 60);
        Assert.Equal(RoomProtocol.NightMapName, world.Rooms().CurrentRoom!.GetProperty(RoomProtocol.MapNameKey));
        Assert.False(world.Rooms().CurrentRoom!.IsVisible);
        Assert.Equal(RoomProtocol.VersusGameMode, world.Rooms().CurrentRoom!.GetProperty(RoomProtocol.GameModeKey));

        // Stands 9 units in front of the start point, facing it, where the window's player looks.
        var start = world.Find("startpoint")!.Transform;
        var own = world.Objects.First(o => o.Name == RoomProtocol.PlayerTemplate + "(Clone)" && o.GetComponent<NetworkView>() is { IsMine: true });
        var spot = start.Position + Vector3.Transform(new Vector3(0f, 0f, 9f), start.Rotation);
        var facing = start.Rotation * Mathx.Euler(0f, 180f, 0f);
        bea.EachFrame = () =>
        {
            if (own.IsDestroyed) return;
            own.Transform.Position = spot;
            own.Transform.Rotation = facing;
        };

        string seen = "";
        bea.EachFrame += () =>
        {
            var other = world.Objects.FirstOrDefault(o => o.Name == RoomProtocol.PlayerTemplate + "(Clone)" && !o.IsDestroyed && o.GetComponent<NetworkView>() is { IsMine: false });
            if (other is not null) seen = $"other at {other.Transform.Position} rot {other.Transform.Rotation}; own at {own.Transform.Position}; start {start.Position} {start.Rotation}";
        };
        var chat = () => world.FindObjectsOfType<MultiplayerChat>().Single();
        var heard = false;
        bea.EachFrame += () => heard |= chat().messages.Any(m => m.text == " " + ChatLine);
        // When the window's game ends, and when this player is told that the other left.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        TimeSpan? ended = null, left = null;
        bea.EachFrame += () =>
        {
            if (ended is null && window.IsCompleted) ended = clock.Elapsed;
            if (left is null && chat().messages.Any(m => m.text.EndsWith(OnlineTexts.Left(beaPrefs, "").TrimStart(), StringComparison.Ordinal))) left = clock.Elapsed;
        };
        bea.Until(() => window.IsCompleted && ended is not null, "the window's end", HeadlessPlayer.WindowPatience);
        var run = await window;
        var gameLog = File.Exists(run.PathOf("game.log")) ? File.ReadAllText(run.PathOf("game.log")) : "";
        Assert.True(run.ExitCode == 0, $"The window exited {run.ExitCode}.\n{gameLog}\n{run.StandardError}");
        Assert.True(heard, "the window's chat line did not arrive\n" + gameLog);
        bea.Until(() => left is not null && chat().messages.Any(m => m.text == OnlineTexts.YouAreMaster(beaPrefs)), "the leave and the new master's notice", 20);
        Assert.True(world.Rooms().IsMasterClient);
        Assert.Contains(log, l => l.StartsWith(MultiplayerChat.LogPrefix, StringComparison.Ordinal) && l.Contains(OnlineTexts.YouAreMaster(beaPrefs)));
        // The window said goodbye as it closed: its player left at once, not when the link timed out.
        Assert.True(left <= ended + TimeSpan.FromSeconds(1), $"the leave came {(left - ended)?.TotalSeconds:0.00} s after the window ended");
        world.Rooms().Disconnect();

        Assert.Contains("Chat:", gameLog);
        var picture = Picture.Load(run.PathOf("shot.png"));
        var green = GreenLabelPixels(picture);
        Assert.True(green >= 12, $"only {green} pixels of a green name label in the window's picture; {seen}");
        Assert.Contains(pictures.Requests, r => r.Contains("magenta.png", StringComparison.Ordinal));
        var dressed = MagentaPixels(picture);
        Assert.True(dressed >= 200, $"only {dressed} magenta pixels of the other's skin in the window's picture; {seen}\n{gameLog}");
    }
}
