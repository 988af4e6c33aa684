namespace Wobblepot.Game.Settings;

/// <summary>What the player can put on a key of their choice.</summary>
public enum BoundAction
{
    Forward, Back, Left, Right, Jump, Run, Crouch, CustardsLeft, LookToggle, Chat,
}
