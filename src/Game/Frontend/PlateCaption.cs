using Wobblepot.Platform.Gui;

namespace Wobblepot.Game.Frontend;

/// <summary>
/// The room a caption leaves between its letters and each side of the button plate it is written
/// on. The plate's red edge is part of its picture, so a word as wide as the plate (as the longer
/// languages' often are) would run onto the edge: it is fitted a size smaller instead.
/// </summary>
public static class PlateCaption
{
    /// <summary>Pixels (canvas units on a retained canvas) kept clear at the left and the right.</summary>
    public const int Inset = 6;

    /// <summary>Padding for a text style drawn on a plate: the inset at the sides, none above or below.</summary>
    public static RectOffset Padding() => new(Inset, Inset, 0, 0);
}
