using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Gui;

/// <summary>A row or a column of layout elements; also the root of an area, a window or a component's screen.</summary>
internal sealed class LayoutGroup : LayoutEntry
{
    public bool Vertical;
    public readonly List<LayoutEntry> Children = new();
    public float PadLeft, PadRight, PadTop, PadBottom;
    /// <summary>Draw pass: the next child to hand out.</summary>
    public int Cursor;
    /// <summary>Draw pass: the calls stopped matching the layout pass; the rest of the group draws nothing.</summary>
    public bool Broken;
    /// <summary>Roots only: the rectangle they fill, relative to where they were begun.</summary>
    public Rect RootRect;
    /// <summary>The style whose background the draw pass paints behind the group, if any.</summary>
    public GuiStyle? Background;

    public LayoutGroup() => Kind = LayoutKind.Group;

    public void SetPadding(RectOffset p)
    {
        PadLeft = p.Left; PadRight = p.Right; PadTop = p.Top; PadBottom = p.Bottom;
    }

    /// <summary>Settles every rectangle of a root in its <see cref="RootRect"/>.</summary>
    public void Solve()
    {
        CalcWidth();
        SetHorizontal(RootRect.X, RootRect.Width);
        CalcHeight();
        SetVertical(RootRect.Y, RootRect.Height);
    }

    public override void CalcWidth()
    {
        foreach (var c in Children) c.CalcWidth();
        if (FixedWidth) return;
        float inner = 0f, pref = 0f;
        if (Vertical)
        {
            foreach (var c in Children)
            {
                inner = MathF.Max(inner, c.MinWidth + c.MarginLeft + c.MarginRight);
                pref = MathF.Max(pref, c.Preferred + c.MarginLeft + c.MarginRight);
            }
        }
        else
        {
            inner = SumAlong(horizontal: true, preferred: false);
            pref = SumAlong(horizontal: true, preferred: true);
        }
        MinWidth = MathF.Max(MinWidth, inner + PadLeft + PadRight);
        PrefWidth = MathF.Max(PrefWidth, pref + PadLeft + PadRight);
        if (MaxWidth < MinWidth) MaxWidth = MinWidth;
    }

    public override void SetHorizontal(float x, float width)
    {
        base.SetHorizontal(x, width);
        if (Vertical)
        {
            foreach (var c in Children)
            {
                var avail = width - PadLeft - PadRight - c.MarginLeft - c.MarginRight;
                c.SetHorizontal(x + PadLeft + c.MarginLeft, Across(c.MinWidth, c.Preferred, c.MaxWidth, c.StretchWidth, avail));
            }
        }
        else
        {
            Distribute(x + PadLeft, width - PadLeft - PadRight, horizontal: true);
        }
    }

    public override void CalcHeight()
    {
        foreach (var c in Children) c.CalcHeight();
        if (FixedHeight) return;
        var inner = 0f;
        if (Vertical)
            inner = SumAlong(horizontal: false, preferred: false);
        else
            foreach (var c in Children) inner = MathF.Max(inner, c.MinHeight + c.MarginTop + c.MarginBottom);
        MinHeight = MathF.Max(OptionMinHeight, inner + PadTop + PadBottom);
        if (MaxHeight < MinHeight) MaxHeight = MinHeight;
    }

    public override void SetVertical(float y, float height)
    {
        base.SetVertical(y, height);
        if (Vertical)
        {
            Distribute(y + PadTop, height - PadTop - PadBottom, horizontal: false);
        }
        else
        {
            foreach (var c in Children)
            {
                var avail = height - PadTop - PadBottom - c.MarginTop - c.MarginBottom;
                c.SetVertical(y + PadTop + c.MarginTop, Across(c.MinHeight, c.MinHeight, c.MaxHeight, c.StretchHeight, avail));
            }
        }
    }

    /// <summary>Size across the group's direction: stretchy children fill it, others keep the size they like if it fits.</summary>
    private static float Across(float min, float pref, float max, float stretch, float avail) =>
        stretch > 0f ? MathF.Max(min, MathF.Min(avail, max)) : MathF.Max(min, MathF.Min(pref, avail));

