/*
 * Builds a complete GuiSkin in code, without loading a picture file. Create makes its styles,
 * apart from the scroll view, through Text3 or Plain, which fill in state pictures and colours,
 * and then sets padding, margins, borders and sizes on the results. Frame and Checked paint the
 * pictures through Put into 12 by 12 pixel arrays. The 3-pixel borders set in Create fit that
 * picture size, so the two have to change together. Nothing is cached: another call to Create
 * makes new styles and new textures.
 */
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Gui;

/// <summary>
/// The built-in skin: dark panels with light, readable text and an amber accent for focus and
/// "on" states. Its pictures are small framed squares drawn here and nine-sliced by the GUI.
/// </summary>
internal static class DefaultGuiSkin
{
    private static readonly Color Text = Color.FromBytes(230, 230, 230);
    private static readonly Color TextBright = Color.FromBytes(255, 255, 255);
    private static readonly Color Accent = Color.FromBytes(200, 162, 74);

    public static GuiSkin Create()
    {
        var skin = new GuiSkin { Name = "default" };

        var buttonNormal = Frame("gui/button", Color.FromBytes(46, 50, 56), Color.FromBytes(90, 97, 107));
        var buttonHover = Frame("gui/button-hover", Color.FromBytes(59, 65, 73), Color.FromBytes(138, 147, 160));
        var buttonActive = Frame("gui/button-active", Color.FromBytes(31, 34, 39), Color.FromBytes(176, 184, 196));
        var buttonOn = Frame("gui/button-on", Color.FromBytes(74, 62, 34), Accent);

        skin.Button = Text3("button", TextAnchor.MiddleCenter, buttonNormal, buttonHover, buttonActive);
        // Text3 leaves the "on" states alone, so a pressed-in button gets its amber-framed picture
        // and bright text here.
        skin.Button.OnNormal.Background = buttonOn;
        skin.Button.OnNormal.TextColor = TextBright;
        skin.Button.Padding = new RectOffset(6, 6, 3, 3);
        skin.Button.Margin = new RectOffset(4, 4, 2, 2);
        skin.Button.Border = new RectOffset(3, 3, 3, 3);
        skin.Button.StretchWidth = true;

        // The fill has an alpha of 220 out of 255, about 86 percent, so what lies behind a box
        // shows through faintly. The two nulls leave it without a hover or pressed picture.
        skin.Box = Text3("box", TextAnchor.UpperCenter,
            Frame("gui/box", Color.FromBytes(26, 28, 32, 220), Color.FromBytes(68, 72, 79)), null, null);
        skin.Box.Padding = new RectOffset(4, 4, 4, 4);
        skin.Box.Margin = new RectOffset(4, 4, 2, 2);
        skin.Box.Border = new RectOffset(3, 3, 3, 3);
        skin.Box.StretchWidth = true;

        skin.Window = Text3("window", TextAnchor.UpperCenter,
            Frame("gui/window", Color.FromBytes(22, 24, 28, 240), Color.FromBytes(85, 89, 95)), null, null);
        // The top padding is 26 against 8 on the other sides, which starts the content lower and
        // leaves a strip above it.
        skin.Window.Padding = new RectOffset(8, 8, 26, 8);
        skin.Window.Border = new RectOffset(3, 3, 3, 3);
        skin.Window.FontStyle = GuiFontStyle.Bold;
        skin.Window.StretchWidth = true;

        skin.Label = Text3("label", TextAnchor.UpperLeft, null, null, null);
        skin.Label.WordWrap = true;
        skin.Label.Padding = new RectOffset(2, 2, 1, 2);
        skin.Label.Margin = new RectOffset(4, 4, 2, 2);
        skin.Label.StretchWidth = true;

        skin.TextField = Text3("textfield", TextAnchor.MiddleLeft,
            Frame("gui/textfield", Color.FromBytes(14, 15, 18), Color.FromBytes(90, 97, 107)),
            Frame("gui/textfield-hover", Color.FromBytes(18, 19, 23), Color.FromBytes(138, 147, 160)), null);
        // Text3 takes no focus picture, so it is set separately. The fill equals the hover fill;
        // only the frame turns amber.
        skin.TextField.Focused.Background = Frame("gui/textfield-focused", Color.FromBytes(18, 19, 23), Accent);
        skin.TextField.Focused.TextColor = TextBright;
        skin.TextField.Padding = new RectOffset(4, 4, 3, 3);
        skin.TextField.Margin = new RectOffset(4, 4, 2, 2);
        skin.TextField.Border = new RectOffset(3, 3, 3, 3);
        skin.TextField.Clipping = TextClipping.Clip;
        // Text3 switches rich text on. A field has to show what was typed, so a tag in it must
        // stay visible as plain characters.
        skin.TextField.RichText = false;
        skin.TextField.StretchWidth = true;

        skin.Toggle = Text3("toggle", TextAnchor.MiddleLeft,
            Frame("gui/toggle", Color.FromBytes(14, 15, 18), Color.FromBytes(138, 147, 160)),
            Frame("gui/toggle-hover", Color.FromBytes(30, 32, 37), Color.FromBytes(200, 205, 212)), null);
        // The fill is the same as in the unticked picture, so ticking changes only the frame and
        // the inner square.
        skin.Toggle.OnNormal.Background = Checked("gui/toggle-on", Color.FromBytes(14, 15, 18), Accent);
        skin.Toggle.OnNormal.TextColor = Text;
        // The text starts 22 pixels in from the left, against 2 on the right.
        skin.Toggle.Padding = new RectOffset(22, 2, 2, 2);
        skin.Toggle.Margin = new RectOffset(4, 4, 2, 2);
        skin.Toggle.Border = new RectOffset(3, 3, 3, 3);
        skin.Toggle.StretchWidth = true;

        skin.HorizontalSlider = Plain("horizontalslider", Frame("gui/slider", Color.FromBytes(14, 15, 18), Color.FromBytes(90, 97, 107)));
        skin.HorizontalSlider.FixedHeight = 12;
        skin.HorizontalSlider.Margin = new RectOffset(4, 4, 4, 4);
        skin.HorizontalSlider.StretchWidth = true;
        skin.HorizontalSliderThumb = Plain("horizontalsliderthumb", Frame("gui/slider-thumb", Color.FromBytes(176, 184, 196), Color.FromBytes(230, 230, 230)));
        skin.HorizontalSliderThumb.Hover.Background = Frame("gui/slider-thumb-hover", Color.FromBytes(210, 214, 220), TextBright);
        skin.HorizontalSliderThumb.Active.Background = Frame("gui/slider-thumb-active", Accent, TextBright);
        skin.HorizontalSliderThumb.FixedWidth = 12;
        // The thumb is 16 high on a bar of 12, so it is 4 pixels taller than its bar.
        skin.HorizontalSliderThumb.FixedHeight = 16;

        // These three textures are shared by the vertical and horizontal bars, so repainting one
        // would change both directions.
        var track = Frame("gui/scrollbar", Color.FromBytes(20, 21, 25), Color.FromBytes(50, 53, 58));
        var thumb = Frame("gui/scrollbar-thumb", Color.FromBytes(96, 102, 112), Color.FromBytes(130, 137, 148));
        var thumbHover = Frame("gui/scrollbar-thumb-hover", Color.FromBytes(128, 135, 146), Color.FromBytes(170, 176, 186));
        skin.VerticalScrollbar = Plain("verticalscrollbar", track);
        skin.VerticalScrollbar.FixedWidth = 12;
        skin.VerticalScrollbarThumb = Plain("verticalscrollbarthumb", thumb);
        skin.VerticalScrollbarThumb.Hover.Background = thumbHover;
        skin.VerticalScrollbarThumb.Active.Background = thumbHover;
        skin.HorizontalScrollbar = Plain("horizontalscrollbar", track);
        skin.HorizontalScrollbar.FixedHeight = 12;
        skin.HorizontalScrollbarThumb = Plain("horizontalscrollbarthumb", thumb);
        skin.HorizontalScrollbarThumb.Hover.Background = thumbHover;
        skin.HorizontalScrollbarThumb.Active.Background = thumbHover;
        // GuiStyle is a reference type, so setting Border through the loop variable changes the
        // styles the skin already holds.
        foreach (var s in new[] { skin.VerticalScrollbar, skin.VerticalScrollbarThumb, skin.HorizontalScrollbar, skin.HorizontalScrollbarThumb })
            s.Border = new RectOffset(3, 3, 3, 3);

        // No background is set here, only a name and stretching in both directions.
        skin.ScrollView = new GuiStyle { Name = "scrollview", StretchWidth = true, StretchHeight = true };
        return skin;
    }

