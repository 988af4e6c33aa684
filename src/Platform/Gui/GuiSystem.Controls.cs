using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Gui;

public sealed partial class GuiSystem
{
    // ---- Labels, boxes, pictures ----

    // The content of a control drawn from a plain text or picture: used at once and kept by
    // nothing, so one instance serves every such call instead of a new one per control a pass.
    private readonly GuiContent _passing = new();

    private GuiContent Passing(string? text)
    {
        _passing.Text = text ?? "";
        _passing.Image = null;
        _passing.Tooltip = "";
        return _passing;
    }

    private GuiContent Passing(Texture? image)
    {
        _passing.Text = "";
        _passing.Image = image;
        _passing.Tooltip = "";
        return _passing;
    }

    public void Label(Rect rect, string? text, GuiStyle? style = null) => Label(rect, Passing(text), style);
    public void Label(Rect rect, Texture? image, GuiStyle? style = null) => Label(rect, Passing(image), style);

    /// <summary>Text or a picture that takes no input.</summary>
    public void Label(Rect rect, GuiContent content, GuiStyle? style = null)
    {
        Require();
        if (!Drawing) return;
        var r = ToScreen(rect);
        DrawStyle(r, style ?? _skin.Label, content, false, false, false, false);
        if (content.Tooltip.Length > 0 && GuiRects.Intersect(r, CurrentClip).Contains(_mouse)) Tooltip = content.Tooltip;
    }

    public void Box(Rect rect, string? text, GuiStyle? style = null) => Box(rect, Passing(text), style);
    public void Box(Rect rect, Texture? image, GuiStyle? style = null) => Box(rect, Passing(image), style);

    /// <summary>A background panel with optional text; it takes no input.</summary>
    public void Box(Rect rect, GuiContent content, GuiStyle? style = null)
    {
        Require();
        if (!Drawing) return;
        DrawStyle(ToScreen(rect), style ?? _skin.Box, content, false, false, false, false);
    }

    /// <summary>A picture tinted by <see cref="Color"/>, fitted to the rectangle by the scale mode.</summary>
    public void DrawTexture(Rect rect, Texture? image, ScaleMode scaleMode = ScaleMode.StretchToFill, float imageAspect = 0f)
    {
        Require();
        if (!Drawing || image is null) return;
        _writer.Scaled(ToScreen(rect), image, scaleMode, imageAspect, Dim(Color), CurrentClip);
    }

    // ---- Buttons ----

    public bool Button(Rect rect, string? text, GuiStyle? style = null) => Press(rect, Passing(text), style ?? _skin.Button, false);
    public bool Button(Rect rect, Texture? image, GuiStyle? style = null) => Press(rect, Passing(image), style ?? _skin.Button, false);

    /// <summary>True once per click: in the draw pass of the frame the mouse is released over the button it was pressed on.</summary>
    public bool Button(Rect rect, GuiContent content, GuiStyle? style = null) => Press(rect, content, style ?? _skin.Button, false);

    public bool RepeatButton(Rect rect, string? text, GuiStyle? style = null) => Press(rect, Passing(text), style ?? _skin.Button, true);
    public bool RepeatButton(Rect rect, Texture? image, GuiStyle? style = null) => Press(rect, Passing(image), style ?? _skin.Button, true);

    /// <summary>True in every pass of every frame while the button is held down with the mouse over it.</summary>
    public bool RepeatButton(Rect rect, GuiContent content, GuiStyle? style = null) => Press(rect, content, style ?? _skin.Button, true);

    private bool Press(Rect rect, GuiContent content, GuiStyle style, bool repeat)
    {
        var key = NextKey();
        var r = ToScreen(rect);
        var visible = GuiRects.Intersect(r, CurrentClip);
        var inside = Inside(key, visible);
        // A repeat button is pressed while held; a tap too short to be held counts once.
        var result = repeat
            ? (Enabled && !_skipDraw && _active == key && _held && inside) || ((_tapped || _navClick == key) && TakeClick(key, inside))
            : TakeClick(key, inside);
        Record(key, visible, GuiHitKind.Control, GuiFocusKind.Press, r);
        DrawStyle(r, style, content, IsHover(key, inside), Enabled && _active == key && inside, false, false);
        return result;
    }

    // ---- Toggle ----

    public bool Toggle(Rect rect, bool value, string? text, GuiStyle? style = null) => Toggle(rect, value, new GuiContent(text), style);

