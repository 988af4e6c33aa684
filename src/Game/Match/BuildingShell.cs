using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Match;

/// <summary>
/// Scene data of a building for the death camera: the drawn boxes no collider stands for (a porch
/// roof, the wall over a door) and the rooms inside. The match never sees these: players and the
/// monster walk and look by the colliders alone, so nothing of play depends on them.
/// </summary>
public sealed class BuildingShell : Component
{
    /// <summary>Drawn boxes the death camera neither stands in nor looks through.</summary>
    public List<ShellBox> solids = new();
    /// <summary>Rooms, walls included: the death camera stays on the side of their walls the caught player was on.</summary>
    public List<ShellBox> rooms = new();
}
