/*
 * Runs an iterator in steps, each going on until a yield has to wait. Step records what the
 * routine waits on, and the scheduler checks that state each frame before calling Step again.
 * Nested iterators run on a stack, so an inner one finishes before its parent continues. The
 * routine ends by running out, by Stop or by an exception, and each way removes it from the
 * scheduler and raises Finished.
 */
using System.Collections;

namespace DipDye.Platform;

/// <summary>A running timed routine: a C# iterator stepped by the frame loop. Yield it to wait for it.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, IEnumerator body, object? owner)
    {
        _scheduler = scheduler;
        _stack.Push(body);
        Owner = owner;
    }

    public object? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Raised once when the routine finishes or is stopped.</summary>
    public event Action? Finished;

    // What the routine currently waits on.
    internal object? waitingOn;
    internal double resumeAt;
    internal bool resumeAtEndOfFrame;
    /// <summary>
    /// The scheduler compares this with the current frame, so a routine stepped at its start is not
    /// stepped again by the same frame's normal tick.
    /// </summary>
    internal int lastStepFrame = -1;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        // Cleared before the callbacks, so a Stop called from a Finished handler returns at once
        // and the event is not raised twice.
        IsRunning = false;
        _stack.Clear();
        waitingOn = null;
        _scheduler.OnStopped(this);
        Finished?.Invoke();
    }

    /// <summary>Advances until the next yield that makes the routine wait. Returns false once it has ended.</summary>
    internal bool Step(Engine engine)
    {
        lastStepFrame = engine.Time.frameCount;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // An exception in a nested iterator ends the whole routine; the outer iterators do
                // not get to catch it.
                engine.Console.LogException(ex, $"routine of {Owner ?? "engine"}");
                Stop();
                return false;
            }
            // The body may have stopped its own routine during MoveNext. The stack is then empty,
            // and the Pop below would throw.
            if (!IsRunning)
            {
                return false;
            }
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    waitingOn = null;
                    return true;
                // The nested iterator takes its first step in this same call, without losing a
                // frame.
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    waitingOn = w;
                    // Measured from the current time: a wait of 0.5 yielded at 10.0 resumes at the
                    // first tick from about 10.5.
                    resumeAt = engine.Time.timeAsDouble + w.seconds;
                    return true;
                case WaitForSecondsRealtime w:
                    waitingOn = w;
                    resumeAt = engine.Time.realtimeAsDouble + w.seconds;
                    return true;
                case WaitForEndOfFrame:
                    waitingOn = null;
                    // Only this flag marks the wait: the end-of-frame tick picks routines by it
                    // and does not ask IsSatisfied.
                    resumeAtEndOfFrame = true;
                    return true;
                default:
                    waitingOn = y;
                    if (IsSatisfied(engine))
                    {
                        // Already done (a finished routine, a completed task): carry on this frame.
                        waitingOn = null;
                        continue;
                    }
                    return true;
            }
        }
        if (IsRunning)
        {
            IsRunning = false;
            _scheduler.OnStopped(this);
            Finished?.Invoke();
        }
        return false;
    }

    /// <summary>
    /// A faulted or cancelled task also counts as completed. An unrecognised yielded value never
    /// waits, so Step runs on in the same frame, unlike after a yielded null.
    /// </summary>
    internal bool IsSatisfied(Engine engine) => waitingOn switch
    {
        null => true,
        WaitForSeconds => engine.Time.timeAsDouble >= resumeAt - GameTime.WaitTolerance,
        WaitForSecondsRealtime => engine.Time.realtimeAsDouble >= resumeAt - GameTime.WaitTolerance,
        CustomYieldInstruction c => !c.keepWaiting,
        Routine r => !r.IsRunning,
        Task t => t.IsCompleted,
        _ => true,
    };
}
