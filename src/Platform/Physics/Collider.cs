using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Physics;

/// <summary>A shape that blocks movement, or, as a trigger, reports what enters it.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger blocks nothing; it reports colliders that enter it.</summary>
    public bool IsTrigger { get; set; }
}
