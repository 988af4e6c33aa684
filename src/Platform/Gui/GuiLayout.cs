using System.Numerics;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Gui;

/// <summary>
/// The automatic layout, reached through <see cref="GuiSystem.Layout"/>. Elements are stacked in
/// columns (the default, and inside areas and windows) or rows; each takes the size its content
/// needs in its style unless options say otherwise. Room left over in a row or column goes to its
/// flexible spaces, or else to the elements whose style stretches. The layout pass measures,
/// the draw pass places: a component must make the same layout calls in both passes.
/// </summary>
public sealed class GuiLayout
{
    private readonly GuiSystem _gui;

    internal GuiLayout(GuiSystem gui) => _gui = gui;

    // ---- Options ----

    /// <summary>Exactly this many pixels wide.</summary>
    public static GuiLayoutOption Width(float pixels) => new(GuiLayoutOptionKind.Width, pixels);
    /// <summary>Exactly this many pixels high.</summary>
    public static GuiLayoutOption Height(float pixels) => new(GuiLayoutOptionKind.Height, pixels);
    public static GuiLayoutOption MinWidth(float pixels) => new(GuiLayoutOptionKind.MinWidth, pixels);
    public static GuiLayoutOption MaxWidth(float pixels) => new(GuiLayoutOptionKind.MaxWidth, pixels);
    public static GuiLayoutOption MinHeight(float pixels) => new(GuiLayoutOptionKind.MinHeight, pixels);
    public static GuiLayoutOption MaxHeight(float pixels) => new(GuiLayoutOptionKind.MaxHeight, pixels);
    /// <summary>Whether the element takes a share of the room left over across its row.</summary>
    public static GuiLayoutOption ExpandWidth(bool expand) => new(GuiLayoutOptionKind.ExpandWidth, expand ? 1f : 0f);
    public static GuiLayoutOption ExpandHeight(bool expand) => new(GuiLayoutOptionKind.ExpandHeight, expand ? 1f : 0f);

    // ---- Labels and boxes ----

    public void Label(string? text, params GuiLayoutOption[] options) => Label(new GuiContent(text), null, options);
    public void Label(string? text, GuiStyle style, params GuiLayoutOption[] options) => Label(new GuiContent(text), style, options);
    public void Label(Texture? image, params GuiLayoutOption[] options) => Label(new GuiContent(image), null, options);
    public void Label(Texture? image, GuiStyle style, params GuiLayoutOption[] options) => Label(new GuiContent(image), style, options);

    public void Label(GuiContent content, GuiStyle? style, params GuiLayoutOption[] options)
    {
        var s = style ?? _gui.Skin.Label;
        _gui.Laid(_gui.ControlEntry(content, s, options), r => { _gui.Label(r, content, s); return 0; });
    }

    public void Box(string? text, params GuiLayoutOption[] options) => Box(new GuiContent(text), null, options);
    public void Box(string? text, GuiStyle style, params GuiLayoutOption[] options) => Box(new GuiContent(text), style, options);
    public void Box(Texture? image, params GuiLayoutOption[] options) => Box(new GuiContent(image), null, options);
    public void Box(Texture? image, GuiStyle style, params GuiLayoutOption[] options) => Box(new GuiContent(image), style, options);

    public void Box(GuiContent content, GuiStyle? style, params GuiLayoutOption[] options)
    {
        var s = style ?? _gui.Skin.Box;
        _gui.Laid(_gui.ControlEntry(content, s, options), r => { _gui.Box(r, content, s); return 0; });
    }

    // ---- Buttons ----

    public bool Button(string? text, params GuiLayoutOption[] options) => Button(new GuiContent(text), null, options);
    public bool Button(string? text, GuiStyle style, params GuiLayoutOption[] options) => Button(new GuiContent(text), style, options);
    public bool Button(Texture? image, params GuiLayoutOption[] options) => Button(new GuiContent(image), null, options);
    public bool Button(Texture? image, GuiStyle style, params GuiLayoutOption[] options) => Button(new GuiContent(image), style, options);

    /// <summary>True once per click, like <see cref="GuiSystem.Button(Rect, GuiContent, GuiStyle?)"/>.</summary>
    public bool Button(GuiContent content, GuiStyle? style, params GuiLayoutOption[] options)
    {
        var s = style ?? _gui.Skin.Button;
        return _gui.Laid(_gui.ControlEntry(content, s, options), r => _gui.Button(r, content, s));
    }

    public bool RepeatButton(string? text, params GuiLayoutOption[] options) => RepeatButton(new GuiContent(text), null, options);
    public bool RepeatButton(string? text, GuiStyle style, params GuiLayoutOption[] options) => RepeatButton(new GuiContent(text), style, options);
    public bool RepeatButton(Texture? image, params GuiLayoutOption[] options) => RepeatButton(new GuiContent(image), null, options);

    /// <summary>True in every pass while held, like <see cref="GuiSystem.RepeatButton(Rect, GuiContent, GuiStyle?)"/>.</summary>
    public bool RepeatButton(GuiContent content, GuiStyle? style, params GuiLayoutOption[] options)
    {
        var s = style ?? _gui.Skin.Button;
        return _gui.Laid(_gui.ControlEntry(content, s, options), r => _gui.RepeatButton(r, content, s));
    }

    // ---- Toggle, slider, text fields ----

    public bool Toggle(bool value, string? text, params GuiLayoutOption[] options) => Toggle(value, new GuiContent(text), null, options);
    public bool Toggle(bool value, string? text, GuiStyle style, params GuiLayoutOption[] options) => Toggle(value, new GuiContent(text), style, options);

