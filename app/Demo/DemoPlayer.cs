using System.Globalization;
using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// Plays the running level's stored solution like a person: a tap at the screen point of each move's piece,
/// through the same pointer queue a finger uses, with a short pause to look between moves. With --screenshots
/// it keeps the level at rest, the middle of the first dip and of the first stencil put-on, the first egg that does
/// not match, and each level as it is framed before its first move, with its in-game display once the camera is at
/// rest.
/// </summary>
public sealed class DemoPlayer : Component
{
    /// <summary>Taps, or with --demo-keys key presses through the focus ring.</summary>
    public IDemoHands? hands;

    /// <summary>The simulated adverts, whose views hide the level while they are up; none when adverts are not simulated.</summary>
    public Morva.SimulatedMediationSdk? ads;

    private const float PauseSeconds = 0.45f;
    private const float RetrySeconds = 2f;

    private LevelController? _level;
    private DemoHands? _hands;
    private float _idleFor;
    private int _tappedAt = -1;
    private bool _restShot;
    private readonly HashSet<int> _framedShots = [];
    private readonly HashSet<int> _inGameShots = [];
    // What to write once a picture is saved: the pieces where the picture shows them (a banner arriving in the same
    // frame moves the camera after this component's turn).
    private readonly List<(string name, Action write)> _onSaved = [];
    private bool _dipShot;
    private bool _stencilShot;
    private bool _notQuiteShot;
    private (Vector3 position, Quaternion rotation, float fov)? _cameraPose;

    protected override void OnEnable()
    {
        GameEventManager.OnLevelPassed += OnLevelPassed;
        GameEventManager.OnEggNotMatched += OnEggNotMatched;
        engine.Screenshots.Saved += OnScreenshotSaved;
    }

    protected override void OnDisable()
    {
        GameEventManager.OnLevelPassed -= OnLevelPassed;
        GameEventManager.OnEggNotMatched -= OnEggNotMatched;
        engine.Screenshots.Saved -= OnScreenshotSaved;
    }

    private void OnScreenshotSaved(string path)
    {
        var file = Path.GetFileNameWithoutExtension(path);
        int i = _onSaved.FindIndex(w => file.EndsWith("-" + w.name, StringComparison.Ordinal));
        if (i >= 0)
        {
            var write = _onSaved[i].write;
            _onSaved.RemoveAt(i);
            write();
        }
    }

    private DemoHands Hands => _hands ??= GetComponent<DemoHands>() ?? gameObject.AddComponent<DemoHands>();

    private bool DrawsPictures => !engine.Options.Headless && engine.Screenshots.directory is not null;

    private void ShotWithLog(string name, LevelController level, Camera camera, Action<LevelController, Camera> write)
    {
        if (!DrawsPictures)
        {
            // No picture will be drawn: the points of this frame are all there is.
            write(level, camera);
            return;
        }
        _onSaved.Add((name, WriteIfStillThere));
        engine.Screenshots.Request(name);

        void WriteIfStillThere()
        {
            if (!level.isDestroyed && !camera.isDestroyed)
            {
                write(level, camera);
            }
        }
    }

    private void OnLevelPassed(int _) => StartRoutine(ShotAfter(0.4f, "level-complete"));

    // The first finished egg that does not match, its card shown once its pop has played.
    private void OnEggNotMatched(float _)
    {
        if (DrawsPictures && !_notQuiteShot)
        {
            _notQuiteShot = true;
            StartRoutine(ShotAfter(0.5f, "not-quite"));
        }
    }