    /// <summary>A check box with a caption; a click flips the value.</summary>
    public bool Toggle(Rect rect, bool value, GuiContent content, GuiStyle? style = null)
    {
        style ??= _skin.Toggle;
        var key = NextKey();
        var r = ToScreen(rect);
        var visible = GuiRects.Intersect(r, CurrentClip);
        var inside = Inside(key, visible);
        if (TakeClick(key, inside))
        {
            value = !value;
            Changed = true;
        }
        Record(key, visible, GuiHitKind.Control, GuiFocusKind.Press, r);
        if (!Drawing) return value;
        var hover = IsHover(key, inside);
        var active = Enabled && _active == key && inside;
        if (style.Padding.Left < 12)
        {
            // No room for a check box at the left: the whole control shows the state, like a push button.
            DrawStyle(r, style, content, hover, active, value, false);
            return value;
        }
        var (background, text) = Look(style, value, hover, active, false);
        var side = MathF.Min(r.Height, style.Padding.Left - 4);
        var check = new Rect(r.X + 1f, r.Y + (r.Height - side) / 2f, side, side);
        if (background is not null) _writer.Picture(check, background, style.Border, BackgroundTint, CurrentClip);
        DrawContent(r, style, content, text, CurrentClip);
        return value;
    }

    // ---- Slider ----

    /// <summary>
    /// A horizontal slider; the result always lies between the two ends (either may be the larger).
    /// Pressing anywhere on it moves the thumb under the mouse, and dragging carries it along.
    /// A style with a fixed height draws its track that high, centred in the rectangle.
    /// </summary>
    public float HorizontalSlider(Rect rect, float value, float leftValue, float rightValue, GuiStyle? slider = null, GuiStyle? thumb = null)
    {
        slider ??= _skin.HorizontalSlider;
        thumb ??= _skin.HorizontalSliderThumb;
        var key = NextKey();
        var r = ToScreen(rect);
        var visible = GuiRects.Intersect(r, CurrentClip);
        var lo = MathF.Min(leftValue, rightValue);
        var hi = MathF.Max(leftValue, rightValue);
        value = float.IsNaN(value) ? leftValue : Math.Clamp(value, lo, hi);

        var trackH = slider.FixedHeight > 0f ? MathF.Min(slider.FixedHeight, r.Height) : r.Height;
        var track = new Rect(r.X, r.Y + (r.Height - trackH) / 2f, r.Width, trackH);
        var inner = slider.Padding.Remove(track);
        var thumbW = thumb.FixedWidth > 0f ? thumb.FixedWidth : MathF.Max(8f, trackH);
        var thumbH = thumb.FixedHeight > 0f ? MathF.Min(thumb.FixedHeight, r.Height) : trackH;
        var travel = MathF.Max(0f, inner.Width - thumbW);

        if (Pass == GuiPass.Repaint && Enabled && !_skipDraw && _active == key && _held)
        {
            var t = travel > 0f ? Math.Clamp((_mouse.X - inner.X - thumbW / 2f) / travel, 0f, 1f) : 0f;
            var next = Math.Clamp(leftValue + (rightValue - leftValue) * t, lo, hi);
            if (next != value) Changed = true;
            value = next;
        }
        if (Pass == GuiPass.Repaint && Enabled && !_skipDraw && _navSlide != 0 && _focusKey == key)
        {
            // A twentieth of the way a push, from the keyboard's arrows or the gamepad.
            var next = Math.Clamp(value + (rightValue - leftValue) / 20f * _navSlide, lo, hi);
            _navSlide = 0;
            if (next != value) Changed = true;
            value = next;
        }
        Record(key, visible, GuiHitKind.Control, GuiFocusKind.Slider, r);
        if (!Drawing) return value;
        var inside = visible.Contains(_mouse);
        var hover = IsHover(key, inside);
        var active = Enabled && _active == key;
        DrawStyle(track, slider, _empty, hover, active, false, false);
        var along = rightValue != leftValue ? (value - leftValue) / (rightValue - leftValue) : 0f;
        var thumbRect = new Rect(inner.X + along * travel, r.Y + (r.Height - thumbH) / 2f, thumbW, thumbH);
        DrawStyle(thumbRect, thumb, _empty, hover, active, false, false);
        return value;
    }

    // ---- Text fields ----

    /// <summary>
    /// A one-line text box. A click gives it the keyboard; typed characters are added at the end
    /// and Backspace removes the last one; Ctrl+A selects the whole text, which the next typing
    /// replaces and the next Backspace clears; Enter or Escape lets the keyboard go. A text longer
    /// than <paramref name="maxLength"/> characters (when it is 0 or more) is cut to that length.
    /// </summary>
    public string TextField(Rect rect, string? text, int maxLength = -1, GuiStyle? style = null) =>
        TextInput(rect, text, maxLength, style ?? _skin.TextField, null);

    public string TextField(Rect rect, string? text, GuiStyle style) => TextInput(rect, text, -1, style, null);

    /// <summary>A text field that shows every character as <paramref name="maskChar"/>.</summary>
    public string PasswordField(Rect rect, string? password, char maskChar = '*', int maxLength = -1, GuiStyle? style = null) =>
        TextInput(rect, password, maxLength, style ?? _skin.TextField, maskChar);

