using System.Diagnostics;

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
/// Runs parallel-for jobs on the job workers, the calling thread taking batches too. The game schedules and
/// completes them within one frame, so the data they touch is never shared with the main thread while they
/// run. Scheduling allocates nothing once a job of each kind has run: the bookkeeping is reused.
/// </summary>
public sealed class JobRunner
{
    private readonly Stack<ScheduledJob> _idle = new();

    /// <summary>
    /// Workers one job is handed to, at most. The game's jobs are a millisecond or less of memory-bound work: three
    /// helpers already bring it to the memory's pace, and on a busy machine every further worker is one more thread to
    /// wake and wait for, which cost more than its share (the comparison step took four times as long with fourteen).
    /// </summary>
    public int WorkerCount { get; init; } = Math.Clamp(Environment.ProcessorCount - 1, 1, MostHelpersPerJob);

    public const int MostHelpersPerJob = 3;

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
        int helpers = Math.Min(Math.Min(batches - 1, WorkerCount), JobWorkers.Count);
        if (helpers <= 0)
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
        int generation = work.Start(job, length, batchSize, batches, helpers + 1);
        work.Call(helpers);
        return new JobHandle(work, generation, console);
    }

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
/// The threads every job runner shares, one fewer than the processors. Worker k always takes the same
/// share of a job (its stripe of the batches, then whatever is left): a pass and the pass after it over
/// the same texels then find them in the same core's cache instead of fetching them from another core.
/// </summary>
internal static class JobWorkers
{
    private static readonly Worker[] All = Start();

    public static int Count => All.Length;

    /// <summary>Hands participant <paramref name="participant"/> (1 and up) of <paramref name="job"/> to its worker.</summary>
    public static void Call(ScheduledJob job, int participant) => All[participant - 1].Post(job, participant);

    private static Worker[] Start()
    {
        var workers = new Worker[Math.Max(1, Environment.ProcessorCount - 1)];
        for (int i = 0; i < workers.Length; i++)
        {
            workers[i] = new Worker(i);
        }
        return workers;
    }

    private sealed class Worker
    {
        private readonly Queue<(ScheduledJob job, int participant)> _posted = new();
        private readonly SemaphoreSlim _signal = new(0);

        public Worker(int index)
        {
            var thread = new Thread(Loop) { IsBackground = true, Name = "Job worker " + index };
            thread.Start();
        }

        public void Post(ScheduledJob job, int participant)
        {
            lock (_posted)
            {
                _posted.Enqueue((job, participant));
            }
            _signal.Release();
        }

        private void Loop()
        {
            ShortTimeSlice.TryApply();
            while (true)
            {
                _signal.Wait();
                (ScheduledJob job, int participant) next;
                lock (_posted)
                {
                    next = _posted.Dequeue();
                }
                next.job.Participate(next.participant);
            }
        }
    }
}

internal sealed class ScheduledJob(JobRunner owner)
{
    private readonly ManualResetEventSlim _done = new(false, spinCount: 64);
    private IJobParallelFor? _job;
    private int _length;
    private int _batchSize;
    private int _batches;
    private int _participants;
    private int[] _claimed = [];
    private int _finished;
    private int _users;
    private int _generation;
    private Exception? _failure;

    public int Start(IJobParallelFor job, int length, int batchSize, int batches, int participants)
    {
        _job = job;
        _length = length;
        _batchSize = batchSize;
        _batches = batches;
        _participants = participants;
        if (_claimed.Length < batches)
        {
            _claimed = new int[Math.Max(batches, 2 * _claimed.Length)];
        }
        Array.Clear(_claimed, 0, batches);
        _finished = 0;
        _failure = null;
        _done.Reset();
        return _generation;
    }

    public void Call(int helpers)
    {
        // The completing thread is one user, each helper another; the last to leave recycles.
        Volatile.Write(ref _users, helpers + 1);
        for (int i = 1; i <= helpers; i++)
        {
            JobWorkers.Call(this, i);
        }
    }

    public bool IsDone(int generation) => generation != Volatile.Read(ref _generation) || _done.IsSet;

    /// <summary>A worker's share: its own stripe of the batches first, then any batch nobody has taken.</summary>
    public void Participate(int participant)
    {
        RunShare(participant);
        Leave();
    }

    private void RunShare(int participant)
    {
        int first = (int)((long)_batches * participant / _participants);
        int end = (int)((long)_batches * (participant + 1) / _participants);
        for (int b = first; b < end; b++)
        {
            TryRun(b);
        }
        // Then the others' stripes, from the next one on, so helpers that finish early spread out.
        for (int k = 1; k < _batches; k++)
        {
            TryRun((end - 1 + k) % _batches);
        }
    }

    private void TryRun(int batch)
    {
        if (Interlocked.Exchange(ref _claimed[batch], 1) != 0)
        {
            return;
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
    }

    /// <summary>Runs the batches nobody took yet, waits for the others and returns the first failure.</summary>
    public Exception? Complete(int generation)
    {
        if (generation != Volatile.Read(ref _generation))
        {
            return null;
        }
        RunShare(0);
        WaitForHelpers();
        var failure = _failure;
        _job = null;
        Interlocked.Increment(ref _generation);
        Leave();
        return failure;
    }

    // The caller finishes its share and then spins this long for the helpers' last batches before it sleeps:
    // they are running (a batch is a few microseconds), and a sleeping caller on a busy machine waits for its core.
    private static readonly long HelperSpinTicks = 50 * Stopwatch.Frequency / 1_000_000;

    private void WaitForHelpers()
    {
        if (!_done.IsSet)
        {
            long until = Stopwatch.GetTimestamp() + HelperSpinTicks;
            while (!_done.IsSet && Stopwatch.GetTimestamp() < until)
            {
                Thread.SpinWait(8);
            }
        }
        _done.Wait();
    }

    private void Leave()
    {
        if (Interlocked.Decrement(ref _users) == 0)
        {
            owner.Recycle(this);
        }
    }
}
