using System.Numerics;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Platform.Navigation;

public sealed partial class NavigationWorld
{
    /// <summary>Margin around the colliders' extent when the settings give no area, world units.</summary>
    private const float AutoAreaMargin = 2f;

    /// <summary>
    /// Bakes over the scene's terrain, blocked by its static solid colliders (triggers,
    /// character controllers and colliders on walking agents do not count). Where no terrain
    /// lies, the ground is the lowest top of the solids there (a floor slab), or none at all.
    /// Without an area in <paramref name="settings"/> the colliders' extent is used; a scene
    /// with no colliders stays unbaked.
    /// </summary>
    public void BakeFromPhysics(NavBakeSettings settings)
    {
        var physics = _world.Physics;
        physics.SyncTransforms();
        var solids = new List<Collider>();
        foreach (var c in physics.Colliders)
            if (IsStaticSolid(c)) solids.Add(c);
        if (!settings.HasArea)
        {
            if (!TryExtent(physics, solids, out var min, out var max))
            {
                _world.Log.Debug("Navigation: nothing to bake, the scene has no colliders.");
                return;
            }
            settings = new NavBakeSettings
            {
                CellSize = settings.CellSize,
                AgentRadius = settings.AgentRadius,
                AgentHeight = settings.AgentHeight,
                MaxSlope = settings.MaxSlope,
                StepHeight = settings.StepHeight,
                MaxCells = settings.MaxCells,
                AreaMin = min - new Vector2(AutoAreaMargin),
                AreaMax = max + new Vector2(AutoAreaMargin),
            };
        }
        var column = new List<Collider>();
        float Ground(float x, float z)
        {
            // Terrain heights are plain reads; a collider query marks the colliders it visits,
            // so the bake's threads take turns at it.
            var terrain = physics.TerrainAt(x, z);
            if (terrain is not null) return terrain.SampleHeight(x, z);
            lock (column) return FloorTop(physics, x, z, column);
        }
        Bake(settings, new NavGround(Ground), solids.Select(ToObstacle).ToList());
    }

    private static bool IsStaticSolid(Collider c) =>
        !c.IsTrigger && c is not CharacterController && c is not TerrainCollider && c.IsActiveAndEnabled
        && c.GameObject.GetComponentInParent<NavMeshAgent>() is null;

    private static bool TryExtent(PhysicsWorld physics, List<Collider> solids, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var any = false;
        foreach (var c in solids.Concat(physics.Terrains))
        {
            if (c is TerrainCollider { Data: null }) continue;
            var b = c.Bounds;
            min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Z));
            max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Z));
            any = true;
        }
        return any && max.X > min.X && max.Y > min.Y;
    }

    // The lowest surface of a solid under (x, z), seen from above: a floor slab rather than the crate on it.
    private static float FloorTop(PhysicsWorld physics, float x, float z, List<Collider> column)
    {
        column.Clear();
        physics.CollectSolids(new Aabb(new Vector3(x, -1e5f, z), new Vector3(x, 1e5f, z)), column);
        var best = float.NaN;
        foreach (var c in column)
        {
            if (!IsStaticSolid(c)) continue;
            var top = c.Bounds.Max.Y + 1f;
            if (!Geometry.Raycast(c.Shape, new Vector3(x, top, z), -Vector3.UnitY, top - c.Bounds.Min.Y + 1f, out var d, out _)) continue;
            var y = top - d;
            if (float.IsNaN(best) || y < best) best = y;
        }
        return best;
    }

    private static NavObstacle ToObstacle(Collider c)
    {
        var s = c.Shape;
        if (s.Kind == ShapeKind.Box) return NavObstacle.Box(s.A, s.HalfExtents, s.Rotation);
        var minY = MathF.Min(s.A.Y, s.B.Y) - s.Radius;
        var maxY = MathF.Max(s.A.Y, s.B.Y) + s.Radius;
        var a = new Vector2(s.A.X, s.A.Z);
        var b = new Vector2(s.B.X, s.B.Z);
        if (Vector2.DistanceSquared(a, b) < 1e-6f) return NavObstacle.Circle(a.X, a.Y, s.Radius, minY, maxY);
        // A lying capsule: the outline around both end circles, drawn just outside them.
        const int sides = 12;
        var r = s.Radius / MathF.Cos(MathF.PI / sides);
        var points = new List<Vector2>(2 * sides);
        for (var i = 0; i < sides; i++)
        {
            var angle = i * MathF.Tau / sides;
            var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            points.Add(a + offset);
            points.Add(b + offset);
        }
        return NavObstacle.Polygon(points, minY, maxY);
    }
}
