using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Gui;

/// <summary>What a <see cref="GuiDrawCommand"/> draws.</summary>
public enum GuiDrawKind
{
    /// <summary>A rectangle filled with a colour, or with part of a picture multiplied by the colour.</summary>
    Quad,
    /// <summary>One piece of text on one line, in one font, size and colour, starting at the rectangle's top-left.</summary>
    Text,
}

/// <summary>
/// One drawing step of the GUI for the backend. Everything is already placed: scale modes,
/// nine-slice borders, alignment, line breaks and tints are resolved, so the backend only draws
/// rectangles and single-line strings where they say, cut to <see cref="Clip"/>.
/// Coordinates are pixels from the window's top-left corner.
/// </summary>
public readonly record struct GuiDrawCommand
{
    public GuiDrawKind Kind { get; init; }

    /// <summary>Where to draw. Text: the top-left is where the line's text starts; the size is its measured size.</summary>
    public Rect Rect { get; init; }

    /// <summary>Nothing outside this rectangle may be drawn (scroll views, groups, clipped text).</summary>
    public Rect Clip { get; init; }

    /// <summary>Final colour with every tint applied. Quad: multiplies the picture; Text: the text colour.</summary>
    public Color Color { get; init; }

    /// <summary>Quad only: the picture, or null for a plain colour fill.</summary>
    public Texture? Texture { get; init; }

    /// <summary>Quad only: the part of the picture to draw, in 0..1 from its top-left.</summary>
    public Rect Uv { get; init; }

    /// <summary>Text only: the characters, without line breaks.</summary>
    public string Text { get; init; }

    public GuiFont? Font { get; init; }

    /// <summary>Text only: pixels.</summary>
    public int FontSize { get; init; }

    public bool Bold { get; init; }
    public bool Italic { get; init; }

    /// <summary>GUI depth of the component that drew it; lower depths are drawn later, on top.</summary>
    public int Depth { get; init; }

    /// <summary>Issue order within the frame; among equal depths, later is on top.</summary>
    public int Order { get; init; }

    public static readonly Rect FullUv = new(0, 0, 1, 1);
}
