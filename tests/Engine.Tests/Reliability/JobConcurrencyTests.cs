using System.Diagnostics;
using System.Runtime.CompilerServices;
using Brambleway.Engine.Jobs;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Tests.Jobs;

namespace Brambleway.Engine.Tests.Reliability;

/// <summary>
/// Thousands of single and parallel-for jobs, each depending on a seeded earlier one, scheduled and
/// completed from several threads at once: every job and every index runs exactly once, never before
/// the job it depends on has finished, and every handle completes.
/// </summary>
public sealed class JobConcurrencyTests : HostTest
{
    private const int Threads = 8;
    private const int JobsPerThread = 600;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(0, 0)]
    public void Jobs_with_dependencies_scheduled_and_completed_from_many_threads_run_once_each_and_in_order(int backgroundWorkers, int parallelWorkers)
    {
        JobScheduler.ResetForTests(backgroundWorkers, parallelWorkers);
        var graph = new JobGraph(Threads * JobsPerThread);
        var handles = new JobHandle[graph.Count];
        using var start = new Barrier(Threads);
        var schedulers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            var random = new Random(100 + t);
            start.SignalAndWait();
            for (int i = 0; i < JobsPerThread; i++)
            {
                int job = t * JobsPerThread + i;
                // Each depends on an earlier job of its own thread (or none), so its handle is already there.
                int dependency = i == 0 || random.Next(5) == 0 ? -1 : t * JobsPerThread + random.Next(i);
                JobHandle after = dependency < 0 ? default : handles[dependency];
                bool parallel = random.Next(3) == 0;
                int length = parallel ? random.Next(0, 400) : 1;
                graph.Define(job, dependency, length);
                handles[job] = parallel
                    ? JobScheduler.ScheduleParallelFor(new GraphParallelJob(graph, job), length, random.Next(1, 70), after)
                    : JobScheduler.Schedule(new GraphJob(graph, job), after);
                // Now and then the scheduling thread itself waits for a job in the middle of its graph.
                if (random.Next(25) == 0)
                    handles[random.Next(job + 1 - i, job + 1)].Complete();
            }
        })).ToArray();
        foreach (Thread thread in schedulers)
            thread.Start();
        foreach (Thread thread in schedulers)
            Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "a scheduling thread hung");

        var completers = Enumerable.Range(0, 4).Select(c => new Thread(() =>
        {
            for (int job = handles.Length - 1 - c; job >= 0; job -= 4)
                handles[job].Complete();
        })).ToArray();
        foreach (Thread thread in completers)
            thread.Start();
        foreach (Thread thread in completers)
            Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "a completing thread hung");

        Assert.All(handles, handle => Assert.True(handle.IsCompleted));
        Assert.Equal([], graph.Violations);
        Assert.Empty(Captured.Messages(LogType.Exception));
    }

    [Fact]
    public void A_chain_of_a_hundred_thousand_waiting_jobs_completes_on_a_worker_sized_stack()
    {
        const int length = 100_000;
        JobScheduler.ResetForTests(backgroundWorkers: 1);
        using var gate = new ManualResetEventSlim();
        // The one worker is held, so every job of the chain still waits when Complete is called.
        JobScheduler.Schedule(new GateJob(gate));
        var graph = new JobGraph(length);
        JobHandle last = default;
        for (int i = 0; i < length; i++)
        {
            graph.Define(i, i - 1, 1);
            last = JobScheduler.Schedule(new GraphJob(graph, i), last);
        }

        Exception? failure = null;
        var completer = new Thread(() => failure = Record.Exception(last.Complete), maxStackSize: 256 * 1024);
        completer.Start();
        Assert.True(completer.Join(TimeSpan.FromSeconds(60)), "Complete hung");
        gate.Set();

        Assert.Null(failure);
        Assert.True(last.IsCompleted);
        Assert.Equal([], graph.Violations);
    }

    [Fact]
    public void Jobs_queued_just_as_the_workers_fall_idle_are_all_run_without_anyone_completing_them()
    {
        JobScheduler.ResetForTests(backgroundWorkers: 1);
        var counter = new StrongBox<int>();
        var random = new Random(7);
        for (int round = 1; round <= 10_000; round++)
        {
            // Gaps around the time a worker spins before it sleeps, so that queuing meets every step of
            // a worker's way to sleep.
            SpinFor(TimeSpan.FromMicroseconds(random.Next(0, 40)));
            JobScheduler.Schedule(new IncrementJob(counter));
            SpinWait.SpinUntil(() => Volatile.Read(ref counter.Value) == round, TimeSpan.FromSeconds(5));
            Assert.True(Volatile.Read(ref counter.Value) == round, $"the job of round {round} was never run");
        }
    }

    [Fact]
    public void Jobs_that_throw_are_logged_and_their_dependants_still_run()
    {
        var graph = new JobGraph(200);
        JobHandle previous = default;
        for (int i = 0; i < 200; i++)
        {
            graph.Define(i, i - 1, i % 2 == 0 ? 1 : 50);
            previous = i % 10 == 0
                ? JobScheduler.Schedule(new ThrowingJob(), previous)
                : i % 2 == 0
                    ? JobScheduler.Schedule(new GraphJob(graph, i), previous)
                    : JobScheduler.ScheduleParallelFor(new GraphParallelJob(graph, i), 50, 4, previous);
            if (i % 10 == 0)
                graph.Skip(i);
        }

        previous.Complete();

        Assert.True(previous.IsCompleted);
        Assert.Equal(20, Captured.Messages(LogType.Exception).Count);
        Assert.Equal([], graph.Violations);
    }

    private static void SpinFor(TimeSpan time)
    {
        long end = Stopwatch.GetTimestamp() + (long)(time.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < end)
            Thread.SpinWait(10);
    }
}

