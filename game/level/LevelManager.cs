using System.Collections;
using System.Numerics;
using DipDye.Platform;
using KivoSdk;
using Morva;

namespace DipDye.Game;

/// <summary>
/// Runs the levels one after another through the cities: picks the level for the saved progress, sets
/// up the room, builds and removes levels, flies the finished egg into the basket and opens the level
/// end screen. It keeps the scene's fields and the order of things; each job is a class of its own it
/// calls (<see cref="LevelPicker"/>, <see cref="LevelChooser"/>, <see cref="RoomDresser"/>,
/// <see cref="LevelBuilder"/>, <see cref="CameraMoves"/>, <see cref="CityFlow"/>, <see cref="HintVideos"/>,
/// <see cref="ProgressSaver"/>).
/// </summary>
public class LevelManager : Component, ILevelPickHost
{
    public const string OldEggTweenId = CameraMoves.OldEggTweenId;

    public Template? RateUsPrefab;
    public GameObject? MainCanvas;

    public Vector3 camInitialPos
    {
        get => Moves.homePosition;
        set => Moves.homePosition = value;
    }

    public float camInitalFov
    {
        get => Moves.homeFov;
        set => Moves.homeFov = value;
    }

    public Quaternion caminitialRot
    {
        get => Moves.homeRotation;
        set => Moves.homeRotation = value;
    }

    public AllLevels? allLevels;
    public AllCities? allCities;
    public Level? _currentLevel;
    public LevelController? _currentLevelController;

    public GameObject? WallObject
    {
        get => _room.WallObject;
        set => _room.WallObject = value;
    }

    public GameObject? ClothObject
    {
        get => _room.ClothObject;
        set => _room.ClothObject = value;
    }

    public GameObject? WindowObject
    {
        get => _room.WindowObject;
        set => _room.WindowObject = value;
    }

    public Material? wallMat
    {
        get => _room.wallMat;
        set => _room.wallMat = value;
    }

    public Material? clothMat
    {
        get => _room.clothMat;
        set => _room.clothMat = value;
    }

    public Material? windowMat
    {
        get => _room.windowMat;
        set => _room.windowMat = value;
    }

    public GameObject? TargetTexture;
    public GameObject? TargetTexture3D;
    public int _levelProgress;
    public EggBasketController? basketController;
    public PixelCalculatorWithJob? pixelCalculator;
    public GameObject? pixelCalculatorTextureObject;
    public Material? pixelCalculatorMaterial;
    public PlayerData? playerData;
    public GameConfig? _config;
    public Camera? _camera
    {
        get => Moves.camera;
        set => Moves.camera = value;
    }

    public Material? targetMat
    {
        get => Builder.targetMat;
        set => Builder.targetMat = value;
    }
    protected City? _currentCity;
    public float levelStartTime;
    public readonly WaitForSeconds oneSecond = new(1f);

    /// <summary>Reads the level, city and catalogue assets; the scene may hand one in, else one over the resources folder.</summary>
    public LevelAssets? levelAssets;

    public bool initialized;

    private bool _reportedLevelsPerCity;

    private readonly RoomDresser _room = new();
    private LevelBuilder? _builder;
    private CameraMoves? _moves;
    private CityFlow? _flow;
    private HintVideos? _hints;
    private ProgressSaver? _progress;

    private LevelBuilder Builder => _builder ??= new LevelBuilder(template => engine.Instantiate(template), Debug);

    private CameraMoves Moves => _moves ??= new CameraMoves(engine.Tweens);

    private CityFlow Flow => _flow ??= new CityFlow(Debug, (screen, settleSeconds) => ScreenOpened?.Invoke(screen, settleSeconds));

    private HintVideos Hints => _hints ??= new HintVideos(Debug);

    private ProgressSaver Progress => _progress ??= new ProgressSaver(() => engine.ObscuredPrefs, Debug);

    /// <summary>A screen opened (its name, and the seconds until it is at rest): who takes pictures of the screens listens.</summary>
    public event Action<string, float>? ScreenOpened;

    /// <summary>Index of the last level taken from the level catalogue.</summary>
    public int currentLevelIndex { get; set; } = -1;

    public City? CurrentCity
    {
        get => _currentCity;
        set => _currentCity = value;
    }

    private GameConfigModel Model => (_config ?? GameIgniter.instance!.gameConfig).Model;

