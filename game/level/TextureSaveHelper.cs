using System.Text.Json;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Remembers, per passed level in passing order, the path of the ready-made picture of its finished egg,
/// so the basket can show the eggs of the current city after a restart.
/// </summary>
public sealed class TextureSaveHelper : MonoSingleton<TextureSaveHelper>
{
    public const string StoreKey = "played_levels";
    public const string Folder = "1024Textures/";
    public const string DefaultTexturePath = Folder + "DefaultTexture";

    public List<string> lastPlayedLevels = [];
    public bool dataLoaded;

    protected override void Init() => LoadData();

    public void LoadData()
    {
        var store = engine.ObscuredPrefs;
        List<string>? stored = null;
        if (store.HasKey(StoreKey))
        {
            try
            {
                stored = JsonSerializer.Deserialize(store.GetString(StoreKey), GameJson.Default.ListString);
            }
            catch (JsonException ex)
            {
                Debug.LogError("played_levels could not be read, rebuilt from the progress: " + ex.Message);
            }
        }
        // Null covers three cases: no stored key, unreadable JSON, and the JSON literal null.
        if (stored is not null)
        {
            lastPlayedLevels = stored;
        }
        else
        {
            // Installs that passed levels before the archive existed still line up with the basket.
            int passed = GameIgniter.existing?.playerData.Model.LevelsPassed ?? 0;
            // Enumerable.Repeat throws on a negative count, hence the clamp to zero.
            lastPlayedLevels = [.. Enumerable.Repeat(DefaultTexturePath, Math.Max(0, passed))];
        }
        // Set after the fallback too, so a failed read is not retried on each access; the rebuilt
        // list reaches the store only with the next SaveData.
        dataLoaded = true;
        Debug.Log("loaded Dataloaddata");
    }

    public void SaveData()
    {
        if (!dataLoaded)
        {
            LoadData();
            Debug.Log("loaded Data");
        }
        var store = engine.ObscuredPrefs;
        store.SetString(StoreKey, JsonSerializer.Serialize(lastPlayedLevels, GameJson.Default.ListString));
        store.Save();
    }

    /// <summary>Appends the picture of <paramref name="level"/>, played as catalogue level <paramref name="levelNumber"/> in <paramref name="cityName"/>.</summary>
    public void SaveTexture(Level level, int levelNumber, string? cityName = null)
    {
        if (!dataLoaded)
        {
            // Appending to an unloaded list would overwrite the stored archive with this one entry.
            LoadData();
            Debug.Log("loaded Data");
        }
        lastPlayedLevels.Add(PathOf(level.levelType, levelNumber, cityName ?? ""));
        Debug.Log("saved texture");
        SaveData();
    }

    /// <summary>
    /// Index matters only for generic levels (7 gives "1024Textures/level_7"); the other named
    /// kinds use the city alone.
    /// </summary>
    public static string PathOf(LevelType type, int index, string city) => type switch
    {
        LevelType.GenericLevel => Folder + "level_" + index,
        LevelType.LandmarkLevel => Folder + "LandMarkTexture/level_" + city + "LandMark",
        LevelType.CharacterLevel => Folder + "CharacterTexture/level_" + city + "3D",
        LevelType.HardCharacterLevel => Folder + "CharacterTextureHard/level_" + city + "Hard",
        _ => Folder,
    };

    public Texture2D? GetTexture(int level)
    {
        Debug.Log("asked level" + level);
        if (!dataLoaded)
        {
            LoadData();
            Debug.Log("loaded Data");
        }
        if (lastPlayedLevels.Count == 0)
        {
            return engine.Resources.Load<Texture2D>(DefaultTexturePath);
        }
        int count = lastPlayedLevels.Count;
        // Wraps any number into the list, negatives included: with 3 entries, level 4 gives 1, and
        // level -1 gives (-1 + 3) % 3 = 2, the last one.
        return engine.Resources.Load<Texture2D>(lastPlayedLevels[((level % count) + count) % count]);
    }

    public static Texture2D RenderTextureToTexture(RenderTexture renderTexture) => renderTexture.ReadBack(mipChain: true);
}
