using Wobblepot.Game.Frontend;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Rooms;

public sealed partial class ConnectMenu
{
    /// <summary>The tint of the chosen option on the create-room screen.</summary>
    public static readonly Color Chosen = new(1f, 0f, 0f, 1f);

    // Rectangles, pixels from the top-left of a w × h screen (halves rounded towards zero).
    public static Rect MainMenuButtonRect() => new(0f, 0f, 120f, 60f);
    public static Rect WindowRect(int w, int h) => new(w / 2 - 250, h / 2 - 165, 500f, 370f);
    public static Rect CenterBoxRect(int w, int h) => new(w / 2 - 75, h / 2 - 15, 150f, 30f);
    /// <summary>Under the window: how the connection stands, then what last went wrong.</summary>
    public static Rect ConnectionLineRect(int w, int h) => new(w / 2 - 250, h / 2 + 210, 500f, 26f);
    public static Rect TroubleRect(int w, int h) => new(w / 2 - 250, h / 2 + 238, 500f, 84f);

    /// <summary>The colour of the line that says what went wrong: a warm yellow that reads on the lobby's dark backdrop.</summary>
    public static readonly Color TroubleColor = new(1f, 0.85f, 0.35f, 1f);

    private GuiStyle? _statusStyle, _troubleStyle;

    protected override void OnGUI()
    {
        var gui = World.Gui;
        int w = World.Screen.Width, h = World.Screen.Height;
        gui.Skin = guiSKin;
        // The create screen's way back is its own (to the lobby).
        if (!createRoom) gui.WayBack();
        if (gui.Button(MainMenuButtonRect(), mainmenu)) World.Scenes.LoadSceneAsync(SceneNames.Menu);

        gui.Color = Color.White;
        gui.Depth = -2;
        var connected = Rooms.IsConnected;
        gui.Enabled = connected;

        var layout = gui.Layout;
        layout.BeginArea(WindowRect(w, h), lobby, gui.Skin.Window);
        ShowConnectMenu();
        layout.EndArea();

        if (!connected)
        {
            gui.Color = Color.White;
            gui.Box(CenterBoxRect(w, h), connecting);
        }
        ShowConnectionAndTrouble(w, h);
        FadeScreen();
    }

    // Drawn whatever the state of the controls: it is there to be read when nothing else works.
    private void ShowConnectionAndTrouble(int w, int h)
    {
        var gui = World.Gui;
        var enabled = gui.Enabled;
        gui.Enabled = true;
        gui.Color = Color.White;
        _statusStyle ??= new GuiStyle(gui.Skin.Label) { FontSize = 18, Alignment = TextAnchor.MiddleCenter };
        _troubleStyle ??= new GuiStyle(gui.Skin.Box) { FontSize = 18, WordWrap = true, Alignment = TextAnchor.MiddleCenter };
        _troubleStyle.Normal.TextColor = TroubleColor;
        gui.Label(ConnectionLineRect(w, h), ConnectionLine(), _statusStyle);
        if (TroubleShownHere) gui.Box(TroubleRect(w, h), _troubleText!, _troubleStyle);
        gui.Enabled = enabled;
    }

    /// <summary>The inside of the lobby window: the create-room screen or the lobby screen.</summary>
    public void ShowConnectMenu()
    {
        var layout = World.Gui.Layout;
        layout.Space(10f);
        layout.BeginVertical();
        // Tested once per pass: a button that flips createRoom finishes its own screen, and the
        // other one appears from the next pass.
        if (createRoom) ShowCreateRoom();
        else ShowLobby();
        layout.EndVertical();
        // Names never carry ">": it would close the markup of a name label.
        playerName = playerName.Replace(">", "");
        // Both screens edit this name, so it is cleaned after whichever was drawn: "a>b" becomes
        // "ab" before the next pass.
        newRoomName = newRoomName.Replace(">", "");
    }

    // The room list's columns, pixels: name, map, mode, players, then the join button.
    private const float RoomColumn = 92f, MapColumn = 118f, ModeColumn = 72f, PlayersColumn = 70f, JoinColumn = 80f;
    private const float HeaderIndent = 6f;

