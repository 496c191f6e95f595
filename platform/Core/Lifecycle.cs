/*
 * Moves components from Awake to OnDestroy and keeps the list that the update passes walk. An
 * object that turns active, or a component added to an active one, goes through Wake, which calls
 * Awake and OnEnable, takes a tick slot and queues Start. RunStarts must run before RunUpdates
 * reaches a component, since unstarted ones are skipped. Destroys are marked at once, carried out
 * by FlushDestroys, and leave null holes in the tick list that Compact closes. Build holds new
 * objects dormant until the outermost build returns.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace DipDye.Platform;

/// <summary>
/// Calls components in the engine's order and keeps the lists the frame loop walks.
/// Exceptions thrown by game code are logged and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    // What the tick check looks up on a component's type; the type's annotation keeps them in a trimmed build.
    internal const DynamicallyAccessedMemberTypes TickMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>
    /// Shared by all instances, so the reflection result for a component type is reused after its
    /// first lookup.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> TickKinds = new();

    private readonly Engine _engine;
    /// <summary>
    /// An entry's index equals its component's updateSlot; destroyed components leave null here
    /// until Compact.
    /// </summary>
    private readonly List<Component> _ticking = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<GameObject> _pendingDestroy = [];
    private readonly List<Component> _pendingComponentDestroy = [];
    /// <summary>
    /// Held objects in creation order. Nested builds share the list, and each remembers where its
    /// own part begins.
    /// </summary>
    private readonly List<GameObject> _built = [];
    private int _buildDepth;
    private int _holes;

    public Lifecycle(Engine engine) => _engine = engine;

    public bool IsBuilding => _buildDepth > 0;

    public int TickingCount => _ticking.Count - _holes;

    internal void OnObjectCreated(GameObject go)
    {
        // While held, an object fails CanBeActive, so RefreshActive cannot wake it.
        if (_buildDepth > 0)
        {
            go.held = true;
            _built.Add(go);
        }
    }

    /// <summary>Runs <paramref name="build"/> with lifecycle calls held back, then wakes everything it made, parents first.</summary>
    public T Build<T>(Func<T> build)
    {
        // Marks off this build's objects: if an outer build made 3 and this one fails after 2
        // more, only entries 3 and 4 are removed and destroyed.
        int mark = _built.Count;
        _buildDepth++;
        T result;
        try
        {
            result = build();
        }
        catch
        {
            // A factory that fails leaves no half-built objects behind; they never woke, so nothing is called.
            var partial = _built.GetRange(mark, _built.Count - mark);
            _built.RemoveRange(mark, partial.Count);
            foreach (var go in partial)
            {
                go.held = false;
                DestroyNow(go);
            }
            throw;
        }
        finally
        {
            _buildDepth--;
        }
        if (_buildDepth == 0)
        {
            Release();
        }
        return result;
    }

    /// <summary>
    /// Returning 0 makes the lambda a Func, which binds to the generic overload; without it this
    /// method would call itself.
    /// </summary>
    public void Build(Action build) => Build(() => { build(); return 0; });

    private void Release()
    {
        // Copied and cleared first, because an Awake run below may start a build of its own that
        // fills the list again.
        var made = _built.ToArray();
        _built.Clear();
        // All holds are lifted before the first wake, so a parent's activation can take its whole
        // branch along.
        foreach (var go in made)
        {
            go.held = false;
        }
        foreach (var go in made)
        {
            if (go.transform.parent is null || !go.transform.parent.gameObject.held)
            {
                // A child listed before its parent finds it inactive and stays asleep until the
                // parent's turn wakes both; one listed after it is already active, and the call
                // returns at once.
                go.RefreshActive();
            }
        }
    }

    public void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }
        Wake(c);
    }

    public void OnActivated(GameObject go)
    {
        foreach (var c in go.ComponentList.ToArray())
        {
            // An earlier Awake or OnEnable may have switched the object off; the remaining
            // components wait for the next activation.
            if (!go.activeInHierarchy)
            {
                return;
            }
            Wake(c);
        }
    }

    private void Wake(Component c)
    {
        if (c.isDestroyed)
        {
            return;
        }
        if (!c.awoken)
        {
            // Set before the call, so a nested Wake cannot run Awake twice. Awake does not depend
            // on the component being enabled; OnEnable below does.
            c.awoken = true;
            Register(c);
            Invoke(c, static x => x.Awake(), "Awake");
        }
        if (!c.onEnableCalled && c.isActiveAndEnabled)
        {
            c.onEnableCalled = true;
            Invoke(c, static x => x.OnEnable(), "OnEnable");
            if (!c.started)
            {
                // Disabling and re-enabling before Start queues the component twice; RunStarts
                // skips the second entry.
                _pendingStart.Add(c);
            }
        }
    }

    public void OnDeactivated(GameObject go)
    {
        _engine.Routines.StopOwnedBy(go);
        foreach (var c in go.ComponentList.ToArray())
        {
            Sleep(c);
        }
    }

    private void Sleep(Component c)
    {
        // Pairs each OnDisable with an earlier OnEnable.
        if (c.onEnableCalled)
        {
            c.onEnableCalled = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    public void OnEnabledChanged(Component c)
    {
        if (!c.gameObject.activeInHierarchy || !c.awoken)
        {
            return;
        }
        if (c.enabled)
        {
            Wake(c);
        }
        else
        {
            Sleep(c);
        }
    }

    private void Register(Component c)
    {
        var type = c.GetType();
        if (!TickKinds.TryGetValue(type, out var kinds))
        {
            kinds = TickKinds.GetOrAdd(type, (Overrides(type, "Update"), Overrides(type, "LateUpdate")));
        }
        // One list serves both passes, so a type that overrides only Update also gets the base
        // LateUpdate call.
        if (kinds.Update || kinds.Late)
        {
            c.updateSlot = _ticking.Count;
            _ticking.Add(c);
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(TickMethods)] Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
            ?.DeclaringType != typeof(Component);

    public void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        // Starts may enable more components; those start next frame.
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.started || c.isDestroyed)
            {
                continue;
            }
            // Dropped from the queue but still unstarted, so the Wake that next enables it queues
            // it again.
            if (!c.isActiveAndEnabled)
            {
                continue;
            }
            c.started = true;
            Invoke(c, static x => x.Start(), "Start");
        }
    }

    public void RunUpdates(bool late)
    {
        // Fixed up front, so components registered during the pass wait. FlushDestroys must not
        // run inside this loop, as Compact would shift entries under the index.
        int count = _ticking.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _ticking[i];
            if (c is null || !c.started || !c.isActiveAndEnabled)
            {
                continue;
            }
            if (late)
            {
                Invoke(c, static x => x.LateUpdate(), "LateUpdate");
            }
            else
            {
                Invoke(c, static x => x.Update(), "Update");
            }
        }
    }

    public void QueueDestroy(GameObject go)
    {
        if (go.isDestroyed)
        {
            return;
        }
        MarkDestroyed(go);
        _pendingDestroy.Add(go);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.isDestroyed = true;
        foreach (var child in go.transform.ChildList)
        {
            MarkDestroyed(child.gameObject);
        }
    }

    public void QueueDestroy(Component c)
    {
        if (c.isDestroyed)
        {
            return;
        }
        c.isDestroyed = true;
        _pendingComponentDestroy.Add(c);
    }

    public bool HasPendingDestroys => _pendingDestroy.Count > 0 || _pendingComponentDestroy.Count > 0;

    public void FlushDestroys()
    {
        // OnDisable and OnDestroy handlers may queue further destroys, so this repeats until both
        // queues are empty.
        while (HasPendingDestroys)
        {
            var comps = _pendingComponentDestroy.ToArray();
            _pendingComponentDestroy.Clear();
            foreach (var c in comps)
            {
                DestroyComponentNow(c);
            }
            var objects = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var go in objects)
            {
                DestroyNow(go);
            }
        }
        Compact();
    }

    private void DestroyComponentNow(Component c)
    {
        // The object was already torn down, and that called OnDestroy for its components.
        if (c.gameObject.isDead)
        {
            return;
        }
        Sleep(c);
        if (c.awoken)
        {
            Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        }
        _engine.Routines.StopAll(c);
        Unregister(c);
        c.gameObject.RemoveComponent(c);
    }

    public void DestroyNow(GameObject go)
    {
        if (go.isDead)
        {
            return;
        }
        MarkDestroyed(go);
        var wasActive = go.activeInHierarchy;
        // Disable the whole branch first, then tear it down leaves first.
        if (wasActive)
        {
            // Being briefly dead makes RefreshActive switch the branch off and send OnDisable; the
            // flag is then reset, so it stays false until TearDown has called the OnDestroy
            // handlers.
            go.isDead = true;
            go.RefreshActive();
            go.isDead = false;
        }
        TearDown(go);
        go.transform.DetachRaw();
        go.scene.roots.Remove(go);
    }

    private void TearDown(GameObject go)
    {
        foreach (var child in go.transform.children.ToArray())
        {
            TearDown(child.gameObject);
        }
        _engine.Routines.StopOwnedBy(go);
        foreach (var c in go.ComponentList.ToArray())
        {
            c.isDestroyed = true;
            if (c.awoken)
            {
                Invoke(c, static x => x.OnDestroy(), "OnDestroy");
            }
            Unregister(c);
        }
        go.isDead = true;
    }

    private void Unregister(Component c)
    {
        // The identity check keeps a component without an entry from clearing another's slot.
        // Nulling instead of removing keeps the other indexes valid during a pass.
        if (c.updateSlot >= 0 && c.updateSlot < _ticking.Count && _ticking[c.updateSlot] == c)
        {
            _ticking[c.updateSlot] = null!;
            _holes++;
        }
        c.updateSlot = -1;
    }

    private void Compact()
    {
        // Compacts at 64 holes or once a quarter of the list is empty: 10 holes in 100 entries
        // stay, 25 in 100 or 64 in 1000 are closed. Order is kept.
        if (_holes < 64 && _holes * 4 < _ticking.Count)
        {
            return;
        }
        int w = 0;
        for (int r = 0; r < _ticking.Count; r++)
        {
            var c = _ticking[r];
            if (c is null)
            {
                continue;
            }
            c.updateSlot = w;
            _ticking[w++] = c;
        }
        _ticking.RemoveRange(w, _ticking.Count - w);
        _holes = 0;
    }

    public void Broadcast(Action<Component> call, string what)
    {
        foreach (var c in _engine.AllObjects().SelectMany(o => o.ComponentList).ToArray())
        {
            // Tested just before each call, since an earlier handler may have destroyed this
            // component. Disabled components are called too.
            if (c is { awoken: true, isDestroyed: false })
            {
                Invoke(c, call, what);
            }
        }
    }

    /// <summary>
    /// Callers set their state flags beforehand, so a component whose Awake or Start throws is not
    /// retried and still goes on to the later calls.
    /// </summary>
    private void Invoke(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            _engine.Console.LogException(ex, $"{c.GetType().Name}.{what} on '{c.gameObject.name}'");
        }
    }
}
