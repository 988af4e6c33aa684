/*
 * Turns a style, its content and a control's state into commands on the writer. DrawStyle paints
 * the state's background and then the content, while DrawTitled paints the normal background with
 * a title along the top; both take their colours from Look and pass the inside to DrawContent.
 * They test Drawing first and emit nothing in the layout pass or while drawing is skipped, whereas
 * DrawContent relies on its callers for that test.
 */
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Gui;

public sealed partial class GuiSystem
{
    private readonly GuiContent _empty = new();

    private bool Drawing => Pass == GuiPass.Repaint && !_skipDraw;

    /// <summary>The state a control is drawn in; a state without its own look borrows the normal one.</summary>
    private static (Texture? Background, Color Text) Look(GuiStyle s, bool on, bool hover, bool active, bool focused)
    {
        var normal = on ? s.OnNormal : s.Normal;
        var state = on
            ? active ? s.OnActive : hover ? s.OnHover : focused ? s.OnFocused : s.OnNormal
            : active ? s.Active : hover ? s.Hover : focused ? s.Focused : s.Normal;
        // An on state without its own picture falls back to OnNormal and then to Normal, so a
        // hovered control that is on never borrows the Hover picture.
        var background = state.Background ?? normal.Background ?? (on ? s.Normal.Background : null);
        var text = state.TextColor ?? normal.TextColor ?? s.Normal.TextColor ?? Color.White;
        return (background, text);
    }

    private void DrawStyle(Rect r, GuiStyle style, GuiContent content, bool hover, bool active, bool on, bool focused)
    {
        if (!Drawing) return;
        var (background, text) = Look(style, on, hover, active, focused);
        var clip = CurrentClip;
        if (background is not null) _writer.Picture(r, background, style.Border, BackgroundTint, clip);
        DrawContent(r, style, content, text, clip);
        if (hover && content.Tooltip.Length > 0) Tooltip = content.Tooltip;
    }

    private void DrawContent(Rect r, GuiStyle style, GuiContent content, Color textColor, Rect clip)
    {
        var area = style.Padding.Remove(r);
        // Without clipping, content may spill over the padding but still stops at the current
        // clip.
        var cut = style.Clipping == TextClipping.Clip ? GuiRects.Intersect(area, clip) : clip;
        var hasText = content.Text.Length > 0;
        if (content.Image is { } img)
        {
            // A picture is scaled to fit the content area, keeping its shape; text goes to its right.
            var box = hasText ? area with { Width = MathF.Min(area.Width, area.Height * img.Width / img.Height) } : area;
            // Only the fitted size is kept; the style's alignment then shares out the slack in the
            // box.
            var (fit, _) = GuiRects.Fit(box, img.Width / (float)img.Height, ScaleMode.ScaleToFit);
            var x = box.X + (box.Width - fit.Width) * style.Alignment.Horizontal();
            var y = box.Y + (box.Height - fit.Height) * style.Alignment.Vertical();
            _writer.Quad(new Rect(x, y, fit.Width, fit.Height), ContentTint, img, GuiDrawCommand.FullUv, cut);
            // A 64 by 32 picture in a 100 by 20 area takes a box 40 wide and leaves the text 60.
            if (hasText) area = area with { X = area.X + box.Width, Width = MathF.Max(0f, area.Width - box.Width) };
        }
        if (!hasText) return;
        var f = Format(style);
        var block = LayOutToFit(content.Text, f, area, style.WordWrap);
        _writer.Text(block, area, style.Alignment, Dim(textColor * Color * ContentColor), ContentTint, cut);
    }

    /// <summary>A background over the whole rectangle and a title centred in the band of its top padding.</summary>
    private void DrawTitled(Rect r, GuiStyle style, GuiContent title)
    {
        if (!Drawing) return;
        var (background, text) = Look(style, false, false, false, false);
        var clip = CurrentClip;
        if (background is not null) _writer.Picture(r, background, style.Border, BackgroundTint, clip);
        if (title.Text.Length == 0 && title.Image is null) return;
        var f = Format(style);
        // A style with little or no top padding still gets a band one text line high.
        var band = MathF.Max(style.Padding.Top, _measure.LineHeight(f.Font, f.Size, f.Bold));
        // The copy leaves the caller's style unchanged. The anchor keeps its remainder by three
        // but moves to the middle row, so 8 becomes 5.
        var bandStyle = new GuiStyle(style)
        {
            Padding = new RectOffset(style.Padding.Left, style.Padding.Right, 0, 0),
            Alignment = (TextAnchor)(3 + (int)style.Alignment % 3),
            WordWrap = false,
        };
        DrawContent(r with { Height = band }, bandStyle, title, text, clip);
    }
}
