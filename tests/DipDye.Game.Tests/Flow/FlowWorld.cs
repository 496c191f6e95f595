using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests.Flow;

/// <summary>
/// The game scene as the level manager sees it: shell singletons, piece templates, comparison, a five-place
/// basket, the two screens, and the authored resources. Stores can be carried into a second run.
/// </summary>
public sealed class FlowWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="market">Build the market list and its screen too, instead of going straight on to the next city.</param>
    public FlowWorld(string dataDir, IPreferenceStore? prefs = null, IPreferenceStore? obscured = null, bool market = false)
    {
        Engine = new Engine(new EngineOptions { Headless = true, DataDirectory = dataDir, ResourcesRoot = AuthoredResources.Root });
        Engine.Prefs = prefs ?? new MemoryPreferenceStore();
        Engine.ObscuredPrefs = obscured ?? new MemoryPreferenceStore();
        Engine.Console.LineWritten += l => Lines.Add(l);
        GameHost.Reset(Engine);
        var e = Engine;

        var managers = e.Create("GameManager");
        Manager = managers.AddComponent<LevelManager>();
        managers.AddComponent<GameManager>(g => g.levelManager = Manager);
        e.Create("MaterialUtility").AddComponent<MaterialUtility>();
        var prefabs = e.Create("PrefabUtils").AddComponent<PrefabUtils>();
        var particles = e.Create("ParticleManager").AddComponent<ParticleManager>();
        e.Create("LayerMaskUtility").AddComponent<LayerMaskUtility>();
        e.Create("TextureSaveHelper").AddComponent<TextureSaveHelper>();
        PieceTemplates.Register(e, prefabs, particles);

        var cam = e.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 6.5f, -9.5f);
        Camera = cam.AddComponent<Camera>(c => c.fieldOfView = 50);

        var calculation = new RenderTexture(PaintSurface.DefaultSize, PaintSurface.DefaultSize) { name = "FinalCalculation" };
        var material = new Material("unlit") { name = "Comparison" };
        var pass = e.Create("Comparison");
        pass.AddComponent<ComparisonPass>(p =>
        {
            p.material = material;
            p.target = calculation;
        });
        Manager.pixelCalculator = e.Create("PixelCalculator").AddComponent<PixelCalculatorWithJob>(c => c.CalculationTexture = calculation);
        Manager.pixelCalculatorMaterial = material;
        Manager.pixelCalculatorTextureObject = pass;

        var basket = e.Create("Basket").AddComponent<EggBasketController>();
        for (int i = 0; i < 5; i++)
        {
            var place = e.Create("Place" + i, basket.transform);
            place.transform.localPosition = new Vector3(i - 2, 4, 3);
            e.Create("Egg", place.transform).AddComponent<EggInBasket>();
            basket.placeholders.Add(place.transform);
        }
        basket.BasketCameraPlaceHolder = e.Create("Basket Camera", basket.transform);
        basket.StarObject = e.Create("Star", basket.transform);
        Manager.basketController = basket;
        Basket = basket;

        InGame = Screen<UIInGame>("UIInGame", (go, s) =>
        {
            s.LevelNumber = e.Create("Number", go.transform).AddComponent<Text>();
            s.HintButton = e.Create("Hint", go.transform).AddComponent<Button>();
        });
        LevelEnd = Screen<UILevelEnd>("UILevelEnd", (go, s) =>
        {
            var button = e.Create("Next", go.transform);
            button.AddComponent<RectTransform>();
            s.NextLevelButtonText = e.Create("Label", button.transform).AddComponent<Text>();
            s.NextLevelButton = button.AddComponent<Button>();
            s.cityName = e.Create("City", go.transform).AddComponent<Text>();
        });

        if (market)
        {
            // Before the igniter, whose start order sets the market up.
            e.Create("UnlockableCityManager").AddComponent<UnlockableCityManager>();
        }

        Igniter = e.Create("GameIgniter").AddComponent<GameIgniter>();

        if (market)
        {
            Market = Screen<UIMarket>("UIMarket", (go, s) => s.Cards = [.. Enumerable.Range(0, 6).Select(i =>
            {
                var card = e.Create("Card" + i, go.transform);
                card.AddComponent<RectTransform>();
                card.AddComponent<Button>();
                return card.AddComponent<MarketCardController>(c => c.CardImage = card.AddComponent<Image>());
            })]);
        }
    }

    /// <summary>The market screen, when the world was built with one.</summary>
    public UIMarket? Market { get; }

    public Engine Engine { get; }

    public List<LogLine> Lines { get; } = [];

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public LevelManager Manager { get; }

    public GameIgniter Igniter { get; }

    public Camera Camera { get; }

    public EggBasketController Basket { get; }

    public UIInGame InGame { get; }

    public UILevelEnd LevelEnd { get; }

    public PlayerDataModel Player => Igniter.playerData.Model;

    public void Seconds(float s)
    {
        for (int i = 0, n = (int)MathF.Round(s / Frame); i < n; i++)
        {
            Engine.Step(Frame);
        }
    }

    /// <summary>Completes the live level and waits for the level end screen.</summary>
    public void PassLevel()
    {
        var level = Manager._currentLevelController ?? throw new InvalidOperationException("no level is live");
        level.LevelComplete();
        Seconds(3f);
    }

    public void PressNext()
    {
        LevelEnd.NextLevelButtonClicked();
        Seconds(2f);
    }

    private T Screen<T>(string name, Action<GameObject, T> wire) where T : UIElement, new()
    {
        var go = Engine.Create(name);
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        var screen = go.AddComponent<T>(s => wire(go, s));
        if (screen is UIMarket market)
        {
            // Deactivating the market starts the chosen city; at build it is only hidden.
            market.Hide();
            return screen;
        }
        screen.Deactivate();
        return screen;
    }

    public void Dispose() => GameHost.Reset();
}
