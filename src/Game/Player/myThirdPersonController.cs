using System.Diagnostics.CodeAnalysis;

namespace Wobblepot.Game.Player;

/// <summary>The game's own third-person controller: the plain one, with nothing added.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "The game's own name for it")]
public sealed class myThirdPersonController : ThirdPersonController
{
}
