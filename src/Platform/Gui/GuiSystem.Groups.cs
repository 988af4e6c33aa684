using System.Numerics;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Gui;

public sealed partial class GuiSystem
{
    // ---- Groups ----

    /// <summary>Until <see cref="EndGroup"/>, rectangles are relative to this one and nothing is drawn outside it.</summary>
    public void BeginGroup(Rect rect, GuiContent? content = null, GuiStyle? style = null)
    {
        Require();
        var r = ToScreen(rect);
        if (style is not null) DrawStyle(r, style, content ?? _empty, false, false, false, false);
        PushFrame(r, new Vector2(r.X, r.Y), GuiFrameKind.Group);
    }

    public void EndGroup() => PopFrame(GuiFrameKind.Group);

    // ---- Scroll views ----

    /// <summary>
    /// A window onto <paramref name="viewRect"/>: until <see cref="EndScrollView"/>, rectangles are
    /// in the view's coordinates, shifted by the scroll position and cut to the visible part. Scroll
    /// bars appear when the view is larger than <paramref name="position"/> (or always, if asked);
    /// the wheel over the view scrolls it by <see cref="WheelStep"/> pixels a notch. Returns the new
    /// scroll position, clamped to the view.
    /// </summary>
    public Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect,
        bool alwaysShowHorizontal = false, bool alwaysShowVertical = false,
        GuiStyle? horizontalScrollbar = null, GuiStyle? verticalScrollbar = null, GuiStyle? background = null)
    {
        var viewKey = NextKey();
        var hKey = NextKey();
        var vKey = NextKey();
        var hs = horizontalScrollbar ?? _skin.HorizontalScrollbar;
        var vs = verticalScrollbar ?? _skin.VerticalScrollbar;
        var r = ToScreen(position);
        var clip = CurrentClip;
        var barW = BarWidth(vs);
        var barH = BarHeight(hs);

        var needV = alwaysShowVertical || viewRect.Height > r.Height + 0.5f;
        var needH = alwaysShowHorizontal || viewRect.Width > r.Width - (needV ? barW : 0f) + 0.5f;
        if (needH && !needV && viewRect.Height > r.Height - barH + 0.5f) needV = true;
        var visible = new Rect(r.X, r.Y, MathF.Max(0f, r.Width - (needV ? barW : 0f)), MathF.Max(0f, r.Height - (needH ? barH : 0f)));
        var maxX = MathF.Max(0f, viewRect.Width - visible.Width);
        var maxY = MathF.Max(0f, viewRect.Height - visible.Height);
        var scroll = scrollPosition;

        if (Pass == GuiPass.Repaint)
        {
            // The focus moved onto a control outside the visible part: scroll just far enough to show it.
            if (_scrollRequest.View == viewKey && !viewKey.IsNone)
            {
                scroll += _scrollRequest.By;
                _scrollRequest = default;
            }
            scroll = new Vector2(Math.Clamp(scroll.X, 0f, maxX), Math.Clamp(scroll.Y, 0f, maxY));
            var vTrack = new Rect(visible.XMax, r.Y, barW, visible.Height);
            var hTrack = new Rect(r.X, visible.YMax, visible.Width, barH);
            if (Enabled && !_skipDraw)
            {
                if (_wheelTarget == viewKey && !_wheelUsed)
                {
                    _wheelUsed = true;
                    // Wheel up (positive) shows what is above; a view that only scrolls sideways takes it sideways.
                    if (maxY > 0f) scroll.Y = Math.Clamp(scroll.Y - _wheel * WheelStep, 0f, maxY);
                    else scroll.X = Math.Clamp(scroll.X - _wheel * WheelStep, 0f, maxX);
                }
                if (needV && _active == vKey && _held)
                    scroll.Y = Drag(vTrack.Y, vTrack.Height, ThumbLength(vTrack.Height, visible.Height, viewRect.Height), scroll.Y, maxY, _mouse.Y);
                if (needH && _active == hKey && _held)
                    scroll.X = Drag(hTrack.X, hTrack.Width, ThumbLength(hTrack.Width, visible.Width, viewRect.Width), scroll.X, maxX, _mouse.X);
            }
            if (scroll != scrollPosition) Changed = true;

            DrawStyle(r, background ?? _skin.ScrollView, _empty, false, false, false, false);
            Record(viewKey, GuiRects.Intersect(visible, clip), GuiHitKind.ScrollView);
            if (needV) Bar(vKey, vTrack, vs, vertical: true, visible.Height, viewRect.Height, scroll.Y, maxY, clip);
            if (needH) Bar(hKey, hTrack, hs, vertical: false, visible.Width, viewRect.Width, scroll.X, maxX, clip);
        }
        PushFrame(visible, new Vector2(visible.X - scroll.X - viewRect.X, visible.Y - scroll.Y - viewRect.Y), GuiFrameKind.ScrollView, viewKey);
        return scroll;
    }

    public void EndScrollView() => PopFrame(GuiFrameKind.ScrollView);

    internal static float BarWidth(GuiStyle vertical) => vertical.FixedWidth > 0f ? vertical.FixedWidth : 12f;
    internal static float BarHeight(GuiStyle horizontal) => horizontal.FixedHeight > 0f ? horizontal.FixedHeight : 12f;

    private static float ThumbLength(float track, float visible, float content) =>
        content <= 0f ? track : Math.Clamp(track * visible / content, MathF.Min(16f, track), track);

    /// <summary>
    /// A dragged thumb follows the mouse from where it was grabbed; a press on the track beside the
    /// thumb grabs it by its middle, so it jumps there.
    /// </summary>
    private float Drag(float trackStart, float trackLength, float thumb, float scroll, float max, float mouse)
    {
        var travel = trackLength - thumb;
        if (travel <= 0f || max <= 0f) return scroll;
        if (_pressedNow)
        {
            var thumbStart = trackStart + scroll / max * travel;
            _dragGrab = mouse >= thumbStart && mouse < thumbStart + thumb ? mouse - thumbStart : thumb / 2f;
        }
        return Math.Clamp((mouse - _dragGrab - trackStart) / travel, 0f, 1f) * max;
    }

    private void Bar(GuiControlKey key, Rect track, GuiStyle style, bool vertical, float visible, float content, float scroll, float max, Rect clip)
    {
        Record(key, GuiRects.Intersect(track, clip), GuiHitKind.Control);
        var thumbStyle = _skin.FindStyle(style.Name + "thumb")
            ?? (vertical ? _skin.VerticalScrollbarThumb : _skin.HorizontalScrollbarThumb);
        var length = vertical ? track.Height : track.Width;
        var thumb = ThumbLength(length, visible, content);
        var at = max > 0f ? scroll / max * (length - thumb) : 0f;
        var thumbRect = vertical
            ? new Rect(track.X, track.Y + at, track.Width, thumb)
            : new Rect(track.X + at, track.Y, thumb, track.Height);
        var inside = GuiRects.Intersect(track, clip).Contains(_mouse);
        DrawStyle(track, style, _empty, false, false, false, false);
        DrawStyle(thumbRect, thumbStyle, _empty, IsHover(key, inside), Enabled && _active == key, false, false);
    }

    // ---- Windows ----

    public Rect Window(int id, Rect rect, Action<int> contents, string? title, GuiStyle? style = null) =>
        Window(id, rect, contents, new GuiContent(title), style);

    /// <summary>
    /// A titled panel whose contents are drawn by <paramref name="contents"/> in the window's own
    /// coordinates, with an automatic layout inside the style's padding. It keeps presses from
    /// reaching controls beneath it.
    /// </summary>
    public Rect Window(int id, Rect rect, Action<int> contents, GuiContent title, GuiStyle? style = null)
    {
        style ??= _skin.Window;
        var key = NextKey();
        var r = ToScreen(rect);
        Record(key, GuiRects.Intersect(r, CurrentClip), GuiHitKind.Blocker);
        DrawTitled(r, style, title);
        PushFrame(r, new Vector2(r.X, r.Y), GuiFrameKind.Window);
        BeginRoot(new Rect(0f, 0f, r.Width, r.Height), style.Padding);
        try
        {
            contents(id);
        }
        finally
        {
            EndRoot();
            PopFrame(GuiFrameKind.Window);
        }
        return rect;
    }
}