    // A room whose players are all caught shows that instead of its mode: its match is as good as over.
    private string ModeOf(Network.RoomInfo room) =>
        room.GetProperty(RoomProtocol.InPlayListKey) is not null ? OnlineTexts.InPlay(World.Prefs)
        : room.GetProperty(RoomProtocol.GameModeKey) == RoomProtocol.VersusGameMode ? OnlineTexts.VersusMode(World.Prefs)
        : OnlineTexts.CoopMode(World.Prefs);

    private void ShowLobby()
    {
        var gui = World.Gui;
        var layout = gui.Layout;
        var prefs = World.Prefs;
        scroll = layout.BeginScrollView(scroll, GuiLayout.Width(480f), GuiLayout.Height(225f));
        ShowUnlistedLine();
        if (allRooms.Length == 0)
        {
            layout.Label(noroomscreated);
        }
        else
        {
            // The columns' headers, over the rows (the box pads its labels in a little; so do they).
            layout.BeginHorizontal();
            layout.Space(HeaderIndent);
            layout.Label(OnlineTexts.RoomHeader(prefs), GuiLayout.Width(RoomColumn));
            layout.Label(OnlineTexts.MapHeader(prefs), GuiLayout.Width(MapColumn));
            layout.Label(OnlineTexts.ModeHeader(prefs), GuiLayout.Width(ModeColumn));
            layout.Label(OnlineTexts.PlayersHeader(prefs), GuiLayout.Width(PlayersColumn));
            layout.EndHorizontal();
            foreach (var room in allRooms)
            {
                layout.BeginHorizontal(gui.Skin.Box);
                layout.Label(room.Name, GuiLayout.Width(RoomColumn));
                layout.Label(ShownMapName(room.GetProperty(RoomProtocol.MapNameKey)), GuiLayout.Width(MapColumn));
                layout.Label(ModeOf(room), GuiLayout.Width(ModeColumn));
                layout.Label(room.PlayerCount + "/" + room.MaxPlayers, GuiLayout.Width(PlayersColumn));
                layout.FlexibleSpace();
                if (!room.IsOpen) layout.Label(OnlineTexts.Closed(prefs), GuiLayout.Width(JoinColumn));
                else if (layout.Button(joinroom, GuiLayout.Width(JoinColumn), GuiLayout.Height(40f))) JoinRoom(room.Name);
                layout.EndHorizontal();
            }
        }
        layout.EndScrollView();
        layout.Space(5f);

        layout.BeginHorizontal();
        layout.Label(playername);
        playerName = layout.TextField(playerName, PlayerNameMaxLength, GuiLayout.Height(25f));
        layout.EndHorizontal();

        layout.BeginHorizontal();
        layout.Label(privateroomName);
        newRoomName = layout.TextField(newRoomName, RoomNameMaxLength, GuiLayout.Height(25f));
        if (layout.Button(joinroom, GuiLayout.Width(100f))) JoinRoom(null);
        layout.EndHorizontal();

        layout.FlexibleSpace();
        layout.BeginHorizontal();
        layout.FlexibleSpace();
        gui.MainAction();
        if (layout.Button(createroom, GuiLayout.Width(130f), GuiLayout.Height(25f)))
        {
            ShowCreateScreen(true);
            CheckPlayerNameAndRoom();
            GameSettings.PlayerName.Write(World.Prefs, playerName);
        }
        layout.EndHorizontal();
    }

    // The create screen's captions are 130 pixels wide; a longer caption (the Spanish ones) wraps
    // onto a second line instead of running under the control beside it.
    private GuiStyle? _caption;
    private GuiSkin? _captionSkin;

    /// <summary>
    /// Builds the wrapping style on first use and again when a different skin object comes in, so
    /// passes with the same skin reuse it. Word wrap is set on a separate style, leaving the skin's
    /// other labels alone.
    /// </summary>
    private GuiStyle Caption(GuiSkin skin)
    {
        if (_caption is null || !ReferenceEquals(_captionSkin, skin))
        {
            _caption = new GuiStyle(skin.Label) { WordWrap = true };
            _captionSkin = skin;
        }
        return _caption;
    }

