using System.Numerics;

namespace Wobblepot.Platform.Physics;

/// <summary>
/// A capsule: a cylinder with half-ball ends, <see cref="Height"/> long overall along
/// <see cref="Direction"/>. A height below twice the radius leaves a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    /// <summary>Centre in the object's own space.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>Radius in the object's own units.</summary>
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    /// <summary>Length from end to end, ends included, in the object's own units.</summary>
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    public CapsuleDirection Direction { get => _direction; set { _direction = value; ShapeChanged(); } }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        Vector3 axis;
        float along, across;
        switch (_direction)
        {
            case CapsuleDirection.X: axis = Vector3.UnitX; along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case CapsuleDirection.Z: axis = Vector3.UnitZ; along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: axis = Vector3.UnitY; along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        var radius = _radius * across;
        var half = MathF.Max(0f, _height * along * 0.5f - radius);
        var c = t.TransformPoint(_center);
        var worldAxis = Vector3.Transform(axis, t.Rotation);
        return WorldShape.Capsule(c - worldAxis * half, c + worldAxis * half, radius);
    }
}
