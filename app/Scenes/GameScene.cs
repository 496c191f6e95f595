using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The game scene: the shell's singletons, then the table the level stands on, the room around it, the basket
/// on its shelf, the goal picture, the comparison and the input, and the screens; the level manager starts the level of the saved progress.
/// </summary>
public static class GameScene
{
    public const int CalculationSize = LevelScene.CalculationSize;

    public static void Build(Engine engine, LaunchOptions options, IDemoHands? hands = null, Morva.SimulatedMediationSdk? ads = null)
    {
        // The market listens for the igniter's start order, so it is made first.
        engine.Create("UnlockableCityManager").AddComponent<UnlockableCityManager>();
        var shell = ShellScene.Build(engine);
        var levelManager = engine.FindObjectOfType<LevelManager>(includeInactive: true)!;
        levelManager.devKeys = options.DevKeys;

        var level = LevelScene.Build(engine);
        var prefabs = level.prefabs;

        var camera = BuildCameraAndLight(engine);
        camera.gameObject.AddComponent<InputManager>();

        var room = RoomBuilder.Build(engine);
        levelManager.basketController = room.basket;
        level.WireComparison(engine, levelManager);

        WireRoom(engine, levelManager, room);
        engine.Create("Game Audio").AddComponent<GameSceneAudio>();
        var (inGame, levelEnd) = FlowScreens.Build(engine, shell);
        var framing = FrameLevels(camera, room, inGame);
        framing.basketSpace = levelEnd.transform.FindDeep("Basket Space")?.gameObject.GetComponent<RectTransform>();
        MarketScreens.Build(engine, levelManager);
        prefabs.TutorialPrefab = TutorialTemplate.Register(engine);
        levelManager.gameObject.AddComponent<ScreenPictures>();
        if (options.Demo)
        {
            // The screens' hands, which remember their taps, press through the keys with --demo-keys.
            levelManager.gameObject.AddComponent<DemoHands>(h => h.press = hands);
            levelManager.gameObject.AddComponent<DemoMarket>(d => d.resizeAtMarket = options.DemoResize);
            levelManager.gameObject.AddComponent<DemoPlayer>(d =>
            {
                d.hands = hands;
                d.ads = ads;
            });
            levelManager.gameObject.AddComponent<DemoScreens>();
        }
    }

    /// <summary>The room parts the level manager dresses for each city, and the two goal displays.</summary>
    private static void WireRoom(Engine engine, LevelManager levelManager, RoomBuilder.Room room)
    {
        levelManager.WallObject = engine.Find("Wall");
        levelManager.wallMat = room.wall;
        levelManager.clothMat = room.cloth;
        levelManager.windowMat = room.view;
        levelManager.TargetTexture = room.goal.flatTarget;
        levelManager.TargetTexture3D = room.goal.target3D;
    }

    /// <summary>
    /// The level's camera framing: the goal card framed with every level, the in-game display's buttons kept clear.
    /// </summary>
    public static LevelFraming FrameLevels(Camera camera, RoomBuilder.Room room, UIInGame? hud)
    {
        var framing = camera.gameObject.GetComponent<LevelFraming>() ?? camera.gameObject.AddComponent<LevelFraming>();
        framing.alwaysInView.Add(room.goal.gameObject);
        framing.goalCard = room.goal.transform;
        framing.basket = room.basket;
        if (hud is not null)
        {
            RectTransform?[] buttons =
            [
                hud.LevelText?.transform.parent?.gameObject.GetComponent<RectTransform>(),
                hud.SettingsButton?.GetComponent<RectTransform>(),
                hud.HintButton?.GetComponent<RectTransform>(),
                hud.RestartButton?.GetComponent<RectTransform>(),
            ];
            framing.keepClear.AddRange(buttons.OfType<RectTransform>());
        }
        return framing;
    }

    public static Camera BuildCameraAndLight(Engine engine)
    {
        var camGo = engine.Create("Main Camera");
        camGo.tag = "MainCamera";
        camGo.transform.localPosition = CameraPlace;
        camGo.transform.LookAt(CameraAim);
        var camera = camGo.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 58;
            // At least as wide as a 9:16 phone sees (the basket fills a tall window's view across), and no wider than
            // a lens that keeps a wide window's sides from stretching; the level's framing moves the camera to fit.
            c.minHorizontalFieldOfView = 34.9f;
            c.maxHorizontalFieldOfView = 60f;
            c.backgroundColor = Palette.cream;
            c.farClipPlane = 100;
        });
        var lightGo = engine.Create("Light");
        lightGo.transform.localRotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.5f)), Vector3.UnitY);
        lightGo.AddComponent<Light>(l =>
        {
            l.color = new Color(1f, 0.96f, 0.9f);
            l.ambient = new Color(0.5f, 0.47f, 0.5f);
        });
        return camera;
    }

    public static readonly Vector3 CameraPlace = new(0, 6.4f, -10.6f);
    public static readonly Vector3 CameraAim = new(0, 2.1f, 1.2f);
}
