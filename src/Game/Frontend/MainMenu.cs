using System.Numerics;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Frontend;

/// <summary>
/// The main menu. Its single-player screen offers a picture button per time of day (day, dusk,
/// night), each storing its choice under "mapID" and loading the single-player start, a back
/// button to the privacy screen and a settings button. The settings screen holds the scream
/// volume slider. The menu keeps a full set of texts taken from the text tables, of which it
/// draws only the settings, back and scream captions.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>A server entry; nothing in the game reads or writes these.</summary>
#pragma warning disable IDE1006 // the game's own name for it
    public sealed record serverInfo
#pragma warning restore IDE1006
    {
        public string? serverID;
        public string curPlayers = "-";
        public string maxPlayers = "20";
    }

    /// <summary>Pixels, for every text of the menu.</summary>
    public const int FontSize = 30;
    /// <summary>Left and right ends of the scream volume slider: an offset added to every scream's volume.</summary>
    public const float ScreamVolumeLeft = ScreamVolumeSetting.Quietest, ScreamVolumeRight = ScreamVolumeSetting.Loudest;

    /// <summary>Scene data: the skin made current in every pass; its button style frames the pictures, its slider styles draw the slider.</summary>
    public GuiSkin? menuskin;
    /// <summary>Scene data: pictures of the time-of-day buttons.</summary>
    public Texture? day;
    public Texture? dusk;
    public Texture? night;
    public bool isSettings;
    /// <summary>Cleared by both back buttons and the settings button; never read.</summary>
    public bool isCredits;
    public bool singlePlayer = true;
    /// <summary>Not used.</summary>
    public bool multiPlayer2;

    public string singleplayer = "";
    public string multiplayer = "";
    public string charactercustomization = "";
    public string settings = "";
    public string credits = "";
    public string quit = "";
    public string map = "";
    public string totalcustards = "";
    public string startgame = "";
    public string originalmaps = "";
    public string back = "";
    public string logintotarnhollow = "";
    public string mainmenu = "";
    public string custards = "";
    public string logout = "";
    public string resolution = "";
    public string quality = "";
    public string createdby = "";
    public string mappers = "";
    public string assistantmappers = "";
    public string website = "";
    public string dirx9 = "";
    public string dirx11 = "";
    public string medium = "";
    public string low = "";
    public string togglefullscreen = "";
    public string translation = "";
    public string thanks = "";
    public string specialthanks = "";
    public string scream = "";

    /// <summary>The slider's value; read from "ScreamVolume" at creation.</summary>
    public float screamvolume;

    public string selectaserver = "";
    public string server = "";

    /// <summary>Scene data; not used.</summary>
    public List<serverInfo> Servers = new();
    /// <summary>Scene data; not used.</summary>
    public Vector2 scrollPosition = Vector2.Zero;
    /// <summary>Scene data: background of the text buttons, the box and the label.</summary>
    public Texture? BtnBg;
    /// <summary>Scene data: font of the menu's text style.</summary>
    public GuiFont? Font;

    public MainMenu() => UseTexts(GameTexts.For(TextLanguage.Chinese));

    // Rectangles, pixels from the top-left of a w × h screen, as the menu lays them out in every pass.
    public static Rect BackButtonRect(float w, float h) => new(w * 0.5f - 60f, h * 0.8f, 120f, 60f);
    public static Rect SettingsButtonRect(float w, float h) => new(w * 0.5f - 60f, h * 0.7f, 120f, 60f);
    public static Rect DayButtonRect(float w, float h) => new(w * 0.5f - 600f, h * 0.5f - 200f, 300f, 300f);
    public static Rect DuskButtonRect(float w, float h) => new(w * 0.5f - 150f, h * 0.5f - 200f, 300f, 300f);
    public static Rect NightButtonRect(float w, float h) => new(w * 0.5f + 300f, h * 0.5f - 200f, 300f, 300f);
    public static Rect SettingsBoxRect(float w, float h) => new(w * 0.5f - 200f, h * 0.5f - 200f, 400f, 380f);
    public static Rect ScreamLabelRect(float w, float h) => new(w * 0.5f - 75f, h * 0.5f, 150f, 23f);
    public static Rect ScreamSliderRect(float w, float h) => new(w * 0.5f - 150f, h * 0.5f - 47f, 300f, 200f);

    protected override void Awake()
    {
        World.Screen.CursorLocked = false;
        World.Screen.CursorVisible = true;
        UseTexts(GameTexts.For(World.Prefs));
        screamvolume = ScreamVolumeSetting.ForSlider(World.Prefs);
    }

    /// <summary>Every menu text from one table: the default set at construction, the stored language's at creation.</summary>
    private void UseTexts(TextTable texts)
    {
        singleplayer = texts.Get(TextKeys.Menu.Singleplayer);
        multiplayer = texts.Get(TextKeys.Menu.Multiplayer);
        charactercustomization = texts.Get(TextKeys.Menu.Charactercustomization);
        settings = texts.Get(TextKeys.Menu.Settings);
        credits = texts.Get(TextKeys.Menu.Credits);
        quit = texts.Get(TextKeys.Menu.Quit);
        map = texts.Get(TextKeys.Menu.Map);
        totalcustards = texts.Get(TextKeys.Menu.Totalcustards);
        startgame = texts.Get(TextKeys.Menu.Startgame);
        originalmaps = texts.Get(TextKeys.Menu.Originalmaps);
        back = texts.Get(TextKeys.Menu.Back);
        logintotarnhollow = texts.Get(TextKeys.Menu.Logintotarnhollow);
        mainmenu = texts.Get(TextKeys.Menu.Mainmenu);
        custards = texts.Get(TextKeys.Menu.Custards);
        logout = texts.Get(TextKeys.Menu.Logout);
        resolution = texts.Get(TextKeys.Menu.Resolution);
        quality = texts.Get(TextKeys.Menu.Quality);
        createdby = texts.Get(TextKeys.Menu.Createdby);
        mappers = texts.Get(TextKeys.Menu.Mappers);
        assistantmappers = texts.Get(TextKeys.Menu.Assistantmappers);
        website = texts.Get(TextKeys.Menu.Website);
        dirx9 = texts.Get(TextKeys.Menu.Dirx9);
        dirx11 = texts.Get(TextKeys.Menu.Dirx11);
        medium = texts.Get(TextKeys.Menu.Medium);
        low = texts.Get(TextKeys.Menu.Low);
        togglefullscreen = texts.Get(TextKeys.Menu.Togglefullscreen);
        translation = texts.Get(TextKeys.Menu.Translation);
        thanks = texts.Get(TextKeys.Menu.Thanks);
        specialthanks = texts.Get(TextKeys.Menu.Specialthanks);
        scream = texts.Get(TextKeys.Menu.Scream);
        selectaserver = texts.Get(TextKeys.Menu.Selectaserver);
        server = texts.Get(TextKeys.Menu.Server);
    }

    /// <summary>Does nothing.</summary>
    public void ShowAd() { }

    protected override void OnGUI()
    {
        var gui = World.Gui;
        float w = World.Screen.Width, h = World.Screen.Height;

        var style = new GuiStyle
        {
            Font = Font,
            FontSize = FontSize,
            Alignment = TextAnchor.MiddleCenter,
            Padding = PlateCaption.Padding(),
        };
        style.Normal.Background = BtnBg;
        style.Normal.TextColor = Color.White;
        gui.Skin = menuskin;

        if (singlePlayer)
        {
            gui.WayBack();
            if (gui.Button(BackButtonRect(w, h), back, style))
            {
                isSettings = false;
                isCredits = false;
                World.Scenes.LoadSceneAsync(SceneNames.Privacy);
            }
            if (gui.Button(SettingsButtonRect(w, h), settings, style))
            {
                isSettings = true;
                isCredits = false;
                singlePlayer = false;
            }
            gui.MainAction();
            if (gui.Button(DayButtonRect(w, h), day)) PlayMap(0);
            if (gui.Button(DuskButtonRect(w, h), dusk)) PlayMap(1);
            if (gui.Button(NightButtonRect(w, h), night)) PlayMap(2);
        }

        // Tested after the single-player screen, so the pass that presses settings already draws it.
        if (isSettings)
        {
            gui.WayBack();
            if (gui.Button(BackButtonRect(w, h), back, style))
            {
                isSettings = false;
                isCredits = false;
                singlePlayer = true;
            }
            style.Alignment = TextAnchor.UpperCenter;
            gui.Box(SettingsBoxRect(w, h), settings, style);
            gui.Label(ScreamLabelRect(w, h), scream, style);
            var skin = gui.Skin;
            screamvolume = gui.HorizontalSlider(ScreamSliderRect(w, h), screamvolume, ScreamVolumeLeft, ScreamVolumeRight,
                skin.HorizontalSlider, skin.HorizontalSliderThumb);
            ScreamVolumeSetting.Write(World.Prefs, screamvolume);
        }
    }

    /// <summary>Stores the time of day (0 day, 1 dusk, 2 night) before the single-player start loads, so the map reads it.</summary>
    private void PlayMap(int mapId)
    {
        GameSettings.MapId.Write(World.Prefs, mapId);
        World.Scenes.LoadSceneAsync(SceneNames.SinglePlayer);
    }
}