    private static float Start(LayoutEntry c, bool h) => h ? c.MarginLeft : c.MarginTop;
    private static float End(LayoutEntry c, bool h) => h ? c.MarginRight : c.MarginBottom;
    private static float Min(LayoutEntry c, bool h) => h ? c.MinWidth : c.MinHeight;
    private static float Pref(LayoutEntry c, bool h) => h ? c.Preferred : c.MinHeight;
    private static float Max(LayoutEntry c, bool h) => h ? c.MaxWidth : c.MaxHeight;
    private static float Stretch(LayoutEntry c, bool h) => h ? c.StretchWidth : c.StretchHeight;

    /// <summary>Neighbouring margins overlap: the gap between two elements is the larger of the two.</summary>
    private float Gap(int i, bool h) =>
        i == 0 ? Start(Children[0], h) : MathF.Max(End(Children[i - 1], h), Start(Children[i], h));

    private float SumAlong(bool horizontal, bool preferred)
    {
        if (Children.Count == 0) return 0f;
        var sum = End(Children[^1], horizontal);
        for (var i = 0; i < Children.Count; i++)
            sum += Gap(i, horizontal) + (preferred ? Pref(Children[i], horizontal) : Min(Children[i], horizontal));
        return sum;
    }

    /// <summary>
    /// Lays the children out along the group. Room left over goes to the flexible spaces if there
    /// are any (they push the rest to the edges), otherwise to the stretchy children.
    /// </summary>
    private void Distribute(float start, float size, bool horizontal)
    {
        var n = Children.Count;
        if (n == 0) return;
        var sizes = new float[n];
        var gaps = End(Children[^1], horizontal);
        for (var i = 0; i < n; i++)
        {
            sizes[i] = Pref(Children[i], horizontal);
            gaps += Gap(i, horizontal);
        }
        var deficit = sizes.Sum() + gaps - size;
        if (deficit > 0f)
        {
            // Too little room for what they would like: shrink those that can (wrapped text) towards their minimum.
            var give = 0f;
            for (var i = 0; i < n; i++) give += sizes[i] - Min(Children[i], horizontal);
            if (give > 0f)
            {
                var k = MathF.Min(1f, deficit / give);
                for (var i = 0; i < n; i++) sizes[i] -= (sizes[i] - Min(Children[i], horizontal)) * k;
            }
        }
        var extra = size - gaps - sizes.Sum();
        if (extra > 0f)
        {
            var anyFlexible = Children.Exists(c => c.Kind == LayoutKind.Flexible);
            var open = new List<int>();
            for (var i = 0; i < n; i++)
            {
                var c = Children[i];
                if (anyFlexible ? c.Kind == LayoutKind.Flexible : Stretch(c, horizontal) > 0f) open.Add(i);
            }
            // Hand the room out by weight; a child that reaches its maximum drops out and the rest share again.
            while (extra > 0.001f && open.Count > 0)
            {
                var weight = 0f;
                foreach (var i in open) weight += MathF.Max(Stretch(Children[i], horizontal), 0.0001f);
                var capped = false;
                foreach (var i in open.ToArray())
                {
                    var share = extra * MathF.Max(Stretch(Children[i], horizontal), 0.0001f) / weight;
                    var max = Max(Children[i], horizontal);
                    if (sizes[i] + share > max)
                    {
                        extra -= MathF.Max(0f, max - sizes[i]);
                        sizes[i] = MathF.Max(sizes[i], max);
                        open.Remove(i);
                        capped = true;
                    }
                }
                if (capped) continue;
                foreach (var i in open)
                    sizes[i] += extra * MathF.Max(Stretch(Children[i], horizontal), 0.0001f) / weight;
                extra = 0f;
            }
        }
        var p = start;
        for (var i = 0; i < n; i++)
        {
            p += Gap(i, horizontal);
            if (horizontal) Children[i].SetHorizontal(p, sizes[i]);
            else Children[i].SetVertical(p, sizes[i]);
            p += sizes[i];
        }
    }
}
