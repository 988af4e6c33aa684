namespace Wobblepot.Platform.Gui;

/// <summary>
/// The look of a kind of control: font, text placement, colours and backgrounds per state, and the
/// spacing rules the automatic layout follows. Styles are mutable and shared: a change to a skin's
/// style shows in every later pass that draws with that skin.
/// </summary>
public sealed class GuiStyle
{
    public GuiStyle() => Normal.TextColor = Mathematics.Color.White;

    /// <summary>A deep copy: changing the copy leaves <paramref name="other"/> as it was.</summary>
    public GuiStyle(GuiStyle other)
    {
        Name = other.Name;
        Font = other.Font;
        FontSize = other.FontSize;
        FontStyle = other.FontStyle;
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
        RichText = other.RichText;
        Clipping = other.Clipping;
        Normal = other.Normal.Clone();
        Hover = other.Hover.Clone();
        Active = other.Active.Clone();
        Focused = other.Focused.Clone();
        OnNormal = other.OnNormal.Clone();
        OnHover = other.OnHover.Clone();
        OnActive = other.OnActive.Clone();
        OnFocused = other.OnFocused.Clone();
        Border = other.Border.Clone();
        Padding = other.Padding.Clone();
        Margin = other.Margin.Clone();
        FixedWidth = other.FixedWidth;
        FixedHeight = other.FixedHeight;
        StretchWidth = other.StretchWidth;
        StretchHeight = other.StretchHeight;
    }

    public string Name { get; set; } = "";

    /// <summary>Null uses the skin's font.</summary>
    public GuiFont? Font { get; set; }
    /// <summary>Pixels; 0 uses the skin's font size.</summary>
    public int FontSize { get; set; }
    public GuiFontStyle FontStyle { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Break lines at spaces (and between CJK characters) to fit the width.</summary>
    public bool WordWrap { get; set; }
    /// <summary>Read &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb&gt; and &lt;size=N&gt; tags in the text.</summary>
    public bool RichText { get; set; }
    public TextClipping Clipping { get; set; } = TextClipping.Overflow;

    public GuiStyleState Normal { get; set; } = new();
    public GuiStyleState Hover { get; set; } = new();
    public GuiStyleState Active { get; set; } = new();
    public GuiStyleState Focused { get; set; } = new();
    public GuiStyleState OnNormal { get; set; } = new();
    public GuiStyleState OnHover { get; set; } = new();
    public GuiStyleState OnActive { get; set; } = new();
    public GuiStyleState OnFocused { get; set; } = new();

    /// <summary>Pixels of the background picture that keep their size when it is stretched (nine-slice).</summary>
    public RectOffset Border { get; set; } = new();
    /// <summary>Pixels between the control's edge and its content.</summary>
    public RectOffset Padding { get; set; } = new();
    /// <summary>Pixels kept free around the control by the automatic layout.</summary>
    public RectOffset Margin { get; set; } = new();

    /// <summary>Pixels; 0 lets the layout decide. Absolute controls draw their track or thumb this wide/high.</summary>
    public float FixedWidth { get; set; }
    public float FixedHeight { get; set; }
    /// <summary>The automatic layout may widen the control to fill its row or column.</summary>
    public bool StretchWidth { get; set; }
    public bool StretchHeight { get; set; }

    internal bool IsBold => FontStyle is GuiFontStyle.Bold or GuiFontStyle.BoldAndItalic;
    internal bool IsItalic => FontStyle is GuiFontStyle.Italic or GuiFontStyle.BoldAndItalic;

    public override string ToString() => $"GuiStyle '{Name}'";
}