    /// <summary>
    /// Makes a style for controls that show text, with normal, hover and active pictures, each of
    /// which may be null. Text is light grey at rest and white when hovered, active or focused.
    /// Rich text is on, so a style that must show tags literally has to turn it off afterwards.
    /// </summary>
    private static GuiStyle Text3(string name, TextAnchor align, Texture? normal, Texture? hover, Texture? active)
    {
        var s = new GuiStyle { Name = name, Alignment = align, RichText = true };
        s.Normal.Background = normal;
        s.Normal.TextColor = Text;
        s.Hover.Background = hover;
        s.Hover.TextColor = TextBright;
        s.Active.Background = active;
        s.Active.TextColor = TextBright;
        s.Focused.TextColor = TextBright;
        return s;
    }

    /// <summary>
    /// Sets only the resting picture and no text colours, for bars and thumbs. Hover and active
    /// pictures are left to the caller.
    /// </summary>
    private static GuiStyle Plain(string name, Texture background)
    {
        var s = new GuiStyle { Name = name };
        s.Normal.Background = background;
        return s;
    }

    /// <summary>
    /// Side of each picture in pixels. With a border of 3 on both sides, a middle of 6 is left to
    /// stretch, and it holds a single flat colour in both Frame and Checked.
    /// </summary>
    private const int Size = 12;

