using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Content.Showcase;

/// <summary>
/// The showcase's on-screen texts, drawn with the immediate-mode GUI on a dark panel in the
/// top-left corner: a Chinese line and a Spanish line with its accents and inverted mark.
/// </summary>
public sealed class ShowcaseLabels : Component
{
    public const string Chinese = "中文 收集 10奶昔";
    public const string Spanish = "Configuración ¡Atrás!";

    /// <summary>Pixels from the top-left corner.</summary>
    public static readonly Rect PanelRect = new(16, 16, 440, 112);
    public static readonly Rect ChineseRect = new(32, 24, 408, 48);
    public static readonly Rect SpanishRect = new(32, 72, 408, 48);
    public const int FontSize = 32;

    private GuiStyle? _style;

    protected override void OnGUI()
    {
        var gui = World.Gui;
        _style ??= new GuiStyle(gui.Skin.Label)
        {
            FontSize = FontSize,
            Alignment = TextAnchor.MiddleLeft,
            Normal = { TextColor = new Color(1f, 0.97f, 0.88f) },
        };
        gui.Box(PanelRect, "");
        gui.Label(ChineseRect, Chinese, _style);
        gui.Label(SpanishRect, Spanish, _style);
    }
}
