using System.Text.Json;

namespace KivoSdk;

/// <summary>
/// Events sent but not yet confirmed, kept in the SDK's store so that a quit or a crash does not lose them.
/// The next run sends them again under the same ids; the backend keeps one copy per id. Oldest go first
/// when more than <see cref="Capacity"/> are waiting.
/// </summary>
public sealed class UndeliveredEvents
{
    public const int DefaultCapacity = 500;

    private readonly OrderedDictionary<string, EventBase> _events = new(StringComparer.Ordinal);
    private bool _toldDropping;

    public UndeliveredEvents(int capacity = DefaultCapacity) => Capacity = Math.Max(1, capacity);

    public int Capacity { get; }

    public int Count => _events.Count;

    /// <summary>True when the store is behind the memory copy.</summary>
    public bool IsDirty { get; private set; }

    public bool Contains(string id) => _events.ContainsKey(id);

    /// <summary>The kept events, oldest first.</summary>
    public IReadOnlyList<EventBase> Events => [.. _events.Values];

    /// <summary>Keeps the event; returns the ones dropped to stay within the capacity.</summary>
    public IReadOnlyList<EventBase> Keep(EventBase item)
    {
        if (!_events.TryAdd(item.EventId, item))
        {
            return [];
        }
        IsDirty = true;
        List<EventBase>? dropped = null;
        while (_events.Count > Capacity)
        {
            var oldest = _events.GetAt(0).Value;
            _events.RemoveAt(0);
            (dropped ??= []).Add(oldest);
            if (!_toldDropping)
            {
                // Lost analytics must show at the default level, but a long offline run must not flood the log.
                _toldDropping = true;
                Log.Instance.Error("Analytics events are being dropped: more than " + Capacity
                    + " are waiting for delivery, so the oldest go first (each drop is logged at debug level)", "Keep");
            }
            Log.Instance.Debug("Dropping undelivered event " + oldest.EventId + " (" + oldest.EventType + "): more than "
                + Capacity + " are waiting", "Keep");
        }
        return dropped ?? (IReadOnlyList<EventBase>)[];
    }

    public void Forget(string id)
    {
        if (_events.Remove(id))
        {
            IsDirty = true;
        }
    }

    /// <summary>Reads what the last run left; a record that does not read is dropped with an error line.</summary>
    public IReadOnlyList<EventBase> Load()
    {
        var prefs = PrefsStorage.Instance;
        if (!prefs.HasKey(Constants.UndeliveredEvents))
        {
            return [];
        }
        List<EventBase>? stored = null;
        try
        {
            stored = JsonSerializer.Deserialize(prefs.GetString(Constants.UndeliveredEvents), KivoJsonContext.Default.ListEventBase);
        }
        catch (JsonException ex)
        {
            Log.Instance.Error("Undelivered events are unreadable and were dropped: " + ex.Message, "Load");
            prefs.Delete(Constants.UndeliveredEvents);
        }
        foreach (var item in stored ?? [])
        {
            if (item is { EventId.Length: > 0 })
            {
                Keep(item);
            }
        }
        IsDirty = false;
        return [.. _events.Values];
    }

    public void Save()
    {
        if (!IsDirty)
        {
            return;
        }
        IsDirty = false;
        try
        {
            var prefs = PrefsStorage.Instance;
            if (_events.Count == 0)
            {
                prefs.Delete(Constants.UndeliveredEvents);
            }
            else
            {
                prefs.SetString(Constants.UndeliveredEvents, JsonSerializer.Serialize([.. _events.Values], KivoJsonContext.Default.ListEventBase));
            }
        }
        catch (Exception ex)
        {
            // The store being gone costs at most this run's resend; the game goes on.
            Log.Instance.Exception(ex, "Save");
        }
    }
}
