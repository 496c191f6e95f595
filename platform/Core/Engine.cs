namespace DipDye.Platform;

/// <summary>
/// One running game: the scene table, the frame loop and the facilities components reach through
/// <see cref="Component.engine"/>. A host (the window or the headless runner) calls <see cref="Step"/>
/// once per frame. Nothing here is static, so tests can run many engines side by side.
/// </summary>
public sealed class Engine
{
    private long _nextId;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Time = new GameTime();
        Screen = new Screen(Options.ScreenWidth, Options.ScreenHeight);
        Console = new EngineConsole(this);
        Scenes = new Scenes(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Timing = new TimingRoutines(this);
        MainThread = new MainThreadContext(this);
        Async = new FrameAwaiters(this);
        Templates = new Templates(this);
        Tweens = new TweenRunner(this);
        Input = new InputState(this);
        Physics = new Physics(this);
        Resources = new ResourceLoader(this, Options.ResourcesRoot);
        Application = new ApplicationFacts(this, Options);
        Jobs = new JobRunner { console = Console };
        UI = new CanvasSystem(this);
        Sound = new SoundService(this);
    }

    public EngineOptions Options { get; }

    public GameTime Time { get; }

    /// <summary>The drawing size in pixels; starts at the options' size, the window host resizes it.</summary>
    public Screen Screen { get; }

    public EngineConsole Console { get; }

    public Scenes Scenes { get; }

    internal Lifecycle Lifecycle { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>The second routine scheduler: iterators yielding seconds to wait, grouped by tag.</summary>
    public TimingRoutines Timing { get; }

    /// <summary>The synchronisation context of the frame loop: <c>await</c> continues on the main thread.</summary>
    public MainThreadContext MainThread { get; }

    /// <summary>Awaitable waits on game and real time.</summary>
    public FrameAwaiters Async { get; }

    public Templates Templates { get; }

    public TweenRunner Tweens { get; }

    public InputState Input { get; }

    public Physics Physics { get; }

    public ResourceLoader Resources { get; }

    public ApplicationFacts Application { get; }

    public JobRunner Jobs { get; }

    /// <summary>The canvases: layout, draw list and tap routing.</summary>
    public CanvasSystem UI { get; }

    /// <summary>Effects and music; silent and recording until the host brings speakers.</summary>
    public SoundService Sound { get; }

    /// <summary>Frame times and allocations of the run, when asked for (--frame-stats); hosts and loads report to it.</summary>
    public FrameStats? FrameStats { get; set; }

    /// <summary>Screenshot requests the window host fulfils at the end of a frame.</summary>
    public Screenshots Screenshots { get; } = new();

    /// <summary>The plain preferences store (the host opens the durable one).</summary>
    public IPreferenceStore Prefs { get; set; } = new MemoryPreferenceStore();

    /// <summary>The obscured preferences store: values kept enciphered by the store itself.</summary>
    public IPreferenceStore ObscuredPrefs { get; set; } = new MemoryPreferenceStore();

    /// <summary>Raised after LateUpdate, when the frame's scene is final; hosts draw here.</summary>
    public event Action? FrameReady;

    /// <summary>Raised once when the application quits, after every OnApplicationQuit.</summary>
    public event Action? Quitting;

    public bool QuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    internal long NextObjectId() => ++_nextId;

    /// <summary>Creates an empty object in the active scene (or under <paramref name="parent"/>).</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        Lifecycle.OnObjectCreated(go);
        go.scene.roots.Add(go);
        if (parent is null)
        {
            go.RefreshActive();
        }
        else
        {
            go.transform.SetParent(parent, worldPositionStays: false);
        }
        return go;
    }

    /// <summary>Builds an object from a registered template and puts it under <paramref name="parent"/>; Awake runs once it is whole.</summary>
    public GameObject? Instantiate(string template, Transform? parent = null) => Templates.Instantiate(template, parent);

