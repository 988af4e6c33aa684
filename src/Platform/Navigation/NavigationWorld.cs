using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Navigation;

/// <summary>The walkable area of the running scene, baked when a map loads.</summary>
public sealed class NavigationWorld
{
    private readonly World _world;

    internal NavigationWorld(World world) => _world = world;

    internal void OnSceneUnloaded() { }
}
