using Wobblepot.Content.Frontend;
using Wobblepot.Platform.Gui;

namespace Wobblepot.Content.Lobby;

/// <summary>
/// The lobby's skin: the game's dark panels with bone-white text. The "window" is a charred
/// plate with a worn red rim and its title on top; each listed room sits in a dark "box".
/// </summary>
public static class LobbySkin
{
    public const int FontSize = 16;
    /// <summary>Pixels above the window's contents, where its title sits.</summary>
    public const int TitleHeight = 30;

    public static GuiSkin Create()
    {
        var skin = GuiSkin.CreateDefault();
        skin.Name = "Lobby";
        skin.Font = FrontendSkins.TextFont;
        skin.FontSize = FontSize;

        var window = skin.Window;
        window.Normal.Background = FrontendTextures.PanelPlate;
        window.Normal.TextColor = FrontendPalette.Bone;
        window.Border = new RectOffset(FrontendTextures.PanelBorder, FrontendTextures.PanelBorder, FrontendTextures.PanelBorder, FrontendTextures.PanelBorder);
        window.Padding = new RectOffset(8, 8, TitleHeight, 8);
        window.FontSize = 20;
        window.Font = FrontendSkins.TitleFont;

        skin.Box.Normal.TextColor = FrontendPalette.Bone;
        // A listed room's row fits the list's width without a sideways scroll bar.
        skin.Box.Padding = new RectOffset(4, 4, 3, 3);
        skin.Box.Margin = new RectOffset(0, 0, 2, 2);
        skin.Label.Normal.TextColor = FrontendPalette.Bone;
        skin.Label.Margin = new RectOffset(2, 2, 4, 2);
        // A caption takes its own width, leaving the rest of its row to the field beside it.
        skin.Label.StretchWidth = false;
        skin.Label.WordWrap = false;
        skin.Label.Alignment = TextAnchor.MiddleLeft;
        skin.Button.Normal.TextColor = FrontendPalette.Bone;
        skin.Toggle.Normal.TextColor = FrontendPalette.Bone;
        skin.Toggle.OnNormal.TextColor = FrontendPalette.Bone;
        skin.TextField.Normal.TextColor = FrontendPalette.Bone;
        return skin;
    }
}