    private string TextInput(Rect rect, string? text, int maxLength, GuiStyle style, char? mask)
    {
        var key = NextKey();
        var r = ToScreen(rect);
        var visible = GuiRects.Intersect(r, CurrentClip);
        text = Truncate(text ?? "", maxLength);
        var justFocused = TakeFocusRequest(key);
        var focused = Enabled && !_skipDraw && _keyboard == key;
        if (Pass == GuiPass.Repaint && focused)
        {
            _keyboardSeen = true;
            if (justFocused) _typedUsed = true;
            else if (!_typedUsed)
            {
                _typedUsed = true;
                var edited = _selectedAll == key ? ReplaceAll(text, _typed, _backspaces, maxLength) : Edit(text, _typed, _backspaces, maxLength);
                if (edited is not null)
                {
                    _selectedAll = default;
                    if (edited != text) Changed = true;
                    text = edited;
                }
                if (_selectAllPressed) _selectedAll = key;
            }
            if (_submit && !justFocused)
            {
                Submitted = _submitSends;
                _keyboard = default;
                _selectedAll = default;
                focused = false;
            }
        }
        Record(key, visible, GuiHitKind.TextField, GuiFocusKind.Field, r);
        ShowOnKeyboard(key, text, mask is not null);
        if (!Drawing) return text;

        var inside = Inside(key, visible);
        DrawStyle(r, style, _empty, IsHover(key, inside), false, false, focused);
        var (_, color) = Look(style, false, IsHover(key, inside), false, focused);
        var shown = mask is { } m ? new string(m, text.EnumerateRunes().Count()) : text;
        var f = Format(style) with { Rich = false };
        var area = style.Padding.Remove(r);
        var clip = style.Clipping == TextClipping.Clip ? GuiRects.Intersect(area, CurrentClip) : CurrentClip;
        var block = LayOutText(shown, f, 0f);
        var align = style.Alignment;
        var shift = 0f;
        if (focused && block.Width > area.Width)
        {
            // Keep the end of a long text, where typing happens, in view.
            align = (TextAnchor)((int)align / 3 * 3);
            shift = area.Width - block.Width;
        }
        var tint = Dim(color * Color * ContentColor);
        if (focused && _selectedAll == key && block.Width > 0f)
        {
            // The selection's highlight lies behind the whole text.
            var x = area.X + (area.Width - block.Width) * align.Horizontal() + shift;
            var y = area.Y + (area.Height - block.Height) * align.Vertical();
            _writer.Quad(new Rect(x, y, block.Width, block.Height), Dim(_skin.SelectionColor * Color), null, GuiDrawCommand.FullUv, clip);
        }
        _writer.Text(block, area, align, tint, ContentTint, clip, shift);
        if (focused)
        {
            var line = block.Lines[^1];
            var x = area.X + (area.Width - line.Width) * align.Horizontal() + shift + line.Width;
            var y = area.Y + (area.Height - block.Height) * align.Vertical() + block.Height - line.Height;
            _writer.Quad(new Rect(x, y, 2f, line.Height), tint, null, GuiDrawCommand.FullUv, GuiRects.Intersect(r, CurrentClip));
        }
        return text;
    }

    /// <summary>Cuts to at most <paramref name="maxLength"/> UTF-16 characters without splitting a surrogate pair.</summary>
    internal static string Truncate(string text, int maxLength)
    {
        if (maxLength < 0 || text.Length <= maxLength) return text;
        var cut = maxLength;
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1])) cut--;
        return text[..cut];
    }

    /// <summary>
    /// The edit of a wholly selected text: typing replaces it, Backspace clears it (a held
    /// Backspace's repeats have nothing more to remove). Null when the frame brought neither, and
    /// the selection stays.
    /// </summary>
    internal static string? ReplaceAll(string text, string typed, int backspaces, int maxLength)
    {
        var typedSomething = false;
        foreach (var rune in typed.EnumerateRunes())
            if (!System.Text.Rune.IsControl(rune)) { typedSomething = true; break; }
        if (!typedSomething && backspaces == 0) return null;
        return Edit("", typed, 0, maxLength);
    }

    internal static string Edit(string text, string typed, int backspaces, int maxLength)
    {
        for (var i = 0; i < backspaces && text.Length > 0; i++)
        {
            var n = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
            text = text[..^n];
        }
        if (typed.Length == 0) return text;
        var sb = new System.Text.StringBuilder(text);
        foreach (var rune in typed.EnumerateRunes())
        {
            if (System.Text.Rune.IsControl(rune)) continue;
            if (maxLength >= 0 && sb.Length + rune.Utf16SequenceLength > maxLength) break;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }
}
