using System.Numerics;
using Wobblepot.Platform.Scenes;

namespace Wobblepot.Platform.Core;

public sealed partial class World
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _awaitingWake = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly TagIndex _tags = new();
    private readonly ComponentIndex _componentIndex = new();
    private int _batchDepth;
    private bool _componentsDirty;

    /// <summary>Every live object, active or not, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Creates an empty object in the current scene, under <paramref name="parent"/> if given.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, Scenes.ActiveScene);
        _objects.Add(go);
        if (parent is not null) go.Transform.SetParent(parent, keepWorld: false);
        return go;
    }

    /// <summary>Creates an object that survives scene loads.</summary>
    public GameObject CreatePersistentObject(string name)
    {
        var go = CreateObject(name);
        go.Scene = null;
        return go;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with waking deferred: components made inside get their
    /// creation calls only once the whole batch exists, so they can find each other.
    /// </summary>
    public void BuildBatch(Action build)
    {
        _batchDepth++;
        try { build(); }
        finally { _batchDepth--; }
        if (_batchDepth == 0) WakePending();
    }

    /// <summary>Spawns a copy of a template: its root is named after it with "(Clone)".</summary>
    public GameObject Instantiate(string templateName, Vector3 position, Quaternion rotation, Action<GameObject>? beforeWake = null)
    {
        var build = Templates.Get(templateName);
        GameObject root = null!;
        BuildBatch(() =>
        {
            root = build(this);
            root.Name = templateName + "(Clone)";
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            beforeWake?.Invoke(root);
        });
        return root;
    }

    internal void RegisterComponent(Component c)
    {
        _components.Add(c);
        _componentIndex.Add(c);
        AddToStages(c);
        if (_batchDepth > 0) _awaitingWake.Add(c);
        else Wake(c);
    }

    private void WakePending()
    {
        while (_awaitingWake.Count > 0)
        {
            var batch = _awaitingWake.ToArray();
            _awaitingWake.Clear();
            foreach (var c in batch) Wake(c);
        }
    }

    private void Wake(Component c)
    {
        if (c.Awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        c.Awoken = true;
        Call(c, "Awake", c.Awake);
        if (c.Enabled && !c.IsDestroyed && !c.EnabledCalled && c.GameObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            Call(c, "OnEnable", c.OnEnable);
        }
    }

    internal void OnComponentActiveChanged(Component c, bool active)
    {
        if (c.IsDestroyed) return;
        if (active)
        {
            if (!c.Awoken)
            {
                // Switched on while a batch is being built: it wakes with the batch.
                if (_batchDepth == 0) Wake(c);
                else if (!_awaitingWake.Contains(c)) _awaitingWake.Add(c);
            }
            else if (c.Enabled && !c.EnabledCalled)
            {
                c.EnabledCalled = true;
                Call(c, "OnEnable", c.OnEnable);
            }
        }
        else
        {
            // An object switched off stops its routines, as if they had finished.
            Routines.StopAll(c);
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Call(c, "OnDisable", c.OnDisable);
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Awoken || c.IsDestroyed) return;
        if (c.IsActiveAndEnabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Call(c, "OnEnable", c.OnEnable);
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, "OnDisable", c.OnDisable);
        }
    }

    // ---- Finding ----

    /// <summary>An active object by name, or by a path from a root ("Player/CAM").</summary>
    public GameObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            foreach (var go in _objects)
                if (go.Name == nameOrPath && !go.IsDestroyed && go.ActiveInHierarchy) return go;
            return null;
        }
        var rootName = nameOrPath[..slash];
        foreach (var go in _objects)
        {
            if (go.Transform.Parent is not null || go.Name != rootName || go.IsDestroyed) continue;
            var t = go.Transform.Find(nameOrPath[(slash + 1)..]);
            if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    /// <summary>An object by name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var go in _objects)
            if (go.Name == name && !go.IsDestroyed) return go;
        return null;
    }

    internal void OnTagChanged(GameObject go, string oldTag, string newTag) => _tags.Changed(go, oldTag, newTag);

    /// <summary>The first active object with the tag.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in Tagged(tag))
            if (go.Tag == tag && !go.IsDestroyed && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>All active objects with the tag, in creation order.</summary>
    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(tag, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the active objects with the tag, in creation order; allocates nothing once the list has grown.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        foreach (var go in Tagged(tag))
            if (go.Tag == tag && !go.IsDestroyed && go.ActiveInHierarchy) into.Add(go);
    }

    public int CountActiveWithTag(string tag)
    {
        var n = 0;
        foreach (var go in Tagged(tag))
            if (go.Tag == tag && !go.IsDestroyed && go.ActiveInHierarchy) n++;
        return n;
    }

    // The objects that may carry the tag: its index list, or every object for the untagged.
    private List<GameObject> Tagged(string tag) => TagIndex.Indexed(tag) ? _tags.Of(tag) ?? _noObjects : _objects;

    private readonly List<GameObject> _noObjects = new();

    /// <summary>Components of a kind on active objects, in creation order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        _componentIndex.Collect(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the components of a kind on active objects, in creation order; allocates nothing once the list has grown.</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        into.Clear();
        _componentIndex.Collect(into);
    }

    public T? FindObjectOfType<T>() where T : class => _componentIndex.First<T>();

    // ---- Destroying ----

    /// <summary>Removes the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.IsDestroyPending) return;
        go.IsDestroyPending = true;
        _destroyQueue.Add(go);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed || _componentDestroyQueue.Contains(c)) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Removes the object now. For scene unloads and for code that must not wait.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.Transform.Children.ToArray()) DestroyImmediate(child.GameObject);
        foreach (var c in go.Components.ToArray()) DestroyComponentNow(c);
        go.IsDestroyed = true;
        go.Transform.DetachFromParentForDestroy();
        Routines.StopAllOf(go);
        _componentsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Routines.StopAll(c);
        Timers.Cancel(c, null);
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, "OnDisable", c.OnDisable);
        }
        if (c.Awoken) Call(c, "OnDestroy", c.OnDestroy);
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
        _componentsDirty = true;
    }

    private void FlushDestroys()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in objs) DestroyImmediate(go);
        }
        Compact();
    }

    private void Compact()
    {
        if (!_componentsDirty) return;
        _componentsDirty = false;
        _objects.RemoveAll(o => o.IsDestroyed);
        _components.RemoveAll(c => c.IsDestroyed);
        _tags.Compact();
        _componentIndex.Compact();
        CompactStages();
    }

    /// <summary>Removes every object that belongs to a scene; persistent objects stay.</summary>
    internal void UnloadSceneObjects()
    {
        foreach (var go in _objects.ToArray())
            if (go.Scene is not null && go.Transform.Parent is null) DestroyImmediate(go);
        _destroyQueue.RemoveAll(o => o.IsDestroyed);
        Compact();
        ResetRenderSettings();
        Physics.OnSceneUnloaded();
        Navigation.OnSceneUnloaded();
    }
}
