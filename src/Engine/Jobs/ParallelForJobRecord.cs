using Brambleway.Engine.Logging;

namespace Brambleway.Engine.Jobs;

/// <summary>
/// A parallel-for job: workers of the parallel pool and any thread that completes it take batches from
/// one shared counter until none is left. A thread claims several batches at once, a share of what is
/// left that shrinks as the work runs out (many while much is left, single ones at the end), so that
/// jobs of many small batches do not spend their time contending for the counter.
/// </summary>
internal sealed class ParallelForJobRecord<T> : JobRecord where T : struct, IJobParallelFor
{
    private const int ClaimShare = 4;

    private readonly T m_Job;
    private readonly int m_Length;
    private readonly int m_BatchSize;
    private readonly int m_BatchCount;
    // Each claim takes at most 1 / (threads · ClaimShare) of the batches still unclaimed.
    private readonly int m_ClaimDivisor;
    private int m_NextBatch;
    private int m_BatchesLeft;

    public ParallelForJobRecord(T job, int length, int batchSize)
    {
        m_Job = job;
        m_Length = length;
        m_BatchSize = batchSize;
        m_BatchCount = (int)(((long)length + batchSize - 1) / batchSize);
        m_BatchesLeft = m_BatchCount;
        m_ClaimDivisor = (JobScheduler.ParallelWorkerCount + 1) * ClaimShare;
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
        while (TryClaim(out int first, out int end))
        {
            for (int batch = first; batch < end; batch++)
            {
                int start = (int)((long)batch * m_BatchSize);
                int stop = (int)Math.Min((long)start + m_BatchSize, m_Length);
                try
                {
                    for (int index = start; index < stop; index++)
                        job.Execute(index);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
            if (Interlocked.Add(ref m_BatchesLeft, first - end) == 0)
                Finish();
        }
    }

    /// <summary>Claims the batches first to end - 1; false when every batch has been claimed.</summary>
    private bool TryClaim(out int first, out int end)
    {
        int next = Volatile.Read(ref m_NextBatch);
        while (next < m_BatchCount)
        {
            int claim = Math.Max(1, (m_BatchCount - next) / m_ClaimDivisor);
            int seen = Interlocked.CompareExchange(ref m_NextBatch, next + claim, next);
            if (seen == next)
            {
                first = next;
                end = next + claim;
                return true;
            }
            next = seen;
        }
        first = end = 0;
        return false;
    }
}