    public bool Toggle(bool value, GuiContent content, GuiStyle? style, params GuiLayoutOption[] options)
    {
        var s = style ?? _gui.Skin.Toggle;
        return _gui.Laid(_gui.ControlEntry(content, s, options), r => _gui.Toggle(r, value, content, s));
    }

    public float HorizontalSlider(float value, float leftValue, float rightValue, params GuiLayoutOption[] options) =>
        HorizontalSlider(value, leftValue, rightValue, null, null, options);

    public float HorizontalSlider(float value, float leftValue, float rightValue, GuiStyle? slider, GuiStyle? thumb, params GuiLayoutOption[] options)
    {
        var s = slider ?? _gui.Skin.HorizontalSlider;
        var t = thumb ?? _gui.Skin.HorizontalSliderThumb;
        var height = MathF.Max(MathF.Max(s.FixedHeight, t.FixedHeight), 12f);
        var entry = _gui.ControlEntry(new GuiContent(), s, options, new Vector2(100f, height));
        return _gui.Laid(entry, r => _gui.HorizontalSlider(r, value, leftValue, rightValue, s, t));
    }

    public string TextField(string? text, params GuiLayoutOption[] options) => TextField(text, -1, null, options);
    public string TextField(string? text, int maxLength, params GuiLayoutOption[] options) => TextField(text, maxLength, null, options);
    public string TextField(string? text, GuiStyle style, params GuiLayoutOption[] options) => TextField(text, -1, style, options);

    /// <summary>A text field sized to its text (or as the options say); see <see cref="GuiSystem.TextField(Rect, string?, int, GuiStyle?)"/>.</summary>
    public string TextField(string? text, int maxLength, GuiStyle? style, params GuiLayoutOption[] options)
    {
        var s = style ?? _gui.Skin.TextField;
        var measured = GuiSystem.Truncate(text ?? "", maxLength);
        var entry = _gui.ControlEntry(new GuiContent(measured.Length > 0 ? measured : " "), s, options);
        return _gui.Laid(entry, r => _gui.TextField(r, text, maxLength, s));
    }

    public string PasswordField(string? password, char maskChar, int maxLength, params GuiLayoutOption[] options)
    {
        var s = _gui.Skin.TextField;
        var entry = _gui.ControlEntry(new GuiContent(new string(maskChar, Math.Max(1, (password ?? "").Length))), s, options);
        return _gui.Laid(entry, r => _gui.PasswordField(r, password, maskChar, maxLength, s));
    }

    /// <summary>Reserves room for custom drawing; the draw pass returns where it went.</summary>
    public Rect GetRect(float width, float height, params GuiLayoutOption[] options)
    {
        var entry = _gui.ControlEntry(new GuiContent(), new GuiStyle(), options, new Vector2(width, height));
        return entry.IsDummy ? default : entry.Rect;
    }

    // ---- Spaces ----

    /// <summary>A gap of this many pixels along the current row or column.</summary>
    public void Space(float pixels) => _gui.LayoutSpace(pixels);

    /// <summary>A gap that takes the room left over, pushing what follows to the far edge.</summary>
    public void FlexibleSpace() => _gui.LayoutFlexibleSpace();

    // ---- Rows, columns, areas, scroll views ----

    public void BeginHorizontal(params GuiLayoutOption[] options) => _gui.LayoutBeginGroup(false, null, options);
    /// <summary>A row; the style's background is drawn behind it and its padding kept inside.</summary>
    public void BeginHorizontal(GuiStyle style, params GuiLayoutOption[] options) => _gui.LayoutBeginGroup(false, style, options);
    public void EndHorizontal() => _gui.LayoutEndGroup();

    public void BeginVertical(params GuiLayoutOption[] options) => _gui.LayoutBeginGroup(true, null, options);
    public void BeginVertical(GuiStyle style, params GuiLayoutOption[] options) => _gui.LayoutBeginGroup(true, style, options);
    public void EndVertical() => _gui.LayoutEndGroup();

    /// <summary>A fixed rectangle with a column layout of its own inside; rectangles inside are relative to it.</summary>
    public void BeginArea(Rect rect) => _gui.LayoutBeginArea(rect, null, null);
    public void BeginArea(Rect rect, GuiStyle style) => _gui.LayoutBeginArea(rect, null, style);
    /// <summary>An area drawn as the style with a title in the band of its top padding (a "window" style panel).</summary>
    public void BeginArea(Rect rect, string? text, GuiStyle style) => _gui.LayoutBeginArea(rect, new GuiContent(text), style);
    public void BeginArea(Rect rect, GuiContent content, GuiStyle style) => _gui.LayoutBeginArea(rect, content, style);
    public void EndArea() => _gui.LayoutEndArea();

    public Vector2 BeginScrollView(Vector2 scrollPosition, params GuiLayoutOption[] options) =>
        _gui.LayoutBeginScrollView(scrollPosition, false, false, null, null, null, options);

    /// <summary>A scroll view in the layout; its content is a column as wide as the view and as tall as it needs.</summary>
    public Vector2 BeginScrollView(Vector2 scrollPosition, bool alwaysShowHorizontal, bool alwaysShowVertical, params GuiLayoutOption[] options) =>
        _gui.LayoutBeginScrollView(scrollPosition, alwaysShowHorizontal, alwaysShowVertical, null, null, null, options);

    public Vector2 BeginScrollView(Vector2 scrollPosition, bool alwaysShowHorizontal, bool alwaysShowVertical,
        GuiStyle? horizontalScrollbar, GuiStyle? verticalScrollbar, GuiStyle? background, params GuiLayoutOption[] options) =>
        _gui.LayoutBeginScrollView(scrollPosition, alwaysShowHorizontal, alwaysShowVertical, horizontalScrollbar, verticalScrollbar, background, options);

    public void EndScrollView() => _gui.LayoutEndScrollView();
}
