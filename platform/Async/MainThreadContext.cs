using System.Collections.Concurrent;

namespace DipDye.Platform;

/// <summary>
/// The frame loop's synchronisation context. Work posted from any thread runs on the main thread
/// at the start of the next frame, before Update; so an awaited HTTP call resumes inside the game loop.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Engine _engine;
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    internal MainThreadContext(Engine engine) => _engine = engine;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int PendingCount => _queue.Count;

    /// <summary>Makes the calling thread the main thread and installs this context on it.</summary>
    public void Install()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    /// <summary>The thread that steps frames is the main thread, whoever built the engine.</summary>
    internal void AdoptCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Post(_ => { try { d(state); } finally { done.Set(); } }, null);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Queues <paramref name="action"/> for the main thread.</summary>
    public void Enqueue(Action action) => Post(static s => ((Action)s!)(), action);

    internal void Pump()
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            // Only what was queued before this frame; work posted while pumping waits for the next one.
            int n = _queue.Count;
            while (n-- > 0 && _queue.TryDequeue(out var item))
            {
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception ex)
                {
                    _engine.Console.LogException(ex, "main-thread continuation");
                }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
