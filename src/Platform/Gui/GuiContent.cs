using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Gui;

/// <summary>What a control shows: a text, a picture, or both (picture left of the text), and a tooltip.</summary>
public sealed class GuiContent
{
    public GuiContent() { }
    public GuiContent(string? text) => Text = text ?? "";
    public GuiContent(Texture? image) => Image = image;
    public GuiContent(string? text, Texture? image, string tooltip = "")
    {
        Text = text ?? "";
        Image = image;
        Tooltip = tooltip;
    }

    public string Text { get; set; } = "";
    public Texture? Image { get; set; }
    public string Tooltip { get; set; } = "";

    public static implicit operator GuiContent(string? text) => new(text);
}
