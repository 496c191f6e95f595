namespace DipDye.Game;

/// <summary>The first object of the game scene: loads the configuration and the player data and prepares the market.</summary>
public sealed class GameIgniter : MonoSingleton<GameIgniter>
{
    public GameConfig gameConfig = new();

    public PlayerData playerData = new();

    /// <summary>Steps of the start order that later systems plug in (city catalogue, market, ad pacing).</summary>
    public static event Action<GameIgniter>? Ignited;

    protected override bool RegistersAtCreation => false;

    protected override void Awake()
    {
        Debug.Log("gameigniter started");
        engine.Input.multiTouchEnabled = false;
        gameConfig.LoadData();
        playerData.LoadData();
        Ignited?.Invoke(this);
        var pace = gameConfig.Model.inter_show_seconds;
        Morva.KivoAds.SetAdConditions(pace, pace, 3, 5);
    }
}
