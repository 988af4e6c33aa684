/*
 * Places controls automatically by running the same calls twice. In the layout pass Next records
 * an entry for each call in the innermost open group, and closing a root solves the rectangles; in
 * the draw pass Next hands the entries back in the same order, matched by position and kind. Open
 * groups sit on one stack, where Marks holds the index of each open root so that an area or window
 * cannot close its parent's rows. When the draw calls stop matching, dummy entries stand in,
 * keeping begin and end calls paired while nothing is drawn for them.
 */
using System.Numerics;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Gui;

public sealed partial class GuiSystem
{
    /// <summary>The group that receives the next laid-out element: the open row or column, or the component's screen.</summary>
    private LayoutGroup CurrentGroup()
    {
        if (_layout.Groups.Count > 0) return _layout.Groups[^1];
        if (_layout.Implicit is null)
        {
            // Nothing was recorded for this screen, so a throwaway broken group makes Next answer
            // with a dummy.
            if (Pass != GuiPass.Layout) return new LayoutGroup { IsDummy = true, Broken = true };
            _layout.Implicit = new LayoutGroup { Vertical = true, RootRect = ScreenRect };
        }
        return _layout.Implicit;
    }

    /// <summary>Layout pass: records the element. Draw pass: hands back the matching recorded element.</summary>
    private T Next<T>(LayoutKind kind, Func<T> create) where T : LayoutEntry
    {
        Require();
        var group = CurrentGroup();
        if (Pass == GuiPass.Layout)
        {
            // The factory runs here or on a mismatch, so a matched draw call keeps the size
            // measured in the layout pass even if its arguments have changed since.
            var e = create();
            e.Kind = kind;
            group.Children.Add(e);
            return e;
        }
        if (!group.Broken && group.Cursor < group.Children.Count && group.Children[group.Cursor].Kind == kind
            && group.Children[group.Cursor] is T match)
        {
            group.Cursor++;
            return match;
        }
        // The calls differ from the layout pass (a click earlier in this pass changed the screen):
        // the rest of this group sits out this frame and comes back laid out in the next.
        group.Broken = true;
        // The dummy gives the caller an object of the expected type. A dummy group or scroll view
        // is broken from the start, so whatever is placed inside it becomes a dummy too.
        var dummy = create();
        dummy.IsDummy = true;
        if (dummy is LayoutGroup g) g.Broken = true;
        if (dummy is LayoutScrollView sv) sv.Inner.Broken = true;
        return dummy;
    }

    /// <summary>
    /// Minimum and maximum both start at the measured size, or at the given natural size, so a
    /// control keeps that size unless its style or options loosen it. A fixed size in the style
    /// wins over stretching.
    /// </summary>
    internal LayoutEntry ControlEntry(GuiContent content, GuiStyle style, GuiLayoutOption[]? options, Vector2? natural = null)
    {
        return Next(LayoutKind.Control, () =>
        {
            var size = natural ?? CalcSize(style, content);
            var e = new LayoutEntry
            {
                MinWidth = size.X, MaxWidth = size.X, MinHeight = size.Y, MaxHeight = size.Y,
                Style = style, Content = content, Gui = this,
            };
            if (style.FixedWidth > 0f) e.FixedWidth = true;
            else if (style.StretchWidth) { e.StretchWidth = 1f; e.MaxWidth = float.PositiveInfinity; }
            if (style.FixedWidth <= 0f && style.WordWrap && content.Text.Length > 0 && natural is null)
            {
                // Wrapped text likes its one-line width but can narrow down to its widest unbreakable piece.
                e.PrefWidth = size.X;
                // Laying the text out one pixel wide takes every possible break, so the resulting
                // width is that of the widest piece. The one-line width caps it.
                e.MinWidth = MathF.Min(size.X, LayOutText(content.Text, Format(style), 1f).Width + style.Padding.Horizontal);
            }
            if (style.FixedHeight > 0f) e.FixedHeight = true;
            else if (style.StretchHeight) { e.StretchHeight = 1f; e.MaxHeight = float.PositiveInfinity; }
            e.SetMargin(style.Margin);
            // The options come last so that they act on top of what the style has set.
            e.Apply(options);
            return e;
        });
    }

