namespace Wobblepot.Platform.Gui;

/// <summary>The weight and slant a style draws its text with.</summary>
public enum GuiFontStyle { Normal, Bold, Italic, BoldAndItalic }
