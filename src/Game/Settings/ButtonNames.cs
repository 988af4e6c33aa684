using Wobblepot.Platform.Input;

namespace Wobblepot.Game.Settings;

/// <summary>The game's named input buttons (defined on every world's input by <see cref="KeyBindings.ApplyTo"/>).</summary>
public static class ButtonNames
{
    public const string Jump = "Jump";
    public const string Crouch = "Crouch";
    public const string ToggleLight = "Toggle Light";

    /// <summary>The key of "Toggle Light", which the player does not move.</summary>
    public const Key ToggleLightKey = Key.F;
}
