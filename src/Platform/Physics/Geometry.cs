/*
 * Works out whether, where and how deeply capsules, boxes and rays meet, keeping no state between
 * calls. A capsule is a core segment A-B with a radius, so its tests come down to a distance from
 * a segment: ClosestPointsSegments measures it against another capsule, SegmentBoxLocal against a
 * box. Capsule and ray tests against a box first move into the box's own axes, where it is centred
 * and unrotated, and turn any resulting normal or point back to world space. Overlaps and Raycast
 * choose the test by shape kind and report nothing for terrain, which PhysicsWorld asks separately
 * through its TerrainCollider.
 */
using System.Numerics;

namespace Wobblepot.Platform.Physics;

/// <summary>Closest points, overlaps, penetrations and ray hits between the shapes the physics knows.</summary>
internal static class Geometry
{
    /// <summary>
    /// Length below which two cores count as meeting, so that no direction is taken from dividing
    /// by a distance near zero.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Projects p onto the line through a and b and clamps to the ends. With a = (0,0,0), b =
    /// (4,0,0), p = (6,3,0), t is 24 / 16 = 1.5, clamped to 1, which gives b.
    /// </summary>
    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment this short is a point; dividing by its squared length could give NaN.
        if (len2 < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestPointsSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Minimises the distance over both parameters: s runs along the first segment, t along the
        // second. The short-segment cases come first because a and e are divisors below.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a < 1e-12f)
        {
            s = 0f;
            // With the first segment a point, this is p1 projected onto the second.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e < 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                // Zero when the segments are parallel. Every s on the lines is then equally good,
                // so s starts at 0 and the steps below bring t into range and adjust s to it.
                var denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // Best t for the chosen s. If it falls off the second segment, t is pinned to that
                // end and s is worked out again for the pinned point; keeping the old s would give
                // a pair that is not the closest.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Closest point of segment a + d·t (t in [0, 1]) to the box of half sizes h centred at the
    /// origin (box space). The squared distance is a sum of per-axis convex pieces, so it is
    /// minimised exactly interval by interval between the points where the segment crosses a face plane.
    /// </summary>
    public static float SegmentBoxLocal(Vector3 a, Vector3 d, Vector3 h, out float tBest)
    {
        // Two ends plus at most two face-plane crossings on each of three axes make eight.
        Span<float> ts = stackalloc float[8];
        var n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (var i = 0; i < 3; i++)
        {
            var di = d[i];
            // Motion along this axis is nil, so it crosses neither plane and must not be divided
            // by.
            if (MathF.Abs(di) < 1e-12f) continue;
            var t0 = (h[i] - a[i]) / di;
            var t1 = (-h[i] - a[i]) / di;
            if (t0 > 0f && t0 < 1f) ts[n++] = t0;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
        }
        var span = ts[..n];
        span.Sort();

        var best = float.PositiveInfinity;
        tBest = 0f;
        for (var k = 0; k < n - 1; k++)
        {
            var lo = span[k];
            var hi = span[k + 1];
            // No face plane is crossed inside an interval, so the midpoint tells for the whole of
            // it on which side of the box each axis lies.
            var mid = (lo + hi) * 0.5f;
            float qa = 0f, qb = 0f;
            for (var i = 0; i < 3; i++)
            {
                var x = a[i] + d[i] * mid;
                float off;
                // Beyond a face, the distance on this axis is off + d[i]·t. Its square adds to the
                // quadratic qa·t² + qb·t + constant; an axis between its two faces adds nothing.
                if (x > h[i]) off = a[i] - h[i];
                else if (x < -h[i]) off = a[i] + h[i];
                else continue;
                qa += d[i] * d[i];
                qb += 2f * off * d[i];
            }
            // The lowest point of the quadratic, held to the interval. When qa is zero the
            // distance is constant here and lo serves. For h = (1,1,1), a = (-3,2,0), d = (6,0,0),
            // the first interval is 0 to 1/3, qa = 36 and qb = -24, so t = 1/3 and the squared
            // distance is 1.
            var t = qa > 1e-12f ? Math.Clamp(-qb / (2f * qa), lo, hi) : lo;
            var dist = PointBoxDistanceSq(a + d * t, h);
            if (dist < best)
            {
                best = dist;
                tBest = t;
            }
        }
        return best;
    }

    /// <summary>
    /// Clamping gives the nearest point of the box, so a point inside yields 0.
    /// </summary>
    public static float PointBoxDistanceSq(Vector3 p, Vector3 h)
    {
        var c = Vector3.Clamp(p, -h, h);
        return Vector3.DistanceSquared(p, c);
    }

    public static float SegmentBoxDistanceSq(Vector3 a, Vector3 b, in WorldShape box)
    {
        // The conjugate undoes a rotation only for a unit quaternion, so the shape's rotation must
        // be normalised.
        var inv = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(a - box.A, inv);
        var lb = Vector3.Transform(b - box.A, inv);
        return SegmentBoxLocal(la, lb - la, box.HalfExtents, out _);
    }

    // ---- Overlaps ----

    public static bool Overlaps(in WorldShape x, in WorldShape y)
    {
        if (x.Kind == ShapeKind.Terrain || y.Kind == ShapeKind.Terrain) return false;
        if (x.Kind == ShapeKind.Capsule && y.Kind == ShapeKind.Capsule)
        {
            ClosestPointsSegments(x.A, x.B, y.A, y.B, out var c1, out var c2);
            var r = x.Radius + y.Radius;
            // Exact contact counts as an overlap here, while CapsulePenetration needs the cores
            // strictly closer than the radii.
            return Vector3.DistanceSquared(c1, c2) <= r * r;
        }
        if (x.Kind == ShapeKind.Capsule) return SegmentBoxDistanceSq(x.A, x.B, y) <= x.Radius * x.Radius;
        if (y.Kind == ShapeKind.Capsule) return SegmentBoxDistanceSq(y.A, y.B, x) <= y.Radius * y.Radius;
        return BoxesOverlap(x, y);
    }

    /// <summary>Separating-axis test of two oriented boxes: their 3 + 3 face axes and 9 edge cross products.</summary>
    public static bool BoxesOverlap(in WorldShape p, in WorldShape q)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        var pa = Axes(p.Rotation);
        var qa = Axes(q.Rotation);
        axes[0] = pa.X; axes[1] = pa.Y; axes[2] = pa.Z;
        axes[3] = qa.X; axes[4] = qa.Y; axes[5] = qa.Z;
        var k = 6;
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
                axes[k++] = Vector3.Cross(pa[i], qa[j]);
        var between = q.A - p.A;
        foreach (var axis in axes)
        {
            if (axis.LengthSquared() < 1e-10f) continue; // parallel edges: covered by the face axes
            var rp = Project(pa, p.HalfExtents, axis);
            var rq = Project(qa, q.HalfExtents, axis);
            // The axes need no normalising, since both sides scale with the axis length. Boxes of
            // half size 1 with centres 3 apart on X are separate because 3 > 1 + 1; at 2 apart
            // they touch and count as overlapping.
            if (MathF.Abs(Vector3.Dot(between, axis)) > rp + rq) return false;
        }
        return true;
    }

    /// <summary>
    /// A box's three axes in world space, indexable so the edge pairs can be looped over.
    /// </summary>
    private readonly struct Basis
    {
        public readonly Vector3 X, Y, Z;
        public Basis(Vector3 x, Vector3 y, Vector3 z) { X = x; Y = y; Z = z; }
        public Vector3 this[int i] => i == 0 ? X : i == 1 ? Y : Z;
    }

    private static Basis Axes(Quaternion q) =>
        new(Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q));

