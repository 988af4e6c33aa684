using Wobblepot.Game.Frontend;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Frontend;

/// <summary>The settings panel in the front end's look: its skin, the button plate, the text face and a white picture for the brightness strip.</summary>
public static class SettingsLooks
{
    private static readonly Lazy<Texture> White = new(() => new Texture("White", 1, 1, new byte[] { 255, 255, 255, 255 }));

    public static void Dress(SettingsPanel panel, MainMenu? menu)
    {
        panel.menu = menu;
        panel.skin = FrontendSkins.Create("Settings");
        panel.plate = FrontendTextures.ButtonPlate;
        panel.font = FrontendSkins.TextFont;
        panel.white = White.Value;
    }
}
