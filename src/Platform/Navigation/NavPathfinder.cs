using System.Numerics;

namespace Wobblepot.Platform.Navigation;

/// <summary>
/// A* over the walkable grid (8 neighbours, no squeezing diagonally past a blocked corner),
/// searching by jump points, then the cell path is pulled tight into straight runs wherever the ground between two
/// points is walkable all the way. One per baked grid; its arrays are reused by every search.
/// On a large grid, a search that has not arrived after <see cref="ExpansionBudget"/> jump
/// points (a long way round walls or water) starts over, guided by distances over a coarse
/// graph of the grid's blocks (<see cref="NavBlockGraph"/>, through its landmarks) and a little
/// greed: it then heads round the obstacles at once instead of filling every pocket the straight
/// line points into, at the price of a path that may be a little longer than the shortest.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;
    /// <summary>Weight of the estimate in a guided search: the greed that buys speed; paths come out within about this factor of the shortest.</summary>
    private const float GuidedWeight = 1.1f;
    /// <summary>Grids of at most this many cells always get the shortest path: a search over every cell of one is quick anyway.</summary>
    private const int SmallGridCells = 128 * 128;

    private readonly NavGrid _grid;
    private readonly bool[] _walkable;
    private readonly float[] _cost;
    private readonly int[] _parent;
    /// <summary>
    /// Per cell: <see cref="_seenMark"/> once this search reached it, <see cref="_closedMark"/> once
    /// it expanded it; numbers left by earlier searches mean neither. One array for both, as the
    /// grid's every cell pays for each.
    /// </summary>
    private readonly int[] _marks;
    private int _seenMark, _closedMark;
    private readonly NavOpenList _open;
    private readonly NavBlockGraph _blocks;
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
        _marks = new int[n];
        _open = new NavOpenList(n);
        if (Math.Max(grid.Width, grid.Depth) > ushort.MaxValue)
            throw new ArgumentException($"A {grid.Width}x{grid.Depth} grid is too large to search: at most {ushort.MaxValue} cells a side.", nameof(grid));
        _runEast = new ushort[n];
        _runWest = new ushort[n];
        _runNorth = new ushort[n];
        _runSouth = new ushort[n];
        BuildRuns();
        _blocks = new NavBlockGraph(grid);
        ExpansionBudget = n > SmallGridCells ? 100 : int.MaxValue;
    }

    /// <summary>Jump points a plain search may expand before the guided one takes over.</summary>
    internal int ExpansionBudget { get; set; }

    /// <summary>Whether the last path came from a guided search.</summary>
    internal bool LastGuided { get; private set; }

    /// <summary>The cells where the last found path turns, start and goal cells included.</summary>
    internal IReadOnlyList<int> LastCells => _cells;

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
        LastGuided = false;
        if (!Search(s, t, ExpansionBudget, guided: false))
        {
            if (!_overBudget) return NavPathStatus.Invalid;
            var plain = LastExpanded;
            LastGuided = true;
            _blocks.SetGoal(t);
            var found = Search(s, t, int.MaxValue, guided: true);
            LastExpanded += plain;
            if (!found) return NavPathStatus.Invalid;
        }

        // The jump points are where the cell path turns; their centres are the rough corners.
        _raw.Clear();
        _raw.Add(startPoint);
        for (var i = 1; i < _cells.Count - 1; i++) _raw.Add(g.CellCentre(_cells[i] % g.Width, _cells[i] / g.Width));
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

    // A* over jump points: on open ground a search leaps along straight and diagonal runs and
    // stops only where an obstacle's edge opens a new way, so it touches few cells. Diagonal
    // steps need both side cells free, which also decides where runs stop.
    private bool Search(int start, int goal, int budget, bool guided)
    {
        _guided = guided;
        _overBudget = false;
        var g = _grid;
        var w = g.Width;
        _cells.Clear();
        _search++;
        if (_search >= int.MaxValue / 2)
        {
            Array.Clear(_marks);
            _search = 1;
        }
        _seenMark = 2 * _search;
        _closedMark = _seenMark + 1;
        _open.Clear();
        _goal = goal;
        _goalX = goal % w;
        _goalZ = goal / w;
        // A touch of greed breaks the many ties of open ground in favour of cells nearer the goal.
        _greed = 1f + 1f / (w + g.Depth);
        _cost[start] = 0f;
        _parent[start] = -1;
        _marks[start] = _seenMark;
        _open.Push(start, Estimate(start, start % w, start / w));
        var expanded = 0;
        var found = false;
        while (_open.Count > 0)
        {
            var c = _open.Pop();
            if (c == goal) { found = true; break; }
            _marks[c] = _closedMark;
            if (++expanded > budget)
            {
                _overBudget = true;
                break;
            }
            Expand(c);
        }
        LastExpanded = expanded;
        if (!found) return false;
        for (var c = goal; c >= 0; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        return true;
    }

    private int _goal, _goalX, _goalZ;
    private float _greed;
    private bool _guided, _overBudget;

    // Estimated cost from a cell to the goal, as the open list orders by it: the straight-line
    // distance (with a tie-breaking touch of greed), or, in a guided search, the longer of that
    // and the coarse graph's lower bound from its landmarks (measured between part centres, so
    // less two blocks' width of slack), weighted a little towards the goal.
    private float Estimate(int cell, int x, int z)
    {
        var h = Heuristic(x, z, _goalX, _goalZ);
        if (!_guided) return h * _greed;
        return MathF.Max(h, _blocks.LandmarkDistance(cell) - 2 * NavBlockGraph.Size) * GuidedWeight;
    }

    private bool Free(int x, int z) => (uint)x < (uint)_grid.Width && (uint)z < (uint)_grid.Depth && _walkable[z * _grid.Width + x];

    // Tries the directions worth following from a jump point, given the direction it was reached in.
    private void Expand(int c)
    {
        var w = _grid.Width;
        int x = c % w, z = c / w;
        var p = _parent[c];
        if (p < 0)
        {
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                    if ((dx != 0 || dz != 0) && (dx == 0 || dz == 0 || (Free(x + dx, z) && Free(x, z + dz)))) Follow(c, x, z, dx, dz);
            return;
        }
        var sx = Math.Sign(x - p % w);
        var sz = Math.Sign(z - p / w);
        if (sx != 0 && sz != 0)
        {
            var alongZ = Free(x, z + sz);
            var alongX = Free(x + sx, z);
            if (alongZ) Follow(c, x, z, 0, sz);
            if (alongX) Follow(c, x, z, sx, 0);
            if (alongZ && alongX) Follow(c, x, z, sx, sz);
        }
        else if (sx != 0)
        {
            var ahead = Free(x + sx, z);
            var up = Free(x, z + 1);
            var down = Free(x, z - 1);
            if (ahead)
            {
                Follow(c, x, z, sx, 0);
                if (up) Follow(c, x, z, sx, 1);
                if (down) Follow(c, x, z, sx, -1);
            }
            if (up) Follow(c, x, z, 0, 1);
            if (down) Follow(c, x, z, 0, -1);
        }
        else
        {
            var ahead = Free(x, z + sz);
            var right = Free(x + 1, z);
            var left = Free(x - 1, z);
            if (ahead)
            {
                Follow(c, x, z, 0, sz);
                if (right) Follow(c, x, z, 1, sz);
                if (left) Follow(c, x, z, -1, sz);
            }
            if (right) Follow(c, x, z, 1, 0);
            if (left) Follow(c, x, z, -1, 0);
        }
    }

    private void Follow(int c, int x, int z, int dx, int dz)
    {
        var jp = dx != 0 && dz != 0 ? JumpDiagonal(x + dx, z + dz, dx, dz) : JumpStraight(x + dx, z + dz, dx, dz);
        if (jp < 0 || _marks[jp] == _closedMark) return;
        var w = _grid.Width;
        int jx = jp % w, jz = jp / w;
        var cost = _cost[c] + Heuristic(x, z, jx, jz);
        if (_marks[jp] == _seenMark && cost >= _cost[jp]) return;
        var estimate = Estimate(jp, jx, jz);
        if (float.IsPositiveInfinity(estimate)) return; // the coarse graph knows no way from there
        _marks[jp] = _seenMark;
        _cost[jp] = cost;
        _parent[jp] = c;
        _open.Push(jp, cost + estimate);
    }

    // Runs along x or z from (x, z) until the goal, a wall, or a side opening behind a wall's end.
    // Where the run stops is looked up in the tables made with the grid; only a run on the
    // goal's own row or column looks further.
    private int JumpStraight(int x, int z, int dx, int dz)
    {
        if (!Free(x, z)) return -1;
        var w = _grid.Width;
        var i = z * w + x;
        var step = dx + dz * w;
        var k = (dx > 0 ? _runEast : dx < 0 ? _runWest : dz > 0 ? _runNorth : _runSouth)[i] - 1;
        // The goal ahead on this line, before any side opening and with no wall in between.
        var ahead = dx != 0 ? (z == _goalZ ? (_goalX - x) * dx : -1) : (x == _goalX ? (_goalZ - z) * dz : -1);
        if (ahead >= 0 && (k < 0 || ahead <= k))
        {
            var clear = true;
            for (var n = 1; n <= ahead && clear; n++) clear = _walkable[i + n * step];
            if (clear) return _goal;
        }
        return k < 0 ? -1 : i + k * step;
    }

    // For every cell and straight direction: one more than the steps to the first cell of the run
    // (from this one on) with a side opening behind a wall's end, or 0 when a wall or the edge comes
    // first. Two bytes a cell: a run is never longer than the grid's side.
    private readonly ushort[] _runEast, _runWest, _runNorth, _runSouth;

    private void BuildRuns()
    {
        var g = _grid;
        int w = g.Width, d = g.Depth;
        // Every line is swept on its own, so the lines are shared out between threads.
        Parallel.For(0, d, z =>
        {
            Sweep(_runEast, w - 1, z, -1, 0, 1, 0, w);
            Sweep(_runWest, 0, z, 1, 0, -1, 0, w);
        });
        Parallel.For(0, w, x =>
        {
            Sweep(_runNorth, x, d - 1, 0, -1, 0, 1, d);
            Sweep(_runSouth, x, 0, 0, 1, 0, -1, d);
        });
    }

    // Walks a line from (x, z) by (sx, sz), against the direction of travel (dx, dz), carrying
    // the distance to the next opening.
    private void Sweep(ushort[] run, int x, int z, int sx, int sz, int dx, int dz, int count)
    {
        var w = _grid.Width;
        var next = -1;
        for (var n = 0; n < count; n++, x += sx, z += sz)
        {
            var i = z * w + x;
            if (!_walkable[i]) next = -1;
            else if (Opening(x, z, dx, dz)) next = 0;
            else if (next >= 0) next++;
            run[i] = (ushort)((_walkable[i] ? next : -1) + 1);
        }
    }

    // A side cell that is free while the one behind it is not: a way opens past a wall's end.
    private bool Opening(int x, int z, int dx, int dz) =>
        dx != 0
            ? (Free(x, z - 1) && !Free(x - dx, z - 1)) || (Free(x, z + 1) && !Free(x - dx, z + 1))
            : (Free(x - 1, z) && !Free(x - 1, z - dz)) || (Free(x + 1, z) && !Free(x + 1, z - dz));

    // Runs diagonally from (x, z); stops where either straight run from here finds something.
    private int JumpDiagonal(int x, int z, int dx, int dz)
    {
        var w = _grid.Width;
        while (Free(x, z))
        {
            var i = z * w + x;
            if (i == _goal) return i;
            if (JumpStraight(x + dx, z, dx, 0) >= 0 || JumpStraight(x, z + dz, 0, dz) >= 0) return i;
            if (!Free(x + dx, z) || !Free(x, z + dz)) return -1;
            x += dx;
            z += dz;
        }
        return -1;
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
    /// The walkable cell with the point nearest to (x, z), in <paramref name="region"/> unless it is -1.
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
                        // Distance to the nearest point of the cell, so the answer is the nearest walkable point.
                        var ddx = MathF.Max(0f, MathF.Max(ix - px, px - (ix + 1)));
                        var ddz = MathF.Max(0f, MathF.Max(iz - pz, pz - (iz + 1)));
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