    /// <summary>
    /// Half the length of the box's shadow on the axis, multiplied by the axis length.
    /// </summary>
    private static float Project(in Basis b, Vector3 h, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(b.X, axis)) * h.X + MathF.Abs(Vector3.Dot(b.Y, axis)) * h.Y + MathF.Abs(Vector3.Dot(b.Z, axis)) * h.Z;

    // ---- Penetration of a capsule into a shape ----

    /// <summary>
    /// How far the capsule a-b of radius r reaches into the shape, and the direction that pushes it
    /// out (pointing away from the shape). False when they do not touch.
    /// </summary>
    public static bool CapsulePenetration(Vector3 a, Vector3 b, float r, in WorldShape shape, out Vector3 normal, out float depth) =>
        CapsulePenetration(a, b, r, shape, out normal, out depth, out _, out _);

    /// <summary>
    /// As above, also giving the touched point of the shape's surface and whether it is a face
    /// (false for a box's edge or corner and for round shapes, which a foot can step onto).
    /// </summary>
    public static bool CapsulePenetration(Vector3 a, Vector3 b, float r, in WorldShape shape, out Vector3 normal, out float depth,
        out Vector3 point, out bool onFace)
    {
        // These values stay in place when the method returns false and describe no contact.
        normal = Vector3.UnitY;
        depth = 0f;
        point = a;
        onFace = false;
        if (shape.Kind == ShapeKind.Capsule)
        {
            ClosestPointsSegments(a, b, shape.A, shape.B, out var c1, out var c2);
            var delta = c1 - c2;
            var dist2 = delta.LengthSquared();
            var sum = r + shape.Radius;
            if (dist2 >= sum * sum) return false;
            var dist = MathF.Sqrt(dist2);
            if (dist > Epsilon) normal = delta / dist;
            else
            {
                // Cores cross: push sideways from the other core, or up when that is not defined.
                var axis = shape.B - shape.A;
                var side = Mathematics.Mathx.ProjectOnPlane((a + b) * 0.5f - shape.A, axis);
                normal = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.UnitY;
            }
            // With both radii 0.5 and the cores 0.75 apart, the depth is 0.25.
            depth = sum - dist;
            point = c2 + normal * shape.Radius;
            return true;
        }
        if (shape.Kind != ShapeKind.Box) return false;

        var inv = Quaternion.Conjugate(shape.Rotation);
        var la = Vector3.Transform(a - shape.A, inv);
        var lb = Vector3.Transform(b - shape.A, inv);
        var h = shape.HalfExtents;
        var d2 = SegmentBoxLocal(la, lb - la, h, out var t);
        if (d2 >= r * r) return false;
        var s = la + (lb - la) * t;
        Vector3 localNormal;
        Vector3 localPoint;
        // Both sides are squared distances, hence the squared threshold.
        if (d2 > Epsilon * Epsilon)
        {
            var c = Vector3.Clamp(s, -h, h);
            var dist = MathF.Sqrt(d2);
            localNormal = (s - c) / dist;
            depth = r - dist;
            localPoint = c;
            // Counts the axes on which the core's nearest point lies beyond the box: one means a
            // face, two an edge, three a corner. With h = (1,1,1), s = (0,1.3,0) is over a face, s
            // = (1.3,1.4,0) beside an edge.
            var outside = 0;
            for (var i = 0; i < 3; i++)
                if (MathF.Abs(s[i]) > h[i]) outside++;
            onFace = outside <= 1;
        }
        else
        {
            // The core is inside the box: leave through the face that needs the shortest push
            // for both ends of the core to clear it.
            depth = float.PositiveInfinity;
            localNormal = Vector3.UnitY;
            for (var i = 0; i < 3; i++)
            {
                // The end lying farthest back must clear the face, and the radius comes on top.
                // With h = 1, r = 0.5 and ends at 0.2 and 1.2, up is 1.3 and down is 2.7, so the
                // push goes up.
                var up = h[i] - MathF.Min(la[i], lb[i]) + r;
                var down = h[i] + MathF.Max(la[i], lb[i]) + r;
                if (up < depth) { depth = up; localNormal = Unit(i, 1f); }
                if (down < depth) { depth = down; localNormal = Unit(i, -1f); }
            }
            localPoint = Vector3.Clamp(s, -h, h);
            onFace = true;
        }
        normal = Vector3.Transform(localNormal, shape.Rotation);
        // A point needs the box centre added after rotating; the normal above is a direction and
        // only turns.
        point = shape.A + Vector3.Transform(localPoint, shape.Rotation);
        return true;
    }

