using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Gui;

/// <summary>
/// A set of named styles the controls draw with, and the font they default to. Names are
/// looked up ignoring case ("button", "label", "box", "window", "toggle", "textfield",
/// "horizontalslider", "horizontalsliderthumb", "verticalscrollbar", "verticalscrollbarthumb",
/// "horizontalscrollbar", "horizontalscrollbarthumb", "scrollview", and any custom style).
/// A new skin has bare styles; <see cref="CreateDefault"/> gives the built-in dark look to start from.
/// </summary>
public sealed class GuiSkin
{
    public string Name { get; set; } = "skin";
    public GuiFont Font { get; set; } = GuiFont.Default;
    /// <summary>Pixels, for styles whose own font size is 0.</summary>
    public int FontSize { get; set; } = 16;
    /// <summary>The highlight behind a text field's selected text.</summary>
    public Color SelectionColor { get; set; } = new(0.26f, 0.45f, 0.78f, 0.75f);

    public GuiStyle Box { get; set; } = Named("box");
    public GuiStyle Button { get; set; } = Named("button");
    public GuiStyle Toggle { get; set; } = Named("toggle");
    public GuiStyle Label { get; set; } = Named("label");
    public GuiStyle TextField { get; set; } = new() { Name = "textfield" };
    public GuiStyle Window { get; set; } = Named("window");
    public GuiStyle HorizontalSlider { get; set; } = Named("horizontalslider");
    public GuiStyle HorizontalSliderThumb { get; set; } = Named("horizontalsliderthumb");
    public GuiStyle HorizontalScrollbar { get; set; } = Named("horizontalscrollbar");
    public GuiStyle HorizontalScrollbarThumb { get; set; } = Named("horizontalscrollbarthumb");
    public GuiStyle VerticalScrollbar { get; set; } = Named("verticalscrollbar");
    public GuiStyle VerticalScrollbarThumb { get; set; } = Named("verticalscrollbarthumb");
    public GuiStyle ScrollView { get; set; } = Named("scrollview");

    /// <summary>Styles beyond the built-in ones, found by <see cref="GetStyle"/> under their names.</summary>
    public List<GuiStyle> CustomStyles { get; } = new();

    /// <summary>The style of that name, or null.</summary>
    public GuiStyle? FindStyle(string name)
    {
        foreach (var (key, style) in BuiltIn())
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return style;
        foreach (var s in CustomStyles)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    /// <summary>The style of that name; a missing style is a content fault and throws.</summary>
    public GuiStyle GetStyle(string name) =>
        FindStyle(name) ?? throw new KeyNotFoundException($"GUI skin '{Name}' has no style '{name}'.");

    /// <summary>A deep copy, so a screen can change its styles without touching the original.</summary>
    public GuiSkin Clone()
    {
        var c = new GuiSkin
        {
            Name = Name, Font = Font, FontSize = FontSize, SelectionColor = SelectionColor,
            Box = new GuiStyle(Box), Button = new GuiStyle(Button), Toggle = new GuiStyle(Toggle),
            Label = new GuiStyle(Label), TextField = new GuiStyle(TextField), Window = new GuiStyle(Window),
            HorizontalSlider = new GuiStyle(HorizontalSlider), HorizontalSliderThumb = new GuiStyle(HorizontalSliderThumb),
            HorizontalScrollbar = new GuiStyle(HorizontalScrollbar), HorizontalScrollbarThumb = new GuiStyle(HorizontalScrollbarThumb),
            VerticalScrollbar = new GuiStyle(VerticalScrollbar), VerticalScrollbarThumb = new GuiStyle(VerticalScrollbarThumb),
            ScrollView = new GuiStyle(ScrollView),
        };
        foreach (var s in CustomStyles) c.CustomStyles.Add(new GuiStyle(s));
        return c;
    }

    /// <summary>A fresh copy of the built-in dark skin.</summary>
    public static GuiSkin CreateDefault() => DefaultGuiSkin.Create();

    private IEnumerable<(string, GuiStyle)> BuiltIn()
    {
        yield return ("box", Box);
        yield return ("button", Button);
        yield return ("toggle", Toggle);
        yield return ("label", Label);
        yield return ("textfield", TextField);
        yield return ("window", Window);
        yield return ("horizontalslider", HorizontalSlider);
        yield return ("horizontalsliderthumb", HorizontalSliderThumb);
        yield return ("horizontalscrollbar", HorizontalScrollbar);
        yield return ("horizontalscrollbarthumb", HorizontalScrollbarThumb);
        yield return ("verticalscrollbar", VerticalScrollbar);
        yield return ("verticalscrollbarthumb", VerticalScrollbarThumb);
        yield return ("scrollview", ScrollView);
    }

    // Skin styles read rich text (names are drawn in bold); text fields show what is typed as typed.
    private static GuiStyle Named(string name) => new() { Name = name, RichText = true };
}
