using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Gui;

/// <summary>
/// How a style looks in one state (normal, hovered, pressed, focused, and their "on" forms for
/// toggles). A state without a background or text colour of its own borrows them from the
/// style's normal state, so a style that only sets its normal look keeps it while hovered.
/// </summary>
public sealed class GuiStyleState
{
    /// <summary>Drawn stretched over the control, nine-sliced by the style's border.</summary>
    public Texture? Background { get; set; }
    /// <summary>Null borrows the normal state's colour.</summary>
    public Color? TextColor { get; set; }

    public GuiStyleState Clone() => new() { Background = Background, TextColor = TextColor };
}
