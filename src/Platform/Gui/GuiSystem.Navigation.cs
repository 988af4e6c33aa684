using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Platform.Gui;

/// <summary>What a control is to the keyboard and gamepad focus.</summary>
public enum GuiFocusRole
{
    None,
    /// <summary>The screen's main action: the focus starts on it.</summary>
    MainAction,
    /// <summary>The screen's way back: Escape or the gamepad's East presses it.</summary>
    WayBack,
}

/// <summary>
/// Focus without a mouse, for every screen at once. Every button, toggle, slider and text field
/// a screen draws (and every retained button) is a place the focus can stand: the arrow keys,
/// the d-pad or the left stick move it to the nearest control that way, Tab and Shift+Tab step
/// through them in reading order, Enter, Space or South presses the focused one, and Escape or
/// East presses the control the screen marked as its way back. A screen marks its main action
/// and its way back; nothing else is asked of it. A control covering nearly the whole screen is
/// a backdrop (a modal overlay's): it is not a stop, and it hides the controls beneath it.
/// The ring shows where the focus is, and hides while the mouse is moving.
/// </summary>
public sealed partial class GuiSystem
{
    /// <summary>Share of the screen, both ways, a control covers to count as a backdrop.</summary>
    private const float BackdropShare = 0.9f;
    /// <summary>Pixels: the ring's thickness and how far it stands outside the control.</summary>
    public const float FocusRingWidth = 3f, FocusRingGap = 4f;

    private GuiFocusRole _pendingRole, _keyRole;
    private GuiControlKey _focusKey;
    private UiButton? _focusButton;
    // The focused control is pressed in this frame's draw pass, as a click on it would be.
    private GuiControlKey _navClick;
    // Left or Right on a focused slider: -1, 0 or 1.
    private int _navSlide;
    // A text field the focus gives the keyboard to in this frame's draw pass.
    private GuiControlKey _fieldRequest;
    private bool _keyboardRequestOpensPad;
    private bool _navigationHeld;
    private readonly List<FocusTarget> _targets = new();
    private readonly List<FocusTarget> _reading = new();

    /// <param name="Rect">The whole control on screen (also the part scrolled out of its view).</param>
    /// <param name="Visible">What shows of it.</param>
    /// <param name="Place">Where the moves take it to be: a control scrolled out of its view counts
    /// as lying at the view's nearest edge, so the moves go through a list in order and do not jump
    /// into its hidden part from the controls round it.</param>
    /// <param name="Order">Drawing order, which settles ties.</param>
    private readonly record struct FocusTarget(GuiControlKey Key, UiButton? Button, Rect Rect, GuiFocusKind Kind, GuiFocusRole Role,
        Rect Visible = default, GuiControlKey View = default, Rect Place = default, int Order = 0);

    private bool Hidden(in FocusTarget t) => t.Button is null && t.Visible.Width <= 0f;

    // A scroll view to move by some pixels in this frame's drawing, to show the focused control.
    private (GuiControlKey View, System.Numerics.Vector2 By) _scrollRequest;

    /// <summary>The next control drawn is the screen's main action: the focus starts on it.</summary>
    public void MainAction() => _pendingRole = GuiFocusRole.MainAction;

    /// <summary>The next control drawn is the screen's way back: Escape and the gamepad's East press it.</summary>
    public void WayBack() => _pendingRole = GuiFocusRole.WayBack;

    /// <summary>
    /// Called from an update by a screen that moves its own focus (the pause overlay, the settings
    /// panel) or wants the keys for itself (play): for this frame the focus does nothing and its
    /// ring is not drawn.
    /// </summary>
    public void HoldNavigation() => _navigationHeld = true;

    /// <summary>False while the player is on the mouse: the ring is hidden (the focus stays where it was).</summary>
    public bool FocusRingVisible { get; private set; } = true;

    /// <summary>The colour of the focus ring.</summary>
    public Color FocusRingColor { get; set; } = Color.FromBytes(236, 190, 84);

    /// <summary>Screen pixels of the focused control as last drawn, or null when the screen has none.</summary>
    public Rect? FocusRect
    {
        get
        {
            var i = IndexOfFocus();
            return i >= 0 ? _targets[i].Rect : null;
        }
    }

    /// <summary>The focus stands on a text field (South opens the on-screen keyboard on it).</summary>
    public bool FocusIsTextField => IndexOfFocus() is var i and >= 0 && _targets[i].Kind == GuiFocusKind.Field;

    /// <summary>The focused retained button, if the focus is on one.</summary>
    public UiButton? FocusedButton => _focusButton;

    /// <summary>True when the focus ring is drawn on a retained button this frame.</summary>
    internal bool RingOnRetained => FocusRingVisible && !_navigationHeld && _focusButton is not null;

