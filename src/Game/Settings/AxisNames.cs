namespace Wobblepot.Game.Settings;

/// <summary>The game's named input axes (defined on every world's input by <see cref="KeyBindings.ApplyTo"/>).</summary>
public static class AxisNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
}
