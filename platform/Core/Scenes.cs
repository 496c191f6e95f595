namespace DipDye.Platform;

/// <summary>The scene table: builders registered by index, one active scene, and the persistent scene.</summary>
public sealed class Scenes
{
    private readonly Engine _engine;
    private readonly Dictionary<int, (string Name, Action<Engine> Build)> _table = [];
    private int? _pendingLoad;

    internal Scenes(Engine engine)
    {
        _engine = engine;
        persistent = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        activeScene = new Scene("Untitled", -1) { isLoaded = true };
    }

    public Scene activeScene { get; private set; }

    public Scene persistent { get; }

    /// <summary>Raised after a scene has been built, with its index.</summary>
    public event Action<Scene>? sceneLoaded;

    internal Scene ActiveSceneForNewObjects => activeScene;

    public int sceneCountInBuildSettings => _table.Count;

    /// <summary>True from a <see cref="LoadScene(int)"/> until the load happens at the end of the frame.</summary>
    public bool isLoadPending => _pendingLoad is not null;

    public Scenes Register(int buildIndex, string name, Action<Engine> build)
    {
        _table[buildIndex] = (name, build);
        return this;
    }

    /// <summary>Asks for a scene load; it happens at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_table.ContainsKey(buildIndex))
        {
            _engine.Console.LogError($"Scene with build index {buildIndex} is not registered.");
            return;
        }
        _pendingLoad = buildIndex;
    }

    public void LoadScene(string name)
    {
        foreach (var (index, entry) in _table)
        {
            if (entry.Name == name)
            {
                LoadScene(index);
                return;
            }
        }
        _engine.Console.LogError($"Scene '{name}' is not registered.");
    }

    /// <summary>Loads a scene right away; used by hosts for the first scene.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        _pendingLoad = buildIndex;
        ProcessPendingLoad();
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root.scene == persistent)
        {
            return;
        }
        root.scene.roots.Remove(root);
        persistent.roots.Add(root);
        root.SetSceneRecursive(persistent);
    }

    internal bool ProcessPendingLoad()
    {
        if (_pendingLoad is not int index)
        {
            return false;
        }
        _pendingLoad = null;
        Load(index);
        return true;
    }

    // Apart from the check above: the build closure below would otherwise be allocated on every call, load or not.
    private void Load(int index)
    {
        _engine.FrameStats?.MarkLoading();
        var old = activeScene;
        foreach (var root in old.roots.ToArray())
        {
            _engine.DestroyImmediateInternal(root);
        }
        old.roots.Clear();
        old.isLoaded = false;
        var (name, build) = _table[index];
        var scene = new Scene(name, index);
        activeScene = scene;
        try
        {
            _engine.Lifecycle.Build(() =>
            {
                build(_engine);
                scene.isLoaded = true;
            });
        }
        catch (Exception ex)
        {
            // The scene stays empty but loaded, so the frame loop and later loads go on.
            scene.isLoaded = true;
            _engine.Console.LogException(ex, $"building scene '{name}'");
        }
        sceneLoaded?.Invoke(scene);
    }
}
