namespace Wobblepot.Platform.Core;

/// <summary>
/// The components one stage of the frame calls, in creation order. Each stage walks a snapshot,
/// so components added during a stage wait for the next frame; destroyed ones are dropped lazily.
/// </summary>
internal sealed class StageList
{
    private readonly List<Component> _items = new();
    private Component[] _snapshot = Array.Empty<Component>();

    public int Count => _items.Count;

    public void Add(Component c) => _items.Add(c);

    public void RemoveWhere(Predicate<Component> match) => _items.RemoveAll(match);

    public ReadOnlySpan<Component> Snapshot()
    {
        if (_snapshot.Length < _items.Count) _snapshot = new Component[Math.Max(_items.Count, _snapshot.Length * 2)];
        _items.CopyTo(_snapshot);
        return _snapshot.AsSpan(0, _items.Count);
    }
}
