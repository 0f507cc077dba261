/*
 * Checks the job scheduler from the outside: a test schedules small jobs that write into native
 * arrays, waits on the handle, then reads the arrays. GateJob holds a worker until its gate is
 * set, which lets a test look at the scheduler while work is pending. Single jobs and parallel-for
 * jobs have separate workers, and a thread that calls Complete may run work itself. Arrays are
 * disposed in finally blocks, after any gate has been opened.
 */
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;
using Brambleway.Engine.Logging;

namespace Brambleway.Engine.Tests.Jobs;

public class JobSchedulerTests : HostTest
{
    [Fact]
    public void A_single_job_runs_on_a_background_worker()
    {
        var output = new NativeArray<int>(3, Allocator.TempJob);
        try
        {
            JobHandle handle = JobScheduler.Schedule(new RecordJob { Output = output, Value = 42 });
            handle.Complete();
            // A second Complete on a finished handle must return without running the job again or
            // throwing.
            handle.Complete();

            Assert.True(handle.IsCompleted);
            Assert.Equal(42, output[0]);
            Assert.Equal(1, output[2]);
        }
        finally
        {
            output.Dispose();
        }
    }

    /// <summary>
    /// The cases cover an empty range, a single index, a length the batch size does not divide (10
    /// by 3), batches of one, and a batch larger than the whole range (5000 for 1000). With length
    /// 0 the check over Hits passes because there is no element.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(10, 3)]
    [InlineData(1000, 1)]
    [InlineData(1000, 128)]
    [InlineData(1000, 5000)]
    public void A_parallel_for_runs_every_index_exactly_once(int length, int batchSize)
    {
        var job = new CountIndicesJob
        {
            Hits = new NativeArray<int>(length, Allocator.TempJob),
            Threads = new NativeArray<int>(length, Allocator.TempJob),
        };
        try
        {
            JobScheduler.ScheduleParallelFor(job, length, batchSize).Complete();

            Assert.All(job.Hits.ToArray(), hits => Assert.Equal(1, hits));
        }
        finally
        {
            job.Hits.Dispose();
            job.Threads.Dispose();
        }
    }

    [Fact]
    public void A_job_waits_for_its_dependency_and_sees_what_it_wrote()
    {
        using var gate = new ManualResetEventSlim();
        var first = new CountIndicesJob
        {
            Hits = new NativeArray<int>(64, Allocator.TempJob),
            Threads = new NativeArray<int>(64, Allocator.TempJob),
        };
        var second = new DoubleJob { Source = first.Hits, Target = new NativeArray<int>(64, Allocator.TempJob) };
        try
        {
            // The chain is blocker, first, second. As the gate is closed, nothing behind the
            // blocker may start, although parallel workers are free.
            JobHandle blocker = JobScheduler.Schedule(new GateJob(gate));
            JobHandle firstHandle = JobScheduler.ScheduleParallelFor(first, 64, 1, blocker);
            JobHandle secondHandle = JobScheduler.ScheduleParallelFor(second, 64, 8, firstHandle);

            // Gives the workers time to start a job too early; without the pause the asserts below
            // could pass before any worker had woken.
            Thread.Sleep(20);
            Assert.False(firstHandle.IsCompleted);
            Assert.False(secondHandle.IsCompleted);
            Assert.All(first.Hits.ToArray(), hits => Assert.Equal(0, hits));

            gate.Set();
            // Only the last handle is completed, which must bring the first to its end as well.
            // Each hit count is 1 by then, so every doubled value is 2; a value of 0 would mean
            // the second job read too early.
            secondHandle.Complete();

            Assert.True(firstHandle.IsCompleted);
            Assert.All(second.Target.ToArray(), value => Assert.Equal(2, value));
        }
        finally
        {
            // Setting an open gate again does nothing. When an assert fails before the first Set,
            // this one still frees the blocked worker.
            gate.Set();
            first.Hits.Dispose();
            first.Threads.Dispose();
            second.Target.Dispose();
        }
    }

    [Fact]
    public void Complete_runs_a_job_that_no_worker_has_started_on_the_calling_thread()
    {
        // With a single background worker, the gate job keeps it busy and the record job has to
        // wait in the queue. Its Complete can then only return if this thread runs the job, which
        // slot 1 of the output proves by its thread id.
        JobScheduler.ResetForTests(backgroundWorkers: 1);
        using var gate = new ManualResetEventSlim();
        var output = new NativeArray<int>(3, Allocator.TempJob);
        try
        {
            JobHandle blocker = JobScheduler.Schedule(new GateJob(gate));
            JobHandle queued = JobScheduler.Schedule(new RecordJob { Output = output, Value = 7 });

            queued.Complete();

            Assert.Equal(7, output[0]);
            Assert.Equal(Environment.CurrentManagedThreadId, output[1]);
            Assert.False(blocker.IsCompleted);
        }
        finally
        {
            gate.Set();
            output.Dispose();
        }
    }

