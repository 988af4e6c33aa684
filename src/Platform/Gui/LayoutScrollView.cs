namespace Wobblepot.Platform.Gui;

/// <summary>A scroll view in the automatic layout: its content is a column of its own, as wide as the view and as tall as it needs.</summary>
internal sealed class LayoutScrollView : LayoutEntry
{
    public readonly LayoutGroup Inner = new() { Vertical = true };
    public bool AlwaysHorizontal, AlwaysVertical;
    /// <summary>Pixels the scroll bars take.</summary>
    public float BarWidth, BarHeight;
    public bool NeedVertical, NeedHorizontal;

    public LayoutScrollView() => Kind = LayoutKind.ScrollView;

    public override void CalcWidth()
    {
        Inner.CalcWidth();
        if (!FixedWidth) MinWidth = MathF.Max(MinWidth, Inner.MinWidth + (AlwaysVertical ? BarWidth : 0f));
    }

    public override void SetHorizontal(float x, float width)
    {
        base.SetHorizontal(x, width);
        NeedVertical = AlwaysVertical;
        LayOutContentWidth();
    }

    private void LayOutContentWidth()
    {
        var visible = Rect.Width - (NeedVertical ? BarWidth : 0f);
        Inner.SetHorizontal(0f, MathF.Max(Inner.MinWidth, visible));
        NeedHorizontal = AlwaysHorizontal || Inner.MinWidth > visible + 0.5f;
    }

    public override void CalcHeight()
    {
        Inner.CalcHeight();
        if (!FixedHeight) MinHeight = MathF.Max(OptionMinHeight, Inner.MinHeight + (NeedHorizontal ? BarHeight : 0f));
    }

    public override void SetVertical(float y, float height)
    {
        base.SetVertical(y, height);
        var visible = height - (NeedHorizontal ? BarHeight : 0f);
        if (!NeedVertical && Inner.MinHeight > visible + 0.5f)
        {
            // Content taller than the view: make room for the vertical bar and lay the width out again.
            NeedVertical = true;
            LayOutContentWidth();
            Inner.CalcHeight();
            visible = height - (NeedHorizontal ? BarHeight : 0f);
        }
        Inner.SetVertical(0f, MathF.Max(Inner.MinHeight, visible));
    }
}
