using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Frontend;

/// <summary>
/// The main menu's way online: a plate beside the settings button, on the single-player screen
/// only, that opens the lobby. Drawn in the menu's own look.
/// </summary>
public sealed class OnlinePlate : Component
{
    /// <summary>The caption: the menu's own multiplayer text.</summary>
    public string online = "";

    /// <summary>Scene data: the menu whose screen decides whether the plate shows.</summary>
    public MainMenu menu = null!;
    /// <summary>Scene data: the plate's background and font (the menu's text buttons' own).</summary>
    public Texture? BtnBg;
    public GuiFont? Font;

    private GuiStyle? _style;

    /// <summary>The plate, pixels from the top-left of a w × h screen: left of the settings button, clear of the pictures above.</summary>
    public static Rect PlateRect(float w, float h) => new(w * 0.5f - 450f, h * 0.7f, 220f, 60f);

    protected override void Awake()
    {
        online = GameTexts.For(World.Prefs).Get(TextKeys.Menu.Multiplayer);
    }

    protected override void OnGUI()
    {
        if (!menu.singlePlayer || menu.isSettings) return;
        var gui = World.Gui;
        gui.Skin = menu.menuskin;
        _style ??= new GuiStyle
        {
            Font = Font,
            FontSize = MainMenu.FontSize,
            Alignment = TextAnchor.MiddleCenter,
            Normal = { Background = BtnBg, TextColor = Color.White },
        };
        if (gui.Button(PlateRect(World.Screen.Width, World.Screen.Height), online, _style))
            World.Scenes.LoadSceneAsync(SceneNames.Lobby);
    }
}
