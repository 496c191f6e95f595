namespace DipDye.Platform;

/// <summary>
/// One object per type, made on first use: what a run of a subsystem keeps, in one place that a new run
/// replaces as a whole. Concurrent first callers wait and get the same object.
/// </summary>
public sealed class PartTable
{
    private readonly object _gate = new();
    private readonly Dictionary<Type, object> _parts = [];

    /// <summary>The part of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T Get<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        lock (_gate)
        {
            if (_parts.TryGetValue(typeof(T), out var held))
            {
                return (T)held;
            }
            var made = create();
            _parts[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The part of type <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T Get<T>() where T : class, new() => Get(static () => new T());

    /// <summary>Takes over every part of <paramref name="earlier"/> that <paramref name="keep"/> picks.</summary>
    public void Keep(PartTable earlier, Func<object, bool> keep)
    {
        ArgumentNullException.ThrowIfNull(earlier);
        ArgumentNullException.ThrowIfNull(keep);
        KeyValuePair<Type, object>[] parts;
        lock (earlier._gate)
        {
            parts = [.. earlier._parts];
        }
        lock (_gate)
        {
            foreach (var (type, part) in parts)
            {
                if (keep(part))
                {
                    _parts[type] = part;
                }
            }
        }
    }
}
