namespace DipDye.Platform;

/// <summary>A parallel-for job over index ranges; <see cref="Execute"/> runs one batch.</summary>
public interface IJobParallelFor
{
    void Execute(int startIndex, int count);
}

/// <summary>A scheduled job. Complete() runs what the workers have not taken yet and waits for the rest.</summary>
public readonly struct JobHandle
{
    private readonly ScheduledJob? _job;
    private readonly int _generation;
    private readonly Exception? _failure;
    private readonly EngineConsole? _console;

    internal JobHandle(ScheduledJob job, int generation, EngineConsole? console)
    {
        _job = job;
        _generation = generation;
        _console = console;
    }

    internal JobHandle(Exception failure, EngineConsole? console)
    {
        _failure = failure;
        _console = console;
    }

    public bool IsCompleted => _job?.IsDone(_generation) ?? true;

    /// <summary>Waits for every batch. A batch that threw is logged; the job's data is then only partly written.</summary>
    public void Complete()
    {
        var failure = _failure ?? _job?.Complete(_generation);
        if (failure is null)
        {
            return;
        }
        if (_console is null)
        {
            throw new AggregateException(failure);
        }
        _console.LogException(failure, "parallel job");
    }
}

/// <summary>
/// Runs parallel-for jobs on the thread pool, the main thread taking batches too. The game schedules and
/// completes them within one frame, so the data they touch is never shared with the main thread while they
/// run. Scheduling allocates nothing once a job of each kind has run: the bookkeeping is reused.
/// </summary>
public sealed class JobRunner
{
    private readonly Stack<ScheduledJob> _idle = new();

    public int WorkerCount { get; init; } = Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>Where failing jobs are reported; without one, Complete rethrows.</summary>
    internal EngineConsole? console { get; init; }

    public JobHandle Schedule<T>(T job, int length, int batchSize) where T : IJobParallelFor
    {
        if (length <= 0)
        {
            return default;
        }
        batchSize = Math.Max(1, batchSize);
        int batches = (length + batchSize - 1) / batchSize;
        if (batches == 1)
        {
            // One batch is not worth a thread; run it here and keep a failure for Complete to report.
            try
            {
                job.Execute(0, length);
                return default;
            }
            catch (Exception ex)
            {
                return new JobHandle(ex, console);
            }
        }
        ScheduledJob work;
        lock (_idle)
        {
            work = _idle.Count > 0 ? _idle.Pop() : new ScheduledJob(this);
        }
        int generation = work.Start(job, length, batchSize, batches);
        // The calling thread takes batches too, so one helper fewer than batches is enough.
        work.Call(Math.Min(batches - 1, WorkerCount));
        return new JobHandle(work, generation, console);
    }

    /// <summary>Schedules and completes at once, for callers that want the answer in this frame.</summary>
    public void Run<T>(T job, int length, int batchSize) where T : IJobParallelFor =>
        Schedule(job, length, batchSize).Complete();

    internal void Recycle(ScheduledJob work)
    {
        lock (_idle)
        {
            _idle.Push(work);
        }
    }
}

/// <summary>
/// One job in flight: batches are handed out by an atomic counter to whoever asks, the pool's threads or the
/// thread that completes it. The object goes back to its runner for the next job only when the completing
/// thread and every helper called for it are done with it, so a helper never sees the fields change.
/// </summary>
internal sealed class ScheduledJob(JobRunner owner) : IThreadPoolWorkItem
{
    private readonly ManualResetEventSlim _done = new(false, spinCount: 64);
    private IJobParallelFor? _job;
    private int _length;
    private int _batchSize;
    private int _batches;
    private int _next;
    private int _finished;
    private int _users;
    private int _generation;
    private Exception? _failure;

    public int Start(IJobParallelFor job, int length, int batchSize, int batches)
    {
        _job = job;
        _length = length;
        _batchSize = batchSize;
        _batches = batches;
        _next = 0;
        _finished = 0;
        _failure = null;
        _done.Reset();
        return _generation;
    }

    public void Call(int helpers)
    {
        // The completing thread is one user, each helper another; the last to leave recycles.
        Volatile.Write(ref _users, helpers + 1);
        for (int i = 0; i < helpers; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
    }

    public bool IsDone(int generation) => generation != Volatile.Read(ref _generation) || _done.IsSet;

    void IThreadPoolWorkItem.Execute()
    {
        while (RunOneBatch())
        {
        }
        Leave();
    }

    private bool RunOneBatch()
    {
        int batch = Interlocked.Increment(ref _next) - 1;
        if (batch >= _batches)
        {
            return false;
        }
        int start = batch * _batchSize;
        try
        {
            _job!.Execute(start, Math.Min(_batchSize, _length - start));
        }
        catch (Exception ex)
        {
            Interlocked.CompareExchange(ref _failure, ex, null);
        }
        if (Interlocked.Increment(ref _finished) == _batches)
        {
            _done.Set();
        }
        return true;
    }

    /// <summary>Runs the batches nobody took yet, waits for the others and returns the first failure.</summary>
    public Exception? Complete(int generation)
    {
        if (generation != Volatile.Read(ref _generation))
        {
            return null;
        }
        while (RunOneBatch())
        {
        }
        _done.Wait();
        var failure = _failure;
        _job = null;
        Interlocked.Increment(ref _generation);
        Leave();
        return failure;
    }

    private void Leave()
    {
        if (Interlocked.Decrement(ref _users) == 0)
        {
            owner.Recycle(this);
        }
    }
}
