/*
 * Steps float-yielding iterators frame by frame and keeps their handles in two lists. Run adds a
 * handle and steps it at once; after that, Tick steps it when its clock reaches resumeAt. Killing
 * only ends a handle through TimingHandle.End and leaves it in its list, so code that reads the
 * lists checks IsRunning. After its loop, Tick drops the ended handles and then moves in those
 * that Run put in _pending meanwhile, so _running does not grow under the loop.
 */
namespace DipDye.Platform;

/// <summary>
/// The lightweight routine scheduler: iterators that yield the seconds to wait before their next step
/// (zero or less: the next frame), grouped by tag and killed singly, by tag or all at once. A routine's
/// first step runs inside <see cref="Run"/>; later steps run once per frame at most, after the timed routines.
/// </summary>
public sealed class TimingRoutines
{
    private readonly Engine _engine;
    private readonly List<TimingHandle> _running = [];
    private readonly List<TimingHandle> _pending = [];
    private bool _ticking;

    internal TimingRoutines(Engine engine) => _engine = engine;

    internal Engine Engine => _engine;

    public int Count => CountRunning(_running) + CountRunning(_pending);

    private static int CountRunning(List<TimingHandle> list)
    {
        int n = 0;
        foreach (var h in list)
        {
            n += h.IsRunning ? 1 : 0;
        }
        return n;
    }

    /// <summary>
    /// Starts <paramref name="body"/>. With an <paramref name="owner"/> (component or game object) the
    /// routine ends quietly once the owner is destroyed.
    /// </summary>
    public TimingHandle Run(IEnumerator<float>? body, string? tag = null, object? owner = null, TimingClock clock = TimingClock.Game)
    {
        // A null body is replaced by an empty iterator, so a refused start still returns a handle,
        // already ended, instead of null.
        var handle = new TimingHandle(this, body ?? Nothing(), tag, owner, clock);
        if (body is null)
        {
            _engine.Console.LogError($"Timing routine {tag ?? "untagged"} not started: no routine given.");
            handle.End();
            return handle;
        }
        if (IsOwnerGone(owner))
        {
            _engine.Console.LogWarning($"Timing routine {tag ?? "untagged"} not started: its owner is destroyed.");
            handle.End();
            return handle;
        }
        (_ticking ? _pending : _running).Add(handle);
        // The handle is listed before its first step, so code run by that step can already find it
        // or kill it by tag.
        Step(handle);
        return handle;
    }

    private static IEnumerator<float> Nothing()
    {
        yield break;
    }

    public bool Kill(TimingHandle? handle)
    {
        if (handle is not { IsRunning: true })
        {
            return false;
        }
        handle.End();
        return true;
    }

    /// <summary>Kills every routine with this tag; returns how many.</summary>
    public int Kill(string? tag) => tag is null ? 0 : KillIn(_running, tag) + KillIn(_pending, tag);

    public int KillAll() => KillIn(_running, null) + KillIn(_pending, null);

    /// <summary>
    /// A null tag matches every running handle, which KillAll relies on; Kill(string) returns 0 for
    /// null before it gets here.
    /// </summary>
    private static int KillIn(List<TimingHandle> list, string? tag)
    {
        int killed = 0;
        // Ending a handle runs the iterator's finally blocks, which may start routines; the count
        // taken first keeps those added to this list out of the sweep.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var h = list[i];
            if (h.IsRunning && (tag is null || h.Tag == tag))
            {
                h.End();
                killed++;
            }
        }
        return killed;
    }

    public bool IsRunning(string? tag) => tag is not null && (AnyRunning(_running, tag) || AnyRunning(_pending, tag));

    private static bool AnyRunning(List<TimingHandle> list, string tag)
    {
        foreach (var h in list)
        {
            if (h.IsRunning && h.Tag == tag)
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsOwnerGone(object? owner) => owner switch
    {
        Component c => c.isDestroyed || c.gameObject.isDestroyed || c.gameObject.isDead,
        GameObject go => go.isDestroyed || go.isDead,
        _ => false,
    };

    private double Now(TimingClock clock) =>
        clock == TimingClock.Real ? _engine.Time.realtimeAsDouble : _engine.Time.timeAsDouble;

    internal void Tick()
    {
        int frame = _engine.Time.frameCount;
        _ticking = true;
        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                var h = _running[i];
                // A routine steps at most once a frame: one started by Run in frame 10 with a
                // yield of 0 is due at once but waits for frame 11.
                if (!h.IsRunning || h.lastStepFrame == frame)
                {
                    continue;
                }
                if (IsOwnerGone(h.Owner))
                {
                    h.End();
                    continue;
                }
                if (Now(h.Clock) >= h.resumeAt - 1e-9)
                {
                    Step(h);
                }
            }
        }
        finally
        {
            _ticking = false;
        }
        // Packs the survivors forward in order: with [ended, B, C], B and C move to 0 and 1, kept
        // is 2 and one entry is cut from the end.
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].IsRunning)
            {
                _running[kept++] = _running[i];
            }
        }
        _running.RemoveRange(kept, _running.Count - kept);
        _running.AddRange(_pending);
        _pending.Clear();
    }

    private void Step(TimingHandle h)
    {
        h.lastStepFrame = _engine.Time.frameCount;
        bool moved;
        try
        {
            moved = h.Body.MoveNext();
        }
        catch (Exception ex)
        {
            _engine.Console.LogException(ex, $"timing routine {h.Tag ?? "untagged"}");
            h.End();
            return;
        }
        if (!moved)
        {
            h.End();
            return;
        }
        float wait = h.Body.Current;
        // The wait counts from now, not from the previous due time: due at 1.0 but stepped at
        // 1.02, a yield of 1 gives 2.02. NaN, infinite, zero and negative waits become 0, which is
        // due at the next frame's Tick even if game time stands still.
        h.resumeAt = Now(h.Clock) + (float.IsFinite(wait) && wait > 0 ? wait : 0);
    }
}