    /// <summary>Frame step 7, after the input is read: moves or uses the focus.</summary>
    private void Navigate()
    {
        _navClick = default;
        _navSlide = 0;
        var input = _world.Input;
        var nav = input.Navigation;
        if (input.MouseMoved) FocusRingVisible = false;
        else if (nav.Any) FocusRingVisible = true;
        if (_navigationHeld) return;

        GatherTargets();
        if (_targets.Count == 0)
        {
            _focusKey = default;
            _focusButton = null;
            return;
        }
        var index = IndexOfFocus();
        // A press of the mouse on a control puts the focus there, so Tab goes on from it.
        if (_pressedNow)
            for (var i = 0; i < _targets.Count; i++)
                if ((_targets[i].Button is { } b && ReferenceEquals(b, _world.Ui.PressedButton)) || (!_active.IsNone && _targets[i].Key == _active))
                {
                    index = i;
                    SetFocus(i);
                    _lastFocusRect = _targets[i].Rect;
                }
        // The same control number on another screen of the same component is another control.
        var main = MainIdentity();
        // (Inside a scroll view every control moves as it scrolls; its number is what counts.)
        if (index >= 0 && (main != _lastMain || (_targets[index].View.IsNone && !Near(_targets[index].Rect, _lastFocusRect)))) index = -1;
        _lastMain = main;
        if (index < 0)
        {
            // A new screen (or the focused control went away): the main action, or the first control.
            index = StartIndex();
            SetFocus(index);
        }
        _lastFocusRect = _targets[index].Rect;
        if (KeyboardOpen || !nav.Any) return;

        var typing = !_keyboard.IsNone;
        var focused = _targets[index];
        var target = index;
        if (nav.Next) target = Neighbour(index, 1);
        else if (nav.Previous) target = Neighbour(index, -1);
        else if (nav.Up) target = Nearest(index, 0, -1);
        else if (nav.Down) target = Nearest(index, 0, 1);
        else if (!typing && (nav.Left || nav.Right))
        {
            if (focused.Kind == GuiFocusKind.Slider) _navSlide = nav.Left ? -1 : 1;
            else target = Nearest(index, nav.Left ? -1 : 1, 0);
        }
        if (target != index)
        {
            SetFocus(target);
            _lastFocusRect = _targets[target].Rect;
            if (typing)
            {
                _keyboard = default;
                _selectedAll = default;
            }
            // From the keyboard a field takes the typing at once; from the pad South opens it.
            if (_targets[target].Kind == GuiFocusKind.Field && input.LastDevice == InputKind.Keyboard)
                _fieldRequest = _targets[target].Key;
            return;
        }
        // Enter and Escape belong to the field being typed in (they let it go).
        if (typing) return;
        if (nav.Activate) Activate(focused, nav.FromPad);
        else if (nav.Back && LastWith(GuiFocusRole.WayBack) is var back and >= 0) Activate(_targets[back], nav.FromPad);
    }

    private Rect _lastFocusRect;
    private (GuiControlKey, UiButton?, Rect) _lastMain;

    private (GuiControlKey, UiButton?, Rect) MainIdentity()
    {
        var i = LastWith(GuiFocusRole.MainAction);
        // A main action in a scroll view moves as the view scrolls: its number is what counts.
        return i < 0 ? default : (_targets[i].Key, _targets[i].Button, _targets[i].View.IsNone ? _targets[i].Rect : default);
    }

    /// <summary>
    /// The last control drawn with a role: in the frame a screen gives way to the next, a
    /// component draws the old screen and then the new one, whose marks are the ones that count.
    /// </summary>
    private int LastWith(GuiFocusRole role)
    {
        for (var i = _targets.Count - 1; i >= 0; i--)
            if (_targets[i].Role == role) return i;
        return -1;
    }

    // A control laid out again a little elsewhere (a list that grew) is still the same one.
    private static bool Near(Rect a, Rect b) => MathF.Abs(a.X - b.X) < 2f && MathF.Abs(a.Y - b.Y) < 2f && MathF.Abs(a.Width - b.Width) < 2f;

    private void Activate(FocusTarget t, bool fromPad)
    {
        if (t.Button is { } button)
        {
            _world.Ui.Click(button);
            return;
        }
        if (t.Kind == GuiFocusKind.Field)
        {
            _fieldRequest = t.Key;
            _keyboardRequestOpensPad = fromPad;
            return;
        }
        if (t.Kind == GuiFocusKind.Press) _navClick = t.Key;
    }

    private void SetFocus(int index)
    {
        var t = _targets[index];
        _focusKey = t.Key;
        _focusButton = t.Button;
        if (!t.View.IsNone) ScrollIntoView(t);
    }

