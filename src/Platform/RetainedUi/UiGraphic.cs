using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.RetainedUi;

/// <summary>A visible retained UI element. Switched off (component or object), it neither draws nor takes clicks.</summary>
public abstract class UiGraphic : Component
{
    /// <summary>Multiplies the picture, or is the text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Clicks on it land here (and go to the button it belongs to) instead of what lies beneath.</summary>
    public bool RaycastTarget { get; set; }
}
