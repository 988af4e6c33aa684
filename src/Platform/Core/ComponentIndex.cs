namespace Wobblepot.Platform.Core;

/// <summary>
/// The world's components by class, so a search for one kind of component walks only the
/// components of the classes that are of that kind, however many others the world holds. A
/// component joins its class's list when it is added; destroyed ones are dropped when the world
/// compacts. Results keep creation order across classes.
/// </summary>
internal sealed class ComponentIndex
{
    private readonly Dictionary<Type, List<Component>> _byClass = new();
    // For each kind asked for: the lists of the classes that are of that kind. Rebuilt when a new class appears.
    private List<Component>[]?[] _byKind = new List<Component>[]?[16];
    private long _nextOrder;
    // Where each list stands in a merge; kept, as the world runs on one thread.
    private int[] _next = new int[8];

    public void Add(Component c)
    {
        c.Order = ++_nextOrder;
        var type = c.GetType();
        if (!_byClass.TryGetValue(type, out var list))
        {
            _byClass[type] = list = new List<Component>();
            Array.Clear(_byKind);
        }
        list.Add(c);
    }

    /// <summary>The lists holding every component of kind <typeparamref name="T"/>, each in creation order.</summary>
    private List<Component>[] ListsOf<T>()
    {
        var id = Kind<T>.Id;
        if (id >= _byKind.Length) Array.Resize(ref _byKind, Math.Max(id + 1, _byKind.Length * 2));
        return _byKind[id] ??= _byClass.Where(p => typeof(T).IsAssignableFrom(p.Key)).Select(p => p.Value).ToArray();
    }

    // A small number for each kind asked for, so finding its lists is an array look-up.
    private static class Kind<T>
    {
        public static readonly int Id = Interlocked.Increment(ref _kinds) - 1;
    }

    private static int _kinds;

    /// <summary>Adds the undestroyed components of kind <typeparamref name="T"/> on active objects to <paramref name="into"/>, in creation order.</summary>
    public void Collect<T>(List<T> into) where T : class
    {
        var lists = ListsOf<T>();
        if (lists.Length == 1)
        {
            foreach (var c in lists[0])
                if (Counts(c)) into.Add((c as T)!);
            return;
        }
        // Several classes: merge their lists, each already in creation order.
        if (_next.Length < lists.Length) _next = new int[lists.Length * 2];
        var next = _next.AsSpan(0, lists.Length);
        next.Clear();
        while (true)
        {
            var pick = -1;
            for (var i = 0; i < lists.Length; i++)
                if (next[i] < lists[i].Count && (pick < 0 || lists[i][next[i]].Order < lists[pick][next[pick]].Order)) pick = i;
            if (pick < 0) return;
            var c = lists[pick][next[pick]++];
            if (Counts(c)) into.Add((c as T)!);
        }
    }

    private static bool Counts(Component c) => !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    public T? First<T>() where T : class
    {
        Component? best = null;
        foreach (var list in ListsOf<T>())
            foreach (var c in list)
                if (Counts(c))
                {
                    if (best is null || c.Order < best.Order) best = c;
                    break;
                }
        return best as T;
    }

    public void Compact()
    {
        foreach (var list in _byClass.Values) list.RemoveAll(c => c.IsDestroyed);
    }
}
