/*
 * Keeps two corners and answers overlap, containment and ray queries axis by axis; nothing
 * reorders the corners, so Min must not exceed Max on any axis. CharacterController grows and
 * sweeps one to gather nearby colliders, then uses Intersects to skip distant ones before the
 * costlier penetration test.
 */
using System.Numerics;

namespace Wobblepot.Platform.Physics;

/// <summary>An axis-aligned box in world space, in world units; the broadphase's currency.</summary>
public readonly struct Aabb
{
    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public static Aabb FromCenter(Vector3 center, Vector3 halfExtents) => new(center - halfExtents, center + halfExtents);

    /// <summary>
    /// Boxes that only touch count as intersecting.
    /// </summary>
    public bool Intersects(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public Aabb Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    public Aabb Union(in Aabb other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The box swept along <paramref name="motion"/>.</summary>
    public Aabb Swept(Vector3 motion) => new(Vector3.Min(Min, Min + motion), Vector3.Max(Max, Max + motion));

    /// <summary>Where a ray enters and leaves the box, as distances along a direction of any length.</summary>
    public bool RayRange(Vector3 origin, Vector3 direction, out float tEnter, out float tExit)
    {
        // Starts from the whole line, so tEnter is negative when the origin is inside.
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = direction[i];
            var lo = Min[i];
            var hi = Max[i];
            // Dividing by a near-zero component could give NaN; such a ray can only hit if it
            // already lies between the two planes.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var t0 = (lo - o) / d;
            var t1 = (hi - o) / d;
            // A negative direction meets the high plane first: slab 0 to 2, origin 5, direction -1
            // gives 5 and 3, swapped to 3 and 5.
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tEnter) tEnter = t0;
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return false;
        }
        return true;
    }

    public override string ToString() => $"[{Min} .. {Max}]";
}
