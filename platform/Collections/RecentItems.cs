using System.Collections;

namespace DipDye.Platform;

/// <summary>
/// The last <see cref="Capacity"/> items added, oldest first: a record kept for looking back (tests, the log's
/// neighbours) that a run of any length cannot grow past its capacity. Its memory is one array, allocated once full.
/// </summary>
public sealed class RecentItems<T> : IReadOnlyList<T>
{
    private readonly List<T> _items = [];
    private int _oldest;

    public RecentItems(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    public int Capacity { get; }

    public int Count => _items.Count;

    /// <summary>Every item added so far, also those no longer kept.</summary>
    public long Added { get; private set; }

    public T this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _items.Count);
            return _items[(_oldest + index) % _items.Count];
        }
    }

    public void Add(T item)
    {
        Added++;
        if (_items.Count < Capacity)
        {
            _items.Add(item);
            return;
        }
        _items[_oldest] = item;
        _oldest = (_oldest + 1) % Capacity;
    }

    public void Clear()
    {
        _items.Clear();
        _oldest = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