/// <summary>
/// The jobs of one test: what each depends on and how many indices it has; each run counts its indices
/// and notes a violation when an index runs twice or a job starts before its dependency has finished.
/// </summary>
internal sealed class JobGraph(int count)
{
    private readonly int[] m_Dependency = new int[count];
    private readonly int[] m_Length = new int[count];
    private readonly int[][] m_Hits = new int[count][];
    private readonly int[] m_Finished = new int[count];
    private readonly bool[] m_Skipped = new bool[count];
    private readonly List<string> m_Violations = new();

    public int Count => count;

    public IReadOnlyList<string> Violations
    {
        get
        {
            lock (m_Violations)
            {
                var all = new List<string>(m_Violations);
                for (int job = 0; job < count; job++)
                {
                    if (m_Hits[job] is { } hits && !m_Skipped[job] && hits.Any(h => h != 1))
                        all.Add($"job {job}: indices ran {string.Join(",", hits.Where(h => h != 1).Distinct())} times");
                }
                return all;
            }
        }
    }

    public void Define(int job, int dependency, int length)
    {
        m_Dependency[job] = dependency;
        m_Length[job] = length;
        m_Hits[job] = new int[length];
    }

    /// <summary>The job runs no counted body (it throws at once); its dependants are not checked against it.</summary>
    public void Skip(int job)
    {
        m_Skipped[job] = true;
        m_Hits[job] = [];
        Volatile.Write(ref m_Finished[job], 1);
    }

    public void Run(int job, int index)
    {
        int dependency = m_Dependency[job];
        if (dependency >= 0 && Volatile.Read(ref m_Finished[dependency]) < m_Length[dependency])
            Note($"job {job} ran before job {dependency} had finished");
        if (Interlocked.Increment(ref m_Hits[job][index]) != 1)
            Note($"index {index} of job {job} ran twice");
        if (Interlocked.Increment(ref m_Finished[job]) > m_Length[job])
            Note($"job {job} ran more indices than it has");
    }

    private void Note(string violation)
    {
        lock (m_Violations)
            m_Violations.Add(violation);
    }
}

internal readonly struct IncrementJob(StrongBox<int> counter) : IJob
{
    public void Execute() => Interlocked.Increment(ref counter.Value);
}

internal readonly struct GraphJob(JobGraph graph, int job) : IJob
{
    public void Execute() => graph.Run(job, 0);
}

internal readonly struct GraphParallelJob(JobGraph graph, int job) : IJobParallelFor
{
    public void Execute(int index) => graph.Run(job, index);
}
