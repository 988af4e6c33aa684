using System.Numerics;
using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    /// <summary>The hit point in world space.</summary>
    public Vector3 Point { get; }
    /// <summary>Unit surface normal at the hit, pointing back towards the ray.</summary>
    public Vector3 Normal { get; }
    /// <summary>World units from the ray's origin.</summary>
    public float Distance { get; }
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}