    /// <summary>Runs an absolute control in the rectangle the layout gave it.</summary>
    internal T Laid<T>(LayoutEntry entry, Func<Rect, T> control)
    {
        // In the layout pass the rectangle is not solved yet, and this flag makes Inside test the
        // mouse against last frame's one. A dummy's control still runs, only with drawing and
        // input skipped, and an outer skip stays in force. Both flags are restored even if the
        // control throws.
        var (wasLayout, wasSkip) = (_layoutCall, _skipDraw);
        _layoutCall = Pass == GuiPass.Layout;
        _skipDraw |= entry.IsDummy;
        try
        {
            return control(entry.Rect);
        }
        finally
        {
            (_layoutCall, _skipDraw) = (wasLayout, wasSkip);
        }
    }

    internal void LayoutSpace(float pixels)
    {
        var vertical = CurrentGroup().Vertical;
        // The space counts along the group's direction only; its zero maximum across keeps it from
        // widening a column or heightening a row.
        Next(LayoutKind.Space, () => vertical
            ? new LayoutEntry { MinHeight = pixels, MaxHeight = pixels, FixedWidth = true, FixedHeight = true, MaxWidth = 0f }
            : new LayoutEntry { MinWidth = pixels, MaxWidth = pixels, FixedWidth = true, FixedHeight = true, MaxHeight = 0f });
    }

    internal void LayoutFlexibleSpace()
    {
        // The stretch goes along the group's direction, so the space pushes its neighbours apart
        // in a row or a column without claiming room across it.
        var vertical = CurrentGroup().Vertical;
        Next(LayoutKind.Flexible, () => new LayoutEntry
        {
            StretchWidth = vertical ? 0f : 1f, StretchHeight = vertical ? 1f : 0f, FixedHeight = true,
        });
    }

    internal void LayoutBeginGroup(bool vertical, GuiStyle? style, GuiLayoutOption[]? options)
    {
        var g = Next(LayoutKind.Group, () =>
        {
            var n = new LayoutGroup { Vertical = vertical, StretchWidth = 1f, Background = style };
            if (style is not null)
            {
                n.SetPadding(style.Padding);
                n.SetMargin(style.Margin);
            }
            n.Apply(options);
            return n;
        });
        // Drawn before the group is opened, so the background lies beneath the children. In the
        // layout pass DrawStyle does nothing, and the unsolved rectangle does no harm.
        if (style is not null && !g.IsDummy) DrawStyle(ToScreen(g.Rect), style, _empty, false, false, false, false);
        // Dummies are pushed as well, because the matching end call pops one group regardless.
        _layout.Groups.Add(g);
    }

    internal void LayoutEndGroup()
    {
        Require();
        // The root of an open area must stay for EndRoot to remove. With a mark of 2 the root has
        // index 2, so a count of 3 means no row is open and a count of 4 allows one to close.
        if (_layout.Groups.Count <= (_layout.Marks.Count > 0 ? _layout.Marks.Peek() + 1 : 0))
        {
            WarnOnce(_current!, "closed a row or column that was not open");
            return;
        }
        _layout.Groups.RemoveAt(_layout.Groups.Count - 1);
    }

    /// <summary>Starts an independent layout filling <paramref name="rect"/> (an area or a window's inside).</summary>
    private void BeginRoot(Rect rect, RectOffset? padding)
    {
        Require();
        LayoutGroup root;
        if (Pass == GuiPass.Layout)
        {
            root = new LayoutGroup { Vertical = true, RootRect = rect };
            if (padding is not null) root.SetPadding(padding);
            _layout.Roots.Add(root);
        }
        else if (_layout.RootIndex < _layout.Roots.Count)
        {
            // Roots are matched by the order in which they were opened, not by their rectangle.
            root = _layout.Roots[_layout.RootIndex++];
            if (root.RootRect != rect)
            {
                // The area moved or changed size between the passes: lay it out again where it is now.
                root.RootRect = rect;
                root.Solve();
            }
        }
        else
        {
            // More areas were opened than in the layout pass, so this one's contents sit out the
            // frame.
            root = new LayoutGroup { Vertical = true, IsDummy = true, Broken = true, RootRect = rect };
        }
        // Taken before the root is added, so the mark is the root's own index.
        _layout.Marks.Push(_layout.Groups.Count);
        _layout.Groups.Add(root);
    }

