using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Physics;

/// <summary>
/// Static colliders, triggers, terrain and character controllers of the running game. Colliders
/// join while enabled on an active object. Solid shapes, triggers and characters sit in separate
/// broadphase grids, so a character's move looks only at the solids near it and a trigger pass
/// only at triggers near whatever moved.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _all = new();
    private readonly SpatialGrid _solids = new();
    private readonly SpatialGrid _triggers = new();
    private readonly SpatialGrid _characters = new();
    private readonly List<TerrainCollider> _terrains = new();
    private int _stamp;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Colliders taking part right now, in no particular order.</summary>
    public IReadOnlyList<Collider> Colliders => _all;

    /// <summary>Terrains taking part right now.</summary>
    public ListView<TerrainCollider> Terrains => new(_terrains);

    /// <summary>The first terrain whose field lies under world (x, z), if any.</summary>
    public TerrainCollider? TerrainAt(float x, float z)
    {
        foreach (var t in _terrains)
            if (t.Contains(x, z)) return t;
        return null;
    }

    internal int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            foreach (var c in _all) c.QueryStamp = 0;
        }
        return _stamp;
    }

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.RegistryIndex = _all.Count;
        _all.Add(c);
        c.TriggerChecked = false;
        Place(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        c.Grid?.Remove(c);
        if (c is TerrainCollider t) _terrains.Remove(t);
        var last = _all[^1];
        _all[c.RegistryIndex] = last;
        last.RegistryIndex = c.RegistryIndex;
        _all.RemoveAt(_all.Count - 1);
        c.RegistryIndex = -1;
        c.IndexedVersion = -1;
        c.TriggerChecked = false;
        LeaveAll(c);
    }

    /// <summary>A collider that became or stopped being a trigger changes grids and starts over.</summary>
    internal void Reclassify(Collider c)
    {
        Unregister(c);
        Register(c);
    }

    private void Place(Collider c)
    {
        c.IndexedVersion = c.CurrentVersion;
        if (c is TerrainCollider t)
        {
            if (!_terrains.Contains(t)) _terrains.Add(t);
            return;
        }
        var grid = GridFor(c);
        var bounds = c.Bounds;
        if (c.Grid == grid) grid.Update(c, bounds);
        else
        {
            c.Grid?.Remove(c);
            grid.Insert(c, bounds);
        }
    }

    private SpatialGrid GridFor(Collider c) =>
        c is CharacterController ? _characters : c.IsTrigger ? _triggers : _solids;

    /// <summary>
    /// Re-buckets every collider whose object moved or whose shape changed. The trigger pass does
    /// this each frame; call it after moving static colliders when a query in the same frame must see them.
    /// </summary>
    public void SyncTransforms()
    {
        foreach (var c in _all)
        {
            if (c.CurrentVersion != c.IndexedVersion) Place(c);
        }
    }

    internal void OnSceneUnloaded()
    {
        // Scene colliders unregistered as they were destroyed; drop anything left half-gone.
        for (var i = _all.Count - 1; i >= 0; i--)
            if (_all[i].IsDestroyed) Unregister(_all[i]);
        _pending.Clear();
    }
}
