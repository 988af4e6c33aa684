using Wobblepot.Platform.Gui;

namespace Wobblepot.Content.Frontend;

/// <summary>
/// The front end's GUI skin and fonts: bone-white text, buttons framed in worn red that glow
/// brighter under the mouse, a dark grooved slider with a bone knob.
/// </summary>
public static class FrontendSkins
{
    /// <summary>The screens' text face; the backend falls back to a Chinese face where needed.</summary>
    public static readonly GuiFont TextFont = new("serif");
    public static readonly GuiFont TitleFont = new("serif", Bold: true);

    /// <summary>A fresh skin for one scene, so a screen may change its styles without touching another's.</summary>
    public static GuiSkin Create(string name)
    {
        var skin = GuiSkin.CreateDefault();
        skin.Name = name;
        skin.Font = TextFont;
        skin.FontSize = 24;

        // Picture buttons: the picture sits inside the frame's rim.
        var button = skin.Button;
        button.Font = TextFont;
        button.Alignment = TextAnchor.MiddleCenter;
        button.Normal.Background = FrontendTextures.Frame;
        button.Normal.TextColor = FrontendPalette.Bone;
        button.Hover.Background = FrontendTextures.FrameHover;
        button.Hover.TextColor = FrontendPalette.Bone;
        button.Active.Background = FrontendTextures.FramePressed;
        button.Active.TextColor = FrontendPalette.BloodBright;
        button.Border = new RectOffset(FrontendTextures.FrameBorder, FrontendTextures.FrameBorder, FrontendTextures.FrameBorder, FrontendTextures.FrameBorder);
        button.Padding = new RectOffset(8, 8, 8, 8);

        skin.Box.Normal.Background = FrontendTextures.PanelPlate;
        skin.Box.Normal.TextColor = FrontendPalette.Bone;
        skin.Box.Border = new RectOffset(FrontendTextures.PanelBorder, FrontendTextures.PanelBorder, FrontendTextures.PanelBorder, FrontendTextures.PanelBorder);
        skin.Label.Normal.TextColor = FrontendPalette.Bone;

        skin.HorizontalSlider.Normal.Background = FrontendTextures.SliderTrack;
        skin.HorizontalSlider.Border = new RectOffset(4, 4, 4, 4);
        skin.HorizontalSlider.FixedHeight = 14;
        skin.HorizontalSliderThumb.Normal.Background = FrontendTextures.SliderThumb;
        skin.HorizontalSliderThumb.Hover.Background = FrontendTextures.SliderThumbHover;
        skin.HorizontalSliderThumb.Active.Background = FrontendTextures.SliderThumbHover;
        skin.HorizontalSliderThumb.Border = new RectOffset();
        skin.HorizontalSliderThumb.FixedWidth = 20;
        skin.HorizontalSliderThumb.FixedHeight = 26;
        return skin;
    }
}
