/*
 * Collects the draw commands of the GUI in one list. Picture and Scaled work out rectangles and
 * picture parts and pass them to Quad, while Text adds its commands itself. Both routes share one
 * counter, so Order follows the sequence of calls until Clear empties the list and restarts it.
 * Depth is not set here and stays 0.
 */
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Gui;

/// <summary>Turns pictures (nine-sliced or scaled) and laid-out text into plain draw commands.</summary>
internal sealed class GuiCommandWriter
{
    public readonly List<GuiDrawCommand> Commands = new();
    private int _order;

    public void Clear()
    {
        Commands.Clear();
        _order = 0;
    }

    public void Quad(Rect rect, Color color, Texture? texture, Rect uv, Rect clip)
    {
        // Nine-slice parts without width or height end here too, and use up no order number.
        if (rect.Width <= 0f || rect.Height <= 0f || color.A <= 0f) return;
        // A partly visible quad is stored whole with its clip, so its picture part needs no
        // adjusting.
        if (!GuiRects.Overlaps(rect, clip)) return;
        Commands.Add(new GuiDrawCommand
        {
            Kind = GuiDrawKind.Quad, Rect = rect, Clip = clip, Color = color, Texture = texture, Uv = uv,
            Text = "", Order = _order++,
        });
    }

    /// <summary>A picture stretched over the rectangle, its border pixels kept unscaled (nine-slice).</summary>
    public void Picture(Rect rect, Texture? texture, RectOffset border, Color color, Rect clip)
    {
        if (texture is null || border.IsZero)
        {
            Quad(rect, color, texture, GuiDrawCommand.FullUv, clip);
            return;
        }
        // Borders shrink together when the rectangle is smaller than they are.
        var sx = border.Horizontal > rect.Width ? rect.Width / border.Horizontal : 1f;
        var sy = border.Vertical > rect.Height ? rect.Height / border.Vertical : 1f;
        // With borders of 3 and 3 on a width of 4, the scale is 4/6: each side becomes 2 wide and
        // nothing is left for the middle.
        float[] xs = { rect.X, rect.X + border.Left * sx, rect.XMax - border.Right * sx, rect.XMax };
        float[] ys = { rect.Y, rect.Y + border.Top * sy, rect.YMax - border.Bottom * sy, rect.YMax };
        // Picture cuts use the unshrunk borders: 3 of 12 pixels gives 0, 0.25, 0.75 and 1.
        float[] us = { 0f, border.Left / (float)texture.Width, 1f - border.Right / (float)texture.Width, 1f };
        float[] vs = { 0f, border.Top / (float)texture.Height, 1f - border.Bottom / (float)texture.Height, 1f };
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                Quad(new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), color, texture,
                    new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), clip);
    }

    /// <summary>A picture placed in the rectangle by the scale mode.</summary>
    public void Scaled(Rect rect, Texture texture, ScaleMode mode, float imageAspect, Color color, Rect clip)
    {
        // An aspect of zero or less means the texture's own, such as 2 for 200 x 100.
        var (r, uv) = GuiRects.Fit(rect, imageAspect > 0f ? imageAspect : texture.Width / (float)texture.Height, mode);
        Quad(r, color, texture, uv, clip);
    }

    /// <summary>
    /// Laid-out text aligned in <paramref name="area"/>. <paramref name="color"/> is the style's
    /// colour with the tints; <paramref name="tint"/> multiplies colours chosen by rich-text tags.
    /// </summary>
    public void Text(TextBlock block, Rect area, TextAnchor align, Color color, Color tint, Rect clip, float shiftX = 0f)
    {
        // Both must be transparent, because pieces coloured by a tag use the tint and not the
        // style's colour.
        if (color.A <= 0f && tint.A <= 0f) return;
        var y = area.Y + (area.Height - block.Height) * align.Vertical();
        foreach (var line in block.Lines)
        {
            // Each line is aligned by its own width, so lines of different lengths start at
            // different places.
            var x = area.X + (area.Width - line.Width) * align.Horizontal() + shiftX;
            foreach (var p in line.Pieces)
            {
                if (p.Text.Length == 0) continue;
                // Pieces sit on the bottom of their line: one 16 high in a line of 24 starts 8
                // lower.
                var rect = new Rect(x + p.X, y + line.Height - p.Height, p.Width, p.Height);
                if (!GuiRects.Overlaps(rect, clip)) continue;
                Commands.Add(new GuiDrawCommand
                {
                    Kind = GuiDrawKind.Text, Rect = rect, Clip = clip,
                    Color = p.Color is { } c ? c * tint : color,
                    Text = p.Text, Font = block.Format.Font, FontSize = p.Size, Bold = p.Bold, Italic = p.Italic,
                    Uv = GuiDrawCommand.FullUv, Order = _order++,
                });
            }
            // Runs even when the line's pieces were skipped as out of view, so later lines keep
            // their place.
            y += line.Height;
        }
    }
}
