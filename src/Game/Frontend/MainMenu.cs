using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Frontend;

/// <summary>
/// The main menu. Its single-player screen offers a picture button per time of day (day, dusk,
/// night), each storing its choice under "mapID" and loading the single-player start, a back
/// button to the privacy screen and a settings button. The settings screen holds the scream
/// volume slider. The menu keeps a full table of texts in both languages, of which it draws
/// only the settings, back and scream captions.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>A server entry; nothing in the game reads or writes these.</summary>
    public sealed record serverInfo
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

    public string singleplayer = "单人游戏";
    public string multiplayer = "多人游戏";
    public string charactercustomization = "个性定制";
    public string settings = "设置";
    public string credits = "Quenvale";
    public string quit = "退出";
    public string map = "Map";
    public string totalcustards = "Total Custards";
    public string startgame = "开始游戏";
    public string originalmaps = "Original Maps";
    public string back = "返回";
    public string logintotarnhollow = "Login To Tarnhollow Account";
    public string mainmenu = "主菜单";
    public string custards = "Custards";
    public string logout = "Log Out";
    public string resolution = "屏幕分辨率";
    public string quality = "Quality";
    public string createdby = "创建者：";
    public string mappers = "地图";
    public string assistantmappers = "菜单音乐：";
    public string website = "网址:";
    public string dirx9 = "DirectX 9";
    public string dirx11 = "DirectX 11";
    public string medium = "Medium";
    public string low = "Low";
    public string togglefullscreen = "Toggle Fullscreen";
    public string translation = "西班牙语翻译：";
    public string thanks = "特别鸣谢：";
    public string specialthanks = "特别鸣谢Grimbletots社区的帮助，做出这一款有趣，免费，惊悚的游戏";
    public string scream = "尖叫音量";

    /// <summary>The slider's value; read from "ScreamVolume" at creation.</summary>
    public float screamvolume;

    public string selectaserver = "Please Select A Server";
    public string server = "服务器 #";

    /// <summary>Scene data; not used.</summary>
    public List<serverInfo> Servers = new();
    /// <summary>Scene data; not used.</summary>
    public Vector2 scrollPosition = Vector2.Zero;
    /// <summary>Scene data: background of the text buttons, the box and the label.</summary>
    public Texture? BtnBg;
    /// <summary>Scene data: font of the menu's text style.</summary>
    public GuiFont? Font;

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
        if (GameLanguage.IsSpanish(World.Prefs)) UseSpanishTexts();
        screamvolume = ScreamVolumeSetting.ForSlider(World.Prefs);
    }

    private void UseSpanishTexts()
    {
        singleplayer = "Un jugador";
        multiplayer = "Multijugador";
        charactercustomization = "Customización del Personaje";
        settings = "Opciones";
        credits = "Créditos";
        quit = "Salir";
        map = "Mapa";
        totalcustards = "Cantidad de Wobblepots";
        startgame = "Iniciar Juego";
        originalmaps = "Mapa Original";
        back = "Volver";
        logintotarnhollow = "Iniciar Sesión en Tarnhollow";
        mainmenu = "Menú Principal";
        custards = "Wobblepots";
        logout = "Cerrar Sesión";
        resolution = "Resolución de Pantalla";
        quality = "Calidad";
        createdby = "Creado Por: ";
        mappers = "Creadores de Mapa: ";
        assistantmappers = "Música del Menú: ";
        website = "Sitio Web: ";
        dirx9 = "DirectX 9";
        dirx11 = "DirectX 11";
        medium = "Medio";
        low = "Bajo";
        togglefullscreen = "Pantalla Completa";
        translation = "Traducción en español por: ";
        thanks = "Agradecimientos Especiales: ";
        specialthanks = "Agradecemos especialmente a la comunidad de Grimbletots que ha ayudado a motivarnos para hacer juegos de terror gratis y divertidos para ustedes! :)";
        scream = "Volumen de Grito:";
        selectaserver = "Por Favor Selecciona Un Servidor";
        server = "Servidor #";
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
            World.Prefs.SetFloat(PreferenceKeys.ScreamVolume, screamvolume);
        }
    }

    /// <summary>Stores the time of day (0 day, 1 dusk, 2 night) before the single-player start loads, so the map reads it.</summary>
    private void PlayMap(int mapId)
    {
        World.Prefs.SetInt(PreferenceKeys.MapId, mapId);
        World.Scenes.LoadSceneAsync(SceneNames.SinglePlayer);
    }
}
