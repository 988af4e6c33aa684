using System.Numerics;

namespace Wobblepot.Platform.Gui;

/// <summary>
/// Measures one line of text (no line breaks) in pixels: the width it advances and the height of
/// a line. The desktop backend measures with the real fonts; headless runs use
/// <see cref="ApproximateTextMeasurer"/> so layout is the same on every machine.
/// </summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, GuiFont font, int size, bool bold);
}