    private void ShowCreateRoom()
    {
        var gui = World.Gui;
        var layout = gui.Layout;
        var caption = Caption(gui.Skin);

        layout.BeginHorizontal();
        layout.Label(roomname, caption, GuiLayout.Width(130f));
        newRoomName = layout.TextField(newRoomName, RoomNameMaxLength, GuiLayout.Height(25f));
        layout.EndHorizontal();
        layout.Space(5f);

        layout.BeginHorizontal();
        layout.Label(custardamount, caption, GuiLayout.Width(130f));
        foreach (var amount in maxPlayersOptions)
        {
            gui.Color = amount == maxPlayers ? Chosen : Color.White;
            if (layout.Button(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), GuiLayout.Width(30f), GuiLayout.Height(25f)))
                maxPlayers = amount;
        }
        gui.Color = Color.White;
        privatematch = layout.Toggle(privatematch, privateword);
        layout.EndHorizontal();
        layout.Space(5f);

        layout.BeginHorizontal();
        layout.Label(_gameModeLabel, caption, GuiLayout.Width(130f));
        gui.Color = gameMode == RoomProtocol.CoopGameMode ? Chosen : Color.White;
        if (layout.Button(teamdeathmatch, GuiLayout.Width(140f), GuiLayout.Height(25f))) gameMode = RoomProtocol.CoopGameMode;
        gui.Color = gameMode == RoomProtocol.VersusGameMode ? Chosen : Color.White;
        if (!hidedeathmatch && layout.Button(deathmatch, GuiLayout.Width(140f), GuiLayout.Height(25f))) gameMode = RoomProtocol.VersusGameMode;
        layout.EndHorizontal();
        gui.Color = Color.White;
        layout.Space(5f);

        layout.BeginHorizontal();
        mapScroll = layout.BeginScrollView(mapScroll, false, true, GuiLayout.Width(240f), GuiLayout.Height(160f));
        for (var i = 0; i < allMaps.Count; i++)
        {
            gui.Color = i == selectedMap ? Chosen : Color.White;
            if (layout.Button(ShownMapName(allMaps[i].mapName), GuiLayout.Height(47f))) selectedMap = i;
        }
        layout.EndScrollView();
        gui.Color = Color.White;
        layout.Space(10f);
        var preview = allMaps[selectedMap].mapPreview;
        if (preview is not null) gui.DrawTexture(layout.GetRect(230f, 160f, GuiLayout.Width(230f), GuiLayout.Height(160f)), preview, ScaleMode.ScaleAndCrop);
        layout.EndHorizontal();

        layout.FlexibleSpace();
        layout.BeginHorizontal();
        gui.WayBack();
        if (layout.Button(returntolobby, GuiLayout.Width(160f), GuiLayout.Height(25f))) ShowCreateScreen(false);
        layout.FlexibleSpace();
        gui.MainAction();
        if (layout.Button(play, GuiLayout.Width(130f), GuiLayout.Height(25f))) CreateRoomNow();
        layout.EndHorizontal();
    }

    /// <summary>The loading overlay: the black picture fades in over everything while the joining flag is on.</summary>
    public void FadeScreen()
    {
        // With the flag off nothing is drawn and fadeValue stays as it is; this method only ever
        // raises it.
        if (!connectingToRoom) return;
        var gui = World.Gui;
        int w = World.Screen.Width, h = World.Screen.Height;
        // Once a frame (the draw pass), so the fade takes its time whatever the number of passes.
        if (gui.Pass == GuiPass.Repaint) fadeValue = Math.Clamp(fadeValue + World.Time.DeltaTime * FadeSpeed, 0f, 1f);
        // fadeValue serves as the picture's opacity, going from 0 to 1 in 1 / FadeSpeed seconds.
        // The colour returns to white before the label, so the loading text is fully visible from
        // the start.
        gui.Color = new Color(1f, 1f, 1f, fadeValue);
        gui.DrawTexture(new Rect(0f, 0f, w, h), blackScreen);
        gui.Color = Color.White;
        gui.Label(CenterBoxRect(w, h), loading);
    }
}