    private void ScrollIntoView(FocusTarget t)
    {
        foreach (var r in _lastRecords)
        {
            if (r.Key != t.View) continue;
            var v = r.Visible;
            var c = t.Rect;
            var dy = c.Y < v.Y ? c.Y - v.Y : c.YMax > v.YMax ? MathF.Min(c.YMax - v.YMax, c.Y - v.Y) : 0f;
            var dx = c.X < v.X ? c.X - v.X : c.XMax > v.XMax ? MathF.Min(c.XMax - v.XMax, c.X - v.X) : 0f;
            if (dx != 0f || dy != 0f) _scrollRequest = (t.View, new System.Numerics.Vector2(dx, dy));
            return;
        }
    }

    private int IndexOfFocus()
    {
        for (var i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if (_focusButton is not null ? ReferenceEquals(t.Button, _focusButton) : t.Button is null && !_focusKey.IsNone && t.Key == _focusKey) return i;
        }
        return -1;
    }

    private int StartIndex()
    {
        if (LastWith(GuiFocusRole.MainAction) is var main and >= 0) return main;
        SortReading();
        return _targets.IndexOf(_reading[0]);
    }

    private bool IsBackdrop(Rect r) =>
        r.Width >= _world.Screen.Width * BackdropShare && r.Height >= _world.Screen.Height * BackdropShare;

    private static bool Above(in GuiHitRecord a, in GuiHitRecord b) => a.Depth < b.Depth || (a.Depth == b.Depth && a.Order > b.Order);

    /// <summary>The places the focus may stand on this screen, from what was drawn last frame.</summary>
    private void GatherTargets()
    {
        _targets.Clear();
        // Retained buttons lie over the immediate GUI and take the mouse first: while a canvas
        // shows buttons, they are the screen.
        foreach (var e in _world.Ui.Elements)
        {
            if (e.Button is not { AcceptsClicks: true } b || !ReferenceEquals(e.Graphic.GameObject, b.GameObject)
                || !e.Graphic.RaycastTarget || e.Rect.Width <= 0f || e.Rect.Height <= 0f) continue;
            var known = false;
            foreach (var t in _targets) known |= ReferenceEquals(t.Button, b);
            if (!known) _targets.Add(new FocusTarget(default, b, e.Rect, GuiFocusKind.Press, b.FocusRole, e.Rect, default, e.Rect, _targets.Count));
        }
        if (_targets.Count > 0) return;

        var backdrop = -1;
        for (var i = 0; i < _lastRecords.Count; i++)
        {
            var r = _lastRecords[i];
            if (r.Kind is GuiHitKind.ScrollView || r.Visible.Width <= 0f) continue;
            if (IsBackdrop(r.Visible) && (backdrop < 0 || Above(r, _lastRecords[backdrop]))) backdrop = i;
        }
        for (var i = 0; i < _lastRecords.Count; i++)
        {
            var r = _lastRecords[i];
            if (r.Focus == GuiFocusKind.None || IsBackdrop(r.Visible)) continue;
            if (backdrop >= 0 && !Above(r, _lastRecords[backdrop])) continue;
            var full = r.Full.Width > 0f ? r.Full : r.Visible;
            _targets.Add(new FocusTarget(r.Key, null, full, r.Focus, r.Role, r.Visible, r.View, r.View.IsNone ? full : IntoView(full, r.View), _targets.Count));
        }
    }

    /// <summary>A rectangle scrolled out of its view, brought to the view's nearest edge.</summary>
    private Rect IntoView(Rect r, GuiControlKey view)
    {
        foreach (var v in _lastRecords)
        {
            if (v.Key != view) continue;
            var area = v.Visible;
            // Half over the edge: just beyond the last control that shows, still inside the view's reach.
            var x = r.Width >= area.Width ? area.X : Math.Clamp(r.X, area.X - r.Width / 2f, area.XMax - r.Width / 2f);
            var y = r.Height >= area.Height ? area.Y : Math.Clamp(r.Y, area.Y - r.Height / 2f, area.YMax - r.Height / 2f);
            return r with { X = x, Y = y };
        }
        return r;
    }

    /// <summary>Rows from the top, each read left to right: a control whose middle lies within the height of a row's first control is in that row.</summary>
    private void SortReading()
    {
        _reading.Clear();
        _reading.AddRange(_targets);
        _reading.Sort(ByTop);
        var start = 0;
        while (start < _reading.Count)
        {
            var first = _reading[start].Place;
            var end = start + 1;
            while (end < _reading.Count && _reading[end].Place.Center.Y < first.YMax) end++;
            _reading.Sort(start, end - start, ByLeft);
            start = end;
        }
    }

