using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Gui;

internal enum LayoutKind { Control, Space, Flexible, Group, ScrollView }

/// <summary>
/// One element of the automatic layout. The layout pass records the elements and their size
/// rules; widths are settled first (wrapped text needs them), then heights; the draw pass reads
/// the rectangles back in the same order, relative to the root they belong to.
/// </summary>
internal class LayoutEntry
{
    public LayoutKind Kind;
    public float MinWidth, MaxWidth = float.PositiveInfinity, MinHeight, MaxHeight = float.PositiveInfinity;
    /// <summary>The width the element would like, between its minimum and maximum; below 0 means its minimum.</summary>
    public float PrefWidth = -1f;
    /// <summary>Shares of the room left over in a row or column; 0 keeps the element at its size.</summary>
    public float StretchWidth, StretchHeight;
    public float MarginLeft, MarginRight, MarginTop, MarginBottom;
    public bool FixedWidth, FixedHeight;
    /// <summary>Height limits from the options, kept apart because wrapped text recomputes its height.</summary>
    public float OptionMinHeight, OptionMaxHeight = float.PositiveInfinity;
    public Rect Rect;
    /// <summary>Stands in for an element the layout pass did not record; it draws nothing.</summary>
    public bool IsDummy;

    // A control whose wrapped text decides its height once its width is known.
    public GuiStyle? Style;
    public GuiContent? Content;
    public GuiSystem? Gui;

    public virtual void CalcWidth() { }

    public virtual void SetHorizontal(float x, float width) => Rect = Rect with { X = x, Width = width };

    public virtual void CalcHeight()
    {
        if (FixedHeight || Style is null || Content is null || Gui is null || !Style.WordWrap || Style.FixedHeight > 0f) return;
        MinHeight = Math.Clamp(Gui.CalcHeight(Style, Content, Rect.Width), OptionMinHeight, MathF.Max(OptionMinHeight, OptionMaxHeight));
        MaxHeight = StretchHeight > 0f ? OptionMaxHeight : MinHeight;
    }

    public virtual void SetVertical(float y, float height) => Rect = Rect with { Y = y, Height = height };

    public void SetMargin(RectOffset m)
    {
        MarginLeft = m.Left; MarginRight = m.Right; MarginTop = m.Top; MarginBottom = m.Bottom;
    }

    public float Preferred => Math.Clamp(PrefWidth < 0f ? MinWidth : PrefWidth, MinWidth, MathF.Max(MinWidth, MaxWidth));

    public void Apply(GuiLayoutOption[]? options)
    {
        if (options is null) return;
        bool maxW = false, maxH = false;
        foreach (var o in options)
        {
            switch (o.Kind)
            {
                case GuiLayoutOptionKind.Width:
                    MinWidth = MaxWidth = PrefWidth = o.Value; StretchWidth = 0f; FixedWidth = true; break;
                case GuiLayoutOptionKind.Height:
                    MinHeight = MaxHeight = o.Value; StretchHeight = 0f; FixedHeight = true; break;
                case GuiLayoutOptionKind.MinWidth:
                    MinWidth = o.Value; MaxWidth = MathF.Max(MaxWidth, o.Value); PrefWidth = MathF.Max(PrefWidth, o.Value); break;
                case GuiLayoutOptionKind.MaxWidth:
                    MaxWidth = o.Value; MinWidth = MathF.Min(MinWidth, o.Value); maxW = true;
                    if (PrefWidth > o.Value) PrefWidth = o.Value;
                    break;
                case GuiLayoutOptionKind.MinHeight:
                    MinHeight = OptionMinHeight = o.Value; MaxHeight = MathF.Max(MaxHeight, o.Value); break;
                case GuiLayoutOptionKind.MaxHeight:
                    MaxHeight = OptionMaxHeight = o.Value; MinHeight = MathF.Min(MinHeight, o.Value); maxH = true; break;
                case GuiLayoutOptionKind.ExpandWidth:
                    StretchWidth = o.Value != 0f ? 1f : 0f; if (o.Value != 0f) FixedWidth = false; break;
                case GuiLayoutOptionKind.ExpandHeight:
                    StretchHeight = o.Value != 0f ? 1f : 0f; if (o.Value != 0f) FixedHeight = false; break;
            }
        }
        // Asked to expand, an element may grow as far as the room allows unless a maximum was given.
        if (StretchWidth > 0f && !maxW) MaxWidth = float.PositiveInfinity;
        if (StretchHeight > 0f && !maxH) MaxHeight = OptionMaxHeight;
    }
}
