namespace Edgewise.Engine.Scenes;

/// <summary>
/// Components that take part in one per-frame phase, kept by run order and then by the order they woke.
/// Removal leaves a hole that is closed after the current pass, so a pass never skips or repeats anyone.
/// </summary>
internal sealed class PhaseList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _iterating;
    private bool _needsSort;

    public int Count => _count - _holes;

    /// <summary>Room for <paramref name="count"/> members (holes included) without growing.</summary>
    public void EnsureCapacity(int count)
    {
        if (_items.Length < count) Array.Resize(ref _items, Math.Max(count, _items.Length * 2));
    }

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        int order = ComponentTypeInfo.Of(c.GetType()).RunOrder;
        // Sequences grow, so the newcomer goes after every member of its run order.
        int at = _count;
        while (at > 0 && _items[at - 1] is { } prev && ComponentTypeInfo.Of(prev.GetType()).RunOrder > order) at--;
        if (_iterating > 0 && at < _count)
        {
            // Shifting during a pass would replay an item; the newcomer waits at the end until the pass is over.
            at = _count;
            _needsSort = true;
        }
        Array.Copy(_items, at, _items, at + 1, _count - at);
        _items[at] = c;
        _count++;
    }

    public void Remove(Component c)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] != c) continue;
            _items[i] = null;
            _holes++;
            if (_iterating == 0) Compact();
            return;
        }
    }

    public void Begin() => _iterating++;

    public void End()
    {
        _iterating--;
        if (_iterating > 0) return;
        if (_holes > 0) Compact();
        if (_needsSort) SortStable();
    }

    private void SortStable()
    {
        _needsSort = false;
        for (int i = 1; i < _count; i++)
        {
            var item = _items[i]!;
            int order = ComponentTypeInfo.Of(item.GetType()).RunOrder;
            int j = i - 1;
            while (j >= 0 && Compare(_items[j]!, order, item.Sequence) > 0)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
    }

    private static int Compare(Component a, int order, int sequence)
    {
        int c = ComponentTypeInfo.Of(a.GetType()).RunOrder.CompareTo(order);
        return c != 0 ? c : a.Sequence.CompareTo(sequence);
    }

    public int RawCount => _count;
    public Component? this[int index] => _items[index];

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
            if (_items[i] != null) _items[w++] = _items[i];
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
