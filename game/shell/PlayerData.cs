using System.Globalization;
using System.Text.Json;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>The player data asset: loads, saves and versions the "PlayerData" document.</summary>
public sealed class PlayerData
{
    public const string StoreKey = "PlayerData";

    public PlayerDataModel Model = new();

    private Engine Engine => GameHost.engine;

    public void LoadData()
    {
        var store = Engine.ObscuredPrefs;
        var v = Engine.Application.version;
        var stored = store.HasKey(StoreKey) ? store.GetString(StoreKey) : null;
        PlayerDataModel? parsed = stored is null ? null : TryParse(stored);
        if (stored is not null && parsed is null)
        {
            // Unreadable progress is kept for inspection instead of being overwritten silently.
            KeepAside(stored);
        }
        if (parsed is not null)
        {
            Model = parsed;
            Model.MarketData ??= new MarketModel();
            if (Model.CurrentVersion == v)
            {
                return;
            }
            Engine.Console.Log("version change");
            Model.VibrationDisabled = false;
            Model.HasPurchasedNoAds = false;
            Model.CurrentVersion = v;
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
                    Coins = GameIgniter.existing?.gameConfig.Model.EconomyModel?.StartingPrice ?? 100,
                    SelectedCity = null,
                    unlockedPageCount = 0,
                },
                cityWillChange = false,
            };
        }
        SaveData();
    }

    public void SaveData()
    {
        var store = Engine.ObscuredPrefs;
        store.SetString(StoreKey, JsonSerializer.Serialize(Model, GameJson.Default.PlayerDataModel));
        store.Save();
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
        set
        {
            Model.cityWillChange = value;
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

    private void KeepAside(string text)
    {
        var dir = Path.Combine(Engine.Application.persistentDataPath, "kept-aside");
        var name = "PlayerData-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".json";
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, name), text);
            Engine.Console.LogError($"PlayerData could not be read; it was kept as {Path.Combine(dir, name)} and the game starts from a new player.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Console.LogError("PlayerData could not be read, and keeping a copy failed: " + ex.Message);
        }
    }
}
