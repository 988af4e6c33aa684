using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Frontend;

/// <summary>
/// What lies behind a front-end screen's controls: a full-screen picture (or nothing, over a 3D
/// view), and the game's title with a tagline in the free band above the screen's first control.
/// Drawn beneath every other GUI component, laid out again from the screen size in every pass.
/// </summary>
public sealed class FrontendBackdrop : Component
{
    /// <summary>GUI depth: higher draws lower, so this sits under the screen's own controls.</summary>
    public const int BackdropDepth = 1000;

    /// <summary>Scene data: stretched over the screen keeping its shape; null leaves the 3D view showing.</summary>
    public Texture? picture;
    /// <summary>
    /// Scene data: the key of the tagline in the text tables ("" for none), looked up in every
    /// pass: on the screen where the language is chosen, the tagline follows the choice at once.
    /// </summary>
    public string taglineKey = "";
    /// <summary>Scene data: the band for the title ends at H × this + <see cref="bandBottomOffset"/> pixels.</summary>
    public float bandBottomFraction = 0.5f;
    public float bandBottomOffset = -90f;
    /// <summary>Darkens the top of the screen behind the title, for a 3D view that may be bright.</summary>
    public bool shadeTop;

    private GuiStyle? _title;
    private GuiStyle? _tag;

    /// <summary>The band the title is centred in, pixels from the top-left of a w × h screen.</summary>
    public Rect TitleBand(float w, float h) => new(0f, 0f, w, MathF.Max(0f, h * bandBottomFraction + bandBottomOffset));

    protected override void OnGUI()
    {
        var gui = World.Gui;
        gui.Depth = BackdropDepth;
        float w = World.Screen.Width, h = World.Screen.Height;
        if (picture is not null) gui.DrawTexture(new Rect(0f, 0f, w, h), picture, ScaleMode.ScaleAndCrop);

        var band = TitleBand(w, h);
        if (band.Height < 40f) return;
        if (shadeTop)
        {
            var shade = gui.Color;
            gui.Color = new Color(1f, 1f, 1f, 0.55f);
            gui.DrawTexture(new Rect(0f, 0f, w, band.Height), FrontendTextures.PanelPlate, ScaleMode.StretchToFill);
            gui.Color = shade;
        }
        var size = (int)Math.Clamp(band.Height * 0.4f, 28f, 84f);
        _title ??= new GuiStyle { Font = FrontendSkins.TitleFont, Alignment = TextAnchor.MiddleCenter, Normal = { TextColor = FrontendPalette.BloodBright } };
        _tag ??= new GuiStyle { Font = FrontendSkins.TextFont, Alignment = TextAnchor.UpperCenter, Normal = { TextColor = FrontendPalette.BoneDim } };
        _title.FontSize = size;
        _tag.FontSize = Math.Max(16, size / 3);
        var texts = GameTexts.For(World.Prefs);
        var text = taglineKey.Length > 0 ? texts.Get(taglineKey) : "";
        var showTag = text.Length > 0 && band.Height > size * 2.2f;
        var block = showTag ? size * 1.2f + _tag.FontSize * 1.5f : size * 1.2f;
        var top = band.Y + (band.Height - block) / 2f;
        gui.Label(new Rect(0f, top, w, size * 1.2f), texts.Get(TextKeys.Brand.Name), _title);
        if (showTag) gui.Label(new Rect(0f, top + size * 1.2f, w, _tag.FontSize * 1.5f), text, _tag);
    }
}
