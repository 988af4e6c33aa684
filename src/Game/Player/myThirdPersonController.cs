// The game's own name for it.
#pragma warning disable IDE1006

namespace Wobblepot.Game.Player;

/// <summary>The game's own third-person controller: the plain one, with nothing added.</summary>
public sealed class myThirdPersonController : ThirdPersonController
{
}
