namespace DipDye.Platform;

/// <summary>
/// A set that remembers the last <see cref="Capacity"/> distinct values added and forgets the oldest beyond
/// that: for "seen already?" questions about things that come again soon or never, over runs of any length.
/// </summary>
public sealed class RecentSet<T>
    where T : notnull
{
    private readonly HashSet<T> _members;
    private readonly Queue<T> _order;

    public RecentSet(int capacity, IEqualityComparer<T>? comparer = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        _members = new HashSet<T>(comparer);
        _order = new Queue<T>();
    }

    public int Capacity { get; }

    public int Count => _members.Count;

    public bool Contains(T value) => _members.Contains(value);

    /// <summary>False when the value is remembered already; otherwise remembers it, forgetting the oldest if full.</summary>
    public bool Add(T value)
    {
        if (!_members.Add(value))
        {
            return false;
        }
        _order.Enqueue(value);
        if (_order.Count > Capacity)
        {
            _members.Remove(_order.Dequeue());
        }
        return true;
    }
}
