namespace Quillmark;

/// <summary>An item that knows its place in one <see cref="SlotList{T}"/> (−1 while in none).</summary>
public interface ISlotted
{
    int ListSlot { get; set; }
}

/// <summary>
/// An unordered list whose items keep their own index: adding and removing cost the same however long the list is
/// (a removal moves the last item into the gap), and nothing is allocated once the array has grown to its peak.
/// </summary>
public sealed class SlotList<T>
    where T : class, ISlotted
{
    private T[] _items;
    private int _count;

    public SlotList(int capacity) => _items = new T[Math.Max(1, capacity)];

    public int Count => _count;

    /// <summary>The item at <paramref name="index"/>; valid while <paramref name="index"/> is below <see cref="Count"/>.</summary>
    public T this[int index] => _items[index];

    /// <summary>The items now; valid until the next change.</summary>
    public ReadOnlySpan<T> Items => _items.AsSpan(0, _count);

    /// <summary>Adds <paramref name="item"/> unless it already has a place.</summary>
    public void Add(T item)
    {
        if (item.ListSlot >= 0)
        {
            return;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
        }

        item.ListSlot = _count;
        _items[_count++] = item;
    }

    /// <summary>Takes <paramref name="item"/> out, the last item moving into its place; false (and nothing changed) when it is not here.</summary>
    public bool Remove(T item)
    {
        int i = item.ListSlot;
        if (i < 0 || i >= _count || !ReferenceEquals(_items[i], item))
        {
            return false;
        }

        var last = _items[--_count];
        _items[i] = last;
        last.ListSlot = i;
        _items[_count] = null!;
        item.ListSlot = -1;
        return true;
    }
}
