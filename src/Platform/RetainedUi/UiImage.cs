using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.RetainedUi;

/// <summary>A picture, or a plain colour when it has none, filling its rectangle.</summary>
public sealed class UiImage : UiGraphic
{
    public UiImage() => RaycastTarget = true;

    public Texture? Texture { get; set; }

    /// <summary>Pixels of the picture kept unscaled at its edges when stretched (nine-slice).</summary>
    public RectOffset Border { get; set; } = new();

    /// <summary>Fit the picture inside the rectangle keeping its shape, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}
