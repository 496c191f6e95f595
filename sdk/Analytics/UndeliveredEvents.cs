using System.Globalization;
using System.Text.Json;

namespace KivoSdk;

/// <summary>
/// Events sent but not yet confirmed, kept in the SDK's store so that a quit or a crash does not lose them.
/// The next run sends them again under the same ids; the backend keeps one copy per id. Oldest go first
/// when more than <see cref="Capacity"/> are waiting. Each event is a record of its own, written once when
/// kept and deleted once when confirmed or dropped: rewriting the whole list on every change made a string
/// of a megabyte each time, which grew the process with every level of an offline run.
/// </summary>
public sealed class UndeliveredEvents
{
    public const int DefaultCapacity = 500;

    // Fixed width, so that the store's ordinal key order is the order the events were kept in.
    private const string PlaceFormat = "D12";

    private readonly OrderedDictionary<string, (EventBase Event, long Place)> _events = new(StringComparer.Ordinal);
    private readonly HashSet<long> _stored = [];
    // What the store is behind by: an event to write, or null for a record to delete.
    private readonly Dictionary<long, EventBase?> _changes = [];
    private long _nextPlace;
    private bool _toldDropping;

    public UndeliveredEvents(int capacity = DefaultCapacity) => Capacity = Math.Max(1, capacity);

    public int Capacity { get; }

    public int Count => _events.Count;

    /// <summary>True when the store is behind the memory copy.</summary>
    public bool IsDirty => _changes.Count > 0;

    public bool Contains(string id) => _events.ContainsKey(id);

    /// <summary>The kept events, oldest first.</summary>
    public IReadOnlyList<EventBase> Events => [.. _events.Values.Select(e => e.Event)];

    /// <summary>The store's key of the record at <paramref name="place"/>.</summary>
    public static string RecordKey(long place) => Constants.UndeliveredEvent + place.ToString(PlaceFormat, CultureInfo.InvariantCulture);

    /// <summary>Keeps the event; returns the ones dropped to stay within the capacity.</summary>
    public IReadOnlyList<EventBase> Keep(EventBase item) => Keep(item, _nextPlace, stored: false);

    private IReadOnlyList<EventBase> Keep(EventBase item, long place, bool stored)
    {
        if (!_events.TryAdd(item.EventId, (item, place)))
        {
            if (stored)
            {
                // A second record of an event already kept: the first one stands.
                _changes[place] = null;
                _stored.Add(place);
            }
            return [];
        }
        _nextPlace = Math.Max(_nextPlace, place + 1);
        if (stored)
        {
            _stored.Add(place);
        }
        else
        {
            _changes[place] = item;
        }
        List<EventBase>? dropped = null;
        while (_events.Count > Capacity)
        {
            var (oldest, oldestPlace) = _events.GetAt(0).Value;
            _events.RemoveAt(0);
            Unstore(oldestPlace);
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
        if (_events.Remove(id, out var kept))
        {
            Unstore(kept.Place);
        }
    }

    private void Unstore(long place)
    {
        if (_stored.Contains(place))
        {
            _changes[place] = null;
        }
        else
        {
            // Never written: nothing to delete.
            _changes.Remove(place);
        }
    }

    /// <summary>
    /// Reads what the last run left, oldest first, and moves a list kept the older way into records of their
    /// own. A record that does not read is dropped; one error line says how many.
    /// </summary>
    public IReadOnlyList<EventBase> Load()
    {
        var prefs = PrefsStorage.Instance;
        int unreadable = 0;
        string? firstProblem = null;
        foreach (var key in prefs.KeysStartingWith(Constants.UndeliveredEvent))
        {
            EventBase? item = null;
            string problem = "not an event";
            bool placed = long.TryParse(key.AsSpan(Constants.UndeliveredEvent.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long place);
            if (placed)
            {
                try
                {
                    item = JsonSerializer.Deserialize(prefs.GetString(key), KivoJsonContext.Default.EventBase);
                }
                catch (JsonException ex)
                {
                    problem = ex.Message;
                }
            }
            else
            {
                problem = "its key has no place in line";
            }
            if (placed && item is { EventId.Length: > 0 })
            {
                Keep(item, place, stored: true);
                continue;
            }
            unreadable++;
            firstProblem ??= problem;
            if (placed)
            {
                _stored.Add(place);
                _changes[place] = null;
            }
            else
            {
                prefs.Delete(key);
            }
        }
        bool olderList = prefs.HasKey(Constants.UndeliveredEvents);
        if (olderList)
        {
            List<EventBase>? stored = null;
            try
            {
                stored = JsonSerializer.Deserialize(prefs.GetString(Constants.UndeliveredEvents), KivoJsonContext.Default.ListEventBase);
            }
            catch (JsonException ex)
            {
                unreadable++;
                firstProblem ??= ex.Message;
            }
            foreach (var item in stored ?? [])
            {
                if (item is { EventId.Length: > 0 })
                {
                    Keep(item);
                }
            }
        }
        if (unreadable > 0)
        {
            Log.Instance.Error("Undelivered events: " + unreadable + " stored records are unreadable and were dropped ("
                + firstProblem + "); the others are kept", "Load");
        }
        if (IsDirty || olderList)
        {
            // The moved events, the drops and the end of the older list reach the store in one commit.
            Save(deleteOlderList: olderList);
        }
        return Events;
    }

    public void Save() => Save(deleteOlderList: false);

    private void Save(bool deleteOlderList)
    {
        if (!IsDirty && !deleteOlderList)
        {
            return;
        }
        try
        {
            var prefs = PrefsStorage.Instance;
            using (prefs.Batch())
            {
                foreach (var (place, item) in _changes)
                {
                    if (item is null)
                    {
                        prefs.Delete(RecordKey(place));
                        _stored.Remove(place);
                    }
                    else
                    {
                        prefs.SetString(RecordKey(place), JsonSerializer.Serialize(item, KivoJsonContext.Default.EventBase));
                        _stored.Add(place);
                    }
                }
                if (deleteOlderList)
                {
                    prefs.Delete(Constants.UndeliveredEvents);
                }
            }
            _changes.Clear();
        }
        catch (Exception ex)
        {
            // The store being gone costs at most this run's resend; the game goes on.
            _changes.Clear();
            Log.Instance.Exception(ex, "Save");
        }
    }
}
