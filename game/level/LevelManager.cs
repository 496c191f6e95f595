using System.Collections;
using System.Numerics;
using DipDye.Platform;
using KivoSdk;
using Morva;

namespace DipDye.Game;

/// <summary>
/// Runs the levels one after another through the cities: picks the level for the saved progress, sets
/// up the room, builds and removes levels, flies the finished egg into the basket and opens the level
/// end screen.
/// </summary>
public class LevelManager : Component, ILevelPickHost
{
    public const string OldEggTweenId = "oldEgg";

    public Template? RateUsPrefab;
    public GameObject? MainCanvas;
    public Vector3 camInitialPos;
    public float camInitalFov;
    public Quaternion caminitialRot = Quaternion.Identity;
    public AllLevels? allLevels;
    public AllCities? allCities;
    public Level? _currentLevel;
    public LevelController? _currentLevelController;
    public GameObject? WallObject;
    public GameObject? ClothObject;
    public GameObject? WindowObject;
    public Material? wallMat;
    public Material? clothMat;
    public Material? windowMat;
    public GameObject? TargetTexture;
    public GameObject? TargetTexture3D;
    public int _levelProgress;
    public EggBasketController? basketController;
    public PixelCalculatorWithJob? pixelCalculator;
    public GameObject? pixelCalculatorTextureObject;
    public Material? pixelCalculatorMaterial;
    public PlayerData? playerData;
    public GameConfig? _config;
    public Camera? _camera;
    public Material? targetMat;
    protected City? _currentCity;
    public float levelStartTime;
    public readonly WaitForSeconds oneSecond = new(1f);

    /// <summary>Reads the level, city and catalogue assets; the scene may hand one in, else one over the resources folder.</summary>
    public LevelAssets? levelAssets;

    public bool initialized;

    private bool _reportedLevelsPerCity;

    /// <summary>Index of the last level taken from the level catalogue.</summary>
    public int currentLevelIndex { get; set; } = -1;

    public City? CurrentCity
    {
        get => _currentCity;
        set => _currentCity = value;
    }

    private GameConfigModel Model => (_config ?? GameIgniter.instance!.gameConfig).Model;

    /// <summary>Levels per city; below 1 every modulo would divide by zero, so the built-in count stands in.</summary>
    private int N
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

        _camera = Camera.Main(engine);
        if (_camera is not null)
        {
            camInitialPos = _camera.transform.position;
            camInitalFov = _camera.fieldOfView;
            caminitialRot = _camera.transform.rotation;
        }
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

