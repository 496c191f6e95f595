using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The game's room, camera and level pieces without the game flow around them: any authored level can be put on
/// the table as the level manager would build it, for previews and for tests that look at how a level stands.
/// </summary>
public sealed class LevelStage
{
    private readonly Engine _engine;
    private readonly LevelAssets _assets;
    private readonly PrefabUtils _prefabs;

    private LevelStage(Engine engine, Camera camera, RoomBuilder.Room room, LevelManager manager, PrefabUtils prefabs)
    {
        _engine = engine;
        this.camera = camera;
        this.room = room;
        this.manager = manager;
        _prefabs = prefabs;
        _assets = new LevelAssets(LevelAssets.FolderText(engine.Resources.Root), p => engine.Resources.Load<Texture2D>(p), engine.Console);
    }

    public Camera camera { get; }

    /// <summary>The game's level framing on the camera; a test gives it the in-game display's buttons to keep clear.</summary>
    public LevelFraming framing => camera.gameObject.GetComponent<LevelFraming>()!;

    public RoomBuilder.Room room { get; }

    /// <summary>A level manager that runs nothing; the level only keeps it as its owner.</summary>
    public LevelManager manager { get; }

    public LevelController? level { get; private set; }

    public static LevelStage Build(Engine engine)
    {
        var prefabs = LevelScene.Build(engine).prefabs;
        var camera = GameScene.BuildCameraAndLight(engine);
        var room = RoomBuilder.Build(engine);
        GameScene.FrameLevels(camera, room, hud: null);
        var owner = engine.Create("Stage Level Manager");
        owner.SetActive(false);
        var manager = owner.AddComponent<LevelManager>();
        return new LevelStage(engine, camera, room, manager, prefabs);
    }

    /// <summary>The authored level at a resource path ("Levels/Level3", "Levels/Cities/Rome/Character").</summary>
    public Level Load(string path) => _assets.LoadLevel(path) ?? throw new InvalidOperationException("no level at " + path);

    /// <summary>Replaces the level on the table with <paramref name="next"/>, built as for play.</summary>
    public LevelController Show(Level next)
    {
        if (level is { isDestroyed: false } old)
        {
            old.KillTweens();
            _engine.Destroy(old.gameObject);
        }
        var go = _engine.Instantiate(_prefabs.LevelPrefab!, null);
        level = go.GetComponent<LevelController>()!;
        framing.Arrange(level);
        level.Init(next, manager);
        framing.Frame(level);
        framing.Hold();
        return level;
    }

    private readonly List<Vector3> _corners = [];

    /// <summary>The window-pixel box (x0, y0, x1, y1; origin top left) a set of renderers covers on screen.</summary>
    public (float x0, float y0, float x1, float y1) WindowBox(IEnumerable<MeshRenderer> renderers)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in renderers)
        {
            if (r.mesh is null || !r.gameObject.activeInHierarchy || !r.enabled)
            {
                continue;
            }
            _corners.Clear();
            r.AddWorldCorners(_corners);
            foreach (var corner in _corners)
            {
                var s = camera.WorldToScreenPoint(corner);
                var w = _engine.Screen.ToWindow(new Vector2(s.X, s.Y));
                (x0, y0, x1, y1) = (MathF.Min(x0, w.X), MathF.Min(y0, w.Y), MathF.Max(x1, w.X), MathF.Max(y1, w.Y));
            }
        }
        return (x0, y0, x1, y1);
    }
}