    private void EndRoot()
    {
        if (_layout.Marks.Count == 0)
        {
            if (_current is not null) WarnOnce(_current, "closed an area that was not open");
            return;
        }
        var mark = _layout.Marks.Pop();
        if (_layout.Groups.Count > mark + 1 && _current is not null) WarnOnce(_current, "left rows or columns open in an area");
        var root = _layout.Groups.Count > mark ? _layout.Groups[mark] : null;
        // Removes the root together with any rows left open above it, so a forgotten end call
        // cannot leak into the surrounding layout.
        _layout.Groups.RemoveRange(mark, _layout.Groups.Count - mark);
        // By now all children are recorded, and the draw pass finds their rectangles ready.
        if (Pass == GuiPass.Layout && root is not null) root.Solve();
    }

    internal void LayoutBeginArea(Rect rect, GuiContent? content, GuiStyle? style)
    {
        Require();
        var r = ToScreen(rect);
        if (style is not null)
        {
            if (content is { } c && (c.Text.Length > 0 || c.Image is not null)) DrawTitled(r, style, c);
            else DrawStyle(r, style, _empty, false, false, false, false);
        }
        // The frame moves the origin to the area's corner, which is why the root below starts at
        // zero. The background is drawn earlier, under the outer clip.
        PushFrame(r, new Vector2(r.X, r.Y), GuiFrameKind.Area);
        BeginRoot(new Rect(0f, 0f, r.Width, r.Height), style?.Padding);
    }

    internal void LayoutEndArea()
    {
        EndRoot();
        PopFrame(GuiFrameKind.Area);
    }

    internal Vector2 LayoutBeginScrollView(Vector2 scroll, bool alwaysH, bool alwaysV, GuiStyle? hs, GuiStyle? vs, GuiStyle? background, GuiLayoutOption[]? options)
    {
        var bg = background ?? _skin.ScrollView;
        var barW = BarWidth(vs ?? _skin.VerticalScrollbar);
        var barH = BarHeight(hs ?? _skin.HorizontalScrollbar);
        var e = Next(LayoutKind.ScrollView, () =>
        {
            var n = new LayoutScrollView
            {
                AlwaysHorizontal = alwaysH, AlwaysVertical = alwaysV, BarWidth = barW, BarHeight = barH,
                StretchWidth = 1f, StretchHeight = 1f,
            };
            n.Inner.SetPadding(bg.Padding);
            n.SetMargin(bg.Margin);
            n.Apply(options);
            return n;
        });
        var view = new Rect(0f, 0f, e.Inner.Rect.Width, e.Inner.Rect.Height);
        var wasSkip = _skipDraw;
        _skipDraw |= e.IsDummy;
        try
        {
            // Bars the entry reports as needed are forced on. The scroll position changes only in
            // the draw pass, so the unsolved view size of the layout pass does not clamp it.
            scroll = BeginScrollView(e.Rect, scroll, view, alwaysH || e.NeedHorizontal, alwaysV || e.NeedVertical, hs, vs, bg);
        }
        finally
        {
            _skipDraw = wasSkip;
        }
        e.Inner.Cursor = 0;
        // The contents become the current group until LayoutEndScrollView pops it and then the
        // frame.
        _layout.Groups.Add(e.Inner);
        return scroll;
    }

    internal void LayoutEndScrollView()
    {
        LayoutEndGroup();
        EndScrollView();
    }
}
