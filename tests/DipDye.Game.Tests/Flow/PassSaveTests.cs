/*
 * Checks what passing a level stores, archives and announces. Most tests pass a level in a
 * FlowWorld and then read back the string writes, the archive list or the OnLevelPassed event. To
 * count saves, one world prepares the stored document and is disposed, and a second starts on the
 * same stores with WritesCounted wrapped around the obscured one. The last test leaves the flow
 * out and drives the batches of PlayerData directly on a memory store.
 */
using DipDye.Platform;

namespace DipDye.Game.Tests.Flow;

/// <summary>A passed level writes the player's document once, with everything the pass changed in it.</summary>
public sealed class PassSaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the Guid gives each its own directory and no
    /// saved level leaks from one case into the next.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dipdye-pass-save-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Directory.Delete throws on a missing directory, so a case that wrote no files is let through
    /// by the check.
    /// </summary>
    public void Dispose()
    {
        GameHost.Reset();
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Theory]
    [InlineData(2, false, false)]
    // The last level of the city: the count and the city's end.
    [InlineData(4, false, true)]
    // A hint owed from the level before, spent on this one.
    [InlineData(3, true, false)]
    // All three at once.
    [InlineData(4, true, true)]
    public void OnePassSerialisesThePlayerDataOnce(int passedBefore, bool hintOwed, bool cityEnds)
    {
        // This world just prepares the document: the fields are set, SaveData writes them, and the
        // stores are taken out before Dispose so that the next world starts as after a restart.
        var first = new FlowWorld(_dataDir);
        first.Player.LevelsPassed = passedBefore;
        first.Player.hintOwed = hintOwed;
        first.Igniter.playerData.SaveData();
        var (prefs, obscured) = (first.Engine.Prefs, first.Engine.ObscuredPrefs);
        first.Dispose();
        // The wrapper forwards to the same obscured store, which is why the result can be read
        // from obscured further down.
        var counting = new WritesCounted(obscured);
        using var run = new FlowWorld(_dataDir, prefs, counting);
        run.Seconds(0.5f);
        // If the owed hint were lost on loading, the stored false below would prove nothing about
        // spending it.
        Assert.Equal(hintOwed, run.Manager._currentLevelController!.PlayHint);

        // Writes made while starting up are dropped, so the count covers the pass alone.
        counting.Writes.Clear();
        run.PassLevel();

        // Other keys may be written freely. A second save of the document would put its key in the
        // list twice and fail here.
        Assert.Equal([PlayerData.StoreKey], counting.Writes.Where(k => k == PlayerData.StoreKey));
        // The stored text is parsed, not the live object, so a change made after the single write
        // would be missing. The case (4, true, true) must read back as (5, false, true).
        var stored = PlayerData.TryParse(obscured.GetString(PlayerData.StoreKey))!;
        Assert.Equal((passedBefore + 1, false, cityEnds), (stored.LevelsPassed, stored.hintOwed, stored.cityWillChange));
    }

    [Theory]
    [InlineData(2, "1024Textures/level_")]
    [InlineData(5, "1024Textures/LandMarkTexture/level_{0}LandMark")]
    public void ThePassArchivesTheEggUnderTheLevelsNumberAndCity(int passedBefore, string path)
    {
        // Index and city are read before the pass, because the manager holds the next level by the
        // time the level end screen is open.
        using var run = FlowWorld.StartedAt(_dataDir, passedBefore);
        var manager = run.Manager;
        int index = manager.currentLevelIndex;
        string city = manager.CurrentCity!.CityName;

        run.PassLevel();

        // A path without a placeholder comes through Format unchanged and gets the level index
        // appended below. With a city named Rome the other becomes
        // "1024Textures/LandMarkTexture/level_RomeLandMark".
        var expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, path, city);
        Assert.Equal(expected == "1024Textures/level_" ? expected + index : expected, TextureSaveHelper.instance!.lastPlayedLevels[^1]);
    }

    /// <summary>
    /// The event carries the count from before the pass: with 3 levels passed it says 3, not 4.
    /// Comparing the whole list also catches an event raised twice.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void TheLevelPassedEventCarriesTheProgressTheLevelWasPlayedAt(int passedBefore)
    {
        using var run = FlowWorld.StartedAt(_dataDir, passedBefore);
        var heard = new List<int>();
        GameEventManager.OnLevelPassed += heard.Add;

        run.PassLevel();

        Assert.Equal([passedBefore], heard);
    }

    [Fact]
    public void NestedBatchesWriteOnceAtTheOutermostAndNotAtAllWithoutASave()
    {
        var store = new WritesCounted(new MemoryPreferenceStore());
        using var world = new GameTestWorld();
        // The counting store goes in before PlayerData is created, so whatever that object writes
        // passes through it.
        world.Engine.ObscuredPrefs = store;
        var data = new PlayerData();

        // Closing a batch in which nothing asked for a save must not write.
        using (data.Batch())
        {
        }
        Assert.Empty(store.Writes);

        using (data.Batch())
        {
            using (data.Batch())
            {
                data.IncreaseProgress();
                data.CityWillChange = true;
            }
            // The inner batch has closed with changes pending, yet the write is left to the outer
            // one.
            Assert.Empty(store.Writes);
            data.HintOwed = true;
        }

        Assert.Equal([PlayerData.StoreKey], store.Writes);
        Assert.Equal((1, true, true), (data.Model.LevelsPassed, data.Model.cityWillChange, data.Model.hintOwed));
        // Parsing the stored text shows that the write came after the progress was raised, not at
        // the opening of a batch.
        Assert.Equal(1, PlayerData.TryParse(store.GetString(PlayerData.StoreKey))!.LevelsPassed);
    }

    /// <summary>A store that remembers the key of every string written through it.</summary>
    private sealed class WritesCounted(IPreferenceStore inner) : IPreferenceStore
    {
        public List<string> Writes { get; } = [];

        public bool HasKey(string key) => inner.HasKey(key);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        /// <summary>
        /// Strings alone are recorded, at the call itself. Ints, floats and deletions pass through
        /// uncounted.
        /// </summary>
        public void SetString(string key, string value)
        {
            Writes.Add(key);
            inner.SetString(key, value);
        }

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

        public void SetFloat(string key, float value) => inner.SetFloat(key, value);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void DeleteAll() => inner.DeleteAll();

        public IReadOnlyList<string> KeysStartingWith(string prefix) => inner.KeysStartingWith(prefix);

        public void Save() => inner.Save();

        /// <summary>
        /// The batch belongs to the inner store, so strings set within it still count one by one.
        /// </summary>
        public IDisposable Batch() => inner.Batch();
    }
}
