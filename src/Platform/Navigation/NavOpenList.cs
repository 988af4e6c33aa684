namespace Wobblepot.Platform.Navigation;

/// <summary>
/// The search frontier: a binary min-heap of cell indices keyed by estimated path cost, with
/// each cell's heap slot remembered so a cheaper route found later moves it up in place.
/// Arrays are made once per grid; nothing is allocated while searching.
/// </summary>
internal sealed class NavOpenList
{
    private readonly int[] _heap;
    private readonly float[] _key;
    private readonly int[] _slot;
    private int _count;

    public NavOpenList(int cells)
    {
        _heap = new int[cells];
        _key = new float[cells];
        _slot = new int[cells];
        Array.Fill(_slot, -1);
    }

    public int Count => _count;

    public void Clear()
    {
        for (var i = 0; i < _count; i++) _slot[_heap[i]] = -1;
        _count = 0;
    }

    public bool Contains(int cell) => _slot[cell] >= 0;

    /// <summary>The smallest key queued; only while <see cref="Count"/> is above zero.</summary>
    public float MinKey => _key[_heap[0]];

    /// <summary>Adds the cell, or lowers its key when it is already queued.</summary>
    public void Push(int cell, float key)
    {
        var i = _slot[cell];
        if (i < 0)
        {
            i = _count++;
            _heap[i] = cell;
        }
        else if (key >= _key[cell]) return;
        _key[cell] = key;
        Up(i);
    }

    public int Pop()
    {
        var top = _heap[0];
        _slot[top] = -1;
        _count--;
        if (_count > 0)
        {
            _heap[0] = _heap[_count];
            _slot[_heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int i)
    {
        var cell = _heap[i];
        var key = _key[cell];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            var p = _heap[parent];
            if (_key[p] <= key) break;
            _heap[i] = p;
            _slot[p] = i;
            i = parent;
        }
        _heap[i] = cell;
        _slot[cell] = i;
    }

    private void Down(int i)
    {
        var cell = _heap[i];
        var key = _key[cell];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _count) break;
            if (child + 1 < _count && _key[_heap[child + 1]] < _key[_heap[child]]) child++;
            var c = _heap[child];
            if (_key[c] >= key) break;
            _heap[i] = c;
            _slot[c] = i;
            i = child;
        }
        _heap[i] = cell;
        _slot[cell] = i;
    }
}
