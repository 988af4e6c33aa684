using System.Numerics;

namespace Wobblepot.Platform.Physics;

/// <summary>
/// Uniform grid over the X/Z plane that buckets colliders by the cells their bounds cover, so a
/// query near a point only looks at its neighbours. Colliders that cover very many cells (a huge
/// floor) sit in one list that every query checks instead.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Cell edge in world units: a few character widths, small against the map.</summary>
    public const float CellSize = 4f;
    private const float InverseCell = 1f / CellSize;
    private const int MaxCellsPerCollider = 256;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _large = new();
    private readonly Stack<List<Collider>> _spare = new();
    private bool _hasBounds;
    private Vector3 _occupiedMin, _occupiedMax;

    public int Count { get; private set; }

    private static long Key(int ix, int iz) => ((long)ix << 32) ^ (uint)iz;

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e8f, 1e8f) * InverseCell);

    public void Insert(Collider c, in Aabb b)
    {
        c.Grid = this;
        Count++;
        Grow(b);
        int x0 = Cell(b.Min.X), x1 = Cell(b.Max.X), z0 = Cell(b.Min.Z), z1 = Cell(b.Max.Z);
        c.CellMinX = x0; c.CellMaxX = x1; c.CellMinZ = z0; c.CellMaxZ = z1;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            c.InLargeList = true;
            _large.Add(c);
            return;
        }
        c.InLargeList = false;
        for (var ix = x0; ix <= x1; ix++)
            for (var iz = z0; iz <= z1; iz++)
            {
                var key = Key(ix, iz);
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = _spare.TryPop(out var kept) ? kept : new List<Collider>(4);
                list.Add(c);
            }
    }

    public void Remove(Collider c)
    {
        if (c.Grid != this) return;
        c.Grid = null;
        Count--;
        if (c.InLargeList)
        {
            _large.Remove(c);
            return;
        }
        for (var ix = c.CellMinX; ix <= c.CellMaxX; ix++)
            for (var iz = c.CellMinZ; iz <= c.CellMaxZ; iz++)
                if (_cells.TryGetValue(Key(ix, iz), out var list))
                {
                    list.Remove(c);
                    if (list.Count != 0) continue;
                    // Walkers leave cells and enter others all the time: emptied lists are kept for the next.
                    _cells.Remove(Key(ix, iz));
                    _spare.Push(list);
                }
    }

    /// <summary>Re-buckets a collider that moved; cheap when it stays in the same cells.</summary>
    public void Update(Collider c, in Aabb b)
    {
        Grow(b);
        if (!c.InLargeList && c.CellMinX == Cell(b.Min.X) && c.CellMaxX == Cell(b.Max.X) &&
            c.CellMinZ == Cell(b.Min.Z) && c.CellMaxZ == Cell(b.Max.Z)) return;
        Remove(c);
        Insert(c, b);
    }

    private void Grow(in Aabb b)
    {
        if (!_hasBounds)
        {
            _occupiedMin = b.Min;
            _occupiedMax = b.Max;
            _hasBounds = true;
            return;
        }
        _occupiedMin = Vector3.Min(_occupiedMin, b.Min);
        _occupiedMax = Vector3.Max(_occupiedMax, b.Max);
    }

    /// <summary>Adds every collider whose current bounds meet <paramref name="b"/>, once each.</summary>
    public void Query(in Aabb b, List<Collider> into, int stamp)
    {
        foreach (var c in _large) Consider(c, b, into, stamp);
        if (_cells.Count == 0) return;
        int x0 = Cell(b.Min.X), x1 = Cell(b.Max.X), z0 = Cell(b.Min.Z), z1 = Cell(b.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > _cells.Count)
        {
            // A query wider than the populated cells: walk the cells instead of the area.
            foreach (var list in _cells.Values)
                foreach (var c in list) Consider(c, b, into, stamp);
            return;
        }
        for (var ix = x0; ix <= x1; ix++)
            for (var iz = z0; iz <= z1; iz++)
                if (_cells.TryGetValue(Key(ix, iz), out var list))
                    foreach (var c in list) Consider(c, b, into, stamp);
    }

    private static void Consider(Collider c, in Aabb b, List<Collider> into, int stamp)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        if (c.Bounds.Intersects(b)) into.Add(c);
    }

    /// <summary>
    /// Walks the cells a ray crosses, nearest first, handing each collider to <paramref name="test"/>
    /// once; <paramref name="test"/> returns the nearest hit distance found so far, and the walk
    /// stops once no farther cell can hold a nearer hit.
    /// </summary>
    public float Raycast(Vector3 origin, Vector3 dir, float maxDistance, int stamp, Func<Collider, float> test)
    {
        var best = float.PositiveInfinity;
        foreach (var c in _large)
        {
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            best = MathF.Min(best, test(c));
        }
        if (!_hasBounds || _cells.Count == 0) return best;
        var occupied = new Aabb(_occupiedMin, _occupiedMax).Expanded(0.01f);
        if (!occupied.RayRange(origin, dir, out var t0, out var t1)) return best;
        t0 = MathF.Max(t0, 0f);
        t1 = MathF.Min(t1, maxDistance);
        if (t0 > t1) return best;

        var start = origin + dir * t0;
        var ix = Cell(start.X);
        var iz = Cell(start.Z);
        var stepX = dir.X > 0 ? 1 : -1;
        var stepZ = dir.Z > 0 ? 1 : -1;
        var tDeltaX = MathF.Abs(dir.X) > 1e-9f ? CellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(dir.Z) > 1e-9f ? CellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
        var tMaxX = MathF.Abs(dir.X) > 1e-9f ? t0 + ((dir.X > 0 ? (ix + 1) * CellSize : ix * CellSize) - start.X) / dir.X : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(dir.Z) > 1e-9f ? t0 + ((dir.Z > 0 ? (iz + 1) * CellSize : iz * CellSize) - start.Z) / dir.Z : float.PositiveInfinity;

        while (true)
        {
            if (_cells.TryGetValue(Key(ix, iz), out var list))
                foreach (var c in list)
                {
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    best = MathF.Min(best, test(c));
                }
            var cellExit = MathF.Min(tMaxX, tMaxZ);
            if (best <= cellExit || cellExit > t1) return best;
            if (tMaxX < tMaxZ)
            {
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
    }
}
