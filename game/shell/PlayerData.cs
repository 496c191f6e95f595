using System.Globalization;
using System.Text.Json;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>The player data asset: loads, saves and versions the "PlayerData" document.</summary>
public sealed class PlayerData
{
    public const string StoreKey = "PlayerData";

    public PlayerDataModel Model = new();

    private Engine? _engine;
    private GameConfig? _config;

    // Handed in by the igniter; a player data made on its own uses the run's engine and the igniter's configuration.
    private Engine Engine => _engine ?? GameHost.engine;

    /// <summary>Hands in the engine whose stores hold the document and the configuration it is read against.</summary>
    public void Init(Engine engine, GameConfig config)
    {
        _engine = engine;
        _config = config;
    }

    public void LoadData()
    {
        var store = Engine.ObscuredPrefs;
        var v = Engine.Application.version;
        var stored = store.HasKey(StoreKey) ? store.GetString(StoreKey) : null;
        var config = (_config ?? GameIgniter.existing?.gameConfig)?.Model;
        long startingCoins = config?.EconomyModel?.StartingPrice ?? 100;
        var faults = new List<string>();
        PlayerDataModel? parsed = stored is null ? null : PlayerDataReader.Read(stored, LevelsPerCity(config), startingCoins, faults);
        if (stored is not null && parsed is null)
        {
            // Unreadable progress is kept for inspection instead of being overwritten silently.
            KeepAside(stored, kept => "PlayerData could not be read; it was kept as " + kept + " and the game starts from a new player.");
        }
        if (parsed is not null)
        {
            Model = parsed;
            if (faults.Count > 0)
            {
                KeepAside(stored!, kept => "PlayerData has unusable values (" + string.Join(", ", faults) + "); they were reset, the rest of the save is kept, and the old document was kept as " + kept + ".");
            }
            else if (Model.CurrentVersion == v)
            {
                return;
            }
            if (Model.CurrentVersion != v)
            {
                Engine.Console.Log("version change");
                Model.VibrationDisabled = false;
                Model.HasPurchasedNoAds = false;
                Model.CurrentVersion = v;
            }
        }
        else
        {
            Model = new PlayerDataModel
            {
                LevelsPassed = 0,
                CitiesPassed = 0,
                CurrentVersion = v,
                MarketData = new MarketModel
                {
                    Coins = startingCoins,
                    SelectedCity = null,
                    unlockedPageCount = 0,
                },
                cityWillChange = false,
            };
        }
        SaveData();
    }

    /// <summary>
    /// The reader uses this to rebuild a lost count from the other one: at 5 levels per city, 3
    /// passed cities stand for 15 levels. A missing configuration or a value below 1 gives the
    /// built-in default instead.
    /// </summary>
    private static int LevelsPerCity(GameConfigModel? config) =>
        config is { NumberOfLevelsInCity: >= 1 } c ? c.NumberOfLevelsInCity : GameConfigModel.CreateDefault().NumberOfLevelsInCity;

    public void SaveData()
    {
        if (_batchDepth > 0)
        {
            _unsaved = true;
            return;
        }
        Write();
    }

    private void Write()
    {
        var store = Engine.ObscuredPrefs;
        store.SetString(StoreKey, JsonSerializer.Serialize(Model, GameJson.Default.PlayerDataModel));
        store.Save();
    }

    private int _batchDepth;
    private bool _unsaved;

    /// <summary>
    /// Holds every save until the returned scope is disposed, then writes the document once if any was asked for.
    /// Scopes nest; the outermost one writes. Open it inside the store's own batch so the write joins that commit.
    /// </summary>
    public IDisposable Batch()
    {
        _batchDepth++;
        return new SaveScope(this);
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0 || !_unsaved)
        {
            return;
        }
        _unsaved = false;
        Write();
    }

    private sealed class SaveScope(PlayerData data) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                data.EndBatch();
            }
        }
    }

    public void IncreaseProgress()
    {
        Model.LevelsPassed++;
        SaveData();
    }

    public int GetCurrentLevelProgress() => Model.LevelsPassed;

    public bool CityWillChange
    {
        get => Model.cityWillChange;
        // Saves the whole Model, even when the value is unchanged.
        set
        {
            Model.cityWillChange = value;
            SaveData();
        }
    }

    /// <summary>
    /// A paid hint waits for the next level that can show one; writing saves, so it joins whatever group of
    /// writes is open (the pass that spends it).
    /// </summary>
    public bool HintOwed
    {
        get => Model.hintOwed;
        set
        {
            Model.hintOwed = value;
            SaveData();
        }
    }

    /// <summary>Deletes every stored preference and every file of the data folder. Maintenance only.</summary>
    public void ClearAllPreferences()
    {
        Engine.Prefs.DeleteAll();
        Engine.ObscuredPrefs.DeleteAll();
        Engine.Prefs.Save();
        Engine.ObscuredPrefs.Save();
        var dir = Engine.Application.persistentDataPath;
        // Listing a folder that does not exist would throw, and then there is nothing to delete
        // anyway.
        if (!Directory.Exists(dir))
        {
            return;
        }
        foreach (var sub in Directory.GetDirectories(dir))
        {
            TryDelete(() => Directory.Delete(sub, recursive: true));
        }
        foreach (var file in Directory.GetFiles(dir))
        {
            TryDelete(() => File.Delete(file));
        }
    }

    /// <summary>
    /// Each entry is tried on its own, so one that is locked or protected is logged and the others
    /// are still deleted. Other kinds of exception pass through to the caller.
    /// </summary>
    private void TryDelete(Action delete)
    {
        try
        {
            delete();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Console.LogError("Could not delete from the data folder: " + ex.Message);
        }
    }

    /// <summary>
    /// Reads the document all or nothing: one value of the wrong type makes the result null, where
    /// PlayerDataReader would give up only that field. The JSON text null also gives null.
    /// </summary>
    internal static PlayerDataModel? TryParse(string json)
    {
        try
        {
            return JsonSerializer.Deserialize(json, GameJson.Default.PlayerDataModel);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Keeps a copy of the stored text under kept-aside/ and says so in the line made from the copy's name.</summary>
    private void KeepAside(string text, Func<string, string> line)
    {
        // A failed copy comes back as a null path, and the logged line then says that nothing was
        // kept and why.
        var (path, failure) = KeptAside.Keep(Engine.Application.persistentDataPath, "PlayerData", text);
        Engine.Console.LogError(line(path ?? "nothing (keeping a copy failed: " + failure + ")"));
    }
}
