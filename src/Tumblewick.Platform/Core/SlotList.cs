namespace Tumblewick.Platform;

/// <summary>Where an item keeps its index in a <see cref="SlotList{T}"/> (-1 when it is in none).</summary>
internal delegate ref int SlotOf<T>(T item);

/// <summary>
/// An ordered list with cheap removal while it is being walked: a removed item leaves a hole
/// (null) at its place, so a pass over the list keeps its indices and skips holes; <see cref="Compact"/>
/// later closes the holes keeping the order and tells each item its new index. Each item keeps
/// its own index (<see cref="SlotOf{T}"/>), so removal needs no search. The engine's update lists,
/// object registry, animators, sequences and sprites use it. Nothing is allocated once the list
/// has grown to its size.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    private readonly List<T?> _items;
    private readonly SlotOf<T> _slot;
    private int _holes;

    public SlotList(int capacity, SlotOf<T> slot)
    {
        _items = new List<T?>(capacity);
        _slot = slot;
    }

    /// <summary>Places, holes included: a pass runs <c>for (i = 0; i &lt; Count; i++)</c> and skips nulls.</summary>
    public int Count => _items.Count;
    public int holes => _holes;
    /// <summary>Items in the list (holes not counted).</summary>
    public int live => _items.Count - _holes;
    public T? this[int index] => _items[index];

    /// <summary>Makes room for <paramref name="more"/> items beyond the places taken now, so adding them grows nothing.</summary>
    public void MakeRoom(int more) => _items.EnsureCapacity(_items.Count + more);

    /// <summary>Appends the item unless it is in the list already.</summary>
    public void Add(T item)
    {
        ref int s = ref _slot(item);
        if (s >= 0) return;
        s = _items.Count;
        _items.Add(item);
    }

    /// <summary>Leaves a hole where the item was; nothing moves until <see cref="Compact"/>.</summary>
    public void Remove(T item)
    {
        ref int s = ref _slot(item);
        int i = s;
        if (i < 0) return;
        if (i < _items.Count && _items[i] == item) { _items[i] = null; _holes++; }
        s = -1;
    }

    /// <summary>Closes the holes, keeping the order of the items.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        var items = _items;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var item = items[r];
            if (item == null) continue;
            _slot(item) = w;
            items[w++] = item;
        }
        items.RemoveRange(w, items.Count - w);
        _holes = 0;
    }

}
