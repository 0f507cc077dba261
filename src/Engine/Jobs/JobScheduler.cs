namespace Brambleway.Engine.Jobs;

/// <summary>
/// Runs jobs on worker threads. Single jobs run on the background pool; parallel-for batches run on a
/// pool of their own, so single jobs that take many frames (path searches) never hold up parallel-for
/// jobs that the main thread waits for. <see cref="JobHandle.Complete"/> also runs pending work of the
/// job it waits for on the calling thread. The pools start on first use; their threads are background
/// threads. Schedule from any thread.
/// </summary>
public static class JobScheduler
{
    private static readonly object s_Lock = new();
    private static WorkerPool? s_BackgroundPool;
    private static WorkerPool? s_ParallelPool;
    private static int s_BackgroundWorkerCount = DefaultBackgroundWorkers;
    private static int s_ParallelWorkerCount = DefaultParallelWorkers;

    // At least two, so that several long searches always progress side by side.
    private static int DefaultBackgroundWorkers => Math.Max(2, Environment.ProcessorCount - 1);

    // The thread that completes a parallel-for job joins in, so one fewer than the cores suffices.
    private static int DefaultParallelWorkers => Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>Threads that run single jobs.</summary>
    public static int BackgroundWorkerCount => s_BackgroundWorkerCount;

    /// <summary>Threads that run parallel-for batches (besides the thread that completes the job).</summary>
    public static int ParallelWorkerCount => s_ParallelWorkerCount;

    internal static WorkerPool BackgroundPool
    {
        get
        {
            lock (s_Lock)
                return s_BackgroundPool ??= new WorkerPool("background", s_BackgroundWorkerCount);
        }
    }

    internal static WorkerPool ParallelPool
    {
        get
        {
            lock (s_Lock)
                return s_ParallelPool ??= new WorkerPool("parallel", s_ParallelWorkerCount);
        }
    }

    /// <summary>Schedules <paramref name="job"/> to run once, after <paramref name="dependsOn"/> has finished.</summary>
    public static JobHandle Schedule<T>(T job, JobHandle dependsOn = default) where T : struct, IJob
    {
        var record = new SingleJobRecord<T>(job);
        record.Start(dependsOn.Record);
        return new JobHandle(record);
    }

    /// <summary>
    /// Schedules <paramref name="job"/> for the indices 0 to <paramref name="length"/> - 1 in batches of
    /// <paramref name="batchSize"/> consecutive indices, after <paramref name="dependsOn"/> has finished.
    /// </summary>
    public static JobHandle ScheduleParallelFor<T>(T job, int length, int batchSize, JobHandle dependsOn = default)
        where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(batchSize);
        var record = new ParallelForJobRecord<T>(job, length, batchSize);
        record.Start(dependsOn.Record);
        return new JobHandle(record);
    }

    /// <summary>
    /// Tests and benchmarks only: as <see cref="ResetForTests"/> with the default background pool, and
    /// parallel-for jobs run by <paramref name="threads"/> threads in all, the thread that completes a
    /// job and <paramref name="threads"/> - 1 workers. With 1 a parallel-for job runs only when completed.
    /// </summary>
    internal static void ResetForTestsWithParallelThreads(int threads)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(threads);
        lock (s_Lock)
        {
            ResetForTests();
            s_ParallelWorkerCount = threads - 1;
        }
    }

    /// <summary>
    /// Tests only, between tests: retires the pools (their threads finish what is queued, then end) and
    /// sets the worker counts for the pools made next; 0 keeps the default.
    /// </summary>
    internal static void ResetForTests(int backgroundWorkers = 0, int parallelWorkers = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(backgroundWorkers);
        ArgumentOutOfRangeException.ThrowIfNegative(parallelWorkers);
        lock (s_Lock)
        {
            s_BackgroundPool?.Retire();
            s_ParallelPool?.Retire();
            s_BackgroundPool = null;
            s_ParallelPool = null;
            s_BackgroundWorkerCount = backgroundWorkers > 0 ? backgroundWorkers : DefaultBackgroundWorkers;
            s_ParallelWorkerCount = parallelWorkers > 0 ? parallelWorkers : DefaultParallelWorkers;
        }
    }
}
