/*
 * Checks the main menu's texts, field layout, scream volume slider, buttons and Escape key. Most
 * tests open the menu scene in a fresh GameWorld, with any preference stored beforehand because
 * the menu reads it on opening, and then click or press keys and step frames. The first screen
 * leads to three maps, to the settings screen and back to the privacy screen; the slider lives on
 * the settings screen, so tests of it click (640, 534) first. The Texts table serves two tests,
 * one for the wording and one for the order of the fields, so the order of its rows matters.
 */
using System.Reflection;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Input;

namespace Wobblepot.Game.Tests.Frontend;

public class MainMenuTests
{
    private static MainMenu Menu(GameWorld g) => g.World.FindObjectsOfType<MainMenu>().Single();

    /// <summary>
    /// Each row holds a field name, its default text and its Spanish text. Rows follow the
    /// declaration order of the fields, and the order test splits them after the thirtieth,
    /// "scream"; a row added or moved before that point shifts the split.
    /// </summary>
    public static TheoryData<string, string, string> Texts() => new()
    {
        { "singleplayer", "单人游戏", "Un jugador" },
        { "multiplayer", "多人游戏", "Multijugador" },
        { "charactercustomization", "个性定制", "Customización del Personaje" },
        { "settings", "设置", "Opciones" },
        { "credits", "Quenvale", "Créditos" },
        { "quit", "退出", "Salir" },
        { "map", "Map", "Mapa" },
        { "totalcustards", "Total Custards", "Cantidad de Wobblepots" },
        { "startgame", "开始游戏", "Iniciar Juego" },
        { "originalmaps", "Original Maps", "Mapa Original" },
        { "back", "返回", "Volver" },
        { "logintotarnhollow", "Login To Tarnhollow Account", "Iniciar Sesión en Tarnhollow" },
        { "mainmenu", "主菜单", "Menú Principal" },
        { "custards", "Custards", "Wobblepots" },
        { "logout", "Log Out", "Cerrar Sesión" },
        { "resolution", "屏幕分辨率", "Resolución de Pantalla" },
        { "quality", "Quality", "Calidad" },
        { "createdby", "创建者：", "Creado Por: " },
        { "mappers", "地图", "Creadores de Mapa: " },
        { "assistantmappers", "菜单音乐：", "Música del Menú: " },
        { "website", "网址:", "Sitio Web: " },
        { "dirx9", "DirectX 9", "DirectX 9" },
        { "dirx11", "DirectX 11", "DirectX 11" },
        { "medium", "Medium", "Medio" },
        { "low", "Low", "Bajo" },
        { "togglefullscreen", "Toggle Fullscreen", "Pantalla Completa" },
        { "translation", "西班牙语翻译：", "Traducción en español por: " },
        { "thanks", "特别鸣谢：", "Agradecimientos Especiales: " },
        { "specialthanks", "特别鸣谢Grimbletots社区的帮助，做出这一款有趣，免费，惊悚的游戏",
            "Agradecemos especialmente a la comunidad de Grimbletots que ha ayudado a motivarnos para hacer juegos de terror gratis y divertidos para ustedes! :)" },
        { "scream", "尖叫音量", "Volumen de Grito:" },
        { "selectaserver", "Please Select A Server", "Por Favor Selecciona Un Servidor" },
        { "server", "服务器 #", "Servidor #" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Every_menu_text_is_the_default_text_until_the_spanish_index_replaces_it_at_creation(string field, string chinese, string spanish)
    {
        // The field is found by name at run time, so a renamed or non-public field gives null here
        // and fails the row.
        var info = typeof(MainMenu).GetField(field, BindingFlags.Public | BindingFlags.Instance)!;
        // A bare instance that never entered a scene shows the text set at construction, before
        // any stored index can replace it.
        Assert.Equal(chinese, info.GetValue(new MainMenu()));

        using var g = new GameWorld();
        g.Prefs.SetInt(PreferenceKeys.Language, 1);
        g.Open(SceneNames.Menu);
        Assert.Equal(spanish, info.GetValue(Menu(g)));
    }

    [Fact]
    public void The_fields_keep_their_declared_order_with_the_texts_between_the_flags_and_the_servers()
    {
        // GetFields promises no order, so the fields are sorted by metadata token, which follows
        // their declaration. DeclaredOnly keeps inherited fields out of the list.
        var names = typeof(MainMenu).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken).Select(f => f.Name).ToList();
        var texts = Texts().Select(row => (string)row[0]).ToList();
        var expected = new List<string> { "menuskin", "day", "dusk", "night", "isSettings", "isCredits", "singlePlayer", "multiPlayer2" };
        // Fields 1 to 30 of the table come first, then the one number, screamvolume, and then the
        // last two texts, selectaserver and server.
        expected.AddRange(texts.Take(30));
        expected.Add("screamvolume");
        expected.AddRange(texts.Skip(30));
        expected.AddRange(new[] { "Servers", "scrollPosition", "BtnBg", "Font" });
        Assert.Equal(expected, names);

        var server = new MainMenu.serverInfo();
        // The player counts are texts, not numbers, and a new entry has no server ID until one is
        // set.
        Assert.Equal((null, "-", "20"), (server.serverID, server.curPlayers, server.maxPlayers));
        var menu = new MainMenu();
        Assert.Equal((false, false, true, false), (menu.isSettings, menu.isCredits, menu.singlePlayer, menu.multiPlayer2));
    }

    [Fact]
    public void The_settings_screen_stores_the_scream_volume_in_every_gui_pass_starting_at_zero_on_an_empty_store()
    {
        // Counts writes per key, which the stored value alone could not show, since the same 0 is
        // written again and again.
        var prefs = new CountingPreferenceStore();
        using var g = new GameWorld(prefs);
        g.Open(SceneNames.Menu);
        Assert.Equal(0f, Menu(g).screamvolume);
        g.Step(10);
        // Ten frames on the first screen write nothing: the slider is stored only while the
        // settings screen is drawn.
        Assert.Equal(0, prefs.WritesOf(PreferenceKeys.ScreamVolume));

        g.Click(640, 534);
        // The click's draw pass already showed the settings screen: one write there.
        Assert.Equal(1, prefs.WritesOf(PreferenceKeys.ScreamVolume));
        Assert.True(prefs.HasKey(PreferenceKeys.ScreamVolume));
        Assert.Equal(0f, prefs.GetFloat(PreferenceKeys.ScreamVolume));

        // Untouched, the slider is still written in both passes of every frame.
        g.Step(20);
        // One write from the click plus 20 frames of two passes each gives 41.
        Assert.Equal(1 + 40, prefs.WritesOf(PreferenceKeys.ScreamVolume));
        Assert.Equal(0f, prefs.GetFloat(PreferenceKeys.ScreamVolume));

        // Back on the single-player screen the writes stop.
        g.Click(640, 606);
        // The count is taken after the click, so writes made during the click's own frame do not
        // matter; only growth afterwards would fail.
        var afterBack = prefs.WritesOf(PreferenceKeys.ScreamVolume);
        g.Step(10);
        Assert.Equal(afterBack, prefs.WritesOf(PreferenceKeys.ScreamVolume));
    }

    [Theory]
    [InlineData(-0.35f, -0.35f)]
    [InlineData(-0.7f, -0.7f)]
    // Outside the slider's range: the slider keeps it at its nearest end, and that is stored.
    [InlineData(0.5f, 0f)]
    [InlineData(-3f, -0.7f)]
    public void The_slider_starts_from_the_stored_volume_and_stores_what_it_shows(float stored, float shown)
    {
        using var g = new GameWorld();
        g.Prefs.SetFloat(PreferenceKeys.ScreamVolume, stored);
        g.Open(SceneNames.Menu);
        // On opening, the field holds the stored number as it is, even outside the range: 0.5
        // stays 0.5 until the settings screen first draws the slider, which brings it to 0.
        Assert.Equal(stored, Menu(g).screamvolume);
        g.Click(640, 534);
        g.Step();
        Assert.Equal(shown, g.Prefs.GetFloat(PreferenceKeys.ScreamVolume), 4);
        Assert.Equal(shown, Menu(g).screamvolume, 4);
    }

    /// <summary>
    /// Negative infinity also ends at 0, unlike the finite -3 above, which goes to the lower end,
    /// -0.7. Non-finite values are therefore replaced and not merely limited to the range.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_stored_volume_that_is_not_a_number_starts_the_slider_at_full_volume(float stored)
    {
        using var g = new GameWorld();
        g.Prefs.SetFloat(PreferenceKeys.ScreamVolume, stored);
        g.Open(SceneNames.Menu);
        g.Click(640, 534);
        g.Step();
        Assert.Equal(0f, Menu(g).screamvolume);
        Assert.Equal(0f, g.Prefs.GetFloat(PreferenceKeys.ScreamVolume));
    }

    /// <summary>
    /// Both targets lie ten pixels beyond the track, which runs from 490 to 790, so the drag must
    /// stop at the nearest end: -0.7 on the left, 0 on the right.
    /// </summary>
    [Theory]
    [InlineData(480f, -0.7f)]
    [InlineData(800f, 0f)]
    public void Dragging_the_slider_to_an_end_stores_that_end(float x, float expected)
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Menu);
        g.Click(640, 534);
        g.Step();
        // The track runs across x 490-790 at the middle of (490, 313, 300, 200).
        g.Input.MoveMouseTo(640, 413);
        // Press, move and release each get frames of their own, so the GUI sees a drag and not a
        // single jump.
        g.Input.PressMouse();
        g.Step();
        g.Input.MoveMouseTo(x, 413);
        g.Step(2);
        g.Input.ReleaseMouse();
        g.Step();
        Assert.Equal(expected, g.Prefs.GetFloat(PreferenceKeys.ScreamVolume), 4);
    }

    /// <summary>
    /// The map buttons keep a fixed offset from the screen centre: day starts at (W/2 - 600, H/2 -
    /// 200), so (40, 160) and (360, 340). Back starts at 0.8 of the height: 576 at 720 and 864 at
    /// 1080. Points lie half a pixel to either side of an edge, and y 570 falls in the gap between
    /// settings, ending at 564, and back.
    /// </summary>
    public static TheoryData<int, int, float, float, string> Presses() => new()
    {
        // At 1280x720: back (580, 576, 120, 60), settings (580, 504, 120, 60), day (40, 160, 300, 300),
        // dusk (490, 160, 300, 300), night (940, 160, 300, 300).
        { 1280, 720, 580.5f, 576.5f, "back" },
        { 1280, 720, 699.5f, 635.5f, "back" },
        { 1280, 720, 579.5f, 600f, "none" },
        { 1280, 720, 640f, 636.5f, "none" },
        { 1280, 720, 640f, 504.5f, "settings" },
        { 1280, 720, 640f, 503.5f, "none" },
        { 1280, 720, 640f, 570f, "none" },
        { 1280, 720, 40.5f, 160.5f, "day" },
        { 1280, 720, 339.5f, 459.5f, "day" },
        { 1280, 720, 39.5f, 300f, "none" },
        { 1280, 720, 200f, 460.5f, "none" },
        { 1280, 720, 490.5f, 300f, "dusk" },
        { 1280, 720, 640f, 159.5f, "none" },
        { 1280, 720, 1239.5f, 459.5f, "night" },
        { 1280, 720, 1240.5f, 300f, "none" },
        // At 1920x1080 everything moves with the screen: day (360, 340, 300, 300), back (900, 864, 120, 60).
        { 1920, 1080, 360.5f, 340.5f, "day" },
        { 1920, 1080, 359.5f, 400f, "none" },
        { 1920, 1080, 1559.5f, 639.5f, "night" },
        { 1920, 1080, 1259.5f, 400f, "none" },
        { 1920, 1080, 960f, 864.5f, "back" },
        { 1920, 1080, 960f, 863.5f, "none" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_single_player_button_answers_inside_its_rectangle(int width, int height, float x, float y, string expected)
    {
        using var g = new GameWorld(width: width, height: height);
        g.Open(SceneNames.Menu);
        var menu = Menu(g);
        var loaded = new List<string>();
        // Subscribed after the menu has opened, so the list holds only scenes that the click
        // brought in.
        g.World.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        g.Click(x, y);
        // Background loads finish two frames after they are asked for; stop at the first scene that arrives.
        for (var i = 0; i < 4 && loaded.Count == 0; i++) g.Step();
        // Turns what happened into one word to compare. Both back and the maps load a scene, told
        // apart by its name; the stored map ID then indexes day, dusk and night as 0, 1 and 2.
        // Settings loads nothing and shows only in the menu's flags. An unexpected scene is named
        // in the failure message.
        var outcome =
            loaded.FirstOrDefault() == SceneNames.Privacy ? "back" :
            loaded.FirstOrDefault() == SceneNames.SinglePlayer ? new[] { "day", "dusk", "night" }[g.Prefs.GetInt(PreferenceKeys.MapId)] :
            loaded.Count == 0 && menu is { isSettings: true, singlePlayer: false } ? "settings" :
            loaded.Count == 0 ? "none" : "loaded " + string.Join(", ", loaded);
        Assert.Equal(expected, outcome);
        if (expected == "none") Assert.False(g.Prefs.HasKey(PreferenceKeys.MapId));
        // The menu never shows an advert of its own.
        Assert.Equal(0, g.Publisher.InterstitialCount);
    }

    [Fact]
    public void The_menu_frees_and_shows_the_cursor_when_it_opens()
    {
        using var g = new GameWorld();
        // Starts from the opposite state, locked and hidden, so the checks below can pass only if
        // opening the menu changed both.
        g.World.Screen.CursorLocked = true;
        g.World.Screen.CursorVisible = false;
        g.Open(SceneNames.Menu);
        Assert.False(g.World.Screen.CursorLocked);
        Assert.True(g.World.Screen.CursorVisible);
    }

    [Fact]
    public void Escape_on_the_settings_screen_goes_back_to_the_first_screen_as_its_back_button_does()
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Menu);
        g.Click(640, 534);
        Assert.True(Menu(g).isSettings);
        g.Step();
        g.Tap(Key.Escape);
        // Five frames would be enough for a background load to arrive, so still being in the menu
        // shows that Escape only switched screens.
        g.Step(5);
        Assert.Equal(SceneNames.Menu, g.SceneName);
        Assert.Equal((true, false), (Menu(g).singlePlayer, Menu(g).isSettings));
        Assert.False(g.World.Scenes.HasPendingLoads);
        Assert.Empty(g.Publisher.Calls);
    }

    [Fact]
    public void Escape_on_the_first_screen_is_its_back_button_to_the_privacy_screen()
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Menu);
        g.Step();
        g.Tap(Key.Escape);
        // Escape depends on the screen showing: here it asks for a scene load, which takes some
        // frames, so the test waits for the name to change.
        g.StepUntil(() => g.SceneName == SceneNames.Privacy, what: "the privacy screen");
        Assert.Empty(g.Publisher.Calls);
    }
}
