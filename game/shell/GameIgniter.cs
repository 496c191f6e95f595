namespace DipDye.Game;

/// <summary>The first object of the game scene: loads the configuration and the player data and prepares the market.</summary>
public sealed class GameIgniter : MonoSingleton<GameIgniter>
{
    public GameConfig gameConfig = new();

    public PlayerData playerData = new();

    public const int TargetFrameRate = 60;

    /// <summary>Steps of the start order that later systems plug in (market, ad pacing).</summary>
    public static event Action<GameIgniter>? Ignited
    {
        add => GameHost.scope.parts.Get<Listeners>().ignited += value;
        remove => GameHost.scope.parts.Get<Listeners>().ignited -= value;
    }

    // The start order's listeners of one run (GameHost's scope).
    private sealed class Listeners
    {
        public Action<GameIgniter>? ignited;
    }

    protected override bool RegistersAtCreation => false;

    protected override void Awake()
    {
        Debug.Log("gameigniter started");
        engine.Application.targetFrameRate = TargetFrameRate;
        engine.Input.multiTouchEnabled = false;
        UIContext.UpdateElements();
        // A first start stores the player, the doubled city order and the priced market: all of them or none.
        using (engine.ObscuredPrefs.Batch())
        {
            gameConfig.Init(engine);
            playerData.Init(engine, gameConfig);
            gameConfig.LoadData();
            playerData.LoadData();
            GameSettings.ApplySoundSwitches(engine, playerData.Model);
            InitCityCatalogue();
            MarketSetup(false);
            (GameHost.For(engine) ?? GameHost.scope).parts.Get<Listeners>().ignited?.Invoke(this);
        }
        var pace = gameConfig.Model.inter_show_seconds;
        Morva.KivoAds.SetAdConditions(pace, pace, 3, 5);
    }

    /// <summary>
    /// The market's step of the start order: on the first start (or with <paramref name="force"/>) the list is
    /// priced and the first city selected; on later starts the stored list is reloaded and the selected city
    /// linked to its record. Logs "marketsetup".
    /// </summary>
    public void MarketSetup(bool force)
    {
        if (UnlockableCityManager.existing is not { } market)
        {
            Debug.Log("no market to set up");
            return;
        }
        market.MarketSetup(this, force);
    }

    private void InitCityCatalogue()
    {
        // Looking up the game manager must not make a stand-in: the real one would then destroy itself.
        var levelManager = GameManager.existing?.levelManager;
        if (levelManager is null)
        {
            Debug.Log("city catalogue waits for the level manager");
            return;
        }
        levelManager.PrepareCityCatalogue(gameConfig, playerData);
        levelManager.allCities!.Init();
    }
}
