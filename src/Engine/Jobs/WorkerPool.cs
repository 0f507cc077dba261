using System.Collections.Concurrent;

namespace Brambleway.Engine.Jobs;

/// <summary>
/// A fixed set of background threads taking job records from one queue. Background threads never keep
/// the process alive. A retired pool runs what is still queued and then lets its threads end.
/// </summary>
internal sealed class WorkerPool
{
    private readonly ConcurrentQueue<JobRecord> m_Queue = new();
    private readonly SemaphoreSlim m_Signal = new(0);
    private volatile bool m_Retired;

    public WorkerPool(string name, int workerCount)
    {
        WorkerCount = workerCount;
        for (int i = 0; i < workerCount; i++)
        {
            var thread = new Thread(Work) { IsBackground = true, Name = $"Job worker ({name}) {i + 1}" };
            thread.Start();
        }
    }

    public int WorkerCount { get; }

    /// <summary>Queues <paramref name="copies"/> entries of one record, so that as many workers can join in; 0 queues nothing.</summary>
    public void Enqueue(JobRecord record, int copies)
    {
        if (copies == 0)
            return;
        for (int i = 0; i < copies; i++)
            m_Queue.Enqueue(record);
        m_Signal.Release(copies);
    }

    public void Retire()
    {
        m_Retired = true;
        if (WorkerCount > 0)
            m_Signal.Release(WorkerCount);
    }

    private void Work()
    {
        while (true)
        {
            m_Signal.Wait();
            if (m_Queue.TryDequeue(out JobRecord? record))
                record.RunOnWorker();
            else if (m_Retired)
                return;
        }
    }
}
