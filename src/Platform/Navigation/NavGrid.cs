using System.Numerics;

namespace Wobblepot.Platform.Navigation;

/// <summary>
/// The baked walkable grid: square cells over the ground plane, each walkable or not, with the
/// ground height at its centre and the number of the connected region it belongs to.
/// Cell (ix, iz) covers x from Origin.X + ix * CellSize and z from Origin.Y + iz * CellSize.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] _walkable;
    private readonly float[] _height;
    private readonly int[] _region;

    internal NavGrid(Vector2 origin, float cellSize, int width, int depth)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        _walkable = new bool[width * depth];
        _height = new float[width * depth];
        _region = new int[width * depth];
    }

    /// <summary>Corner of cell (0, 0): X = world X, Y = world Z.</summary>
    public Vector2 Origin { get; }
    /// <summary>Side of a cell, in world units.</summary>
    public float CellSize { get; }
    /// <summary>Cells along X.</summary>
    public int Width { get; }
    /// <summary>Cells along Z.</summary>
    public int Depth { get; }
    public int CellCount => _walkable.Length;
    public int WalkableCount { get; private set; }

    public bool InBounds(int ix, int iz) => (uint)ix < (uint)Width && (uint)iz < (uint)Depth;

    public bool IsWalkable(int ix, int iz) => InBounds(ix, iz) && _walkable[iz * Width + ix];

    /// <summary>Whether the point (x, z) lies on a walkable cell.</summary>
    public bool IsWalkable(float x, float z) => IsWalkable(CellX(x), CellZ(z));

    /// <summary>Ground height at the centre of a cell, world units.</summary>
    public float HeightAt(int ix, int iz) => _height[iz * Width + ix];

    /// <summary>Connected region of a walkable cell (cells of one region reach each other); -1 for blocked cells.</summary>
    public int RegionOf(int ix, int iz) => IsWalkable(ix, iz) ? _region[iz * Width + ix] : -1;

    public int CellX(float x) => (int)MathF.Floor((x - Origin.X) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - Origin.Y) / CellSize);

    /// <summary>World position of a cell's centre, at its ground height.</summary>
    public Vector3 CellCentre(int ix, int iz) =>
        new(Origin.X + (ix + 0.5f) * CellSize, _height[iz * Width + ix], Origin.Y + (iz + 0.5f) * CellSize);

    internal bool[] Walkable => _walkable;
    internal float[] Heights => _height;
    internal int[] Regions => _region;

    internal static NavGrid Bake(NavBakeSettings settings, NavGround ground, IEnumerable<NavObstacle> obstacles)
    {
        if (!settings.HasArea) throw new ArgumentException("The bake area encloses nothing.", nameof(settings));
        if (!(settings.CellSize > 0f)) throw new ArgumentException("The cell size must be positive.", nameof(settings));
        var size = settings.AreaMax - settings.AreaMin;
        var cell = settings.CellSize;
        // Keep the grid within the cell budget by coarsening it.
        var cells = (double)MathF.Ceiling(size.X / cell) * MathF.Ceiling(size.Y / cell);
        if (cells > settings.MaxCells) cell *= MathF.Sqrt((float)(cells / settings.MaxCells)) * 1.001f;
        var width = Math.Max(1, (int)MathF.Ceiling(size.X / cell));
        var depth = Math.Max(1, (int)MathF.Ceiling(size.Y / cell));
        var grid = new NavGrid(settings.AreaMin, cell, width, depth);
        grid.MarkGround(settings, ground);
        foreach (var o in obstacles) grid.MarkObstacle(o, settings);
        grid.LabelRegions();
        return grid;
    }

    // Rows are independent, so they are sampled side by side: the map's ground is a third of a
    // million cells, each needing five height samples.
    private void MarkGround(NavBakeSettings settings, NavGround ground) =>
        Parallel.For(0, Depth, iz =>
        {
            for (var ix = 0; ix < Width; ix++)
            {
                var x = Origin.X + (ix + 0.5f) * CellSize;
                var z = Origin.Y + (iz + 0.5f) * CellSize;
                var i = iz * Width + ix;
                var h = ground.Height(x, z);
                _height[i] = float.IsNaN(h) ? 0f : h;
                _walkable[i] = !float.IsNaN(h) && ground.SlopeAt(x, z, CellSize) <= settings.MaxSlope;
            }
        });

    private void MarkObstacle(NavObstacle o, NavBakeSettings settings)
    {
        var grow = settings.AgentRadius;
        var x0 = Math.Max(0, CellX(o.BoundsMin.X - grow));
        var x1 = Math.Min(Width - 1, CellX(o.BoundsMax.X + grow));
        var z0 = Math.Max(0, CellZ(o.BoundsMin.Y - grow));
        var z1 = Math.Min(Depth - 1, CellZ(o.BoundsMax.Y + grow));
        for (var iz = z0; iz <= z1; iz++)
            for (var ix = x0; ix <= x1; ix++)
            {
                var i = iz * Width + ix;
                if (!_walkable[i]) continue;
                // Low things are stepped over; things above the walker's head are walked under.
                var h = _height[i];
                if (o.MaxY <= h + settings.StepHeight || o.MinY >= h + settings.AgentHeight) continue;
                var p = new Vector2(Origin.X + (ix + 0.5f) * CellSize, Origin.Y + (iz + 0.5f) * CellSize);
                if (o.DistanceTo(p) <= grow) _walkable[i] = false;
            }
    }

    // Diagonal steps need both side cells free, so regions are the 4-connected ones.
    private void LabelRegions()
    {
        Array.Fill(_region, -1);
        var queue = new int[_walkable.Length];
        var region = 0;
        var walkable = 0;
        for (var seed = 0; seed < _walkable.Length; seed++)
        {
            if (!_walkable[seed] || _region[seed] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            _region[seed] = region;
            while (head < tail)
            {
                var c = queue[head++];
                walkable++;
                var cx = c % Width;
                var cz = c / Width;
                if (cx > 0) Visit(c - 1);
                if (cx < Width - 1) Visit(c + 1);
                if (cz > 0) Visit(c - Width);
                if (cz < Depth - 1) Visit(c + Width);
            }
            region++;

            void Visit(int n)
            {
                if (!_walkable[n] || _region[n] >= 0) return;
                _region[n] = region;
                queue[tail++] = n;
            }
        }
        WalkableCount = walkable;
    }
}
