using System.Numerics;

namespace Wobblepot.Platform.Navigation;

/// <summary>
/// Something that blocks walking: a convex outline or a circle in the ground plane (X, Z), over a
/// range of heights. It blocks a cell when that range reaches into the walker's headroom there.
/// </summary>
public sealed class NavObstacle
{
    private readonly Vector2[] _outline;

    private NavObstacle(Vector2[] outline, Vector2 centre, float radius, float minY, float maxY)
    {
        _outline = outline;
        Centre = centre;
        Radius = radius;
        MinY = minY;
        MaxY = maxY;
        if (outline.Length > 0)
        {
            var lo = outline[0];
            var hi = outline[0];
            foreach (var p in outline)
            {
                lo = Vector2.Min(lo, p);
                hi = Vector2.Max(hi, p);
            }
            BoundsMin = lo;
            BoundsMax = hi;
        }
        else
        {
            BoundsMin = centre - new Vector2(radius);
            BoundsMax = centre + new Vector2(radius);
        }
    }

    /// <summary>True for a circle, false for an outline.</summary>
    public bool IsCircle => _outline.Length == 0;
    /// <summary>Centre of a circle (X = world X, Y = world Z).</summary>
    public Vector2 Centre { get; }
    /// <summary>Radius of a circle, in world units.</summary>
    public float Radius { get; }
    /// <summary>Outline corners of a convex outline, counter-clockwise seen from above (X = world X, Y = world Z).</summary>
    public IReadOnlyList<Vector2> Outline => _outline;
    /// <summary>Lowest point, world units.</summary>
    public float MinY { get; }
    /// <summary>Highest point, world units.</summary>
    public float MaxY { get; }
    public Vector2 BoundsMin { get; }
    public Vector2 BoundsMax { get; }

    /// <summary>A vertical cylinder standing from <paramref name="minY"/> to <paramref name="maxY"/>.</summary>
    public static NavObstacle Circle(float x, float z, float radius, float minY, float maxY) =>
        new(Array.Empty<Vector2>(), new Vector2(x, z), MathF.Max(0f, radius), MathF.Min(minY, maxY), MathF.Max(minY, maxY));

    /// <summary>A box of half sizes <paramref name="halfExtents"/> turned by <paramref name="rotation"/>; its footprint is the outline of its corners seen from above.</summary>
    public static NavObstacle Box(Vector3 centre, Vector3 halfExtents, Quaternion rotation)
    {
        var corners = new Vector2[8];
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        var i = 0;
        for (var sx = -1; sx <= 1; sx += 2)
            for (var sy = -1; sy <= 1; sy += 2)
                for (var sz = -1; sz <= 1; sz += 2)
                {
                    var p = centre + Vector3.Transform(new Vector3(sx * halfExtents.X, sy * halfExtents.Y, sz * halfExtents.Z), rotation);
                    corners[i++] = new Vector2(p.X, p.Z);
                    minY = MathF.Min(minY, p.Y);
                    maxY = MathF.Max(maxY, p.Y);
                }
        return Polygon(corners, minY, maxY);
    }

    /// <summary>The convex outline around <paramref name="pointsXZ"/> (X = world X, Y = world Z), standing from <paramref name="minY"/> to <paramref name="maxY"/>.</summary>
    public static NavObstacle Polygon(IEnumerable<Vector2> pointsXZ, float minY, float maxY)
    {
        var hull = ConvexHull(pointsXZ.ToArray());
        if (hull.Length == 0) throw new ArgumentException("An obstacle outline needs at least one point.", nameof(pointsXZ));
        return new NavObstacle(hull, Vector2.Zero, 0f, MathF.Min(minY, maxY), MathF.Max(minY, maxY));
    }

    /// <summary>Distance in world units from (x, z) to the footprint; 0 inside it.</summary>
    public float DistanceTo(Vector2 p)
    {
        if (IsCircle) return MathF.Max(0f, Vector2.Distance(p, Centre) - Radius);
        if (_outline.Length == 1) return Vector2.Distance(p, _outline[0]);
        var inside = _outline.Length >= 3;
        var best = float.MaxValue;
        for (var i = 0; i < _outline.Length; i++)
        {
            var a = _outline[i];
            var b = _outline[(i + 1) % _outline.Length];
            var ab = b - a;
            // Counter-clockwise outline: a point right of any edge is outside.
            if (Cross(ab, p - a) < 0f) inside = false;
            var len2 = ab.LengthSquared();
            var t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return inside ? 0f : best;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // Monotone chain; drops repeated and collinear points, returns counter-clockwise corners.
    private static Vector2[] ConvexHull(Vector2[] pts)
    {
        if (pts.Length <= 1) return pts;
        Array.Sort(pts, (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[pts.Length * 2];
        var k = 0;
        for (var i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 1] - hull[k - 2], pts[i] - hull[k - 2]) <= 0f) k--;
            hull[k++] = pts[i];
        }
        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 1] - hull[k - 2], pts[i] - hull[k - 2]) <= 0f) k--;
            hull[k++] = pts[i];
        }
        // The last point repeats the first.
        var n = Math.Max(1, k - 1);
        return hull.AsSpan(0, n).ToArray();
    }
}
