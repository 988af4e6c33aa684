/*
 * Plays the lobby's ConnectMenu through its drawn screen against an in-memory server: tests find
 * buttons and fields by their texts, then read the menu's fields, the server's rooms, the
 * preferences, the log and the GUI commands. LobbyRig holds the server and the games connected to
 * it, among them bystanders that call the room API directly and so act as the other players.
 * Everything advances in frames: StepUntil waits for an answer, and a further Step is often needed
 * before the new state is drawn. Several tests stop the message queue or set the send rate to zero
 * to hold an exchange open and look at the time in between.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Wobblepot.Game.Chat;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Frontend;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Game.Texts;
using Wobblepot.Network;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Rooms;

public class ConnectMenuTests
{
    private static ConnectMenu Menu(GameWorld g) => LobbyRig.Menu(g);

    // Spanish mends three texts left in Chinese and the room-name caption that read "nombre del
    // jugador: " (the player's name); the Chinese "Play" button reads in Chinese.
    public static TheoryData<string, string, string, string> Texts() => new()
    {
        { "mainmenu", "主菜单", "Menú Principal", "Main Menu" },
        { "connecting", "Quenvale牵线中...", "Conexión...", "Connecting..." },
        { "lobby", "大厅", "Lobby", "Lobby" },
        { "joinroom", "进入房间", "Unirse", "Join" },
        { "noroomscreated", "没有创建的房间了...", "No hay habitaciones creadas...", "No rooms created yet..." },
        { "createroom", "创建房间", "Crear Sala", "Create Room" },
        { "playername", "昵称", "nombre del jugador: ", "Player name: " },
        { "roomname", "房子名称", "Nombre de la sala: ", "Room name: " },
        { "custardamount", "奶昔数量", "Cantidad Wobblepots: ", "Custards: " },
        { "returntolobby", "回到大厅", "Volver al Lobby", "Back to Lobby" },
        { "play", "开始", "jugar", "Play" },
        { "loading", "Quenvale姬用力加载中...", "Cargando...", "Loading..." },
        { "privateword", "私人", "Privado", "Private" },
        { "privateroomName", "私人房间名称", "Nombre de Sala Privada: ", "Private room name: " },
        { "teamdeathmatch", "合作", "Cooperativo", "Co-op" },
        { "deathmatch", "对抗", "Versus", "Versus" },
    };

    /// <summary>
    /// Each row is a field name with its Chinese, Spanish and English text. The field is looked up
    /// by that name through reflection, so renaming a public field of ConnectMenu breaks its row at
    /// run time and not at compile time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void Every_lobby_text_is_the_default_until_the_stored_language_replaces_it_at_creation(string field, string chinese, string spanish, string english)
    {
        var info = typeof(ConnectMenu).GetField(field, BindingFlags.Public | BindingFlags.Instance)!;
        // A menu made with new and never put into a world has only its field initialisers, so this
        // reads the default before any language is applied.
        Assert.Equal(chinese, info.GetValue(new ConnectMenu()));

        // Each language gets a rig of its own, disposed before the next one opens, because the
        // texts are chosen when the menu is created.
        using (var rig = new LobbyRig()) Assert.Equal(spanish, info.GetValue(Menu(rig.Open(language: 1))));
        using (var rig = new LobbyRig()) Assert.Equal(english, info.GetValue(Menu(rig.Open(language: 2))));
    }

    [Fact]
    public void The_fields_keep_their_declared_order()
    {
        // GetFields promises no order, so the fields are sorted by metadata token, which follows
        // their declaration. DeclaredOnly keeps inherited fields out. A public field added, moved
        // or renamed in ConnectMenu has to be changed in this list as well.
        var names = typeof(ConnectMenu).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken).Select(f => f.Name);
        Assert.Equal(new[]
        {
            "guiSKin", "blackScreen", "maxPlayersOptions", "allMaps", "newRoomName", "playerName", "maxPlayers", "selectedMap",
            "gameMode", "deathmatch", "teamdeathmatch", "privateword", "hidedeathmatch", "privatematch", "scroll", "mapScroll",
            "fadeValue", "allRooms", "createRoom", "connectingToRoom", "connecting", "lobby", "joinroom", "noroomscreated",
            "createroom", "playername", "roomname", "custardamount", "returntolobby", "play", "loading", "mainmenu", "privateroomName",
        }, names);
    }

    [Fact]
    public void Start_up_switches_offline_mode_off_and_picks_random_names_the_amounts_and_the_first_map()
    {
        using var rig = new LobbyRig();
        // Coming back from single player: offline mode is still on and its room still stands.
        var g = rig.Open(beforeLobby: w =>
        {
            // Each of these is the opposite of what the lobby needs, so the assertions below can
            // only pass if start-up resets it.
            w.World.Rooms().OfflineMode = true;
            w.World.Rooms().CreateRoom(RoomProtocol.OfflineRoomName);
            w.World.Rooms().IsMessageQueueRunning = false;
            w.World.Screen.CursorLocked = true;
            w.World.Screen.CursorVisible = false;
        });
        var rooms = g.World.Rooms();
        var menu = Menu(g);

        Assert.False(rooms.OfflineMode);
        Assert.True(rooms.IsMessageQueueRunning);
        Assert.True(rooms.AutoJoinLobby && rooms.EnableLobbyStatistics);
        Assert.True(g.World.Screen.CursorVisible && !g.World.Screen.CursorLocked);
        Assert.Equal(new[] { 5, 10, 15, 20, 25 }, menu.maxPlayersOptions);
        // maxPlayers holds the amount of custards here, not a number of players, so 15 is the
        // middle one of the five options above.
        Assert.Equal((15, 0, "TDM", false, false, false), (menu.maxPlayers, menu.selectedMap, menu.gameMode, menu.privatematch, menu.createRoom, menu.connectingToRoom));
        Assert.Equal(new[] { "白天-恐怖", "黄昏-吓死人", "晚上-你死了" }, menu.allMaps.Select(m => m.mapName));
        Assert.All(menu.allMaps, m => Assert.NotNull(m.mapPreview));
        AssertNumbered("Player ", menu.playerName);
        AssertNumbered("房间名称", menu.newRoomName);
        Assert.NotNull(menu.blackScreen);
        Assert.NotNull(menu.guiSKin!.FindStyle("window"));
        Assert.NotNull(menu.guiSKin.FindStyle("box"));
    }

    /// <summary>
    /// Accepts the prefix followed by exactly three digits with a value from 111 to 998: "Player
    /// 111" passes, while "Player 099" fits the pattern but falls outside the range. The name is
    /// the failure message, so a wrong one shows up in the test output.
    /// </summary>
    private static void AssertNumbered(string prefix, string name)
    {
        var m = Regex.Match(name, "^" + Regex.Escape(prefix) + "([0-9]{3})$");
        Assert.True(m.Success, name);
        Assert.InRange(int.Parse(m.Groups[1].Value), 111, 998);
    }

    [Fact]
    public void A_create_request_lost_with_the_connection_does_not_keep_the_play_button_dead()
    {
        using var rig = new LobbyRig();
        var g = rig.OpenConnected();
        var menu = Menu(g);
        var rooms = g.World.Rooms();
        // The request is made but never leaves: the connection drops before it goes out.
        rooms.SendRate = 0;
        rig.CreateFromScreen(g, m => m.newRoomName = "Lost");
        rig.Server.DropConnection((Wobblepot.Network.InMemory.InMemoryTransport)rooms.Transport!);
        // Sending is allowed again only after the drop. Earlier, the held request could still have
        // gone out; later, the new connection could send nothing.
        rooms.SendRate = 20;
        rig.StepUntil(() => !rooms.IsConnected, "the drop");
        // Only in the lobby: no match was lost, and the text does not say one was.
        Assert.Equal(OnlineTexts.Trouble(g.Prefs, RoomTroubleKind.ConnectionLost, duringMatch: false), menu.TroubleText);
        Assert.NotEqual(OnlineTexts.Trouble(g.Prefs, RoomTroubleKind.ConnectionLost), menu.TroubleText);
        // The server never saw the first request, so the room found at the end can only come from
        // the second press.
        Assert.DoesNotContain("Lost", rig.Server.RoomNames);

        rig.StepUntil(() => rooms.InLobby, "the lobby to connect again");
        rig.Step();
        // Connected again: "the lobby connects again by itself" is over, so it goes.
        Assert.Null(menu.TroubleText);
        // The menu still shows the create screen with the name typed before the drop. A flag left
        // over from the lost request would swallow this press and the wait below would run out.
        rig.Click(g, menu.play);
        rig.StepUntil(() => rooms.InRoom, "the room made on the second press", 120);
        Assert.Contains("Lost", rig.Server.RoomNames);
    }

    /// <summary>
    /// A stored nickname takes the place of the random "Player" name that start-up picks otherwise.
    /// </summary>
    [Fact]
    public void A_nickname_stored_on_an_earlier_visit_is_shown_again()
    {
        using var rig = new LobbyRig();
        var g = rig.Open(beforeLobby: w => w.Prefs.SetString(PreferenceKeys.PlayerName, "Old Name"));
        Assert.Equal("Old Name", Menu(g).playerName);
    }

    [Fact]
    public void A_refused_connection_is_asked_for_again_once_a_second_and_the_window_stays_inactive_meanwhile()
    {
        using var rig = new LobbyRig();
        // Set before the lobby opens, so that the first attempt is refused too.
        rig.Server.RefuseConnections = true;
        var g = rig.Open();
        var menu = Menu(g);
        rig.Step(180);

        var attempts = g.Log.Count(l => l.StartsWith("Network: connecting", StringComparison.Ordinal));
        // Two counts are accepted because the last retry may fall just inside or just outside the
        // 180 frames.
        Assert.InRange(attempts, 3, 4);
        Assert.True(GuiProbe.Drew(g.World, menu.connecting));
        Assert.False(g.World.Rooms().IsConnected);
        // Under the window: why, what to do, and when the next try comes.
        Assert.Equal(OnlineTexts.Trouble(g.Prefs, RoomTroubleKind.Unreachable), menu.TroubleText);
        Assert.True(GuiProbe.DrewWrapped(g.World, menu.TroubleText!));
        // The line alternates between counting down to the next try and connecting, and either may
        // be showing when the frames run out.
        Assert.Contains(menu.ConnectionLine(), new[] { OnlineTexts.RetryingIn(g.Prefs, 1), OnlineTexts.Connecting(g.Prefs) });

        rig.Server.RefuseConnections = false;
        rig.StepUntil(() => g.World.Rooms().InLobby, "the lobby to connect", 120);
        rig.Step();
        Assert.False(GuiProbe.Drew(g.World, menu.connecting));
        Assert.Contains("进入主服务器", g.Log);
    }

    /// <summary>
    /// Ann and Bea act on the server directly, so the menu learns of the room and of its second
    /// player only through the lobby's list updates.
    /// </summary>
    [Fact]
    public void The_room_list_shows_name_map_and_players_and_follows_a_change_that_keeps_its_length()
    {
        using var rig = new LobbyRig();
        var g = rig.OpenConnected();
        var menu = Menu(g);
        rig.Step();
        Assert.True(GuiProbe.Drew(g.World, menu.noroomscreated));

        var ann = rig.Bystander("Ann");
        ann.World.Rooms().CreateRoom("Ann's farm", LobbyRig.Options(RoomProtocol.NightMapName));
        rig.StepUntil(() => menu.allRooms.Length == 1, "the list to show the room");
        // StepUntil stops as soon as the array changes, which may be after that frame was drawn,
        // so one more frame brings the list onto the screen.
        rig.Step();
        Assert.True(GuiProbe.Drew(g.World, "Ann's farm") && GuiProbe.Drew(g.World, RoomProtocol.NightMapName) && GuiProbe.Drew(g.World, "1/6"));
        Assert.False(GuiProbe.Drew(g.World, menu.noroomscreated));

        // Same number of rooms, new content: a second player.
        var bea = rig.Bystander("Bea");
        bea.World.Rooms().JoinRoom("Ann's farm");
        // The array still has one entry, so a menu that refreshed only when the length changed
        // would go on showing 1/6.
        rig.StepUntil(() => menu.allRooms.Single().PlayerCount == 2, "the list to show two players");
        rig.Step();
        Assert.True(GuiProbe.Drew(g.World, "2/6"));
    }

    [Fact]
    public void Without_a_connection_the_list_shows_no_room_of_the_server_that_went_away()
    {
        using var rig = new LobbyRig();
        var g = rig.OpenConnected();
        var menu = Menu(g);
        var ann = rig.Bystander("Ann");
        ann.World.Rooms().CreateRoom("Ann's farm", LobbyRig.Options(RoomProtocol.DayMapName));
        rig.StepUntil(() => menu.allRooms.Length == 1, "the list to show the room");

        var rooms = g.World.Rooms();
        // With nothing sent, the drop is the only thing that happens to this client until the rate
        // is restored for the new connection.
        rooms.SendRate = 0;
        rig.Server.DropConnection((Wobblepot.Network.InMemory.InMemoryTransport)rooms.Transport!);
        rooms.SendRate = 20;
        rig.StepUntil(() => !rooms.IsConnected, "the drop");
        rig.Step();
        Assert.Empty(menu.allRooms);
        Assert.False(GuiProbe.Drew(g.World, "Ann's farm"));

        // Ann stayed connected, so her room still stands on the server and is listed again after
        // the menu's own reconnect.
        rig.StepUntil(() => menu.allRooms.Length == 1, "the list to come back with the connection");
    }

    /// <summary>
    /// Only "&gt;" is dropped, wherever it stands, and "&lt;" is kept: "&lt;a&gt;b&gt;" arrives as
    /// "&lt;ab" and "&gt;x&lt;" as "x&lt;".
    /// </summary>
    [Fact]
    public void Typing_into_the_fields_drops_every_close_bracket_in_the_same_pass_and_caps_the_lengths()
    {
        using var rig = new LobbyRig();
        var g = rig.OpenConnected();
        var menu = Menu(g);
        var nick = menu.playerName;
        var room = menu.newRoomName;

        rig.TypeInto(g, nick, "<a>b>");
        Assert.Equal(nick + "<ab", menu.playerName);
        rig.TypeInto(g, room, ">x<");
        Assert.Equal(room + "x<", menu.newRoomName);

        // The field's current text is passed, since the first round changed it. A name such as
        // "Player 123" plus "<ab" has 13 characters, so 7 of the 40 typed ones fit below the cap
        // of 20; the room name has 9 by now and takes 16 more, up to 25.
        rig.TypeInto(g, menu.playerName, new string('n', 40));
        Assert.Equal(ConnectMenu.PlayerNameMaxLength, menu.playerName.Length);
        rig.TypeInto(g, menu.newRoomName, new string('r', 40));
        Assert.Equal(ConnectMenu.RoomNameMaxLength, menu.newRoomName.Length);
        Assert.Equal((20, 25), (ConnectMenu.PlayerNameMaxLength, ConnectMenu.RoomNameMaxLength));
    }

    [Fact]
    public void Joining_by_a_typed_name_checks_the_names_before_the_request_leaves_then_covers_the_screen_and_stores_the_nickname()
    {
        using var rig = new LobbyRig();
        var ann = rig.Bystander("Ann");
        ann.World.Rooms().CreateRoom("Hidden", LobbyRig.Options(RoomProtocol.DuskMapName));
        // Gives Ann's request time to reach the server, so that the room exists before the join is
        // asked for.
        rig.Step(5);
        var g = rig.OpenConnected();
        var menu = Menu(g);
        menu.playerName = "   ";
        menu.newRoomName = "Hidden";
        rig.Step();

        rig.Click(g, menu.joinroom);
        Assert.True(menu.connectingToRoom);
        // The blank nickname is replaced by a numbered default on the click itself, before the
        // request leaves, and that same name is stored.
        AssertNumbered("Player ", menu.playerName);
        Assert.Equal(menu.playerName, g.Prefs.GetString(PreferenceKeys.PlayerName));
        rig.StepUntil(() => ann.World.Rooms().PlayerList.Count == 2, "the join to arrive");
        // What the others see is the checked name, never the blank one.
        Assert.Equal(menu.playerName, ann.World.Rooms().OtherPlayers.Single().NickName);
    }

    [Fact]
    public void A_listed_room_is_joined_by_its_own_button_and_the_map_loads_a_second_later_with_the_queue_held()
    {
        using var rig = new LobbyRig();
        var ann = rig.Bystander("Ann");
        ann.World.Rooms().CreateRoom("Ann's farm", LobbyRig.Options(RoomProtocol.DayMapName));
        var g = rig.OpenConnected();
        var menu = Menu(g);
        rig.StepUntil(() => menu.allRooms.Length == 1, "the list");
        rig.Step();

        // Every listed room has a join button, and those come before the button for the typed
        // name. With one room listed, index 0 is the room's own and index 1 belongs to the text
        // field.
        rig.Click(g, menu.joinroom, index: 0);
        rig.StepUntil(() => g.World.Rooms().InRoom, "the join");
        Assert.Contains("进入房间" + menu.newRoomName, g.Log);
        Assert.Equal("Ann's farm", g.World.Rooms().CurrentRoom!.Name);
        // The queue is held from the join until the map is open, so messages meant for objects of
        // the map wait for them instead of arriving in the lobby.
        Assert.False(g.World.Rooms().IsMessageQueueRunning);
        // After 0.9 seconds the lobby must still be open; the map then has 30 frames to appear,
        // which brackets the one-second delay.
        rig.Step((int)(0.9f / GameWorld.FrameTime));
        Assert.Equal(SceneNames.Lobby, g.SceneName);
        rig.StepUntil(() => g.SceneName == SceneNames.Map, "the map", 30);
        rig.Step(2);
        Assert.True(g.World.Rooms().IsMessageQueueRunning);
    }

    [Fact]
    public void The_overlay_fades_in_within_four_frames_over_the_whole_screen_and_a_failed_join_takes_it_away()
    {
        using var rig = new LobbyRig();
        var g = rig.OpenConnected();
        var menu = Menu(g);
        menu.newRoomName = "Nowhere";
        rig.Step();

        // The answer is held back until the overlay has come up.
        g.World.Rooms().IsMessageQueueRunning = false;
        // The mouse is moved and pressed by hand so that the test knows how many frames pass
        // between the click and the first reading of the fade.
        var join = LobbyRig.TextRects(g, menu.joinroom).Single();
        g.Input.MoveMouseTo(join.X + 2f, join.Y + 2f);
        g.Input.PressMouse();
        rig.Step();
        g.Input.ReleaseMouse();
        rig.Step();
        Assert.True(menu.connectingToRoom);
        var alphas = new List<float> { menu.fadeValue };
        for (var i = 0; i < 3; i++)
        {
            rig.Step();
            alphas.Add(menu.fadeValue);
        }
        // The overlay gains a quarter per frame, so four readings in a row give 0.25, 0.5, 0.75
        // and 1. Rounding to three places hides float error in the sum.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, alphas.Select(a => MathF.Round(a, 3)));
        g.World.Rooms().IsMessageQueueRunning = true;

        // The join fails (there is no such room): the overlay goes, the fields stay as they were.
        rig.StepUntil(() => !menu.connectingToRoom, "the failure");
        Assert.Contains("Failed on connecting to room", g.Log);
        rig.Step();
        Assert.Empty(GuiProbe.QuadsOf(g.World, menu.blackScreen!));
        Assert.False(GuiProbe.Drew(g.World, menu.loading));
        Assert.Equal("Nowhere", menu.newRoomName);
    }

    [Fact]
    public void While_joining_the_black_screen_covers_everything_with_the_loading_text()
    {
        using var rig = new LobbyRig();
        var ann = rig.Bystander("Ann");
        ann.World.Rooms().CreateRoom("Ann's farm", LobbyRig.Options(RoomProtocol.DayMapName));
        var g = rig.OpenConnected();
        var menu = Menu(g);
        rig.StepUntil(() => menu.allRooms.Length == 1, "the list");
        rig.Step();
        rig.Click(g, menu.joinroom, index: 0);
        // One frame more than the four that the fade needs, so the alpha checked below has reached
        // 1.
        rig.Step(5);

        var quad = Assert.Single(GuiProbe.QuadsOf(g.World, menu.blackScreen!));
        GuiProbe.AssertRect(new Rect(0f, 0f, 1280f, 720f), quad);
        var command = g.World.Gui.Commands.Last(c => ReferenceEquals(c.Texture, menu.blackScreen));
        Assert.Equal(1f, command.Color.A, 3);
        Assert.True(GuiProbe.Drew(g.World, menu.loading));
        // The overlay is drawn above the window.
        var order = g.World.Gui.Commands.ToList();
        // Commands are listed in the order they are drawn, so the loading text must have a higher
        // index than the black quad or it would be hidden beneath it.
        Assert.True(order.FindIndex(c => c.Text == menu.loading) > order.FindIndex(c => ReferenceEquals(c.Texture, menu.blackScreen)));
    }

    [Theory]
    [InlineData(1, "Día - Terror", "Noche - Estás muerto", "Sala ")]
    [InlineData(2, "Day - Terror", "Night - You're dead", "Room ")]
    public void Map_names_show_in_the_players_language_but_travel_as_they_are(int language, string listedDay, string shownNight, string roomPrefix)
    {
        using var rig = new LobbyRig();
        var ann = rig.Bystander("Ann");
        ann.World.Rooms().CreateRoom("Ann's farm", LobbyRig.Options(RoomProtocol.DayMapName));
        var g = rig.OpenConnected(language);
        var menu = Menu(g);
        rig.StepUntil(() => menu.allRooms.Length == 1, "the list");
        rig.Step();
        // The room list reads the listed "MapName" in the player's language; nothing shows it in Chinese.
        Assert.True(GuiProbe.Drew(g.World, listedDay), string.Join(" | ", GuiProbe.Texts(g.World)));
        // The range 4E00 to 9FFF holds the common Chinese characters, so a single one left in any
        // drawn text fails the test.
        Assert.DoesNotContain(GuiProbe.Texts(g.World), t => t.Any(c => c >= 0x4E00 && c <= 0x9FFF));
        Assert.StartsWith(roomPrefix, menu.newRoomName, StringComparison.Ordinal);

        // The create screen offers the maps by their shown names, and the room made publishes the Chinese one.
        var rooms = g.World.Rooms();
        rig.Click(g, menu.createroom);
        // The button is found by its translated caption, while the room created from it must still
        // carry the Chinese constant, which players in other languages match against.
        rig.Click(g, shownNight);
        rig.Click(g, menu.play);
        rig.StepUntil(() => rooms.InRoom, "the room");
        Assert.Equal(RoomProtocol.NightMapName, rooms.CurrentRoom!.GetProperty(RoomProtocol.MapNameKey));
    }

    [Theory]
    [InlineData(TextLanguage.Chinese, "你是新的主人：Player 2")]
    [InlineData(TextLanguage.Spanish, "Eres el nuevo anfitrión: Player 2")]
    [InlineData(TextLanguage.English, "You are the new host: Player 2")]
    public void The_new_host_notice_is_read_in_the_readers_language_and_other_lines_as_they_came(TextLanguage language, string shown)
    {
        // The notice travels as a fixed prefix plus the player's name. ShownText takes the prefix
        // off and puts the rest into the reader's own wording, so one sent line reads differently
        // for each language.
        var texts = GameTexts.For(language);
        Assert.Equal(shown, MultiplayerChat.ShownText(texts, RoomProtocol.NewMasterNoticePrefix + "Player 2"));
        // A line that only mentions the words, or holds a hole of its own, is shown as typed.
        Assert.Equal(" hi " + RoomProtocol.NewMasterNoticePrefix, MultiplayerChat.ShownText(texts, " hi " + RoomProtocol.NewMasterNoticePrefix));
        // A name of "{0}{1}" has to be inserted as plain text. Were the finished line formatted a
        // second time, its holes would be filled or would throw.
        Assert.Equal(texts.Format(TextKeys.Chat.NewMaster, "{0}{1}"), MultiplayerChat.ShownText(texts, RoomProtocol.NewMasterNoticePrefix + "{0}{1}"));
    }

    /// <summary>
    /// Takes the first text command with exactly this text. If nothing drew it, First throws, so a
    /// missing text fails the test and is not mistaken for a wrong colour.
    /// </summary>
    private static Color TextColor(GameWorld g, string text) =>
        g.World.Gui.Commands.First(c => c.Kind == GuiDrawKind.Text && c.Text == text).Color;

    /// <summary>
    /// Red marks the chosen option. The limits ask for almost no green and blue but let red go down
    /// to just above 0.5, so white or grey captions do not count.
    /// </summary>
    private static bool IsRed(Color c) => c.R > 0.5f && c.G < 0.01f && c.B < 0.01f;

    [Fact]
    public void The_create_screen_first_shows_fifteen_the_first_map_and_co_operative_in_red_with_the_toggle_off()
    {
        using var rig = new LobbyRig();
        var g = rig.OpenConnected();
        var menu = Menu(g);
        rig.Click(g, menu.createroom);
        rig.Step();

        Assert.True(menu.createRoom);
        Assert.True(IsRed(TextColor(g, "15")));
        Assert.All(new[] { "5", "10", "20", "25" }, n => Assert.False(IsRed(TextColor(g, n))));
        Assert.True(IsRed(TextColor(g, RoomProtocol.DayMapName)));
        Assert.False(IsRed(TextColor(g, RoomProtocol.DuskMapName)));
        Assert.True(IsRed(TextColor(g, menu.teamdeathmatch)));
        Assert.False(IsRed(TextColor(g, menu.deathmatch)));
        Assert.False(IsRed(TextColor(g, menu.privateword)));
        Assert.False(menu.privatematch);
        Assert.True(GuiProbe.Drew(g.World, "游戏模式"));
        var preview = Assert.Single(GuiProbe.QuadsOf(g.World, menu.allMaps[0].mapPreview!));
        // The Single above also proves that the preview is drawn once only; its size is fixed at
        // 230 by 160.
        Assert.Equal((230f, 160f), (preview.Width, preview.Height));

        // The switch to this screen checked and stored the nickname.
        Assert.Equal(menu.playerName, g.Prefs.GetString(PreferenceKeys.PlayerName));

        // Back to the lobby and here again: the choices stay.
        rig.Click(g, "25");
        rig.Click(g, menu.returntolobby);
        Assert.False(menu.createRoom);
        // 25 differs from the starting 15, so a screen that reset its choices on opening would be
        // noticed.
        rig.Click(g, menu.createroom);
        Assert.Equal(25, menu.maxPlayers);
    }

    [Fact]
    public void Hidden_versus_and_a_map_without_a_picture_leave_only_what_there_is()
    {
        using var rig = new LobbyRig();
        var g = rig.OpenConnected();
        var menu = Menu(g);
        // Both fields are changed after start-up but before the create screen is first opened, so
        // its drawing code has to cope with them from its first frame.
        menu.hidedeathmatch = true;
        menu.allMaps[1].mapPreview = null;
        rig.Click(g, menu.createroom);
        rig.Click(g, RoomProtocol.DuskMapName);
        rig.Step();

        Assert.Equal(1, menu.selectedMap);
        Assert.False(GuiProbe.Drew(g.World, menu.deathmatch));
        Assert.Equal(RoomProtocol.CoopGameMode, menu.gameMode);
        // The selected map has no picture, so none may be drawn: neither an empty quad nor the
        // picture of another map.
        Assert.All(menu.allMaps, m => Assert.Empty(m.mapPreview is null ? new List<Rect>() : GuiProbe.QuadsOf(g.World, m.mapPreview)));
        Assert.True(GuiProbe.Drew(g.World, menu.play));
    }

    [Fact]
    public void Play_creates_the_chosen_room_for_six_stores_the_choices_and_a_second_quick_press_makes_no_second_room()
    {
        using var rig = new LobbyRig();
        var g = rig.OpenConnected();
        var menu = Menu(g);
        var rooms = g.World.Rooms();
        rig.Click(g, menu.createroom);
        rig.Click(g, "25");
        rig.Click(g, menu.privateword);
        rig.Click(g, menu.deathmatch);
        rig.Click(g, RoomProtocol.NightMapName);
        // Every choice differs from its start value (15, not private, "TDM", map 0), so a default
        // that slipped into the room or the preferences would show up below.
        Assert.Equal((25, true, "DM", 2), (menu.maxPlayers, menu.privatematch, menu.gameMode, menu.selectedMap));

        // The server is slow to answer: the second press comes before the first is answered.
        rooms.IsMessageQueueRunning = false;
        rig.Click(g, menu.play);
        rig.Click(g, menu.play);
        // Leaves time for both presses to reach the server if both had sent a request. A single
        // room name afterwards proves that the second press sent none or had no effect.
        rig.Step(10);
        rooms.IsMessageQueueRunning = true;
        rig.StepUntil(() => rooms.InRoom, "the room");

        Assert.Single(rig.Server.RoomNames);
        var room = rooms.CurrentRoom!;
        Assert.Equal(menu.newRoomName, room.Name);
        // The room always gets six places here, although menu.maxPlayers is 25, because that field
        // is the custard amount and is stored under its own key. Private means open but not
        // visible.
        Assert.Equal((6, true, false), (room.MaxPlayers, room.IsOpen, room.IsVisible));
        Assert.Equal(RoomProtocol.NightMapName, room.GetProperty(RoomProtocol.MapNameKey));
        Assert.Equal(RoomProtocol.VersusGameMode, room.GetProperty(RoomProtocol.GameModeKey));
        // These two properties are published to the lobby, so that lists can show them without
        // joining the room.
        Assert.Equal(new[] { "MapName", "GameMode" }, room.LobbyKeys);
        Assert.Equal(2, g.Prefs.GetInt(PreferenceKeys.MapId));
        Assert.Equal("DM", g.Prefs.GetString(PreferenceKeys.GameMode));
        Assert.Equal(25, g.Prefs.GetInt(PreferenceKeys.CustardAmount));
        Assert.Equal(menu.playerName, rooms.LocalPlayer.NickName);
        Assert.True(menu.connectingToRoom);

        // Nobody sees the private room listed, but its exact name finds it.
        var bea = rig.Bystander("Bea");
        rig.Step(10);
        // The ten frames above give a listing time to arrive, so an empty list means that the room
        // is hidden and not merely late.
        Assert.Empty(bea.World.Rooms().RoomList);
        bea.World.Rooms().JoinRoom(room.Name);
        rig.StepUntil(() => bea.World.Rooms().InRoom, "Bea to join the private room");
    }

    [Fact]
    public void A_failed_creation_clears_the_overlay_and_play_works_again_with_another_name_and_a_blank_name_gets_a_default()
    {
        using var rig = new LobbyRig();
        var ann = rig.Bystander("Ann");
        ann.World.Rooms().CreateRoom("Taken", LobbyRig.Options(RoomProtocol.DayMapName));
        var g = rig.OpenConnected();
        var menu = Menu(g);
        rig.Click(g, menu.createroom);
        menu.newRoomName = "Taken";

        rig.Click(g, menu.play);
        rig.StepUntil(() => g.Log.Contains("创建房间失败"), "the refusal");
        Assert.False(menu.connectingToRoom);
        // The refusal keeps the player on the create screen, where another name can be tried at
        // once.
        Assert.True(menu.createRoom);

        // Spaces only count as blank. The numbered default is put in when Play is pressed, and the
        // same text becomes the room's name on the server.
        menu.newRoomName = "   ";
        rig.Step();
        rig.Click(g, menu.play);
        rig.StepUntil(() => g.World.Rooms().InRoom, "the room");
        AssertNumbered("房间名称", menu.newRoomName);
        Assert.Equal(menu.newRoomName, g.World.Rooms().CurrentRoom!.Name);
    }

    [Theory]
    // the refusal, told on the screen it was asked from, and gone once the player goes to the other one
    [InlineData(RoomTroubleKind.NoSuchRoom)]
    [InlineData(RoomTroubleKind.RoomFull)]
    [InlineData(RoomTroubleKind.NameTaken)]
    public void A_refused_request_is_told_on_its_own_screen_and_not_carried_to_the_other(RoomTroubleKind kind)
    {
        using var rig = new LobbyRig();
        var ann = rig.Bystander("Ann");
        var full = LobbyRig.Options(RoomProtocol.DayMapName);
        // With one place, Ann alone fills the room. This single room therefore serves two
        // refusals: joining it finds it full, and creating another by its name finds the name
        // taken.
        full.MaxPlayers = 1;
        ann.World.Rooms().CreateRoom("Taken", full);
        var g = rig.OpenConnected();
        var menu = Menu(g);
        rig.StepUntil(() => menu.allRooms.Length == 1, "the list");
        rig.Step();
        var text = OnlineTexts.Trouble(g.Prefs, kind);
        bool Told() => GuiProbe.DrewWrapped(g.World, text);

        string leave;
        // Picks the screen that the request is made from, and keeps in leave the caption of the
        // button to the other one. A taken name can only be met on the create screen; the two join
        // refusals belong to the lobby list.
        if (kind == RoomTroubleKind.NameTaken)
        {
            rig.Click(g, menu.createroom);
            menu.newRoomName = "Taken";
            rig.Step();
            rig.Click(g, menu.play);
            leave = menu.returntolobby;
        }
        else
        {
            menu.newRoomName = kind == RoomTroubleKind.RoomFull ? "Taken" : "Nowhere";
            rig.Step();
            // For the full room, index 0 is the join button of the listed room. "Nowhere" is in no
            // list, so it needs the button of the typed name, which comes second.
            rig.Click(g, menu.joinroom, index: kind == RoomTroubleKind.RoomFull ? 0 : 1);
            leave = menu.createroom;
        }
        rig.StepUntil(() => menu.TroubleText == text, "the refusal", 120);
        rig.Step();
        Assert.True(Told(), $"\"{text}\" is not on the screen it was asked from");

        // Going to the other screen is a new step: from its first frame on, the old refusal is not there.
        var wasCreate = menu.createRoom;
        var button = LobbyRig.TextRects(g, leave).Single();
        g.Input.MoveMouseTo(button.Center.X, button.Center.Y);
        g.Input.PressMouse();
        rig.Step();
        g.Input.ReleaseMouse();
        // Runs all 300 frames without stopping at the change of screen, so the old refusal is
        // looked for in each frame after it. Frames before the change are skipped, as the text may
        // still stand there.
        for (var frame = 0; frame < 5 * 60; frame++)
        {
            rig.Step();
            if (menu.createRoom == wasCreate) continue;
            Assert.False(Told(), $"frame {frame}: the refusal of the other screen is still shown");
        }
        // Without this check the loop could pass having tested nothing, if the screen had never
        // changed.
        Assert.NotEqual(wasCreate, menu.createRoom);
        Assert.Null(menu.TroubleText);
    }

    [Fact]
    public void Six_players_fill_a_room_from_the_list_and_a_seventh_stays_in_the_lobby_without_the_overlay()
    {
        using var rig = new LobbyRig();
        var host = rig.OpenConnected();
        rig.CreateFromScreen(host);
        rig.StepUntil(() => host.SceneName == SceneNames.Map, "the first player's map");

        var players = new List<GameWorld> { host };
        // Six more games join after the host. Those with i from 0 to 4 are players 2 to 6 and fill
        // the room; the one with i = 5 is the seventh and must be turned away.
        for (var i = 0; i < 6; i++)
        {
            var g = rig.OpenConnected();
            var menu = Menu(g);
            rig.StepUntil(() => menu.allRooms.Length == 1, "the list");
            rig.Step();
            rig.Click(g, menu.joinroom, index: 0);
            if (i < 5)
            {
                // The next game is opened only once this one is in the map with its queue running,
                // so the joins happen one after another.
                rig.StepUntil(() => g.SceneName == SceneNames.Map && g.World.Rooms().IsMessageQueueRunning, $"player {i + 2}'s map");
                players.Add(g);
            }
            else
            {
                rig.StepUntil(() => !menu.connectingToRoom, "the seventh to be turned away");
                Assert.Equal(SceneNames.Lobby, g.SceneName);
                Assert.False(g.World.Rooms().InRoom);
            }
        }
        rig.Step(20);
        Assert.All(players, p => Assert.Equal(6, p.World.Rooms().PlayerList.Count));
        // Each of the six worlds must hold one avatar per player. Destroyed objects are left out
        // of the count, since they can still be in the list.
        Assert.All(players, p => Assert.Equal(6, p.World.Objects.Count(o => o.Name == TestMap.PlayerClone && !o.IsDestroyed)));
    }

    [Fact]
    public void In_offline_mode_the_joined_room_event_loads_nothing_here()
    {
        using var rig = new LobbyRig();
        var g = rig.OpenConnected();
        var menu = Menu(g);
        var rooms = g.World.Rooms();
        rooms.OfflineMode = true;
        rooms.CreateRoom(RoomProtocol.OfflineRoomName);
        // Gives a delayed load, such as the one that follows an online join, time to show itself.
        rig.Step(90);

        // The log line proves that the joined-room event did reach the menu, so staying in the
        // lobby is its decision and not a missed event.
        Assert.Contains("进入房间" + menu.newRoomName, g.Log);
        Assert.Equal(SceneNames.Lobby, g.SceneName);
        Assert.True(rooms.IsMessageQueueRunning);
    }

    [Fact]
    public void The_main_menu_button_works_without_a_connection()
    {
        using var rig = new LobbyRig();
        // Refusing connections from the start keeps the window in its connecting state, where the
        // other controls are inactive but this button has to work.
        rig.Server.RefuseConnections = true;
        var g = rig.Open();
        rig.Step(2);
        rig.Click(g, Menu(g).mainmenu);
        rig.StepUntil(() => g.SceneName == SceneNames.Menu, "the menu");
    }

    [Fact]
    public void The_window_and_its_boxes_sit_where_the_screen_size_puts_them()
    {
        // At 1280 by 720 the left edge is 640 - 250 = 390 and the top is 360 - 185 + 20 = 195, so
        // the window sits 20 below the middle. For 401 by 301 the halves are 200 and 150, which
        // gives 200 - 250 = -50 and 150 - 185 + 20 = -15; a small screen thus yields negative
        // positions that are not clamped.
        GuiProbe.AssertRect(new Rect(390f, 195f, 500f, 370f), ConnectMenu.WindowRect(1280, 720));
        // This box is centred exactly: 640 - 75 = 565 and 360 - 15 = 345.
        GuiProbe.AssertRect(new Rect(565f, 345f, 150f, 30f), ConnectMenu.CenterBoxRect(1280, 720));
        // Halves rounded towards zero.
        GuiProbe.AssertRect(new Rect(-50f, -15f, 500f, 370f), ConnectMenu.WindowRect(401, 301));
    }
}
