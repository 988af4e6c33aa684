using System.Numerics;

namespace Wobblepot.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/> world units: solid
    /// shapes, character controllers and terrain, and triggers too when asked. A ray that starts
    /// inside a shape does not hit that shape; terrain is hit only from above.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        var dir = Vector3.Normalize(direction);

        Collider? bestCollider = null;
        var bestDistance = maxDistance;
        var bestNormal = Vector3.UnitY;
        float Test(Collider c)
        {
            if (Geometry.Raycast(c.Shape, origin, dir, bestDistance, out var d, out var n) && d <= bestDistance)
            {
                bestDistance = d;
                bestNormal = n;
                bestCollider = c;
            }
            return bestCollider is null ? float.PositiveInfinity : bestDistance;
        }

        _solids.Raycast(origin, dir, maxDistance, NextStamp(), Test);
        _characters.Raycast(origin, dir, maxDistance, NextStamp(), Test);
        if (includeTriggers) _triggers.Raycast(origin, dir, maxDistance, NextStamp(), Test);
        foreach (var t in _terrains)
            if (t.Raycast(origin, dir, bestDistance, out var d, out var n) && d <= bestDistance)
            {
                bestDistance = d;
                bestNormal = n;
                bestCollider = t;
            }

        if (bestCollider is null) return false;
        hit = new RaycastHit(bestCollider, origin + dir * bestDistance, bestNormal, bestDistance);
        return true;
    }

    /// <summary>A ray of unlimited length.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, bool includeTriggers = false) =>
        Raycast(origin, direction, float.PositiveInfinity, out hit, includeTriggers);

    /// <summary>
    /// Every collider touching the ball of <paramref name="radius"/> world units around
    /// <paramref name="center"/>, triggers included unless told otherwise; terrain counts when the
    /// ground under the centre rises to within the ball.
    /// </summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, bool includeTriggers = true)
    {
        var ball = WorldShape.Sphere(center, MathF.Max(0f, radius));
        var box = ball.Bounds();
        var found = new List<Collider>();
        var stamp = NextStamp();
        _solids.Query(box, found, stamp);
        _characters.Query(box, found, stamp);
        if (includeTriggers) _triggers.Query(box, found, stamp);
        found.RemoveAll(c => !Geometry.Overlaps(ball, c.Shape));
        foreach (var t in _terrains)
            if (t.Contains(center.X, center.Z) && t.SphereTouches(center, radius)) found.Add(t);
        return found.ToArray();
    }

    /// <summary>Solid, non-trigger shapes (not characters, not terrain) whose bounds meet <paramref name="area"/>.</summary>
    internal void CollectSolids(in Aabb area, List<Collider> into) => _solids.Query(area, into, NextStamp());
}
