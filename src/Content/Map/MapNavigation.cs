using Wobblepot.Platform.Core;
using Wobblepot.Platform.Navigation;

namespace Wobblepot.Content.Map;

/// <summary>
/// Bakes the farm's walkable grid when the map wakes: over the whole terrain, around the walls,
/// fences, trunks and rocks. Made after every collider of the scene, so they have all joined the
/// physics by the time it wakes, and before the match controller, whose monster asks for paths.
/// </summary>
public sealed class MapNavigation : Component
{
    /// <summary>The settings the map bakes with: half-unit cells for a walker half a unit wide.</summary>
    public static NavBakeSettings Settings { get; } = new()
    {
        CellSize = 0.5f,
        AgentRadius = 0.5f,
        AgentHeight = 2f,
        MaxSlope = 45f,
        StepHeight = 0.4f,
        AreaMin = new(-MapLayout.WalkLimit, -MapLayout.WalkLimit),
        AreaMax = new(MapLayout.WalkLimit, MapLayout.WalkLimit),
    };

    protected override void Awake() => World.Navigation.BakeFromPhysics(Settings);
}
