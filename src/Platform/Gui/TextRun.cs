using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Gui;

/// <summary>A stretch of text with one look, as parsed from rich text.</summary>
/// <param name="Color">Null keeps the style's colour.</param>
/// <param name="Size">Pixels; 0 keeps the style's size.</param>
public readonly record struct TextRun(string Text, bool Bold, bool Italic, Color? Color, int Size);
