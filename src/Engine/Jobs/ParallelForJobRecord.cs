using Brambleway.Engine.Logging;

namespace Brambleway.Engine.Jobs;

/// <summary>
/// A parallel-for job: workers of the parallel pool and any thread that completes it take batches from
/// one shared counter until none is left.
/// </summary>
internal sealed class ParallelForJobRecord<T> : JobRecord where T : struct, IJobParallelFor
{
    private readonly T m_Job;
    private readonly int m_Length;
    private readonly int m_BatchSize;
    private readonly int m_BatchCount;
    private int m_NextBatch;
    private int m_BatchesLeft;

    public ParallelForJobRecord(T job, int length, int batchSize)
    {
        m_Job = job;
        m_Length = length;
        m_BatchSize = batchSize;
        m_BatchCount = (int)(((long)length + batchSize - 1) / batchSize);
        m_BatchesLeft = m_BatchCount;
    }

    public override void RunOnWorker() => RunBatches();

    protected override void Enqueue()
    {
        if (m_BatchCount == 0)
        {
            Finish();
            return;
        }
        WorkerPool pool = JobScheduler.ParallelPool;
        pool.Enqueue(this, Math.Min(m_BatchCount, pool.WorkerCount));
    }

    protected override void Help() => RunBatches();

    private void RunBatches()
    {
        if (!IsQueued)
            return;
        // Each thread runs its own copy, as a single job does.
        T job = m_Job;
        while (true)
        {
            int batch = Interlocked.Increment(ref m_NextBatch) - 1;
            if (batch >= m_BatchCount)
                return;
            int start = batch * m_BatchSize;
            int end = (int)Math.Min((long)start + m_BatchSize, m_Length);
            try
            {
                for (int index = start; index < end; index++)
                    job.Execute(index);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
            if (Interlocked.Decrement(ref m_BatchesLeft) == 0)
                Finish();
        }
    }
}
