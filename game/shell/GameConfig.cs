using System.Text.Json;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>The game configuration asset: the authored model, replaced by the stored "GameConfig" when there is one.</summary>
public sealed class GameConfig
{
    public const string StoreKey = "GameConfig";

    public GameConfigModel Model = GameConfigModel.CreateDefault();

    public Color GreyWallColor = new(0.78f, 0.78f, 0.8f);

    public float gapBetweenBuckets = 1.73f;

    public float gapBetweenStencils = 1.73f;

    private Engine? _engine;

    // Handed in by the igniter; a configuration made on its own uses the run's engine.
    private Engine Engine => _engine ?? GameHost.engine;

    /// <summary>Hands in the engine whose store holds the stored configuration.</summary>
    public void Init(Engine engine) => _engine = engine;

    public void LoadData()
    {
        var engine = Engine;
        var store = engine.ObscuredPrefs;
        if (!store.HasKey(StoreKey))
        {
            return;
        }
        try
        {
            Model = JsonSerializer.Deserialize(store.GetString(StoreKey), GameJson.Default.GameConfigModel) ?? Model;
        }
        catch (JsonException ex)
        {
            engine.Console.LogError("Stored GameConfig could not be read, the built-in configuration is used: " + ex.Message);
            return;
        }
        // A configuration stored by an older build may still hold values outside their ranges.
        GameConfigCheck.Mend(Model, engine.Console);
    }

    public void SaveData()
    {
        var store = Engine.ObscuredPrefs;
        store.SetString(StoreKey, JsonSerializer.Serialize(Model, GameJson.Default.GameConfigModel));
        store.Save();
    }

}
