using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.RetainedUi;

/// <summary>A retained UI element as drawn this frame: where on screen, in which colour, in draw order.</summary>
/// <param name="Rect">Pixels from the screen's top-left.</param>
/// <param name="Color">The element's colour with its button's state tint.</param>
/// <param name="Button">The button a click on this element goes to, if any.</param>
public readonly record struct UiElementView(UiGraphic Graphic, Rect Rect, Color Color, Canvas Canvas, UiButton? Button);