    private static Vector3 Unit(int axis, float sign) => axis switch
    {
        0 => new Vector3(sign, 0, 0),
        1 => new Vector3(0, sign, 0),
        _ => new Vector3(0, 0, sign),
    };

    // ---- Rays ----

    /// <summary>First hit of a ray (unit direction) on a box or capsule within maxDistance. Rays that start inside miss.</summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        return shape.Kind switch
        {
            ShapeKind.Box => RayBox(shape, origin, dir, maxDistance, out distance, out normal),
            ShapeKind.Capsule => RayCapsule(shape.A, shape.B, shape.Radius, origin, dir, maxDistance, out distance, out normal),
            _ => false,
        };
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        var inv = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(origin - box.A, inv);
        var d = Vector3.Transform(dir, inv);
        var h = box.HalfExtents;
        // The ray is inside the box while it is between both faces on all three axes, that is from
        // the latest entry to the earliest exit.
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var enterAxis = 0;
        var enterSign = 1f;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                // A ray parallel to these two faces either stays between them all along or can
                // never hit.
                if (o[i] < -h[i] || o[i] > h[i]) return false;
                continue;
            }
            var t0 = (-h[i] - o[i]) / d[i];
            var t1 = (h[i] - o[i]) / d[i];
            // Entering through the low face gives a normal along the negative axis; the swap below
            // means the high face comes first. From x = -5 heading along +X at half size 1, t0 = 4
            // and t1 = 6, so the hit is at 4 with normal -X.
            var sign = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                sign = 1f;
            }
            if (t0 > tEnter)
            {
                tEnter = t0;
                enterAxis = i;
                enterSign = sign;
            }
            tExit = MathF.Min(tExit, t1);
            if (tEnter > tExit) return false;
        }
        // A negative entry means that the ray starts inside or that the box lies behind it.
        if (tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = Vector3.Transform(Unit(enterAxis, enterSign), box.Rotation);
        return true;
    }

    private static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        // Rejecting starts inside or on the surface lets the steps below use just the nearer root
        // of each quadratic.
        if (Vector3.DistanceSquared(ClosestPointOnSegment(a, b, origin), origin) <= r * r) return false;
        var best = float.PositiveInfinity;

        // The side of the cylinder between the two end caps.
        var axis = b - a;
        var len2 = axis.LengthSquared();
        if (len2 > 1e-12f)
        {
            var n = axis / MathF.Sqrt(len2);
            var oa = origin - a;
            // Dropping the parts along the axis reduces the side to a circle of radius r in a
            // plane. If nothing of the direction remains, the ray runs along the axis and can meet
            // just the caps.
            var dPerp = dir - n * Vector3.Dot(dir, n);
            var oPerp = oa - n * Vector3.Dot(oa, n);
            var qa = dPerp.LengthSquared();
            if (qa > 1e-12f)
            {
                var qb = 2f * Vector3.Dot(dPerp, oPerp);
                var qc = oPerp.LengthSquared() - r * r;
                var disc = qb * qb - 4f * qa * qc;
                if (disc >= 0f)
                {
                    var t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                    var along = Vector3.Dot(oa + dir * t, n);
                    // The hit must lie between the caps. The sign is checked separately because
                    // squaring, which saves a root, would lose it.
                    if (t >= 0f && along >= 0f && along * along <= len2) best = t;
                }
            }
        }
        // Whole spheres are tested at both ends. Their inner halves lie within the body, so a hit
        // there loses to an earlier one on the surface.
        for (var end = 0; end < 2; end++)
        {
            var c = end == 0 ? a : b;
            var oc = origin - c;
            var hb = Vector3.Dot(oc, dir);
            var hc = oc.LengthSquared() - r * r;
            // The t² factor is left out, which relies on dir having length 1. For a sphere of
            // radius 1 at the origin and a ray from x = -5 along +X, hb = -5, hc = 24, disc = 1
            // and t = 4.
            var disc = hb * hb - hc;
            if (disc < 0f) continue;
            var t = -hb - MathF.Sqrt(disc);
            if (t >= 0f && t < best) best = t;
        }
        if (best > maxDistance) return false;
        distance = best;
        var p = origin + dir * best;
        var onCore = ClosestPointOnSegment(a, b, p);
        var off = p - onCore;
        // The surface faces away from the nearest core point. With a radius near zero that offset
        // vanishes, so the normal points back along the ray.
        normal = off.LengthSquared() > 1e-12f ? Vector3.Normalize(off) : -dir;
        return true;
    }
}
