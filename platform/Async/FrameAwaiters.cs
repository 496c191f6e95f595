/*
 * Turns frame-loop conditions into tasks. Every wait goes through Until, which stores a Waiter
 * holding its condition, token and starting frame. Engine.RunFrame calls Tick once a frame, after
 * Update and the routines and before tweens and LateUpdate, and Tick settles the waiters that are
 * cancelled, failed or done.
 */
namespace DipDye.Platform;

/// <summary>
/// Awaitable waits measured by the frame loop. Each returns a task completed on the main thread,
/// so code after <c>await</c> runs inside the frame, like a timed routine.
/// </summary>
public sealed class FrameAwaiters
{
    private readonly Engine _engine;
    private readonly List<Waiter> _waiters = [];
    private readonly List<Waiter> _buffer = [];

    internal FrameAwaiters(Engine engine) => _engine = engine;

    private sealed class Waiter(Func<bool> done, TaskCompletionSource tcs, CancellationToken token, int frame)
    {
        public Func<bool> Done { get; } = done;

        public TaskCompletionSource Tcs { get; } = tcs;

        public CancellationToken Token { get; } = token;

        public int Frame { get; } = frame;
    }

    public Task NextFrame(CancellationToken token = default) => Until(static () => true, token);

    public Task Seconds(float seconds, CancellationToken token = default)
    {
        // The deadline is fixed at the call; zero or negative seconds still wait for a later
        // frame.
        double at = _engine.Time.timeAsDouble + seconds;
        return Until(() => _engine.Time.timeAsDouble >= at - GameTime.WaitTolerance, token);
    }

    public Task RealSeconds(float seconds, CancellationToken token = default)
    {
        double at = _engine.Time.realtimeAsDouble + seconds;
        return Until(() => _engine.Time.realtimeAsDouble >= at - GameTime.WaitTolerance, token);
    }

    /// <summary>Completes in the first later frame where <paramref name="condition"/> holds.</summary>
    public Task Until(Func<bool> condition, CancellationToken token = default)
    {
        // Without RunContinuationsAsynchronously, awaiting code can run inside the TrySet calls in
        // Tick.
        var tcs = new TaskCompletionSource(TaskCreationOptions.None);
        _waiters.Add(new Waiter(condition, tcs, token, _engine.Time.frameCount));
        return tcs.Task;
    }

    internal void Tick()
    {
        if (_waiters.Count == 0)
        {
            return;
        }
        _buffer.Clear();
        // Resumed code may call Until and grow _waiters mid-loop, so the loop walks a copy; new
        // waiters are first seen next Tick.
        _buffer.AddRange(_waiters);
        int frame = _engine.Time.frameCount;
        var previous = SynchronizationContext.Current;
        // Awaits that captured this context resume inline only while it is current; otherwise they
        // would be posted and wait for a Pump.
        SynchronizationContext.SetSynchronizationContext(_engine.MainThread);
        try
        {
            foreach (var w in _buffer)
            {
                // Cancellation is noticed only here, and wins over a condition that already holds.
                if (w.Token.IsCancellationRequested)
                {
                    _waiters.Remove(w);
                    w.Tcs.TrySetCanceled(w.Token);
                    continue;
                }
                bool done;
                try
                {
                    // A wait begun in Update of frame 10 is skipped by that frame's Tick and first
                    // tested in frame 11.
                    done = w.Frame != frame && w.Done();
                }
                catch (Exception ex)
                {
                    // A throwing condition faults its own task; the remaining waiters still get
                    // their turn.
                    _waiters.Remove(w);
                    w.Tcs.TrySetException(ex);
                    continue;
                }
                if (done)
                {
                    _waiters.Remove(w);
                    w.Tcs.TrySetResult();
                }
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