    /// <summary>Levels per city; below 1 every modulo would divide by zero, so the built-in count stands in.</summary>
    private int LevelsPerCity
    {
        get
        {
            int n = Model.NumberOfLevelsInCity;
            if (n >= 1)
            {
                return n;
            }
            if (!_reportedLevelsPerCity)
            {
                _reportedLevelsPerCity = true;
                Debug.LogError("NumberOfLevelsInCity is " + n + "; playing cities of " + DefaultLevelsPerCity + " levels.");
            }
            return DefaultLevelsPerCity;
        }
    }

    private static int DefaultLevelsPerCity => Math.Max(1, GameConfigModel.CreateDefault().NumberOfLevelsInCity);

    private bool CityWillChange => playerData?.CityWillChange ?? false;

    private float Now => Time.time;

    /// <summary>The level and city catalogues, read from the resources when the scene set none.</summary>
    public void EnsureCatalogues()
    {
        levelAssets ??= new LevelAssets(
            path => engine.Resources.Exists<TextAsset>(path) ? engine.Resources.Load<TextAsset>(path)?.text : null,
            path => engine.Resources.Load<Texture2D>(path),
            Debug);
        allLevels ??= levelAssets.LoadAllLevels("Catalogue/AllLevels") ?? LogMissing(new AllLevels(), "Catalogue/AllLevels");
        allCities ??= levelAssets.LoadCityCatalogue("Catalogue/AllCities");
    }

    /// <summary>Binds the city catalogue to the loaded configuration and progress; part of the game's start order.</summary>
    public void PrepareCityCatalogue(GameConfig config, PlayerData data)
    {
        EnsureCatalogues();
        allCities!.Bind(config, data, LoadCity, Debug);
    }

    public City? LoadCity(string path) => levelAssets?.LoadCity(path);

    /// <summary>Development shortcuts for the levels it builds (started with --dev-keys).</summary>
    public bool devKeys;

    public void Init()
    {
        var igniter = GameIgniter.instance!;
        // The igniter refreshed the registry while the scene was still being built; by now every screen exists.
        UIContext.UpdateElements();
        _config = igniter.gameConfig;
        playerData = igniter.playerData;
        EnsureCatalogues();
        if (allCities!._cityNames.Length == 0)
        {
            // The start order normally did this; a scene without it still plays.
            PrepareCityCatalogue(_config, playerData);
            allCities.Init();
        }
        pixelCalculatorMaterial = pixelCalculatorTextureObject?.GetComponent<MeshRenderer>()?.sharedMaterial ?? pixelCalculatorMaterial;

        GameEventManager.OnLevelPassed += LevelPassed;
        GameEventManager.OnNextLevelButtonPressed += LoadNextLevel;
        GameEventManager.OnHintButtonPressed += HintRequested;

        SyncProgress();

        Moves.Take(Camera.Main(engine));
        ResetCam(false, 1.5f);

        basketController?.Init(_levelProgress);
        if (basketController is not null)
        {
            Debug.Log("basket holds " + basketController.eggs.Count(e => e.gameObject.activeSelf) + " eggs of " + (_currentCity?.CityName ?? "no city"));
        }

        TargetTexture?.SetActive(!Model.isTarget3D);
        TargetTexture3D?.SetActive(Model.isTarget3D);
        initialized = true;

        if (_currentCity is null)
        {
            OpenMarket();
        }
        else if (playerData.CityWillChange)
        {
            OpenOffers();
        }
        else
        {
            SetRoomTextures();
            CurrentCityChanged();
            UIContext.GetElement<UILevelEnd>()?.UpdateUI();
            ActivateInGame();
            CreateLevel(false);
            _currentLevelController?.LevelStarted();
        }
    }

    public int GetCityProgress() => _levelProgress % LevelsPerCity;

    public void SyncProgress()
    {
        _levelProgress = playerData!.GetCurrentLevelProgress();
        _currentCity = FindCurrentCity();
        if (_currentCity is not null)
        {
            _currentLevel = Playable(GetCurrentLevel());
        }
    }

    private LevelChooser Chooser => _chooser ??= new LevelChooser(this, Debug, shown: !engine.Options.Headless);

    private LevelChooser? _chooser;

    private Level? Playable(Level? picked) => Chooser.Playable(picked, allLevels!);

