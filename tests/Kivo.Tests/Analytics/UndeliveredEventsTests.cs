/*
 * Exercises UndeliveredEvents against a real preference database in the engine's data folder.
 * Events are kept or forgotten in memory, reach the store at Save, and are read back by a fresh
 * UndeliveredEvents, often after Restart has closed and reopened the file. The tests cover
 * removal, minimal writes, the capacity, the move from a single list to separate records, and
 * damaged records. Restart replaces the database the engine uses, so the tests reach the store
 * through Prefs, which follows the current one.
 */
using System.Text.Json;
using DipDye.Platform;
using KivoSdk.Tests.Support;

namespace KivoSdk.Tests.Analytics;

/// <summary>The waiting events in the real store file, each a record of its own, across restarts.</summary>
public sealed class UndeliveredEventsTests : IDisposable
{
    private readonly SdkEngine _sdk = new(level: LogLevel.Error);
    /// <summary>
    /// Null only until the constructor's first Restart; each later one disposes it and puts a new
    /// one in its place.
    /// </summary>
    private PreferenceDatabase? _database;

    public UndeliveredEventsTests() => Restart();

    public void Dispose()
    {
        _database?.Dispose();
        _sdk.Dispose();
        // Pooled SQLite connections can hold the file open after the database is disposed, which
        // would block deleting the folder on some systems. If deletion still fails with an
        // IOException, the folder is left behind and the test result stands.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_sdk.DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Closes the store file and opens it again, as the next run of the game does.</summary>
    private void Restart()
    {
        // The old database is closed before the same file is opened again, so what is read next
        // comes from the file.
        _database?.Dispose();
        _database = _sdk.Engine.UsePreferences(PreferenceDatabase.Open(_sdk.DataDir, _sdk.Engine.Console));
    }

    private IPreferenceStore Prefs => _database!.Prefs;

    /// <summary>
    /// Event types are e0, e1 and so on, which makes the order visible in a failed comparison.
    /// </summary>
    private static GenericEvent[] Events(int count) => [.. Enumerable.Range(0, count).Select(i => new GenericEvent("e" + i))];

    /// <summary>
    /// One key for each stored event, so the count is the number of records in the store.
    /// </summary>
    private IReadOnlyList<string> Records => Prefs.KeysStartingWith(Constants.UndeliveredEvent);

    [Fact]
    public void AKeptEventSurvivesARestartAndAConfirmedOneIsGone()
    {
        var events = Events(3);
        var store = new UndeliveredEvents();
        foreach (var e in events)
        {
            store.Keep(e);
        }
        store.Save();
        store.Forget(events[1].EventId);
        store.Save();

        Restart();
        // A new object holds nothing from the first one, so its events can only come from the
        // file.
        var reread = new UndeliveredEvents().Load();

        Assert.Equal([events[0].EventId, events[2].EventId], reread.Select(e => e.EventId));
        Assert.Equal(2, Records.Count);
    }

    [Fact]
    public void ASaveWritesOnlyTheEventsThatCameAndDeletesOnlyTheOnesThatWent()
    {
        var events = Events(4);
        var store = new UndeliveredEvents();
        foreach (var e in events[..3])
        {
            store.Keep(e);
        }
        store.Save();
        // Wrapped after the first save, so the three writes already made are not counted.
        var counted = new CountingStore(Prefs);
        _sdk.Engine.Prefs = counted;

        store.Keep(events[3]);
        store.Forget(events[0].EventId);
        store.Save();
        // Nothing changed since the save before, so this one must write nothing and open no batch;
        // the counts below stay at 1.
        store.Save();

        Assert.Equal(1, counted.Sets);
        Assert.Equal(1, counted.Deletes);
        Assert.Equal(1, counted.Batches);
        Assert.Equal(events[1..].Select(e => e.EventId), new UndeliveredEvents().Load().Select(e => e.EventId));
    }

    // Dropped for the capacity, an event already in the store is deleted there too, whenever the saves came.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OverTheCapacityTheOldestLeaveTheStore(bool saveAfterEach)
    {
        // With room for three, e0 and e1 leave and e2 to e4 stay. Saving after each event means e0
        // is already a record when e3 pushes it out; saving once at the end means e0 and e1 are
        // gone before anything is written.
        var events = Events(5);
        var store = new UndeliveredEvents(capacity: 3);
        foreach (var e in events)
        {
            store.Keep(e);
            if (saveAfterEach)
            {
                store.Save();
            }
        }
        store.Save();

        Restart();

        Assert.Equal(3, Records.Count);
        Assert.Equal(events[2..].Select(e => e.EventId), new UndeliveredEvents(capacity: 3).Load().Select(e => e.EventId));
    }

    [Fact]
    public void AListKeptTheOlderWayIsMovedIntoRecordsOnceUnderTheSameIds()
    {
        var events = Events(3);
        // The older form: one key holding the whole list as JSON.
        Prefs.SetString(Constants.UndeliveredEvents, JsonSerializer.Serialize([.. events], KivoJsonContext.Default.ListEventBase));
        Restart();

        var moved = new UndeliveredEvents().Load();
        // The second load runs on a reopened file, which shows that the move itself was stored and
        // not only held in memory.
        Restart();
        var next = new UndeliveredEvents().Load();

        Assert.Equal(events.Select(e => e.EventId), moved.Select(e => e.EventId));
        Assert.Equal(events.Select(e => e.EventId), next.Select(e => e.EventId));
        Assert.Equal(events.Select(e => e.EventType), next.Select(e => e.EventType));
        // With the old key gone, a later load has no list to move a second time.
        Assert.False(Prefs.HasKey(Constants.UndeliveredEvents));
        Assert.Equal(3, Records.Count);
    }

    /// <summary>
    /// Text that is not JSON, JSON that holds no event, and valid JSON of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void AnUnreadableRecordIsDroppedWithOneLineAndTheOthersAreKept(string damaged)
    {
        var events = Events(3);
        var store = new UndeliveredEvents();
        foreach (var e in events)
        {
            store.Keep(e);
        }
        store.Save();
        // Relies on the keys being listed in the order the events were kept: the second record is
        // then events[1], the one expected to be missing below.
        Prefs.SetString(Records[1], damaged);
        Restart();

        var reread = new UndeliveredEvents().Load();

        Assert.Equal([events[0].EventId, events[2].EventId], reread.Select(e => e.EventId));
        Assert.Single(_sdk.Lines, l => l.Contains("unreadable", StringComparison.Ordinal));
        // The damaged record is deleted from the store, not just skipped while loading.
        Assert.Equal(2, Records.Count);
    }

    /// <summary>
    /// Passes each call on to the wrapped store and counts text writes, key deletions and batches.
    /// SetInt, SetFloat and DeleteAll go through uncounted.
    /// </summary>
    private sealed class CountingStore(IPreferenceStore inner) : IPreferenceStore
    {
        public int Sets { get; private set; }

        public int Deletes { get; private set; }

        public int Batches { get; private set; }

        public bool HasKey(string key) => inner.HasKey(key);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            Sets++;
            inner.SetString(key, value);
        }

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

        public void SetFloat(string key, float value) => inner.SetFloat(key, value);

        public void DeleteKey(string key)
        {
            Deletes++;
            inner.DeleteKey(key);
        }

        public void DeleteAll() => inner.DeleteAll();

        public IReadOnlyList<string> KeysStartingWith(string prefix) => inner.KeysStartingWith(prefix);

        public void Save() => inner.Save();

        public IDisposable Batch()
        {
            Batches++;
            return inner.Batch();
        }
    }
}
