using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<(Collider Collider, bool Moved)> _moved = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<(Collider Trigger, Collider Other)> _pending = new();
    // Kept buffers for delivering entries: handlers may add entries or components while they run.
    private (Collider Trigger, Collider Other)[] _delivering = Array.Empty<(Collider, Collider)>();
    private readonly List<Component> _notified = new();

    /// <summary>
    /// Frame step 4: looks at every collider that moved, changed or appeared since the last pass
    /// and reports each new trigger overlap once. A pair that separates is forgotten, so entering
    /// again reports again. Colliders take part from the frame their components have started.
    /// What enters: character controllers, wherever they are; other colliders by moving; a
    /// trigger by moving onto them. Scenery that merely appears inside a trigger that stands still
    /// (a pot placed on a rock) does not count.
    /// </summary>
    internal void DetectTriggers()
    {
        _moved.Clear();
        foreach (var c in _all)
        {
            var v = c.CurrentVersion;
            if (v != c.IndexedVersion) Place(c);
            if (!c.Started || c is TerrainCollider) continue;
            if (!c.TriggerChecked)
            {
                c.TriggerChecked = true;
                c.CheckedVersion = v;
                _moved.Add((c, false));
            }
            else if (v != c.CheckedVersion)
            {
                c.CheckedVersion = v;
                _moved.Add((c, true));
            }
        }
        if (_moved.Count == 0) return;

        foreach (var (c, moved) in _moved)
        {
            if (!c.Registered) continue;
            // Pairs this collider was part of may have come apart.
            for (var i = c.Touching.Count - 1; i >= 0; i--)
            {
                var other = c.Touching[i];
                if (!Geometry.Overlaps(c.Shape, other.Shape)) Leave(c, other);
            }

            var isTrigger = c.IsTrigger && c is not CharacterController;
            var bounds = c.Bounds;
            _candidates.Clear();
            var stamp = NextStamp();
            if (isTrigger)
            {
                _solids.Query(bounds, _candidates, stamp);
                _characters.Query(bounds, _candidates, stamp);
            }
            else _triggers.Query(bounds, _candidates, stamp);

            foreach (var other in _candidates)
            {
                if (other == c || !other.Started || other.GameObject == c.GameObject) continue;
                if (!moved && c is not CharacterController && other is not CharacterController) continue;
                if (c.Touching.Contains(other)) continue;
                if (!Geometry.Overlaps(c.Shape, other.Shape)) continue;
                c.Touching.Add(other);
                other.Touching.Add(c);
                _pending.Add(isTrigger ? (c, other) : (other, c));
            }
        }
        Deliver();
    }

    private void Deliver()
    {
        var count = _pending.Count;
        if (count == 0) return;
        if (_delivering.Length < count) _delivering = new (Collider, Collider)[Math.Max(count, _delivering.Length * 2)];
        _pending.CopyTo(_delivering);
        _pending.Clear();
        for (var i = 0; i < count; i++)
        {
            var (trigger, other) = _delivering[i];
            // An earlier handler may have switched either side off.
            if (!trigger.Registered || !other.Registered || !trigger.Touching.Contains(other)) continue;
            Notify(trigger.GameObject, other);
            if (!trigger.Registered || !other.Registered) continue;
            Notify(other.GameObject, trigger);
        }
        // Slots keep nothing alive once delivered.
        Array.Clear(_delivering, 0, count);
    }

    private void Notify(GameObject go, Collider other)
    {
        // The components as they are now: a handler that adds one does not call it this time.
        _notified.Clear();
        foreach (var c in go.Components)
            if ((c.Overrides & LifecycleMask.OnTriggerEnter) != 0) _notified.Add(c);
        foreach (var c in _notified)
        {
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception e) { _world.Log.Error($"{c}.OnTriggerEnter failed: {e}"); }
        }
        _notified.Clear();
    }

    private static void Leave(Collider a, Collider b)
    {
        a.Touching.Remove(b);
        b.Touching.Remove(a);
    }

    private static void LeaveAll(Collider c)
    {
        foreach (var other in c.Touching) other.Touching.Remove(c);
        c.Touching.Clear();
    }

    /// <summary>Whether the trigger currently holds the collider (an entry was reported and it has not left).</summary>
    public bool IsTouching(Collider trigger, Collider other) => trigger.Touching.Contains(other);
}
