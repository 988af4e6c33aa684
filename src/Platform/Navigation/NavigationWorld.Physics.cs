namespace Wobblepot.Platform.Navigation;

public sealed partial class NavigationWorld
{
    /// <summary>Bakes over the scene's terrain, blocked by its static, solid colliders.</summary>
    public void BakeFromPhysics(NavBakeSettings settings)
    {
        // Filled in once the physics colliders exist.
    }
}
