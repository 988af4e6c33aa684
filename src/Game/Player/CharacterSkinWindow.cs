namespace Wobblepot.Game.Player;

/// <summary>Kept on the avatar with no fields and no behaviour; the skin screen is its own scene.</summary>
public sealed class CharacterSkinWindow : Wobblepot.Platform.Core.Component
{
}
