using Wobblepot.Platform.Scenes;

namespace Wobblepot.Platform.Core;

/// <summary>
/// A thing in a scene: a name, a tag, an active flag, a transform and components.
/// Made through <see cref="World.CreateObject"/> or by spawning a template.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private string _tag = Untagged;

    internal GameObject(World world, string name, Scene? scene)
    {
        World = world;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        Id = world.NextObjectId();
    }

    public World World { get; }
    /// <summary>The scene this object ends with; null for objects that outlive scene loads.</summary>
    public Scene? Scene { get; internal set; }
    public int Id { get; }
    public string Name { get; set; }
    /// <summary>The object's tag; the world's tag index follows every change.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            World.OnTagChanged(this, old, value);
        }
    }
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool ActiveSelf { get; private set; } = true;
    public bool IsDestroyed { get; internal set; }
    /// <summary>Set once a destroy has been requested; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.ActiveSelf || t.GameObject.IsDestroyed) return false;
            return true;
        }
    }

    public ListView<Component> Components => new(_components);

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>
    /// Adds a component; <paramref name="init"/> fills its scene data before it wakes, the way a
    /// scene file's values are in place before the component's first call.
    /// </summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var c = new T();
        Attach(c, init is null ? null : () => init(c));
        return c;
    }

    public T AddComponent<T>(T component, Action? init = null) where T : Component
    {
        Attach(component, init);
        return component;
    }

    private void Attach(Component c, Action? init)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.GameObject = this;
        _components.Add(c);
        init?.Invoke();
        World.RegisterComponent(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>This object's component, or the first one found depth-first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.ActiveInHierarchy) return;
            into.AddRange(go.GetComponents<T>());
            foreach (var child in go.Transform.Children) Collect(child.GameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Activates or deactivates the object; its children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value) return;
        var was = ActiveInHierarchy;
        ActiveSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActive(this, now, root: true);

        static void PropagateActive(GameObject go, bool active, bool root = false)
        {
            // Children that are inactive themselves are not affected by the parent (the object
            // switched itself is, whatever its own flag now says).
            if (!root && !go.ActiveSelf) return;
            foreach (var c in go._components.ToArray()) go.World.OnComponentActiveChanged(c, active);
            foreach (var child in go.Transform.Children.ToArray()) PropagateActive(child.GameObject, active);
        }
    }

    public override string ToString() => Name;
}
