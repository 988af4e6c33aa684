using System.Numerics;

namespace Wobblepot.Platform.Physics;

internal enum ShapeKind { Box, Capsule, Terrain }

/// <summary>
/// A collider's shape placed in the world: an oriented box, or a capsule (a segment with a radius;
/// a sphere is a capsule whose two ends meet), or a terrain, which keeps its own height field.
/// </summary>
internal readonly struct WorldShape
{
    public readonly ShapeKind Kind;
    /// <summary>Box: centre. Capsule: first end of the core segment.</summary>
    public readonly Vector3 A;
    /// <summary>Capsule: second end of the core segment.</summary>
    public readonly Vector3 B;
    /// <summary>Box: half sizes along its own axes, in world units.</summary>
    public readonly Vector3 HalfExtents;
    public readonly Quaternion Rotation;
    public readonly float Radius;

    private WorldShape(ShapeKind kind, Vector3 a, Vector3 b, Vector3 half, Quaternion rotation, float radius)
    {
        Kind = kind;
        A = a;
        B = b;
        HalfExtents = half;
        Rotation = rotation;
        Radius = radius;
    }

    public static WorldShape Box(Vector3 center, Vector3 halfExtents, Quaternion rotation) =>
        new(ShapeKind.Box, center, center, Vector3.Abs(halfExtents), rotation, 0f);

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new(ShapeKind.Capsule, a, b, Vector3.Zero, Quaternion.Identity, MathF.Max(0f, radius));

    public static WorldShape Sphere(Vector3 center, float radius) => Capsule(center, center, radius);

    public static readonly WorldShape Terrain = new(ShapeKind.Terrain, default, default, default, Quaternion.Identity, 0f);

    public Aabb Bounds()
    {
        if (Kind == ShapeKind.Capsule)
        {
            var r = new Vector3(Radius);
            return new Aabb(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
        }
        // The box's world extent along each world axis is the sum of its turned half sizes.
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        var h = HalfExtents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return Aabb.FromCenter(A, ext);
    }
}