    /// <summary>A filled square with a one-pixel frame and clipped corners.</summary>
    private static Texture Frame(string name, Color fill, Color edge)
    {
        // Four bytes a pixel, in the order Put writes them: 12 x 12 x 4 = 576 bytes.
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var onEdge = x == 0 || y == 0 || x == Size - 1 || y == Size - 1;
                var corner = (x == 0 || x == Size - 1) && (y == 0 || y == Size - 1);
                // A corner pixel also counts as an edge, so the corner test has to come first or
                // the corners would be painted with the frame colour.
                Put(px, x, y, corner ? Color.Clear : onEdge ? edge : fill);
            }
        return new Texture(name, Size, Size, px) { Filtered = false };
    }

    /// <summary>A frame with a filled square inside: a ticked check box.</summary>
    private static Texture Checked(string name, Color fill, Color mark)
    {
        var t = Frame(name, fill, mark);
        // Paints pixels 3 to 8 both ways, a 6 by 6 square. Pixels 1, 2, 9 and 10 keep the fill as
        // a gap inside the frame. The square is exactly the middle slice under a border of 3.
        for (var y = 3; y < Size - 3; y++)
            for (var x = 3; x < Size - 3; x++)
                Put(t.Pixels, x, y, mark);
        // The pixels were written after the texture was built, so this call has to follow the last
        // Put.
        t.MarkChanged();
        return t;
    }

    private static void Put(byte[] px, int x, int y, Color c)
    {
        // Rows run one after another: x = 1, y = 2 gives (2 x 12 + 1) x 4 = 100.
        var i = (y * Size + x) * 4;
        // The cast drops the fraction, so adding a half rounds to the nearest byte: 0.5 becomes
        // 128. Components are expected within 0 to 1.
        px[i] = (byte)(c.R * 255f + 0.5f);
        px[i + 1] = (byte)(c.G * 255f + 0.5f);
        px[i + 2] = (byte)(c.B * 255f + 0.5f);
        px[i + 3] = (byte)(c.A * 255f + 0.5f);
    }
}