    public int GetCityProgress() => _levelProgress % N;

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
        int p = data.Model.LevelsPassed, n = N;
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
        if (_currentCity is not { } city)
        {
            return;
        }
        wallMat ??= SharedMaterial(WallObject);
        clothMat ??= SharedMaterial(ClothObject);
        windowMat ??= SharedMaterial(WindowObject);
        if (wallMat is not null)
        {
            if (Model.alwaysGreyBg)
            {
                var grey = _config!.GreyWallColor;
                wallMat.mainTexture = null;
                wallMat.color = grey;
                if (MaterialUtility.existing?.PlaceholderMat is { } placeholder)
                {
                    placeholder.color = grey;
                }
            }
            else
            {
                wallMat.mainTexture = Slanted(city.backgroundPattern);
                wallMat.color = Color.white;
            }
        }
        if (clothMat is not null && city.TableCloths.Length > 0)
        {
            clothMat.mainTexture = Slanted(city.TableCloths[0]);
        }
        if (windowMat is not null)
        {
            windowMat.mainTexture = Slanted(city.View);
        }
    }

    // The room's patterns are seen small and at a slant: drawn through mip levels, their fine lines do not shimmer.
    private static Texture2D? Slanted(Texture2D? texture)
    {
        if (texture is not null)
        {
            texture.filterMode = FilterMode.Trilinear;
        }
        return texture;
    }

    private static Material? SharedMaterial(GameObject? go) =>
        go?.GetComponent<MeshRenderer>()?.sharedMaterial ?? go?.GetComponentInChildren<MeshRenderer>()?.sharedMaterial;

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
        // The owed hint stays saved until this level is passed, so a restart in between plays it again here.
        if (!hintMode && HintOwed && HasHintToPlay(_currentLevel))
        {
            hintMode = true;
            Debug.Log("Playing the hint paid for on the last level");
        }
        var template = PrefabUtils.existing?.LevelPrefab;
        var go = template is null ? null : engine.Instantiate(template);
        var controller = go?.GetComponent<LevelController>();
        if (controller is null)
        {
            Debug.LogError("The level template is missing or has no level controller; no level is built.");
            return;
        }
        _currentLevelController = controller;
        controller.PlayHint = hintMode;
        controller.devKeys = devKeys;
        Framing?.Arrange(controller);
        controller.Init(_currentLevel, this);
        Framing?.Frame(controller);

        var level = _currentLevel;
        if (Model.isTarget3D)
        {
            targetMat ??= SharedMaterial(TargetTexture3D);
            targetMat?.SetTexture(Material.MainTex, level.TargetTexture);
        }
        else
        {
            targetMat ??= SharedMaterial(TargetTexture);
            targetMat?.SetTexture(Material.MainTex, level.targetEgg ?? level.TargetTexture);
        }
        if (pixelCalculatorMaterial is not null)
        {
            pixelCalculatorMaterial.SetTexture("_GoalTex", level.TargetTexture);
            var current = controller.eggController?.PaintableTexture?.current;
            if (current is not null)
            {
                current.filterMode = FilterMode.Point;
            }
            pixelCalculatorMaterial.SetTexture("_CurrentTex", current);
        }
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

    /// <summary>
    /// A hint was paid for after its level was passed (the video outlasted the last move); the next level
    /// that has a hint to play plays it. Saved with the progress, so a restart before that level keeps it.
    /// </summary>
    private bool HintOwed => playerData?.HintOwed ?? false;

    private bool LevelInPlay => _currentLevelController is { isDestroyed: false, isLevelComplete: false };

    public void HintRequested()
    {
        // A passed level has nothing left to hint: no video is shown, so none is charged.
        if (!LevelInPlay)
        {
            Debug.Log("Hint asked for with no level in play; no video is shown.");
            return;
        }
        KivoAds.ShowRewardedVideo(OnRewardedFinished, "hint");
    }

    public void OnRewardedFinished(bool finishedVideo)
    {
        if (!finishedVideo)
        {
            return;
        }
        if (!LevelInPlay)
        {
            // Rebuilding now would hint the next level only for the egg's flight to destroy it.
            if (playerData is { } data)
            {
                data.HintOwed = true;
            }
            Debug.Log("The hint was paid for after the level was passed; the next level plays it.");
            return;
        }
        DestroyOldLevel();
        CreateLevel(true);
        _currentLevelController?.LevelStarted();
    }

    private static bool HasHintToPlay(Level? level) => level is { isTutorial: false, Solution.Count: > 0 };

    public void LevelPassed(int currentLevel)
    {
        var controller = _currentLevelController;
        bool hinted = controller?.PlayHint ?? false;
        // The count and the end of the city are one commit: between two, a crash would replay the city and sell it late.
        using var save = engine.ObscuredPrefs.Batch();
        playerData!.IncreaseProgress();
        if (hinted && playerData.HintOwed)
        {
            // Spent in the same commit as the pass: a restart can neither lose it nor play it twice.
            playerData.HintOwed = false;
        }
        SyncProgress();

        KivoAnalytics.LogLevelEvent(_levelProgress, currentLevelIndex, LevelStatus.Success, Now - levelStartTime, new Dictionary<string, object>
        {
            ["move_count"] = controller?.movesMade.Count ?? 0,
            ["stencil_count"] = controller?.stencilManager?.stencils.Count ?? 0,
            ["paint_count"] = controller?.paintBuckets.Count ?? 0,
            ["hint_used"] = hinted ? 1 : 0,
        });

        if (_levelProgress % N == 0)
        {
            Debug.Log("playerData.CityWillChange");
            playerData.CityWillChange = true;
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
            int slotIndex = (playerData!.Model.LevelsPassed - 1) % N % basket.placeholders.Count;
            var slot = basket.placeholders[slotIndex];
            if (_camera is not null && basket.BasketCameraPlaceHolder is { } camPlace)
            {
                // The basket's place, moved back as far as this window needs to show the whole basket.
                var framing = Framing;
                framing?.Release();
                var (position, rotation) = framing?.BasketView(basket) ?? (camPlace.transform.position, camPlace.transform.rotation);
                _camera.transform.MoveTo(position, 0.7f).WithEase(Ease.Linear);
                _camera.transform.RotateTo(Rotation.ToEuler(rotation), 0.7f).WithEase(Ease.Linear);
            }
            var from = egg.transform.position;
            var mid = (from + slot.position) / 2 + Vector3.UnitY * 2;
            egg.transform.MoveAlongPath([mid, slot.position], 0.7f, 10).WithEase(Ease.Linear).WithId(OldEggTweenId);
        }
        yield return new WaitForSeconds(0.7f);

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

    private void ShowLevelEnd(bool cityWillChange)
    {
        var levelEnd = UIContext.GetElement<UILevelEnd>();
        levelEnd?.Activate();
        levelEnd?.CityWillChange(cityWillChange);
        UIContext.GetElement<UIInGame>()?.Deactivate();
        RequestScreenshot(cityWillChange ? "level-end-sell" : "level-end-next", 1.3f);
    }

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

    public void ResetCam(bool tween, float time)
    {
        if (_camera is null)
        {
            ShowInter();
            return;
        }
        var cam = _camera;
        // Home is where the level's framing puts the camera for this window; without one, the pose the scene started with.
        var framing = Framing;
        if (framing is not null)
        {
            (camInitialPos, caminitialRot) = framing.Home();
        }
        if (tween)
        {
            cam.transform.MoveTo(camInitialPos, time).OnComplete(() =>
            {
                framing?.Hold();
                ShowInter();
            });
            engine.Tweens.To(() => cam.fieldOfView, f => cam.fieldOfView = f, camInitalFov, time).WithTarget(cam);
            cam.transform.RotateTo(Rotation.ToEuler(caminitialRot), time);
            return;
        }
        cam.transform.position = camInitialPos;
        cam.fieldOfView = camInitalFov;
        cam.transform.rotation = caminitialRot;
        framing?.Hold();
        ShowInter();
    }

    private LevelFraming? Framing => _camera?.GetComponent<LevelFraming>();

    public void ShowInter()
    {
        if (_currentLevelController is not { isDestroyed: false } controller)
        {
            return;
        }
        if (_currentLevel?.isTutorial == true)
        {
            controller.LevelStarted();
            return;
        }
        KivoAds.ShowInterstitial(() =>
        {
            levelStartTime = Now;
            if (!controller.isDestroyed)
            {
                controller.LevelStarted();
            }
        });
    }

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

    /// <summary>
    /// The market screen; a scene without one takes the next city of the play order at once, the way the
    /// market's first start does.
    /// </summary>
    private void OpenMarket()
    {
        if (UIContext.GetElement<UIMarket>() is { } market)
        {
            UIContext.GetElement<UIInGame>()?.Deactivate();
            market.Activate();
            RequestScreenshot("market", 0.8f);
            return;
        }
        var data = playerData!;
        var names = allCities!.GetAllCityNamesByOrder();
        if (names.Length == 0)
        {
            Debug.LogError("No city to play: the city catalogue is empty.");
            return;
        }
        var name = names[data.Model.CitiesPassed % names.Length];
        Debug.Log("Market screen not built yet: going straight on to " + name);
        data.Model.MarketData.SelectedCity = new UnlockableCityModel { city = name };
        data.Model.MarketData.isMarketSetup = true;
        data.SaveData();
        NewCityStarted();
    }

    /// <summary>The offer screen; in a scene without one the city counts as sold and the market takes over.</summary>
    private void OpenOffers()
    {
        if (UIContext.GetElement<UIOffer>() is { } offers)
        {
            UIContext.GetElement<UILevelEnd>()?.Deactivate();
            UIContext.GetElement<UIInGame>()?.Deactivate();
            offers.Activate();
            RequestScreenshot("offer", 0.6f);
            return;
        }
        var data = playerData!;
        Debug.Log("Offer screen not built yet: the city is sold and the next city starts");
        if (data.Model.MarketData.SelectedCity is { } sold)
        {
            sold.isSold = true;
        }
        data.Model.CitiesPassed++;
        data.CityWillChange = false;
        OpenMarket();
    }

    private void ActivateInGame()
    {
        // Its picture is the demo's, taken once the camera is at rest.
        UIContext.GetElement<UIInGame>()?.Activate();
    }

    private void RequestScreenshot(string name, float delay)
    {
        if (engine.Screenshots.directory is null)
        {
            return;
        }
        StartRoutine(Later());

        IEnumerator Later()
        {
            yield return new WaitForSeconds(delay);
            engine.Screenshots.Request(name);
        }
    }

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
