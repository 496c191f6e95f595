namespace DipDye.Platform;

/// <summary>A named scene object: a transform, an active flag, children and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal GameObject(Engine engine, string name)
    {
        this.engine = engine;
        this.name = name;
        transform = new Transform(this);
        id = engine.NextObjectId();
        scene = engine.Scenes.ActiveSceneForNewObjects;
    }

    public Engine engine { get; }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31 used by ray-cast masks.</summary>
    public int layer { get; set; }

    public Transform transform { get; }

    public long id { get; }

    /// <summary>The scene this object belongs to; objects that survive loads belong to the persistent scene.</summary>
    public Scene scene { get; internal set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>True once Destroy was asked for; the object goes away at the end of the frame.</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>True once the object and its components are really gone.</summary>
    public bool isDead { get; internal set; }

    public IReadOnlyList<Component> components => _components;

    // Objects built by a template stay dormant until the whole template is assembled.
    internal bool held;

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component and lets <paramref name="configure"/> set its fields before Awake runs.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        if (!Attach(c))
        {
            return c;
        }
        configure?.Invoke(c);
        engine.Lifecycle.OnComponentAdded(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        if (Attach(c))
        {
            engine.Lifecycle.OnComponentAdded(c);
        }
        return c;
    }

    /// <summary>Binds the component here; on a dead object it stays a destroyed, never-called orphan.</summary>
    private bool Attach(Component c)
    {
        c.Bind(this);
        if (isDead)
        {
            engine.Console.LogError($"Cannot add {c.GetType().Name} to destroyed object '{name}'.");
            c.isDestroyed = true;
            return false;
        }
        _components.Add(c);
        return true;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.isDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.isDestroyed).OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>Components of type T on this object and its descendants, depth first.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !held)
        {
            yield break;
        }
        foreach (var c in GetComponents<T>())
        {
            yield return c;
        }
        foreach (var child in transform.children.ToArray())
        {
            if (!includeInactive && !child.gameObject.activeSelf)
            {
                continue;
            }
            foreach (var c in child.gameObject.GetComponentsInChildren<T>(includeInactive))
            {
                yield return c;
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with what <see cref="GetComponentsInChildren{T}(bool)"/> yields,
    /// without an enumerator per object: for a check that runs every few frames.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        AddComponentsInChildren(results, includeInactive);
    }

    private void AddComponentsInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !held)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (!c.isDestroyed && c is T t)
            {
                results.Add(t);
            }
        }
        foreach (var child in transform.ChildList)
        {
            child.gameObject.AddComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool shouldBe = CanBeActive && (transform.parent?.gameObject._activeInHierarchy ?? scene.isLoaded);
        if (shouldBe == _activeInHierarchy)
        {
            return;
        }
        if (shouldBe)
        {
            // The whole branch is active before any Awake, so a parent's Awake finds its children;
            // then wake parent first, since a child's Awake may look up its parent's components.
            var woken = new List<GameObject>();
            MarkActive(woken);
            foreach (var go in woken)
            {
                // An earlier Awake may have switched this one off again.
                if (go._activeInHierarchy)
                {
                    engine.Lifecycle.OnActivated(go);
                }
            }
        }
        else
        {
            _activeInHierarchy = false;
            foreach (var child in transform.children.ToArray())
            {
                child.gameObject.RefreshActive();
            }
            engine.Lifecycle.OnDeactivated(this);
        }
    }

    private bool CanBeActive => _activeSelf && !isDead && !held;

    private void MarkActive(List<GameObject> woken)
    {
        _activeInHierarchy = true;
        woken.Add(this);
        foreach (var child in transform.ChildList)
        {
            var go = child.gameObject;
            if (go.CanBeActive && !go._activeInHierarchy)
            {
                go.MarkActive(woken);
            }
        }
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        if (oldParent is null)
        {
            scene.roots.Remove(this);
        }
        if (transform.parent is { } p)
        {
            SetSceneRecursive(p.gameObject.scene);
        }
        else
        {
            scene.roots.Add(this);
        }
        RefreshActive();
    }

    internal void SetSceneRecursive(Scene s)
    {
        scene = s;
        foreach (var child in transform.ChildList)
        {
            child.gameObject.SetSceneRecursive(s);
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal List<Component> ComponentList => _components;

    public override string ToString() => name;
}
