namespace Wobblepot.Platform.Input;

/// <summary>Which of the player's devices spoke last: hints name its buttons, and the mouse hides the focus ring.</summary>
public enum InputKind { Keyboard, Mouse, Gamepad }