    [Fact]
    public void Long_single_jobs_never_hold_up_a_parallel_for_scheduled_after_them()
    {
        using var gate = new ManualResetEventSlim();
        var searches = new List<JobHandle>();
        var job = new CountIndicesJob
        {
            Hits = new NativeArray<int>(256, Allocator.TempJob),
            Threads = new NativeArray<int>(256, Allocator.TempJob),
        };
        try
        {
            // Three more gate jobs than there are background workers, so that all of those are
            // taken and some jobs are still queued when the parallel-for arrives.
            for (int i = 0; i < JobScheduler.BackgroundWorkerCount + 3; i++)
                searches.Add(JobScheduler.Schedule(new GateJob(gate)));

            // Not completed by this thread: the workers alone must get through it.
            JobHandle step = JobScheduler.ScheduleParallelFor(job, 256, 1);
            Assert.True(SpinWait.SpinUntil(() => step.IsCompleted, TimeSpan.FromSeconds(10)));

            Assert.All(job.Hits.ToArray(), hits => Assert.Equal(1, hits));
            Assert.All(searches, search => Assert.False(search.IsCompleted));
        }
        finally
        {
            gate.Set();
            job.Hits.Dispose();
            job.Threads.Dispose();
        }
        // Waits for the gate jobs while the gate still exists, since the using declaration
        // disposes it when the method returns.
        searches.ForEach(search => search.Complete());
    }

    [Fact]
    public void A_parallel_for_spreads_over_several_threads()
    {
        // Asks for four workers whatever the machine would give by default, so that more than one
        // thread can take part.
        JobScheduler.ResetForTests(parallelWorkers: 4);
        var job = new CountIndicesJob
        {
            Hits = new NativeArray<int>(256, Allocator.TempJob),
            Threads = new NativeArray<int>(256, Allocator.TempJob),
            SpinsPerIndex = 20_000,
        };
        try
        {
            // Slow enough per index that every worker wakes up before the work is gone.
            JobScheduler.ScheduleParallelFor(job, 256, 1).Complete();

            Assert.True(job.Threads.ToArray().Distinct().Count() > 1);
        }
        finally
        {
            job.Hits.Dispose();
            job.Threads.Dispose();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Parallel_for_jobs_run_on_the_given_threads_in_all(int threads)
    {
        // The count includes the thread that completes the job, so 3 threads means 2 workers and 1
        // means none.
        JobScheduler.ResetForTestsWithParallelThreads(threads);
        var job = new CountIndicesJob
        {
            Hits = new NativeArray<int>(64, Allocator.TempJob),
            Threads = new NativeArray<int>(64, Allocator.TempJob),
            SpinsPerIndex = 20_000,
        };
        try
        {
            JobHandle handle = JobScheduler.ScheduleParallelFor(job, 64, 1);
            if (threads == 1)
            {
                // No worker: nothing runs until a thread completes the job.
                Thread.Sleep(20);
                Assert.False(handle.IsCompleted);
            }
            handle.Complete();

            Assert.Equal(threads - 1, JobScheduler.ParallelWorkerCount);
            Assert.All(job.Hits.ToArray(), hits => Assert.Equal(1, hits));
            // The upper bound is the rule under test. The lower bound is only 1, because one
            // thread may happen to take all the indices.
            Assert.InRange(job.Threads.ToArray().Distinct().Count(), 1, threads);
            if (threads == 1)
                Assert.All(job.Threads.ToArray(), id => Assert.Equal(Environment.CurrentManagedThreadId, id));
        }
        finally
        {
            job.Hits.Dispose();
            job.Threads.Dispose();
        }
    }

    [Fact]
    public void A_failing_job_body_is_logged_and_its_handle_completes()
    {
        JobHandle handle = JobScheduler.Schedule(new ThrowingJob());
        // Complete returns normally: the exception thrown by the body goes to the log and is not
        // rethrown to the waiting thread.
        handle.Complete();

        Assert.True(handle.IsCompleted);
        Assert.Contains(Captured.Entries, entry => entry.Type == LogType.Exception && entry.Message.Contains("job body failed"));
    }

    [Fact]
    public void Bad_arguments_throw_and_an_empty_handle_is_complete()
    {
        // The job's arrays are default values here, so the arguments have to be refused before any
        // index runs.
        Assert.Throws<ArgumentOutOfRangeException>(() => JobScheduler.ScheduleParallelFor(new DoubleJob(), 4, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => JobScheduler.ScheduleParallelFor(new DoubleJob(), -1, 1));
        Assert.True(default(JobHandle).IsCompleted);
        // A default handle has no job behind it, so this must return at once.
        default(JobHandle).Complete();
    }
}