    public GameObject Instantiate(Template template, Transform? parent = null) => Templates.Instantiate(template, parent);

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is not null && !go.isDead)
        {
            Lifecycle.QueueDestroy(go);
        }
    }

    public void Destroy(Component? c)
    {
        if (c is not null && !c.isDestroyed)
        {
            Lifecycle.QueueDestroy(c);
        }
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(GameObject? go, float delay)
    {
        if (go is null)
        {
            return;
        }
        Routines.Start(DestroyLater(go, delay));
    }

    private System.Collections.IEnumerator DestroyLater(GameObject go, float delay)
    {
        yield return new WaitForSeconds(delay);
        Destroy(go);
    }

    internal void DestroyImmediateInternal(GameObject go) => Lifecycle.DestroyNow(go);

    public void DontDestroyOnLoad(GameObject go) => Scenes.DontDestroyOnLoad(go);

    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in new[] { Scenes.activeScene, Scenes.persistent })
        {
            foreach (var root in scene.roots.ToArray())
            {
                foreach (var go in Walk(root))
                {
                    yield return go;
                }
            }
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject go)
    {
        if (go.isDead)
        {
            yield break;
        }
        yield return go;
        foreach (var child in go.transform.children.ToArray())
        {
            foreach (var x in Walk(child.gameObject))
            {
                yield return x;
            }
        }
    }

    // The searches below walk the tree directly: they run every frame in game code, and no game code runs
    // during the walk, so no snapshots are needed.
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FirstObjectOfType<T>(includeInactive, null);

    /// <summary>The first <typeparamref name="T"/> in search order for which <paramref name="match"/> holds.</summary>
    internal T? FirstObjectOfType<T>(bool includeInactive, Func<T, bool>? match) where T : class
    {
        foreach (var scene in SearchedScenes())
        {
            foreach (var root in scene.roots)
            {
                if (FirstIn(root, includeInactive, match) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static T? FirstIn<T>(GameObject go, bool includeInactive, Func<T, bool>? match) where T : class
    {
        if (go.isDead)
        {
            return null;
        }
        if (!go.isDestroyed && (includeInactive || go.activeInHierarchy))
        {
            foreach (var c in go.ComponentList)
            {
                if (c is T t && !c.isDestroyed && (includeInactive || c.enabled) && (match is null || match(t)))
                {
                    return t;
                }
            }
        }
        foreach (var child in go.transform.ChildList)
        {
            if (FirstIn(child.gameObject, includeInactive, match) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects())
        {
            if (go.isDestroyed || (!includeInactive && !go.activeInHierarchy))
            {
                continue;
            }
            foreach (var c in go.ComponentList)
            {
                if (c is T t && !c.isDestroyed && (includeInactive || c.enabled))
                {
                    yield return t;
                }
            }
        }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what <see cref="FindObjectsOfType{T}"/> yields, allocating nothing.</summary>
    internal void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var scene in SearchedScenes())
        {
            foreach (var root in scene.roots)
            {
                CollectIn(root, results, includeInactive);
            }
        }
    }

    private static void CollectIn<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        if (go.isDead)
        {
            return;
        }
        if (!includeInactive && (go.isDestroyed || !go.activeInHierarchy))
        {
            // Below an inactive or destroyed object everything is inactive or destroyed too: a hidden screen costs one check.
            return;
        }
        if (!go.isDestroyed)
        {
            foreach (var c in go.ComponentList)
            {
                if (c is T t && !c.isDestroyed && (includeInactive || c.enabled))
                {
                    results.Add(t);
                }
            }
        }
        foreach (var child in go.transform.ChildList)
        {
            CollectIn(child.gameObject, results, includeInactive);
        }
    }

    public GameObject? Find(string name)
    {
        foreach (var scene in SearchedScenes())
        {
            foreach (var root in scene.roots)
            {
                if (FindIn(root, name) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (go.isDead)
        {
            return null;
        }
        if (go.activeInHierarchy && !go.isDestroyed && go.name == name)
        {
            return go;
        }
        foreach (var child in go.transform.ChildList)
        {
            if (FindIn(child.gameObject, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private SearchedScenePair SearchedScenes() => new(Scenes.activeScene, Scenes.persistent);

    /// <summary>Runs one frame: game code, routines, tweens, drawing, end-of-frame work, destroys and scene loads.</summary>
    public void Step(double realDeltaSeconds)
    {
        // Every await inside the frame captures the frame loop, even when the host never installed it;
        // otherwise continuations would drift onto pool threads.
        var previous = SynchronizationContext.Current;
        MainThread.AdoptCurrentThread();
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            RunFrame(realDeltaSeconds);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void RunFrame(double realDeltaSeconds)
    {
        Time.Advance(realDeltaSeconds);
        Input.BeginFrame();
        MainThread.Pump();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates(late: false);
        Routines.Tick(endOfFrame: false);
        Timing.Tick();
        Async.Tick();
        Tweens.Update(Time.deltaTime, Time.unscaledDeltaTime);
        Sound.Update();
        Lifecycle.RunUpdates(late: true);
        Lifecycle.FlushDestroys();
        FrameReady?.Invoke();
        Routines.Tick(endOfFrame: true);
        Lifecycle.FlushDestroys();
        Scenes.ProcessPendingLoad();
        Input.EndFrame();
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }
        IsPaused = paused;
        Sound.SetPaused(paused);
        Lifecycle.Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Called by the host once, as the application ends: OnApplicationQuit everywhere, then stores flush.</summary>
    public void Shutdown()
    {
        Lifecycle.Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit");
        Quitting?.Invoke();
        MainThread.Pump();
        Sound.Shutdown();
    }
}
