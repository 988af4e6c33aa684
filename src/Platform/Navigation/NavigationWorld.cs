using System.Numerics;
using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Navigation;

/// <summary>
/// The walkable area of the running scene, baked when a map loads: a grid of walkable cells
/// over the ground, and the path search agents use. Without a baked grid the ground counts as
/// open everywhere and paths are straight lines.
/// </summary>
public sealed partial class NavigationWorld
{
    private readonly World _world;
    // Made from the finished grid alone; see Bake.
    private Lazy<NavPathfinder>? _finderOnceMade;
    private NavGround? _ground;
    private bool _autoBakeTried;

    internal NavigationWorld(World world) => _world = world;

    /// <summary>The baked grid, or null before a bake.</summary>
    public NavGrid? Grid { get; private set; }

    /// <summary>Grows with every bake or clear, so agents know their paths are stale.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// When an agent needs a path and nothing was baked, bake once from the scene's colliders
    /// with default settings. Scenes that bake themselves are unaffected.
    /// </summary>
    public bool AutoBake { get; set; } = true;

    /// <summary>Settings of the last bake.</summary>
    public NavBakeSettings? Settings { get; private set; }

    /// <summary>Cells the last search expanded.</summary>
    public int LastSearchExpanded => Search?.LastExpanded ?? 0;

    /// <summary>The baked grid's search, for the benchmark to compare its ways of searching.</summary>
    internal NavPathfinder? Finder => Search;

    // The first question waits for the search's tables if they are still being made (or makes them itself).
    private NavPathfinder? Search => _finderOnceMade?.Value;

    /// <summary>Bakes the grid over <paramref name="ground"/>, blocked by <paramref name="obstacles"/> grown by the agent radius.</summary>
    public void Bake(NavBakeSettings settings, NavGround ground, IEnumerable<NavObstacle> obstacles)
    {
        var grid = NavGrid.Bake(settings, ground, obstacles);
        Grid = grid;
        Settings = settings;
        _ground = ground;
        // The search's tables (runs to the next opening, the coarse graph and its landmarks) are
        // a third of the bake's time and read nothing but the finished grid, so they are made on
        // another thread while the scene goes on waking; the first path asked for waits for them.
        var finder = new Lazy<NavPathfinder>(() => new NavPathfinder(grid), LazyThreadSafetyMode.ExecutionAndPublication);
        _finderOnceMade = finder;
        ThreadPool.QueueUserWorkItem(static f =>
        {
            // A failure is kept by the Lazy and met on the frame loop at the first path asked for.
            try { _ = f.Value; }
            catch (Exception) { }
        }, finder, preferLocal: false);
        Version++;
        _world.Log.Debug($"Navigation baked: {grid.Width}x{grid.Depth} cells of {grid.CellSize:0.###} units, {grid.WalkableCount} walkable.");
    }

    /// <summary>Forgets the grid; the ground counts as open again.</summary>
    public void Clear()
    {
        Grid = null;
        Settings = null;
        _ground = null;
        _finderOnceMade = null;
        Version++;
    }

    internal void OnSceneUnloaded()
    {
        Clear();
        _autoBakeTried = false;
    }

    /// <summary>Whether the next path request would bake from the colliders first.</summary>
    internal bool AutoBakePending => Grid is null && AutoBake && !_autoBakeTried;

    /// <summary>Bakes from the scene's colliders the first time an agent asks, if nothing has been baked.</summary>
    internal void EnsureBaked()
    {
        if (Grid is not null || !AutoBake || _autoBakeTried) return;
        _autoBakeTried = true;
        BakeFromPhysics(new NavBakeSettings());
    }

    /// <summary>Whether (x, z) of <paramref name="position"/> lies on a walkable cell; everywhere when nothing is baked.</summary>
    public bool IsWalkable(Vector3 position) => Grid?.IsWalkable(position.X, position.Z) ?? true;

    /// <summary>Ground height at (x, z), world units; NaN where the baked ground has none, or when nothing is baked.</summary>
    public float SampleHeight(float x, float z)
    {
        if (_ground is null || Grid is null) return float.NaN;
        var h = _ground.Height(x, z);
        if (!float.IsNaN(h)) return h;
        var ix = Grid.CellX(x);
        var iz = Grid.CellZ(z);
        return Grid.InBounds(ix, iz) ? Grid.HeightAt(ix, iz) : float.NaN;
    }

    /// <summary>Whether a walker can go straight from a to b (over walkable cells only).</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b) => Search?.LineOfSight(a, b) ?? true;

    /// <summary>The walkable point nearest to <paramref name="position"/> within <paramref name="maxDistance"/> world units, on the ground.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 hit)
    {
        hit = position;
        if (Grid is null || Search is null) return true;
        var ix = Grid.CellX(position.X);
        var iz = Grid.CellZ(position.Z);
        if (Grid.IsWalkable(ix, iz))
        {
            hit = OnGround(position);
            return true;
        }
        if (!Search.Nearest(position.X, position.Z, -1, out ix, out iz)) return false;
        var p = OnGround(Search.ClosestPointInCell(ix, iz, position));
        var flat = new Vector2(p.X - position.X, p.Z - position.Z);
        if (flat.Length() > maxDistance) return false;
        hit = p;
        return true;
    }

    /// <summary>
    /// Plans a walk from <paramref name="start"/> to <paramref name="goal"/>; the corners, start
    /// first and at ground height, go into <paramref name="corners"/>. An unreachable goal gives
    /// a partial path to the reachable point nearest to it.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        if (Search is null)
        {
            corners.Clear();
            corners.Add(start);
            corners.Add(goal);
            return NavPathStatus.Complete;
        }
        var status = Search.FindPath(start, goal, corners);
        for (var i = 0; i < corners.Count; i++) corners[i] = OnGround(corners[i]);
        return status;
    }

    private Vector3 OnGround(Vector3 p)
    {
        var h = SampleHeight(p.X, p.Z);
        return float.IsNaN(h) ? p : new Vector3(p.X, h, p.Z);
    }
}
