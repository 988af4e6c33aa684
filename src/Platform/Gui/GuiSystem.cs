using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Gui;

/// <summary>
/// The immediate-mode GUI. Components call it from their GUI callback, once in the layout pass
/// and once in the draw pass of every frame, with the same calls in the same order. Presses,
/// clicks, typing and the wheel are handled in the draw pass (a repeat button answers in both),
/// and the draw pass leaves the frame's <see cref="Commands"/> for the renderer.
/// Rectangles are pixels from the top-left, relative to the open group, scroll view, area or window.
/// </summary>
public sealed partial class GuiSystem
{
    private readonly World _world;
    private readonly TextMeasureCache _measure;
    private readonly GuiCommandWriter _writer = new();
    private readonly List<GuiDrawCommand> _sorted = new();
    private readonly Dictionary<Component, ComponentLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<ComponentLayout> _spareLayouts = new();
    private readonly List<GuiFrame> _frames = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private GuiSkin _skin;

    private Component? _current;
    private ComponentLayout _layout = new();
    private int _nextId;
    private int _commandStart;
    private int _recordStart;
    // Set while a layout wrapper calls a control: in the layout pass its rectangle is not known yet.
    private bool _layoutCall;
    // Set while a control stands for an element the layout pass never saw: it neither draws nor takes input.
    private bool _skipDraw;

    internal GuiSystem(World world)
    {
        _world = world;
        _measure = new TextMeasureCache(ApproximateTextMeasurer.Instance);
        DefaultSkin = GuiSkin.CreateDefault();
        _skin = DefaultSkin;
        Layout = new GuiLayout(this);
    }

    public GuiPass Pass { get; private set; }

