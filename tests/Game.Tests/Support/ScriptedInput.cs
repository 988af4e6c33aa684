using System.Numerics;
using Wobblepot.Platform.Input;

namespace Wobblepot.Game.Tests.Support;

/// <summary>
/// Input a test sets between frames: what is held now stays held until released, the way a
/// player's fingers behave. Mouse motion and typed text last one frame.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly InputSnapshot _held = new();
    private Vector2 _pendingDelta;
    private string _pendingText = "";

    public void Press(Key key) => _held.KeysHeld.Add(key);
    public void Release(Key key) => _held.KeysHeld.Remove(key);
    public void PressMouse(MouseButton button = MouseButton.Left) => _held.MouseHeld.Add(button);
    public void ReleaseMouse(MouseButton button = MouseButton.Left) => _held.MouseHeld.Remove(button);
    public void MoveMouseTo(float x, float y) => _held.MousePosition = new Vector2(x, y);
    public void MoveMouseBy(float dx, float dy) => _pendingDelta += new Vector2(dx, dy);
    public void Type(string text) => _pendingText += text;
    public void SetLeftStick(float x, float y) => _held.GamepadLeftStick = new Vector2(x, y);
    public void SetRightStick(float x, float y) => _held.GamepadRightStick = new Vector2(x, y);
    public void PressPad(GamepadButton button) => _held.GamepadHeld.Add(button);
    public void ReleasePad(GamepadButton button) => _held.GamepadHeld.Remove(button);
    public void ReleaseAll()
    {
        _held.KeysHeld.Clear();
        _held.MouseHeld.Clear();
        _held.GamepadLeftStick = Vector2.Zero;
    }

    // Two snapshots filled in turn (the input state keeps the last one to tell presses from
    // holds), so the harness adds no garbage of its own to a frame.
    private readonly InputSnapshot[] _polled = { new(), new() };
    private int _nextPolled;

    public InputSnapshot Poll(int frame)
    {
        var s = _polled[_nextPolled].CopyFrom(_held);
        _nextPolled ^= 1;
        s.MouseDelta = _pendingDelta;
        s.TypedText = _pendingText;
        _pendingDelta = Vector2.Zero;
        _pendingText = "";
        return s;
    }
}