    private static readonly Comparer<FocusTarget> ByTop = Comparer<FocusTarget>.Create(static (a, b) =>
        a.Place.Y != b.Place.Y ? a.Place.Y.CompareTo(b.Place.Y) : a.Order.CompareTo(b.Order));
    private static readonly Comparer<FocusTarget> ByLeft = Comparer<FocusTarget>.Create(static (a, b) =>
        a.Place.X != b.Place.X ? a.Place.X.CompareTo(b.Place.X) : a.Order.CompareTo(b.Order));

    /// <summary>The control after (or before) this one in reading order, round to the start.</summary>
    private int Neighbour(int index, int by)
    {
        SortReading();
        var at = _reading.IndexOf(_targets[index]);
        var next = _reading[((at + by) % _reading.Count + _reading.Count) % _reading.Count];
        return _targets.IndexOf(next);
    }

    /// <summary>
    /// The nearest control in a direction: its middle beyond this one's that way. Controls in
    /// line with this one (in its row or column) come first, the nearest of them; otherwise the
    /// distance that way plus three times the gap across it. This one when there is none.
    /// </summary>
    private int Nearest(int index, int dx, int dy)
    {
        var from = _targets[index].Place;
        var c = from.Center;
        var best = index;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _targets.Count; i++)
        {
            if (i == index) continue;
            var r = _targets[i].Place;
            var o = r.Center;
            float along, gap, off;
            if (dy != 0)
            {
                along = (o.Y - c.Y) * dy;
                gap = MathF.Max(0f, MathF.Max(r.X - from.XMax, from.X - r.XMax));
                off = MathF.Abs(o.X - c.X);
            }
            else
            {
                along = (o.X - c.X) * dx;
                gap = MathF.Max(0f, MathF.Max(r.Y - from.YMax, from.Y - r.YMax));
                off = MathF.Abs(o.Y - c.Y);
            }
            if (along <= 1f) continue;
            // A control in line with this one (overlapping across the move) comes before any off to the side.
            // Coming from outside a list, the part of it in sight comes first; inside it, the next row
            // scrolled out of sight is the next stop.
            var unseen = Hidden(_targets[i]) && _targets[i].View != _targets[index].View;
            var score = (gap > 0f ? 100000f : 0f) + (unseen ? 10000f : 0f) + along + gap * 3f + off * 0.1f;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The ring round the focused control, over it, in the depth it was drawn at.</summary>
    private void DrawFocusRingOnFocus()
    {
        if (!FocusRingVisible || _navigationHeld || _focusKey.IsNone || KeyboardOpen) return;
        foreach (var r in _records)
        {
            if (r.Key != _focusKey || r.Focus == GuiFocusKind.None || r.Visible.Width <= 0f) continue;
            var start = _writer.Commands.Count;
            Ring(_writer, r.Visible, FocusRingColor, ScreenRect);
            for (var i = start; i < _writer.Commands.Count; i++) _writer.Commands[i] = _writer.Commands[i] with { Depth = r.Depth };
            return;
        }
    }

    /// <summary>
    /// Draws the focus ring round a rectangle (relative to the open group, as controls are). For
    /// screens that keep their own focus, so every screen shows it the same way; nothing is drawn
    /// while the player is on the mouse.
    /// </summary>
    public void DrawFocusRing(Rect rect)
    {
        Require();
        if (!Drawing || !FocusRingVisible) return;
        Ring(_writer, ToScreen(rect), FocusRingColor, ScreenRect);
    }

    internal static void Ring(GuiCommandWriter writer, Rect control, Color color, Rect clip)
    {
        // Small controls sit close together (the lobby's rows): their ring hugs them.
        var small = control.Height < 32f;
        var g = small ? 1f : FocusRingGap;
        var t = small ? 2f : FocusRingWidth;
        var o = new Rect(control.X - g - t, control.Y - g - t, control.Width + 2f * (g + t), control.Height + 2f * (g + t));
        var shade = new Color(0f, 0f, 0f, 0.6f * color.A);
        // A dark line outside the bright one, so the ring reads on light and dark alike.
        Frame(writer, new Rect(o.X - 1f, o.Y - 1f, o.Width + 2f, o.Height + 2f), 1f, shade, clip);
        Frame(writer, o, t, color, clip);
    }

    private static void Frame(GuiCommandWriter writer, Rect o, float t, Color color, Rect clip)
    {
        writer.Quad(new Rect(o.X, o.Y, o.Width, t), color, null, GuiDrawCommand.FullUv, clip);
        writer.Quad(new Rect(o.X, o.YMax - t, o.Width, t), color, null, GuiDrawCommand.FullUv, clip);
        writer.Quad(new Rect(o.X, o.Y + t, t, o.Height - 2f * t), color, null, GuiDrawCommand.FullUv, clip);
        writer.Quad(new Rect(o.XMax - t, o.Y + t, t, o.Height - 2f * t), color, null, GuiDrawCommand.FullUv, clip);
    }
}
