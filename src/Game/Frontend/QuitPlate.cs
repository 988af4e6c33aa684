using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Frontend;

/// <summary>
/// A "quit" plate on the main menu's first screen, to the right of its back button and clear of
/// every rectangle the menu draws: it stores the settings at once and closes the game. Drawn in
/// the menu's own text style with the menu's own caption for quitting (the text tables' "menu.quit"). Closing
/// the window still quits as before.
/// </summary>
public sealed class QuitPlate : Component
{
    /// <summary>Scene data: the menu whose screen, caption and look the plate follows.</summary>
    public MainMenu? menu;

    /// <summary>Pixels from the top-left of a w × h screen.</summary>
    public static Rect PlateRect(float w, float h) => new(w * 0.5f + 230f, h * 0.8f, 220f, 60f);

    protected override void OnGUI()
    {
        if (menu is null || !menu.singlePlayer || menu.isSettings) return;
        var gui = World.Gui;
        float w = World.Screen.Width, h = World.Screen.Height;
        var style = new GuiStyle
        {
            Font = menu.Font,
            FontSize = MainMenu.FontSize,
            Alignment = TextAnchor.MiddleCenter,
        };
        style.Normal.Background = menu.BtnBg;
        style.Normal.TextColor = Color.White;
        gui.Skin = menu.menuskin;
        if (gui.Button(PlateRect(w, h), menu.quit, style)) Quit();
    }

    public void Quit()
    {
        World.Log.Debug("Quit from the main menu.");
        World.Prefs.Save();
        World.RequestQuit();
    }
}
