using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.RetainedUi;

/// <summary>
/// A clickable retained UI element. Its object needs a graphic that takes clicks (a
/// <see cref="UiImage"/>, usually); a press and a release on it call <see cref="OnClick"/> once.
/// The image on the same object is tinted by the button's state.
/// </summary>
public sealed class UiButton : Component
{
    public UiClickEvent OnClick { get; } = new();

    /// <summary>What the button is to the keyboard and gamepad focus: the screen's main action, its way back, or neither.</summary>
    public Gui.GuiFocusRole FocusRole { get; set; }

    /// <summary>False: the button is drawn in <see cref="DisabledColor"/> and ignores clicks.</summary>
    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.9f, 0.9f, 0.9f);
    public Color PressedColor { get; set; } = new(0.7f, 0.7f, 0.7f);
    public Color DisabledColor { get; set; } = new(0.7f, 0.7f, 0.7f, 0.5f);

    /// <summary>As of the last input handling.</summary>
    public UiButtonState State { get; internal set; }

    /// <summary>The caption: the first text element on the button or beneath it.</summary>
    public UiText? Label => GetComponentInChildren<UiText>();

    internal bool AcceptsClicks => Interactable && IsActiveAndEnabled;

    internal Color StateColor => State switch
    {
        UiButtonState.Highlighted => HighlightedColor,
        UiButtonState.Pressed => PressedColor,
        UiButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}
