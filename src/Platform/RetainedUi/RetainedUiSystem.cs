using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.RetainedUi;

/// <summary>
/// Retained UI: canvases of images, texts and buttons that live as objects and stay until changed.
/// Clicks are handled at the start of the frame's updates; the elements are laid out again after
/// the GUI passes, and <see cref="Commands"/> then holds their drawing for the renderer, which
/// draws it over the immediate GUI.
/// </summary>
public sealed class RetainedUiSystem
{
    private readonly World _world;
    private readonly GuiCommandWriter _writer = new();
    private readonly List<UiElementView> _elements = new();
    private readonly List<Canvas> _canvases = new();
    private UiButton? _pressed;

    internal RetainedUiSystem(World world) => _world = world;

    /// <summary>Visible elements in draw order (bottom-most first), as of the last layout.</summary>
    public IReadOnlyList<UiElementView> Elements => _elements;

    /// <summary>The frame's drawing, bottom-most first; placed and tinted like the GUI's commands.</summary>
    public IReadOnlyList<GuiDrawCommand> Commands => _writer.Commands;

    /// <summary>The mouse is over an element that takes clicks; the immediate GUI then ignores the mouse.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The button the held mouse button went down on, if any.</summary>
    public UiButton? PressedButton => _pressed;

    /// <summary>Frame step 5, before updates: a press and release on the same button calls its listeners once.</summary>
    internal void HandleInput()
    {
        LayOut();
        var input = _world.Input;
        var hit = TopTarget(GuiSystem.PointerPosition(_world));
        PointerOverUi = hit is not null;
        var button = hit?.Button is { AcceptsClicks: true } b ? b : null;

        if (input.GetMouseButtonDown(MouseButton.Left)) _pressed = button;
        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && ReferenceEquals(pressed, button)) Click(pressed);
        }
        else if (!input.GetMouseButton(MouseButton.Left))
        {
            _pressed = null;
        }

        foreach (var e in _elements)
        {
            if (e.Button is not { } btn) continue;
            btn.State = !btn.AcceptsClicks ? UiButtonState.Disabled
                : ReferenceEquals(btn, _pressed) && ReferenceEquals(btn, button) ? UiButtonState.Pressed
                : ReferenceEquals(btn, button) && _pressed is null ? UiButtonState.Highlighted
                : UiButtonState.Normal;
        }
    }

    internal void Click(UiButton button)
    {
        foreach (var listener in button.OnClick.Snapshot())
        {
            // One broken handler must not keep the others from running.
            try { listener(); }
            catch (Exception e) { _world.Log.Error($"{button}: click handler failed: {e}"); }
        }
    }

    private UiElementView? TopTarget(System.Numerics.Vector2 p)
    {
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (e.Graphic.RaycastTarget && e.Rect.Contains(p)) return e;
        }
        return null;
    }

    private static readonly (float X, float Y)[] OutlineDirections =
        { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f), (0.7f, 0.7f), (-0.7f, 0.7f), (0.7f, -0.7f), (-0.7f, -0.7f) };

    /// <summary>Lays the elements out for the current screen and fills <see cref="Commands"/>. Called after the GUI passes.</summary>
    public void BuildDrawList()
    {
        LayOut();
        _writer.Clear();
        var gui = _world.Gui;
        foreach (var e in _elements)
        {
            var clip = new Rect(0f, 0f, _world.Screen.Width, _world.Screen.Height);
            switch (e.Graphic)
            {
                case UiImage img when img.Texture is { } tex && img.PreserveAspect:
                    _writer.Scaled(e.Rect, tex, ScaleMode.ScaleToFit, 0f, e.Color, clip);
                    break;
                case UiImage img:
                    _writer.Picture(e.Rect, img.Texture, img.Border, e.Color, clip);
                    break;
                case UiText text when text.Text.Length > 0:
                    var size = Math.Max(1, (int)MathF.Round(text.FontSize * e.Canvas.ScaleFactor));
                    var bold = text.FontStyle is GuiFontStyle.Bold or GuiFontStyle.BoldAndItalic;
                    var italic = text.FontStyle is GuiFontStyle.Italic or GuiFontStyle.BoldAndItalic;
                    var font = text.Font ?? GuiFont.Default;
                    var format = new TextFormat(font, size, bold || font.Bold, italic, text.RichText);
                    var block = gui.LayOutToFit(text.Text, format, e.Rect, text.WordWrap);
                    if (text.ShadowColor is { } shadow)
                    {
                        // The letters in the shadow's colour where it falls, then fainter copies round
                        // that place: a dark, soft-edged pad under the text, whatever lies behind it.
                        var scale = e.Canvas.ScaleFactor;
                        var offset = text.ShadowOffset * scale;
                        var spread = Math.Max(0f, text.ShadowSpread) * scale;
                        var core = shadow with { A = shadow.A * e.Color.A };
                        _writer.Text(block, Shifted(e.Rect, offset.X, offset.Y), text.Alignment, core, core, clip);
                        if (spread > 0f)
                        {
                            // Two rings, the inner darker, so the edge fades instead of stopping.
                            foreach (var (reach, strength) in ShadowRings)
                            {
                                var edge = core with { A = core.A * strength };
                                foreach (var (dx, dy) in OutlineDirections)
                                    _writer.Text(block, Shifted(e.Rect, offset.X + dx * spread * reach, offset.Y + dy * spread * reach), text.Alignment, edge, edge, clip);
                            }
                        }
                    }
                    if (text.OutlineColor is { } ring && text.OutlineWidth > 0f)
                    {
                        // The same letters in the ring's colour, nudged round the eight compass points.
                        var w = text.OutlineWidth * e.Canvas.ScaleFactor;
                        var tint = ring with { A = ring.A * e.Color.A };
                        foreach (var (dx, dy) in OutlineDirections)
                        {
                            var at = new Rect(e.Rect.X + dx * w, e.Rect.Y + dy * w, e.Rect.Width, e.Rect.Height);
                            _writer.Text(block, at, text.Alignment, tint, tint, clip);
                        }
                    }
                    _writer.Text(block, e.Rect, text.Alignment, e.Color, e.Color, clip);
                    break;
            }
        }
        DrawFocusRing(gui);
    }

    // The keyboard and gamepad focus on a button of a canvas: its ring over the canvas.
    private void DrawFocusRing(GuiSystem gui)
    {
        if (!gui.RingOnRetained) return;
        foreach (var e in _elements)
            if (ReferenceEquals(e.Button, gui.FocusedButton) && ReferenceEquals(e.Graphic.GameObject, e.Button!.GameObject))
            {
                GuiSystem.Ring(_writer, e.Rect, gui.FocusRingColor, new Rect(0f, 0f, _world.Screen.Width, _world.Screen.Height));
                return;
            }
    }

    private static readonly (float Reach, float Strength)[] ShadowRings = { (0.5f, 0.45f), (1f, 0.25f) };

    private static Rect Shifted(Rect r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    private void LayOut()
    {
        _elements.Clear();
        _world.FindObjectsOfType(_canvases);
        // Canvases inside another canvas are part of it, not layers of their own.
        _canvases.RemoveAll(NestedCanvas);
        // Higher orders on top; equal orders keep creation order (insertion sort is stable and the list is short).
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            for (; j >= 0 && _canvases[j].SortOrder > c.SortOrder; j--) _canvases[j + 1] = _canvases[j];
            _canvases[j + 1] = c;
        }
        var screen = new Rect(0f, 0f, _world.Screen.Width, _world.Screen.Height);
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            canvas.ScaleFactor = canvas.ComputeScale(_world.Screen.Width, _world.Screen.Height);
            Visit(canvas.GameObject, screen, canvas, null);
        }
    }

    private static readonly Predicate<Canvas> NestedCanvas = c => c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is not null;

    private void Visit(GameObject go, Rect parent, Canvas canvas, UiButton? button)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var rect = parent;
        if (go.GetComponent<UiRect>() is { } ui)
        {
            if (ui.Enabled) rect = ui.Resolve(parent, canvas.ScaleFactor);
            ui.ScreenRect = rect;
        }
        if (go.GetComponent<UiButton>() is { IsActiveAndEnabled: true } own) button = own;
        foreach (var c in go.Components)
        {
            if (c is not UiGraphic g || !g.IsActiveAndEnabled) continue;
            var color = g.Color;
            // A button tints the image on its own object by its state.
            if (button is not null && g is UiImage && ReferenceEquals(button.GameObject, go))
            {
                button.State = button.Interactable ? button.State : UiButtonState.Disabled;
                color *= button.StateColor;
            }
            _elements.Add(new UiElementView(g, rect, color, canvas, button));
        }
        foreach (var child in go.Transform.Children) Visit(child.GameObject, rect, canvas, button);
    }
}
