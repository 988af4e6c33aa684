using System.Numerics;

namespace Wobblepot.Platform.Physics;

/// <summary>Walking settings and state of a <see cref="CharacterMotor"/>. Speeds in world units per second.</summary>
public sealed class CharacterMotorMovement
{
    /// <summary>Top speed walking the way the character faces.</summary>
    public float maxForwardSpeed = 10f;
    /// <summary>Top speed strafing.</summary>
    public float maxSidewaysSpeed = 10f;
    /// <summary>Top speed walking backwards.</summary>
    public float maxBackwardsSpeed = 10f;
    /// <summary>How fast the walking speed changes on the ground, world units per second per second.</summary>
    public float maxGroundAcceleration = 30f;
    /// <summary>How fast the walking speed changes in the air, world units per second per second.</summary>
    public float maxAirAcceleration = 20f;
    /// <summary>Downward acceleration, world units per second per second.</summary>
    public float gravity = 10f;
    /// <summary>Fastest fall, world units per second.</summary>
    public float maxFallSpeed = 20f;

    /// <summary>Current velocity, world units per second.</summary>
    public Vector3 velocity;
    /// <summary>What the character touched on its last move.</summary>
    public CollisionFlags collisionFlags;
}
