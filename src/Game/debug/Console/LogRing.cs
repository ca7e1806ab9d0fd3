namespace OrvoFramework.Console;

/// <summary>
/// A list with a fixed capacity that drops its oldest item to take a new one when full, and can drop from its
/// front: the console's bounded history. Index 0 is the oldest item kept. Not thread-safe.
/// </summary>
public sealed class LogRing<T> where T : class
{
    private readonly T?[] _items;
    private int _head;
    private int _count;

    public LogRing(int capacity)
    {
        _items = new T?[Math.Max(1, capacity)];
    }

    public int Capacity => _items.Length;

    public int Count => _count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return _items[(_head + index) % _items.Length]!;
        }
    }

    public T? First => _count == 0 ? null : _items[_head];

    /// <summary>Appends <paramref name="item"/>; returns the item dropped to make room, or null.</summary>
    public T? Add(T item)
    {
        T? dropped = null;
        if (_count == _items.Length)
        {
            dropped = RemoveFirst();
        }

        _items[(_head + _count) % _items.Length] = item;
        _count++;
        return dropped;
    }

    public T? RemoveFirst()
    {
        if (_count == 0)
        {
            return null;
        }

        var item = _items[_head];
        _items[_head] = null;
        _head = (_head + 1) % _items.Length;
        _count--;
        return item;
    }

    public void Clear()
    {
        Array.Clear(_items);
        _head = 0;
        _count = 0;
    }
}
