using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.RetainedUi;

/// <summary>A text element; the game sets <see cref="Text"/> and shows or hides its object.</summary>
public sealed class UiText : UiGraphic
{
    public string Text { get; set; } = "";

    /// <summary>Canvas units; scaled with the canvas.</summary>
    public int FontSize { get; set; } = 24;

    /// <summary>Null uses the backend's ordinary face.</summary>
    public GuiFont? Font { get; set; }
    public GuiFontStyle FontStyle { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool WordWrap { get; set; } = true;
    /// <summary>Read &lt;b&gt;, &lt;i&gt;, &lt;color&gt; and &lt;size&gt; tags.</summary>
    public bool RichText { get; set; } = true;
    /// <summary>A ring of this colour drawn round every letter, so the text reads on any background; null draws none.</summary>
    public Color? OutlineColor { get; set; }
    /// <summary>Thickness of the outline, canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;
    /// <summary>
    /// A soft shadow of this colour under the letters (and under the outline), so the text stands off
    /// a bright background where a thin ring alone does not; null draws none.
    /// </summary>
    public Color? ShadowColor { get; set; }
    /// <summary>Where the shadow falls, canvas units right and down.</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(2f, 3f);
    /// <summary>How far the shadow spreads round its place, canvas units: its soft edge.</summary>
    public float ShadowSpread { get; set; } = 6f;
}
