using System.Numerics;

namespace Wobblepot.Platform.Physics;

/// <summary>A ball; the object's largest scale component scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre in the object's own space.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>Radius in the object's own units.</summary>
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        var scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return WorldShape.Sphere(t.TransformPoint(_center), _radius * scale);
    }
}