    protected override void Update()
    {
        if (DemoGdpr.ScreenUp || DemoSight.LevelCovered() || AdvertUp())
        {
            // A consent screen, a window or an advert over the level takes every tap; its own hand answers it first.
            _idleFor = 0;
            return;
        }
        // The level manager knows its live level; no scene search each frame.
        var level = GetComponent<LevelManager>()?._currentLevelController is { isDestroyed: false, gameObject.activeInHierarchy: true } live
            ? live
            : null;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _idleFor = 0;
            _tappedAt = -1;
        }
        if (level?.currentLevel is not { } data || level.isLevelComplete || level.isAnimating)
        {
            _idleFor = 0;
            return;
        }
        var camera = Camera.Main(engine);
        if (camera is null || !CameraIsStill(camera))
        {
            // A person waits for the view to settle before aiming at a piece.
            _idleFor = 0;
            return;
        }
        if (!_restShot)
        {
            _restShot = true;
            ShotWithLog("level-rest", level, camera, LogPoints);
        }
        // Each level once, before its first move, with the camera home and no advert over it: how it is framed.
        int shown = (GetComponent<LevelManager>()?._levelProgress ?? 0) + 1;
        if (DrawsPictures && !_framedShots.Contains(shown) && level.movesMade.Count == 0 && camera.GetComponent<LevelFraming>() is { holding: true }
            && !AdvertUp())
        {
            _framedShots.Add(shown);
            ShotWithLog("framed-" + shown, level, camera, (l, c) =>
            {
                // Drawn as the camera set off for a new place (a banner came): taken again once it is there.
                if (c.GetComponent<LevelFraming>() is { settled: true })
                {
                    FramingLog.Write(engine, c, l, shown);
                }
                else
                {
                    _framedShots.Remove(shown);
                }
            });
        }
        _idleFor += Time.deltaTime;
        // Each level with its in-game display once the camera has come to rest there (after NEXT it flies back
        // from the basket); this frame is for the picture, the move waits for the next one.
        if (DrawsPictures && _idleFor >= PauseSeconds && !_inGameShots.Contains(shown) && UIContext.GetElement<UIInGame>() is { } hud
            && hud.IsCanvasActive() && !AdvertUp())
        {
            _inGameShots.Add(shown);
            engine.Screenshots.Request("in-game-" + shown);
            return;
        }
        int next = level.movesMade.Count;
        if (_idleFor < PauseSeconds || (next == _tappedAt && _idleFor < RetrySeconds) || NextMove(level, data, readTheEgg: false) is not { } move)
        {
            return;
        }
        var seen = "level " + shown + " moves " + next;
        // The solution's move did nothing a few times: the egg says what to do instead. With nothing else to do the
        // same move is tried again, since a tap can also be lost under a passing advert.
        if (Hands.GaveUp(move.ToString(), seen) && NextMove(level, data, readTheEgg: true) is { } instead && !Hands.GaveUp(instead.ToString(), seen))
        {
            move = instead;
        }
        Hands.Count(move.ToString(), seen);
        var piece = PieceOf(level, move);
        if (piece is null)
        {
            Debug.LogWarning("demo: move " + move + " names no piece on the table");
            _tappedAt = next;
            return;
        }
        var screen = camera.WorldToScreenPoint(piece.Value);
        _tappedAt = next;
        _idleFor = 0;
        Debug.Log("demo: " + move + " at " + Window(camera, piece.Value));
        Press(move.ToString(), new Vector2(screen.X, screen.Y));
        var model = GameSettings.model;
        if (move.moveType == MoveType.Paint && !_dipShot)
        {
            _dipShot = true;
            StartRoutine(ShotAfter(model.DipAnimationMoveTime + model.DipAnimationDipTime * 0.5f, "dip-middle"));
        }
        else if (move.moveType == MoveType.Stencil && !_stencilShot)
        {
            _stencilShot = true;
            StartRoutine(ShotAfter(model.StencilMoveAnimationTime * 1.2f, "stencil-puton"));
        }
    }

    private void Press(string what, Vector2 at) => (hands ?? new PointerHands(engine.Input)).Press(what, at);

    // An advert on its way or on the screen hides the level. The SDK that shows the views knows them: a search of the
    // scene for them each frame cost more than the rest of the demo's turn.
    private bool AdvertUp() =>
        Morva.KivoAds.IsInterstitialInFlight || Morva.KivoAds.IsRewardedInFlight
        || Shown(ads?.Interstitial) || Shown(ads?.Rewarded);

    private static bool Shown(Component? view) => view is { isDestroyed: false, enabled: true, gameObject.activeInHierarchy: true };

    /// <summary>True when the camera stands where it stood last frame.</summary>
    private bool CameraIsStill(Camera camera)
    {
        var pose = (camera.transform.position, camera.transform.rotation, camera.fieldOfView);
        bool still = _cameraPose == pose;
        _cameraPose = pose;
        return still;
    }

    private System.Collections.IEnumerator ShotAfter(float seconds, string name)
    {
        yield return new WaitForSeconds(seconds);
        engine.Screenshots.Request(name);
    }

    // Where the pieces stand on screen, so a reader of the log (or a test) can find them in a screenshot.
    private void LogPoints(LevelController level, Camera camera)
    {
        if (level.eggController is { } egg)
        {
            Debug.Log("demo: egg at " + Window(camera, egg.transform.position));
        }
        for (int i = 0; i < level.paintBuckets.Count; i++)
        {
            var fill = level.paintBuckets[i].FillObject?.GetComponentInChildren<MeshRenderer>()?.transform.position;
            if (fill is { } f)
            {
                Debug.Log("demo: paint " + i + " at " + Window(camera, f));
            }
        }
        if (level.stencilManager is { } rack)
        {
            for (int i = 0; i < rack.stencils.Count; i++)
            {
                Debug.Log("demo: stencil " + i + " at " + Window(camera, rack.stencils[i].transform.position));
            }
        }
        if (engine.FindObjectOfType<GoalDisplay>() is { } goal)
        {
            Debug.Log("demo: goal at " + Window(camera, goal.transform.position));
        }
    }

    private string Window(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        var w = engine.Screen.ToWindow(new Vector2(s.X, s.Y));
        return string.Create(CultureInfo.InvariantCulture, $"{w.X:0},{w.Y:0}");
    }

    /// <summary>
    /// The next move: the solution's own while play has followed it. When the game made moves of its own (the
    /// stencils coming off after each dip), or <paramref name="readTheEgg"/> asks for it, the egg is read instead: a stencil the solution does not want on before
    /// its next dip comes off, one it wants goes on, and then that dip.
    /// </summary>
    internal static Move? NextMove(LevelController level, Level data, bool readTheEgg)
    {
        var made = level.movesMade;
        var solution = data.Solution;
        bool followed = !readTheEgg && made.Count <= solution.Count;
        for (int i = 0; followed && i < made.Count; i++)
        {
            followed = made[i] == solution[i];
        }
        if (followed)
        {
            return made.Count < solution.Count ? solution[made.Count] : null;
        }
        if (level.stencilManager?.stencils is not { } rack)
        {
            return null;
        }
        int dipsDone = made.Count(m => m.moveType == MoveType.Paint);
        var on = new List<int>();
        List<int>? wanted = null;
        Move? dip = null;
        int dips = 0;
        foreach (var m in solution)
        {
            if (m.moveType == MoveType.Paint)
            {
                if (dips++ == dipsDone)
                {
                    (wanted, dip) = ([.. on], m);
                    break;
                }
            }
            else if (!on.Remove(m.moveNumber))
            {
                on.Add(m.moveNumber);
            }
        }
        wanted ??= on;
        for (int i = 0; i < rack.Count; i++)
        {
            if (rack[i].IsStencilApplied && !wanted.Contains(i))
            {
                return new Move(MoveType.Stencil, i);
            }
        }
        foreach (var i in wanted)
        {
            if ((uint)i < (uint)rack.Count && !rack[i].IsStencilApplied)
            {
                return new Move(MoveType.Stencil, i);
            }
        }
        return dip;
    }

    private static Vector3? PieceOf(LevelController level, Move move)
    {
        if (move.moveType == MoveType.Paint)
        {
            return (uint)move.moveNumber < (uint)level.paintBuckets.Count
                ? level.paintBuckets[move.moveNumber].transform.position + new Vector3(0, 0.6f, 0)
                : null;
        }
        var rack = level.stencilManager?.stencils;
        return rack is not null && (uint)move.moveNumber < (uint)rack.Count ? rack[move.moveNumber].transform.position : null;
    }
}
