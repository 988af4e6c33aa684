namespace Wobblepot.Game.Player;

/// <summary>The game's own third-person controller: the plain one, with nothing added.</summary>
#pragma warning disable IDE1006 // the game's own name for it
public sealed class myThirdPersonController : ThirdPersonController
#pragma warning restore IDE1006
{
}
