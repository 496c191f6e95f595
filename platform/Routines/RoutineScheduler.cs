using System.Collections;

namespace DipDye.Platform;

/// <summary>Steps every timed routine once per frame after Update, and the end-of-frame ones after drawing.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _running = [];
    private readonly List<Routine> _buffer = [];

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    /// <summary>Starts a routine; the first step runs before this returns.</summary>
    public Routine Start(IEnumerator? body, object? owner = null)
    {
        if (body is null)
        {
            _engine.Console.LogError($"A null routine was started by {owner ?? "the engine"}; nothing runs.");
            var empty = new Routine(this, Enumerable.Empty<object>().GetEnumerator(), owner);
            empty.Stop();
            return empty;
        }
        var r = new Routine(this, body, owner);
        if (owner is Component c && (c.isDestroyed || !c.gameObject.activeInHierarchy))
        {
            _engine.Console.LogWarning($"Routine couldn't be started because the game object '{c.gameObject.name}' is inactive!");
            r.Stop();
            return r;
        }
        _running.Add(r);
        r.Step(_engine);
        return r;
    }

    public void StopAll(object owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (i < _running.Count && ReferenceEquals(_running[i].Owner, owner))
            {
                _running[i].Stop();
            }
        }
    }

    internal void StopOwnedBy(GameObject go)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (i < _running.Count && _running[i].Owner is Component c && c.gameObject == go)
            {
                _running[i].Stop();
            }
        }
    }

    internal void OnStopped(Routine r) => _running.Remove(r);

    // Destroy waits for the frame's end, but the owner's routines must not act in the meantime.
    private static bool OwnerIsGoing(Routine r) => r.Owner is Component c && (c.isDestroyed || c.gameObject.isDestroyed);

    /// <summary>Resumes the routines whose wait is over; a routine resumes at most once a frame.</summary>
    internal void Tick(bool endOfFrame)
    {
        _buffer.Clear();
        _buffer.AddRange(_running);
        int frame = _engine.Time.frameCount;
        foreach (var r in _buffer)
        {
            if (!r.IsRunning || r.resumeAtEndOfFrame != endOfFrame || OwnerIsGoing(r))
            {
                continue;
            }
            if (!endOfFrame && (r.lastStepFrame == frame || !r.IsSatisfied(_engine)))
            {
                continue;
            }
            r.waitingOn = null;
            r.resumeAtEndOfFrame = false;
            r.Step(_engine);
        }
        _buffer.Clear();
    }
}