    /// <summary>Supplied by the desktop backend; headless runs keep the approximate one.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measure.Measurer;
        set => _measure.Measurer = value ?? ApproximateTextMeasurer.Instance;
    }

    /// <summary>The skin every component starts its GUI callback with.</summary>
    public GuiSkin DefaultSkin { get; }

    /// <summary>The skin controls draw with; null goes back to <see cref="DefaultSkin"/>.</summary>
    [AllowNull]
    public GuiSkin Skin
    {
        get => _skin;
        set => _skin = value ?? DefaultSkin;
    }

    /// <summary>Tints everything drawn after it: backgrounds, text and pictures.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Tints the backgrounds of controls, on top of <see cref="Color"/>.</summary>
    public Color BackgroundColor { get; set; } = Color.White;
    /// <summary>Tints text and pictures of controls, on top of <see cref="Color"/>.</summary>
    public Color ContentColor { get; set; } = Color.White;
    /// <summary>
    /// Drawing order of the component: lower depths draw on top and get presses first. The value
    /// it holds when the component's GUI callback ends applies to everything it drew in the pass.
    /// </summary>
    public int Depth { get; set; }
    /// <summary>False: controls drawn from now on are dimmed and ignore the mouse and keyboard.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>Set when a control changed its value in this component's pass.</summary>
    public bool Changed { get; set; }
    /// <summary>The tooltip of the control under the mouse, in the draw pass after it was drawn.</summary>
    public string Tooltip { get; private set; } = "";

    /// <summary>The automatic layout: rows, columns, spaces and controls that size themselves.</summary>
    public GuiLayout Layout { get; }

    /// <summary>The frame's drawing, bottom-most first: by depth (higher first), then in the order drawn.</summary>
    public IReadOnlyList<GuiDrawCommand> Commands => _sorted;

    /// <summary>
    /// A text field let the keyboard go by Enter or the on-screen keyboard's done key (not Escape)
    /// in the last frame's drawing: read in this frame's updates (the chat line sends then).
    /// </summary>
    public bool Submitted { get; private set; }

    /// <summary>A text field has the keyboard; game keys typed into it should not also act.</summary>
    public bool HasKeyboardFocus => !_keyboard.IsNone;

    /// <summary>Pixels from the top-left, as the GUI saw it this frame.</summary>
    public Vector2 MousePosition => _mouse;

    /// <summary>Pixels the wheel scrolls a scroll view per notch.</summary>
    public const float WheelStep = 30f;

    private Rect ScreenRect => new(0f, 0f, _world.Screen.Width, _world.Screen.Height);
    private Rect CurrentClip => _frames.Count > 0 ? _frames[^1].Clip : ScreenRect;
    private Vector2 CurrentOffset => _frames.Count > 0 ? _frames[^1].Offset : Vector2.Zero;
    private Rect ToScreen(Rect local) => local with { X = local.X + CurrentOffset.X, Y = local.Y + CurrentOffset.Y };

    // ---- Hooks the frame loop calls ----

    internal void BeginFrame()
    {
        var typingBefore = _keyboard;
        // Seen by the updates of the frame after the field let go; gone by this frame's drawing.
        Submitted = false;
        ReadInput();
        HandleOnScreenKeyboard(typingBefore);
        Navigate();
        _writer.Clear();
        _records.Clear();
        // Last frame's layouts are done with; they are filled again rather than made anew.
        foreach (var layout in _layouts.Values) _spareLayouts.Push(layout);
        _layouts.Clear();
        Tooltip = "";
        _keyboardSeen = false;
    }

    internal void BeginPass(GuiPass pass) => Pass = pass;

    internal void BeginComponent(Component c)
    {
        _current = c;
        _nextId = 0;
        _skin = DefaultSkin;
        Color = Color.White;
        BackgroundColor = Color.White;
        ContentColor = Color.White;
        Depth = 0;
        Enabled = true;
        Changed = false;
        _frames.Clear();
        _commandStart = _writer.Commands.Count;
        _recordStart = _records.Count;
        if (Pass == GuiPass.Layout)
        {
            if (_spareLayouts.TryPop(out var spare)) spare.Clear();
            else spare = new ComponentLayout();
            _layout = _layouts[c] = spare;
        }
        else
        {
            // A component switched on by a click earlier in this pass has no layout yet: it draws from the next frame.
            _layout = _layouts.TryGetValue(c, out var l) ? l : new ComponentLayout();
        }
    }

    internal void EndComponent(Component c)
    {
        if (_frames.Count > 0 || _layout.Groups.Count > 0 || _layout.Marks.Count > 0)
            WarnOnce(c, "left groups, scroll views, areas or rows open at the end of its GUI callback");
        _frames.Clear();
        _layout.Groups.Clear();
        _layout.Marks.Clear();
        if (Pass == GuiPass.Layout && _layout.Implicit is { } root)
        {
            root.RootRect = ScreenRect;
            root.Solve();
        }
        // The depth the component ends with is the depth of all it drew.
        var commands = _writer.Commands;
        for (var i = _commandStart; i < commands.Count; i++) commands[i] = commands[i] with { Depth = Depth };
        for (var i = _recordStart; i < _records.Count; i++) _records[i] = _records[i] with { Depth = Depth };
        _current = null;
    }

    internal void EndPass() { }

    internal void EndFrame()
    {
        DrawFocusRingOnFocus();
        DrawOnScreenKeyboard();
        _sorted.Clear();
        _sorted.AddRange(_writer.Commands);
        _sorted.Sort(static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
        // Focus does not stay with a text field that is no longer drawn.
        if (!_keyboardSeen) _keyboard = default;
        (_lastRecords, _records) = (_records, _lastRecords);
        _lastRects.Clear();
        foreach (var r in _lastRecords) _lastRects[r.Key] = r.Visible;
        _world.Ui.BuildDrawList();
        _navigationHeld = false;
        if (_keyboard != _oskField) CloseOnScreenKeyboard();
    }

    private void Require()
    {
        if (_current is null) throw new InvalidOperationException("GUI controls can only be used from a component's GUI callback.");
    }

    private void WarnOnce(Component c, string what)
    {
        var key = c.GetType().FullName + what;
        if (_warned.Add(key)) _world.Log.Warning($"GUI: {c.GetType().Name} {what}.");
    }

    // ---- Measuring ----

    internal TextFormat Format(GuiStyle s)
    {
        var font = s.Font ?? _skin.Font ?? GuiFont.Default;
        var size = s.FontSize > 0 ? s.FontSize : _skin.FontSize > 0 ? _skin.FontSize : 16;
        return new TextFormat(font, size, font.Bold || s.IsBold, s.IsItalic, s.RichText);
    }

    internal TextBlock LayOutText(string text, TextFormat format, float wrapWidth) =>
        _measure.Layout(text, format, wrapWidth);

    /// <summary>Pixels: the smallest a text is shrunk to make it fit its rectangle.</summary>
    public const int MinFitFontSize = 8;

    /// <summary>
    /// Lays out a text to be drawn in <paramref name="area"/>. A text wider than the area at its
    /// style's size (or, when wrapped onto several lines, taller) is laid out a size smaller, and
    /// again, until it fits or reaches <see cref="MinFitFontSize"/>: a caption longer in one
    /// language than in the other stays inside its button. A single line a little taller than a
    /// low rectangle is left as it is, as it always was. The area and the text stay as given.
    /// </summary>
    internal TextBlock LayOutToFit(string text, TextFormat format, Rect area, bool wrap)
    {
        var wrapWidth = wrap ? MathF.Max(1f, area.Width) : 0f;
        var block = LayOutText(text, format, wrapWidth);
        // Static, so a call that fits at once (nearly every one) makes no closure.
        static bool Fits(TextBlock b, Rect area, bool wrap) => b.Width <= area.Width + 0.5f && (!wrap || b.Lines.Count <= 1 || b.Height <= area.Height + 0.5f);
        if (Fits(block, area, wrap) || area.Width <= 0f || area.Height <= 0f || format.Size <= MinFitFontSize) return block;
        // Start from the size the overflow suggests, then step down until it fits.
        var widthShare = block.Width > 0f ? area.Width / block.Width : 1f;
        var share = wrap && block.Height > 0f ? MathF.Min(widthShare, MathF.Sqrt(area.Height / block.Height)) : widthShare;
        var size = Math.Clamp((int)(format.Size * share), MinFitFontSize, format.Size - 1);
        while (true)
        {
            block = LayOutText(text, format with { Size = size }, wrapWidth);
            if (Fits(block, area, wrap) || size <= MinFitFontSize) return block;
            size--;
        }
    }

    internal TextMeasureCache Measure => _measure;

    /// <summary>The size a control needs for its content in this style, padding included, text unwrapped.</summary>
    public Vector2 CalcSize(GuiStyle style, GuiContent content)
    {
        var f = Format(style);
        var w = 0f;
        var h = 0f;
        if (content.Image is { } img)
        {
            w = img.Width;
            h = img.Height;
        }
        if (content.Text.Length > 0)
        {
            var block = LayOutText(content.Text, f, 0f);
            w += block.Width;
            h = MathF.Max(h, block.Height);
        }
        else if (content.Image is null)
        {
            h = _measure.LineHeight(f.Font, f.Size, f.Bold);
        }
        w += style.Padding.Horizontal;
        h += style.Padding.Vertical;
        if (style.FixedWidth > 0f) w = style.FixedWidth;
        if (style.FixedHeight > 0f) h = style.FixedHeight;
        return new Vector2(w, h);
    }

    /// <summary>The height a control needs at this width, its text wrapped if the style wraps.</summary>
    public float CalcHeight(GuiStyle style, GuiContent content, float width)
    {
        if (style.FixedHeight > 0f) return style.FixedHeight;
        if (!style.WordWrap || content.Text.Length == 0) return CalcSize(style, content).Y;
        var imageW = content.Image?.Width ?? 0f;
        var block = LayOutText(content.Text, Format(style), MathF.Max(1f, width - style.Padding.Horizontal - imageW));
        return MathF.Max(content.Image?.Height ?? 0f, block.Height) + style.Padding.Vertical;
    }

    // ---- Colours ----

    private Color Dim(Color c) => Enabled ? c : c with { A = c.A * 0.5f };
    private Color BackgroundTint => Dim(Color * BackgroundColor);
    private Color ContentTint => Dim(Color * ContentColor);

    // ---- Frames (groups, scroll views, areas, windows) ----

    private void PushFrame(Rect screen, Vector2 offset, GuiFrameKind kind, GuiControlKey view = default) =>
        _frames.Add(new GuiFrame(offset, GuiRects.Intersect(screen, CurrentClip), kind,
            // Inside a group within a scroll view, the scroll view is still the one that scrolls.
            view.IsNone && _frames.Count > 0 ? _frames[^1].View : view));

    private void PopFrame(GuiFrameKind kind)
    {
        if (_frames.Count == 0 || _frames[^1].Kind != kind)
        {
            if (_current is not null) WarnOnce(_current, $"closed a {kind} that was not open");
            if (_frames.Count == 0) return;
        }
        _frames.RemoveAt(_frames.Count - 1);
    }
}