    private City? FindCurrentCity()
    {
        var data = playerData!;
        var selected = data.Model.MarketData?.SelectedCity;
        Debug.Log(data.ToString() ?? "");
        Debug.Log(data.Model.ToString() ?? "");
        Debug.Log(data.Model.MarketData?.ToString() ?? "null");
        Debug.Log(selected?.ToString() ?? "null");
        Debug.Log(selected?.city ?? "null");
        var city = allCities!.GetCityFromName(selected?.city);
        if (city is null && selected is not null)
        {
            // The record stays as it is (renaming it would give the list two records of one city): the market
            // opens, where the cities that can be played are on offer.
            Debug.LogError("Selected city \"" + selected.city + "\" has no city asset; the market opens to choose another.");
        }
        return city;
    }

    public Level? GetCurrentLevel()
    {
        var data = playerData!;
        bool selected = data.Model.MarketData?.SelectedCity is not null;
        int p = data.Model.LevelsPassed, n = LevelsPerCity;
        // The city order is read only where it decides.
        var type = selected && LevelPicker.IsLastOfCity(p, n) ? CityLevelTypes.Parse(allCities!.GetCurrentCityLevelType()) : CityLevelType.Unknown;
        var pick = LevelPicker.Choose(p, n, _levelProgress, selected, _currentCity is { levels.Length: > 0 }, type);
        return Chooser.Fetch(pick, allLevels!, _currentCity);
    }

    public void CurrentCityChanged()
    {
        if (_currentCity is null)
        {
            return;
        }
        GameEventManager.CityChanged(_currentCity);
        if (Model.alwaysGreyBg || WallObject is null)
        {
            return;
        }
        SetRoomTextures();
        var placeholder = MaterialUtility.existing?.PlaceholderMat;
        if (placeholder is not null)
        {
            placeholder.color = _currentCity.CityColor;
        }
    }

    private void SetRoomTextures()
    {
        if (_currentCity is { } city)
        {
            _room.Dress(city, Model.alwaysGreyBg, Model.alwaysGreyBg ? _config!.GreyWallColor : default, MaterialUtility.existing?.PlaceholderMat);
        }
    }

    public void CreateLevel(bool hintMode)
    {
        engine.FrameStats?.MarkLoading();
        DestroyOldLevel();
        if (_currentLevel is null)
        {
            Debug.LogError("No level to play at progress " + _levelProgress + "; a random level is played instead.");
            _currentLevel = Playable(allLevels?.GetRandomLevel(this));
            if (_currentLevel is null)
            {
                return;
            }
        }
        if (!hintMode && Hints.OwedTo(_currentLevel, playerData))
        {
            hintMode = true;
        }
        if (Builder.Instantiate(PrefabUtils.existing?.LevelPrefab) is not { } controller)
        {
            return;
        }
        // The level is the live one while it builds: what its set-up wakes may ask for it.
        _currentLevelController = controller;
        LevelBuilder.Build(controller, _currentLevel, hintMode, devKeys, Framing, this);
        Builder.ShowGoal(_currentLevel, Model.isTarget3D, TargetTexture, TargetTexture3D);
        LevelBuilder.Compare(pixelCalculatorMaterial, _currentLevel, controller);
        levelStartTime = Now;
    }

    /// <summary>
    /// Builds the level in play again as it was at its start: bare egg, every stencil in the rack, no moves. It costs
    /// nothing and passes nothing; the level's clock keeps running from its first start, and a hint being played
    /// stays a hint.
    /// </summary>
    public void RestartLevel()
    {
        if (_currentLevelController is not { isDestroyed: false, isLevelComplete: false } playing)
        {
            Debug.Log("Restart asked for with no level in play; nothing to start over.");
            return;
        }
        var startedAt = levelStartTime;
        bool hint = playing.PlayHint;
        Debug.Log("restarting the level");
        DestroyOldLevel();
        CreateLevel(hint);
        levelStartTime = startedAt;
        _currentLevelController?.LevelStarted();
    }

    public void DestroyOldLevel()
    {
        if (_currentLevelController is not { isDestroyed: false } controller)
        {
            _currentLevelController = null;
            return;
        }
        controller.KillTweens();
        engine.Tweens.Kill(OldEggTweenId);
        engine.Destroy(controller.gameObject);
        _currentLevelController = null;
    }

    private bool LevelInPlay => _currentLevelController is { isDestroyed: false, isLevelComplete: false };

    public void HintRequested() => Hints.Request(LevelInPlay, OnRewardedFinished);

    public void OnRewardedFinished(bool finishedVideo)
    {
        if (!Hints.Answered(finishedVideo, LevelInPlay, playerData))
        {
            return;
        }
        DestroyOldLevel();
        CreateLevel(true);
        _currentLevelController?.LevelStarted();
    }

