using System.Numerics;
using Wobblepot.Platform.Gui;

namespace Wobblepot.Desktop.Text;

/// <summary>
/// Measures GUI text with the real fonts: the width is the sum of the glyph advances of the faces
/// that will draw each character, the height the line height of the chain's first face.
/// Needs no window, so layout can be measured before anything is drawn.
/// </summary>
public sealed class DesktopTextMeasurer : ITextMeasurer
{
    private readonly TextShaper _shaper;

    public DesktopTextMeasurer(TextShaper shaper) => _shaper = shaper;

    public Vector2 Measure(string text, GuiFont font, int size, bool bold)
    {
        if (size <= 0) return Vector2.Zero;
        var shaped = _shaper.Shape(text, size, bold || font.Bold);
        return new Vector2(shaped.Width, shaped.LineHeight);
    }
}
