using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Physics;

/// <summary>
/// A shape that blocks movement, or, as a trigger, reports what enters it. A collider takes part
/// in physics while its component is enabled on an active object; moving its object (or changing
/// its size) is picked up by the physics on the next frame.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger blocks nothing; it reports colliders that enter it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Registered) World.Physics.Reclassify(this);
        }
    }

    /// <summary>World-space box around the shape as it stands now.</summary>
    public Aabb Bounds
    {
        get
        {
            Refresh();
            return _cachedBounds;
        }
    }

    // ---- Bookkeeping of the physics world ----

    internal bool Registered;
    internal int RegistryIndex = -1;
    /// <summary>Version of transform and shape when the broadphase last placed this collider.</summary>
    internal long IndexedVersion = -1;
    /// <summary>Whether the trigger pass has looked at this collider since it joined.</summary>
    internal bool TriggerChecked;
    /// <summary>Version of transform and shape when the trigger pass last looked.</summary>
    internal long CheckedVersion;
    internal SpatialGrid? Grid;
    internal int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    internal bool InLargeList;
    internal int QueryStamp;
    /// <summary>Colliders this one is inside of (for a trigger) or that it is inside (for the rest).</summary>
    // Room for two from the start: the monster's moving triggers pass through one piece of
    // scenery after another, and a list that grew on its first touch would allocate in the hunt.
    internal readonly List<Collider> Touching = new(2);

    private long _shapeVersion;
    private long _cachedVersion = -1;
    private WorldShape _cachedShape;
    private Aabb _cachedBounds;

    internal long CurrentVersion => Transform.Version + _shapeVersion + DataVersion;

    /// <summary>Version of data the shape is built from beyond its own fields (a terrain's heights).</summary>
    private protected virtual long DataVersion => 0;

    /// <summary>Subclasses call this whenever a size, radius or centre changes.</summary>
    protected void ShapeChanged() => _shapeVersion++;

    /// <summary>The shape in world space, recomputed only after the object or the shape changed.</summary>
    internal WorldShape Shape
    {
        get
        {
            Refresh();
            return _cachedShape;
        }
    }

    private void Refresh()
    {
        var v = CurrentVersion;
        if (v == _cachedVersion) return;
        _cachedShape = ComputeShape();
        _cachedBounds = ComputeBounds(_cachedShape);
        _cachedVersion = v;
    }

    internal abstract WorldShape ComputeShape();

    internal virtual Aabb ComputeBounds(in WorldShape shape) => shape.Bounds();

    protected internal sealed override void OnEnable() => World.Physics.Register(this);

    protected internal sealed override void OnDisable() => World.Physics.Unregister(this);
}
