namespace Wobblepot.Platform.Input;

/// <summary>The keys behind the named movement axes and buttons; the game may move them to keys of the player's choice.</summary>
public sealed class InputBindings
{
    public Key Forward { get; set; } = Key.W;
    public Key Back { get; set; } = Key.S;
    public Key Left { get; set; } = Key.A;
    public Key Right { get; set; } = Key.D;
    public Key Jump { get; set; } = Key.Space;
    public Key Crouch { get; set; } = Key.LeftControl;
}
