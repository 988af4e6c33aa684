using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Physics;

/// <summary>Static colliders, triggers and character controllers of the running scene.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Frame step 4: reports each collider that entered a trigger since the last frame.</summary>
    internal void DetectTriggers() { }

    internal void OnSceneUnloaded() { }
}
