using System.Numerics;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Gui;

public sealed partial class GuiSystem
{
    /// <summary>Seconds Backspace is held before it repeats, and between repeats.</summary>
    private const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    private List<GuiHitRecord> _records = new();
    private List<GuiHitRecord> _lastRecords = new();
    private readonly Dictionary<GuiControlKey, Rect> _lastRects = new();

    // The control the held mouse button was pressed on.
    private GuiControlKey _active;
    // The control the button was released from this frame: a click if the mouse is still over it.
    private GuiControlKey _click;
    private GuiControlKey _hover;
    private GuiControlKey _keyboard;
    private GuiControlKey _wheelTarget;
    private bool _keyboardSeen;

    private Vector2 _mouse;
    private bool _held, _pressedNow;
    // The button went down and came up again between two frames.
    private bool _tapped;
    private float _wheel;
    private bool _wheelUsed;
    private string _typed = "";
    private bool _typedUsed;
    private int _backspaces;
    private float _backspaceHeld;
    private bool _submit;
    // Enter (or the on-screen keyboard's done key) rather than Escape let the field go.
    private bool _submitSends;
    private bool _selectAllPressed;
    // The text field whose whole text is selected (Ctrl+A), if any; typing then replaces it.
    private GuiControlKey _selectedAll;
    // Pixels from the top of a dragged scroll-bar thumb to where it was grabbed.
    private float _dragGrab;

    /// <summary>
    /// A press lands on what the player saw: the top-most control drawn last frame under the mouse
    /// (lowest depth, then drawn last). Presses on retained UI never reach the immediate GUI.
    /// </summary>
    private void ReadInput()
    {
        var input = _world.Input;
        _mouse = PointerPosition(_world);
        _held = input.GetMouseButton(MouseButton.Left);
        _pressedNow = input.GetMouseButtonDown(MouseButton.Left);
        var released = input.GetMouseButtonUp(MouseButton.Left);
        var overUi = _world.Ui.PointerOverUi;

        // A tap that went down and up between two frames is a press, then a release, in one frame.
        var tapped = _tapped = _pressedNow && released && !_held;
        _click = default;
        if (released && !tapped)
        {
            _click = _active;
            _active = default;
        }
        if (_pressedNow)
        {
            _active = default;
            var hit = overUi ? null : TopHit(_mouse, wheel: false);
            if (hit is { } h && h.Kind != GuiHitKind.Blocker) _active = h.Key;
            _keyboard = hit is { Kind: GuiHitKind.TextField } t ? t.Key : default;
            // A click, in the field or elsewhere, lets a selection go, as in any desktop text box.
            _selectedAll = default;
        }
        if (tapped)
        {
            _click = _active;
            _active = default;
        }
        if (!_held && !released) _active = default;
        _hover = overUi ? default : TopHit(_mouse, wheel: false) is { Kind: not GuiHitKind.Blocker } hv ? hv.Key : default;

        _wheel = input.ScrollDelta;
        _wheelUsed = false;
        _wheelTarget = default;
        if (_wheel != 0f && !overUi && TopHit(_mouse, wheel: true) is { } w) _wheelTarget = w.Key;

        _typed = input.TypedText ?? "";
        _typedUsed = false;
        _submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape);
        _submitSends = input.GetKeyDown(Key.Enter);
        _selectAllPressed = input.GetKeyDown(Key.A) && (ChordHeld(input, Key.LeftControl) || ChordHeld(input, Key.RightControl));
        if (_selectedAll != _keyboard) _selectedAll = default;
        if (input.GetKeyDown(Key.Backspace))
        {
            _backspaces = 1;
            _backspaceHeld = 0f;
        }
        else if (input.GetKey(Key.Backspace))
        {
            var before = _backspaceHeld;
            _backspaceHeld += _world.Time.DeltaTime;
            _backspaces = Repeats(_backspaceHeld) - Repeats(before);
        }
        else
        {
            _backspaces = 0;
            _backspaceHeld = 0f;
        }
    }

    /// <summary>
    /// Where the pointer is for the GUI: with the cursor locked (looking around) it stays at the
    /// screen's centre, so a locked cursor's wandering position never presses on-screen controls.
    /// </summary>
    internal static Vector2 PointerPosition(Core.World world) =>
        world.Screen.CursorLocked ? new Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f) : world.Input.MousePosition;

    /// <summary>
    /// A modifier of a chord: held, or pressed or let go in this frame. A chord sent quickly (by a
    /// script, or a fast hand) can let Ctrl go in the very frame the letter shows, or press both
    /// inside one frame.
    /// </summary>
    private static bool ChordHeld(InputState input, Key modifier) =>
        input.GetKey(modifier) || input.GetKeyDown(modifier) || input.GetKeyUp(modifier);

    private static int Repeats(float held) => held < RepeatDelay ? 0 : (int)((held - RepeatDelay) / RepeatInterval) + 1;

    private GuiHitRecord? TopHit(Vector2 p, bool wheel)
    {
        GuiHitRecord? best = null;
        foreach (var r in _lastRecords)
        {
            if ((r.Kind == GuiHitKind.ScrollView) != wheel || !r.Visible.Contains(p)) continue;
            if (best is not { } b || r.Depth < b.Depth || (r.Depth == b.Depth && r.Order > b.Order)) best = r;
        }
        return best;
    }

    private GuiControlKey NextKey()
    {
        Require();
        // A role asked for just before this control is this control's, whether it is drawn or not.
        _keyRole = _pendingRole;
        _pendingRole = GuiFocusRole.None;
        return new GuiControlKey(_current, _nextId++);
    }

    /// <param name="full">The control's whole rectangle on screen: a control scrolled out of its
    /// scroll view is still a place for the focus, which scrolls it into view.</param>
    private void Record(GuiControlKey key, Rect visible, GuiHitKind kind, GuiFocusKind focus = GuiFocusKind.None, Rect full = default)
    {
        if (Pass != GuiPass.Repaint || !Enabled || _skipDraw) return;
        var view = _frames.Count > 0 ? _frames[^1].View : default;
        var shown = visible.Width > 0f && visible.Height > 0f;
        if (!shown && (focus == GuiFocusKind.None || view.IsNone)) return;
        if (!shown) visible = default;
        _records.Add(new GuiHitRecord(key, visible, Depth, _records.Count, kind, focus, _keyRole, full.Width > 0f ? full : visible, view));
    }

    /// <summary>
    /// Whether the mouse is over the control for input. In the layout pass an automatically laid-out
    /// control has no rectangle yet, so the one it had last frame answers.
    /// </summary>
    private bool Inside(GuiControlKey key, Rect visible)
    {
        if (_skipDraw) return false;
        if (Pass == GuiPass.Layout && _layoutCall) return _lastRects.TryGetValue(key, out var last) && last.Contains(_mouse);
        return visible.Contains(_mouse);
    }

    private bool IsHover(GuiControlKey key, bool inside) =>
        Enabled && inside && _hover == key && (_active.IsNone || _active == key);

    /// <summary>True once, in the draw pass of the frame the button was released over the control it was pressed on.</summary>
    private bool TakeClick(GuiControlKey key, bool inside)
    {
        if (Pass != GuiPass.Repaint || !Enabled || _skipDraw) return false;
        // Pressed from the keyboard or the gamepad: wherever the mouse is.
        if (_navClick == key && !key.IsNone)
        {
            _navClick = default;
            return true;
        }
        if (_click != key || !inside) return false;
        _click = default;
        return true;
    }
}
