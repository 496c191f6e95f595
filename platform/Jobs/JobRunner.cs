namespace DipDye.Platform;

/// <summary>A parallel-for job over index ranges; <see cref="Execute"/> runs one batch.</summary>
public interface IJobParallelFor
{
    void Execute(int startIndex, int count);
}

/// <summary>A scheduled job. Complete() blocks the main thread until every batch has run.</summary>
public sealed class JobHandle
{
    private readonly Task? _task;
    private readonly EngineConsole? _console;

    internal JobHandle(Task? task, EngineConsole? console = null)
    {
        _task = task;
        _console = console;
    }

    public bool IsCompleted => _task?.IsCompleted ?? true;

    /// <summary>Waits for every batch. A batch that threw is logged; the job's data is then only partly written.</summary>
    public void Complete()
    {
        if (_task is null)
        {
            return;
        }
        try
        {
            _task.GetAwaiter().GetResult();
        }
        catch (Exception ex) when (_console is not null)
        {
            _console.LogException(ex, "parallel job");
        }
    }
}

/// <summary>
/// Runs parallel-for jobs on the worker pool. The game schedules and completes them within one frame,
/// so the data they touch is never shared with the main thread while they run.
/// </summary>
public sealed class JobRunner
{
    public int WorkerCount { get; init; } = Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>Where failing jobs are reported; without one, Complete rethrows.</summary>
    internal EngineConsole? console { get; init; }

    public JobHandle Schedule<T>(T job, int length, int batchSize) where T : IJobParallelFor
    {
        if (length <= 0)
        {
            return new JobHandle(null);
        }
        batchSize = Math.Max(1, batchSize);
        int batches = (length + batchSize - 1) / batchSize;
        if (batches == 1)
        {
            // One batch is not worth a thread; run it here and keep a failure for Complete to report.
            try
            {
                job.Execute(0, length);
                return new JobHandle(null);
            }
            catch (Exception ex)
            {
                return new JobHandle(Task.FromException(ex), console);
            }
        }
        var task = Task.Run(() =>
            Parallel.For(0, batches, new ParallelOptions { MaxDegreeOfParallelism = WorkerCount + 1 }, b =>
            {
                int start = b * batchSize;
                job.Execute(start, Math.Min(batchSize, length - start));
            }));
        return new JobHandle(task, console);
    }

    /// <summary>Schedules and completes at once, for callers that want the answer in this frame.</summary>
    public void Run<T>(T job, int length, int batchSize) where T : IJobParallelFor =>
        Schedule(job, length, batchSize).Complete();
}