    public void LevelPassed(int currentLevel)
    {
        var controller = _currentLevelController;
        bool hinted = controller?.PlayHint ?? false;
        // The count and the end of the city are one commit: between two, a crash would replay the city and sell it late.
        using var save = Progress.Pass(playerData!, hinted);
        SyncProgress();

        KivoAnalytics.LogLevelEvent(_levelProgress, currentLevelIndex, LevelStatus.Success, Now - levelStartTime, new Dictionary<string, object>
        {
            ["move_count"] = controller?.movesMade.Count ?? 0,
            ["stencil_count"] = controller?.stencilManager?.stencils.Count ?? 0,
            ["paint_count"] = controller?.paintBuckets.Count ?? 0,
            ["hint_used"] = hinted ? 1 : 0,
        });

        if (_levelProgress % LevelsPerCity == 0)
        {
            Progress.CityDone(playerData!);
        }
        StartRoutine(EggToBasket(controller));
    }

    private IEnumerator EggToBasket(LevelController? controller)
    {
        yield return oneSecond;

        controller?.FadeOutStar();
        var basket = basketController;
        if (basket is not null && controller?.eggController is { } egg && basket.placeholders.Count > 0)
        {
            Moves.FlyToBasket(egg.transform, basket, (playerData!.Model.LevelsPassed - 1) % LevelsPerCity % basket.placeholders.Count);
        }
        yield return new WaitForSeconds(CameraMoves.FlightSeconds);

        basket?.SetEggTexture();
        DestroyOldLevel();
        if (_levelProgress == 2)
        {
            AskReview();
        }
        if (CityWillChange)
        {
            ShowLevelEnd(true);
            basket?.EnableStar();
            yield break;
        }
        yield return new WaitForSeconds(0.7f);
        ShowLevelEnd(false);
    }

    private void ShowLevelEnd(bool cityWillChange) => Flow.ShowLevelEnd(cityWillChange);

    public void AskReview()
    {
        Debug.Log("Asked review");
        if (RateUsPrefab is not null && MainCanvas is not null)
        {
            var prompt = engine.Instantiate(RateUsPrefab, MainCanvas.transform);
            UIContext.UpdateElements();
            prompt.GetComponentInChildren<UIRateUs>(true)?.Activate();
        }
    }

    public void LoadNextLevel()
    {
        if (CityWillChange)
        {
            OpenOffers();
            return;
        }
        CreateLevel(false);
        ResetCam(true, 1.5f);
        ActivateInGame();
    }

    public void ResetCam(bool tween, float time) => Moves.Home(tween, time, ShowInter);

    private LevelFraming? Framing => Moves.Framing;

    public void ShowInter() =>
        Flow.StartAfterInterstitial(_currentLevelController, _currentLevel?.isTutorial == true, () => levelStartTime = Now);

    public void NewCityStarted()
    {
        playerData!.CityWillChange = false;
        SyncProgress();
        ResetCam(false, 1.5f);
        SetRoomTextures();
        CurrentCityChanged();
        TextureSaveHelper.existing?.LoadData();
        basketController?.CityPassed();
        UIContext.GetElement<UILevelEnd>()?.UpdateUI();
        ActivateInGame();
        CreateLevel(false);
        _currentLevelController?.LevelStarted();
    }

    private void OpenMarket() => Flow.OpenMarket(playerData!, allCities!, NewCityStarted);

    private void OpenOffers() => Flow.OpenOffers(playerData!, allCities!, NewCityStarted);

    // Its picture is the demo's, taken once the camera is at rest.
    private void ActivateInGame() => Flow.ActivateInGame();

    // The level catalogue's pickers read the remote order and the random source through this; with no order
    // they play the levels by the progress.
    int[]? ILevelPickHost.levelOrder => Model.levelOrder;

    bool ILevelPickHost.RandomAfterFinished => Model.RandomAfterFinished;

    int ILevelPickHost.Range(int minInclusive, int maxExclusive) => GameHost.random.Next(minInclusive, maxExclusive);

    Level? ILevelPickHost.LoadLevel(string path) => levelAssets?.LoadLevel(path);

    // Levels stay cached in the asset reader: the current city holds them anyway.
    void ILevelPickHost.UnloadUnusedAssets() => engine.Resources.UnloadUnusedAssets();

    void ILevelPickHost.Log(string line) => Debug.Log(line);

    private T LogMissing<T>(T empty, string path)
    {
        Debug.LogError("Catalogue " + path + " is missing; playing without it.");
        return empty;
    }
}
