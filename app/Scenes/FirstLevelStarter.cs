/*
 * Runs the play loop around one current level. Start loads the catalogue, subscribes to the
 * level-passed event and starts a coroutine that waits for the level manager before building the
 * level of the saved progress. A pass raises the progress and starts NextLevel, which retires the
 * old level and goes back through CreateLevel. The catalogue picks levels through this component,
 * which it receives as its ILevelPickHost.
 */
using System.Collections;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// Starts the level of the saved progress once the level manager is up, and after each pass counts it,
/// puts the egg in the basket and builds the next one. Stands in for the level manager's own flow.
/// </summary>
public sealed class FirstLevelStarter : Component, ILevelPickHost
{
    public LevelManager? levelManager;
    public GoalDisplay? goal;
    public RoomBuilder.Room? room;

    private LevelAssets? _assets;
    private AllLevels? _catalogue;
    private LevelController? _current;

    public LevelController? current => _current;

    public int[]? levelOrder => GameSettings.model.levelOrder;

    public bool RandomAfterFinished => GameSettings.model.RandomAfterFinished;

    public int currentLevelIndex
    {
        // Reads -1 while there is no level manager; the setter then drops the value silently.
        get => levelManager?.currentLevelIndex ?? -1;
        set
        {
            if (levelManager is not null)
            {
                levelManager.currentLevelIndex = value;
            }
        }
    }

    public int Range(int minInclusive, int maxExclusive) => GameHost.random.Next(minInclusive, maxExclusive);

    public Level? LoadLevel(string path) => _assets?.LoadLevel(path);

    public void UnloadUnusedAssets() => _assets?.UnloadUnused();

    public void Log(string line) => Debug.Log(line);

    protected override void Start()
    {
        _assets = new LevelAssets(LevelAssets.FolderText(engine.Resources.Root), p => engine.Resources.Load<Texture2D>(p), engine.Console);
        // An absent catalogue becomes an empty one, so CreateLevel can ask it without a null
        // check.
        _catalogue = _assets.LoadAllLevels("Catalogue/AllLevels") ?? new AllLevels();
        GameEventManager.OnLevelPassed += OnLevelPassed;
        StartRoutine(StartFirst());
    }

    /// <summary>
    /// Without this the event would keep calling a destroyed component.
    /// </summary>
    protected override void OnDestroy() => GameEventManager.OnLevelPassed -= OnLevelPassed;

    private IEnumerator StartFirst()
    {
        // A null manager also keeps this waiting, which is why the code after it may use
        // levelManager without a check.
        yield return new WaitUntil(() => levelManager is { initialized: true });
        int progress = GameIgniter.existing?.playerData.GetCurrentLevelProgress() ?? 0;
        levelManager!.basketController?.Init(progress);
        CreateLevel(progress);
    }

    private void CreateLevel(int progress)
    {
        var level = _catalogue!.GetLevel(this, progress);
        if (level is null)
        {
            Debug.LogError("No level to play for progress " + progress);
            return;
        }
        var template = PrefabUtils.existing?.LevelPrefab;
        if (template is null)
        {
            Debug.LogError("No level template");
            return;
        }
        var go = engine.Instantiate(template, null);
        _current = go.GetComponent<LevelController>();
        if (_current is null)
        {
            return;
        }
        _current.Init(level, levelManager);
        goal?.Show(level);
        var material = levelManager!.pixelCalculatorMaterial;
        material?.SetTexture("_GoalTex", level.TargetTexture);
        // Point filtering makes the comparison read exact painted pixels, not blends of
        // neighbours.
        if (_current.eggController?.PaintableTexture is { } paint)
        {
            paint.current.filterMode = FilterMode.Point;
            material?.SetTexture("_CurrentTex", paint.current);
        }
        _current.LevelStarted();
        Debug.Log("level started " + level.name);
    }

    private void OnLevelPassed(int _)
    {
        var data = GameIgniter.existing?.playerData;
        // The progress must rise before NextLevel reads it, or the same level would be built
        // again.
        data?.IncreaseProgress();
        StartRoutine(NextLevel());
    }

    private IEnumerator NextLevel()
    {
        // Held in a local because CreateLevel replaces _current; the waits add up to 2.4 seconds
        // plus one frame.
        var old = _current;
        yield return new WaitForSeconds(1.2f);
        old?.FadeOutStar();
        levelManager?.basketController?.SetEggTexture();
        yield return new WaitForSeconds(1.2f);
        if (old is not null)
        {
            // Tweens are stopped first so none goes on driving an object that is being destroyed.
            old.KillTweens();
            engine.Destroy(old.gameObject);
        }
        yield return null;
        CreateLevel(GameIgniter.existing?.playerData.GetCurrentLevelProgress() ?? 0);
    }
}
