using System.Numerics;

namespace Wobblepot.Platform.Navigation;

/// <summary>
/// A* over the walkable grid (8 neighbours, no squeezing diagonally past a blocked corner),
/// then the cell path is pulled tight into straight runs wherever the ground between two
/// points is walkable all the way. One per baked grid; its arrays are reused by every search.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid _grid;
    private readonly bool[] _walkable;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly NavOpenList _open;
    private readonly List<int> _cells = new();
    private readonly List<Vector3> _raw = new();
    private int _search;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        _walkable = grid.Walkable;
        var n = grid.CellCount;
        _cost = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _open = new NavOpenList(n);
    }

    /// <summary>Cells expanded by the last search (for the benchmark and for tuning).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="goal"/> and writes the corners,
    /// start first, into <paramref name="corners"/>. Heights are left for the caller to fill.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        var g = _grid;
        // Start: where the walker stands, or the nearest walkable spot if it stands off the grid.
        var sx = g.CellX(start.X);
        var sz = g.CellZ(start.Z);
        var startPoint = start;
        if (!g.IsWalkable(sx, sz))
        {
            if (!Nearest(start.X, start.Z, -1, out sx, out sz)) return NavPathStatus.Invalid;
            startPoint = ClosestPointInCell(sx, sz, start);
        }
        var region = g.RegionOf(sx, sz);
        // Goal: itself when reachable, else the reachable spot nearest to it.
        var gx = g.CellX(goal.X);
        var gz = g.CellZ(goal.Z);
        var goalPoint = goal;
        var status = NavPathStatus.Complete;
        if (g.RegionOf(gx, gz) != region)
        {
            if (!Nearest(goal.X, goal.Z, region, out gx, out gz)) return NavPathStatus.Invalid;
            goalPoint = ClosestPointInCell(gx, gz, goal);
            status = NavPathStatus.Partial;
        }

        var s = sz * g.Width + sx;
        var t = gz * g.Width + gx;
        if (!Search(s, t)) return NavPathStatus.Invalid;

        // Cell centres along the way, keeping only the cells where the direction changes.
        _raw.Clear();
        _raw.Add(startPoint);
        for (var i = 1; i < _cells.Count - 1; i++)
        {
            int prev = _cells[i - 1], here = _cells[i], next = _cells[i + 1];
            if (here - prev == next - here) continue;
            _raw.Add(g.CellCentre(here % g.Width, here / g.Width));
        }
        _raw.Add(goalPoint);
        Pull(_raw, corners);
        return status;
    }

    // Greedy string pulling: from each kept corner, skip ahead to the last point still in plain sight.
    private void Pull(List<Vector3> points, List<Vector3> corners)
    {
        corners.Add(points[0]);
        var anchor = 0;
        for (var i = 2; i < points.Count; i++)
        {
            if (LineOfSight(points[anchor], points[i])) continue;
            anchor = i - 1;
            corners.Add(points[anchor]);
        }
        if (points.Count > 1) corners.Add(points[^1]);
    }

    private bool Search(int start, int goal)
    {
        var g = _grid;
        var w = g.Width;
        _cells.Clear();
        _search++;
        if (_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        _open.Clear();
        var gx = goal % w;
        var gz = goal / w;
        // A touch of greed breaks the many ties of open ground in favour of cells nearer the goal.
        var greed = 1f + 1f / (w + g.Depth);
        _cost[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _search;
        _open.Push(start, Heuristic(start % w, start / w, gx, gz) * greed);
        var expanded = 0;
        var found = false;
        while (_open.Count > 0)
        {
            var c = _open.Pop();
            if (c == goal) { found = true; break; }
            _closed[c] = _search;
            expanded++;
            var cx = c % w;
            var cz = c / w;
            var baseCost = _cost[c];
            bool left = cx > 0 && _walkable[c - 1];
            bool right = cx < w - 1 && _walkable[c + 1];
            bool down = cz > 0 && _walkable[c - w];
            bool up = cz < g.Depth - 1 && _walkable[c + w];
            if (left) Relax(c - 1, cx - 1, cz, 1f);
            if (right) Relax(c + 1, cx + 1, cz, 1f);
            if (down) Relax(c - w, cx, cz - 1, 1f);
            if (up) Relax(c + w, cx, cz + 1, 1f);
            if (left && down && _walkable[c - w - 1]) Relax(c - w - 1, cx - 1, cz - 1, Diagonal);
            if (right && down && _walkable[c - w + 1]) Relax(c - w + 1, cx + 1, cz - 1, Diagonal);
            if (left && up && _walkable[c + w - 1]) Relax(c + w - 1, cx - 1, cz + 1, Diagonal);
            if (right && up && _walkable[c + w + 1]) Relax(c + w + 1, cx + 1, cz + 1, Diagonal);

            void Relax(int n, int nx, int nz, float step)
            {
                if (_closed[n] == _search) return;
                var cost = baseCost + step;
                if (_seen[n] == _search && cost >= _cost[n]) return;
                _seen[n] = _search;
                _cost[n] = cost;
                _parent[n] = c;
                _open.Push(n, cost + Heuristic(nx, nz, gx, gz) * greed);
            }
        }
        LastExpanded = expanded;
        if (!found) return false;
        for (var c = goal; c >= 0; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        return true;
    }

    // Octile distance in cells.
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
    }

    /// <summary>
    /// Whether the straight line from a to b crosses walkable cells only. A line through the
    /// exact corner of four cells needs both side cells free, as a diagonal step does.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        var g = _grid;
        var fx = (a.X - g.Origin.X) / g.CellSize;
        var fz = (a.Z - g.Origin.Y) / g.CellSize;
        var tx = (b.X - g.Origin.X) / g.CellSize;
        var tz = (b.Z - g.Origin.Y) / g.CellSize;
        var ix = (int)MathF.Floor(fx);
        var iz = (int)MathF.Floor(fz);
        var ex = (int)MathF.Floor(tx);
        var ez = (int)MathF.Floor(tz);
        if (!g.IsWalkable(ix, iz) || !g.IsWalkable(ex, ez)) return false;
        var dx = tx - fx;
        var dz = tz - fz;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var deltaX = dx != 0f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var deltaZ = dz != 0f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var maxX = dx > 0f ? (ix + 1 - fx) * deltaX : dx < 0f ? (fx - ix) * deltaX : float.PositiveInfinity;
        var maxZ = dz > 0f ? (iz + 1 - fz) * deltaZ : dz < 0f ? (fz - iz) * deltaZ : float.PositiveInfinity;
        var guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        while ((ix != ex || iz != ez) && guard-- > 0)
        {
            if (MathF.Abs(maxX - maxZ) < 1e-5f)
            {
                if (!g.IsWalkable(ix + stepX, iz) || !g.IsWalkable(ix, iz + stepZ)) return false;
                ix += stepX;
                iz += stepZ;
                maxX += deltaX;
                maxZ += deltaZ;
            }
            else if (maxX < maxZ)
            {
                ix += stepX;
                maxX += deltaX;
            }
            else
            {
                iz += stepZ;
                maxZ += deltaZ;
            }
            if (!g.IsWalkable(ix, iz)) return false;
        }
        return true;
    }

    /// <summary>
    /// The walkable cell nearest to (x, z), in <paramref name="region"/> unless it is -1.
    /// Searches square rings outwards and stops once no farther ring can hold a nearer cell.
    /// </summary>
    public bool Nearest(float x, float z, int region, out int bx, out int bz)
    {
        var g = _grid;
        var cx = Math.Clamp(g.CellX(x), 0, g.Width - 1);
        var cz = Math.Clamp(g.CellZ(z), 0, g.Depth - 1);
        var px = (x - g.Origin.X) / g.CellSize;
        var pz = (z - g.Origin.Y) / g.CellSize;
        var best = float.MaxValue;
        bx = bz = -1;
        var maxRing = Math.Max(g.Width, g.Depth);
        for (var r = 0; r <= maxRing; r++)
        {
            // Every cell of ring r is at least r - 1 cells from the point (it lies in cell cx, cz or beyond the grid).
            var ringNear = MathF.Max(0f, r - 1f);
            if (ringNear * ringNear > best) break;
            for (var iz = cz - r; iz <= cz + r; iz++)
            {
                if ((uint)iz >= (uint)g.Depth) continue;
                var edge = iz == cz - r || iz == cz + r;
                for (var ix = cx - r; ix <= cx + r; ix += edge ? 1 : 2 * r)
                {
                    if ((uint)ix < (uint)g.Width && g.Walkable[iz * g.Width + ix] && (region < 0 || g.Regions[iz * g.Width + ix] == region))
                    {
                        var ddx = ix + 0.5f - px;
                        var ddz = iz + 0.5f - pz;
                        var d = ddx * ddx + ddz * ddz;
                        if (d < best)
                        {
                            best = d;
                            bx = ix;
                            bz = iz;
                        }
                    }
                    if (r == 0) break;
                }
            }
        }
        return bx >= 0;
    }

    /// <summary>The point of a cell nearest to <paramref name="p"/>, kept a hair inside the cell.</summary>
    public Vector3 ClosestPointInCell(int ix, int iz, Vector3 p)
    {
        var g = _grid;
        var inset = g.CellSize * 0.02f;
        var x0 = g.Origin.X + ix * g.CellSize;
        var z0 = g.Origin.Y + iz * g.CellSize;
        return new Vector3(
            Math.Clamp(p.X, x0 + inset, x0 + g.CellSize - inset),
            g.HeightAt(ix, iz),
            Math.Clamp(p.Z, z0 + inset, z0 + g.CellSize - inset));
    }
}
