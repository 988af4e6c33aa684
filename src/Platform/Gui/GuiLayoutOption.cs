namespace Wobblepot.Platform.Gui;

public enum GuiLayoutOptionKind { Width, Height, MinWidth, MaxWidth, MinHeight, MaxHeight, ExpandWidth, ExpandHeight }

/// <summary>A size rule for one automatically laid-out element; made by <see cref="GuiLayout.Width"/> and its siblings.</summary>
/// <param name="Value">Pixels, or 1/0 for the expand rules.</param>
public readonly record struct GuiLayoutOption(GuiLayoutOptionKind Kind, float Value);
