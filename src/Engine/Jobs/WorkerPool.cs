using System.Collections.Concurrent;

namespace Brambleway.Engine.Jobs;

/// <summary>
/// A fixed set of background threads taking job records from one queue. Background threads never keep
/// the process alive. A retired pool runs what is still queued and then lets its threads end.
/// <para>
/// Each idle worker sleeps on a signal of its own, and whoever queues work wakes one idle worker per
/// entry: the woken threads do not contend for one lock on their way out of the wait, as they would on
/// a shared semaphore. A worker that runs out of work first spins a little, since the jobs of one frame
/// tend to follow each other closely.
/// </para>
/// </summary>
internal sealed class WorkerPool
{
    private const int IdleSpins = 20;

    private readonly ConcurrentQueue<JobRecord> m_Queue = new();
    private readonly object m_IdleLock = new();
    private readonly WakeSignal[] m_Idle;
    private int m_IdleCount;
    private bool m_Retired;

    public WorkerPool(string name, int workerCount)
    {
        WorkerCount = workerCount;
        m_Idle = new WakeSignal[workerCount];
        for (int i = 0; i < workerCount; i++)
        {
            var signal = new WakeSignal();
            var thread = new Thread(() => Work(signal)) { IsBackground = true, Name = $"Job worker ({name}) {i + 1}" };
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
        Wake(copies);
    }

    public void Retire()
    {
        lock (m_IdleLock)
            m_Retired = true;
        // No worker lists itself idle once the pool is retired.
        Wake(WorkerCount);
    }

    private void Work(WakeSignal signal)
    {
        while (true)
        {
            if (m_Queue.TryDequeue(out JobRecord? record))
            {
                record.RunOnWorker();
                continue;
            }
            if (SpinForWork())
                continue;
            lock (m_IdleLock)
            {
                // Queued after the check above: whoever queued it has looked for idle workers already.
                if (!m_Queue.IsEmpty)
                    continue;
                if (m_Retired)
                    return;
                m_Idle[m_IdleCount++] = signal;
            }
            signal.Wait();
        }
    }

    private bool SpinForWork()
    {
        var spinner = new SpinWait();
        for (int i = 0; i < IdleSpins; i++)
        {
            if (!m_Queue.IsEmpty)
                return true;
            spinner.SpinOnce(sleep1Threshold: -1);
        }
        return false;
    }

    private void Wake(int count)
    {
        for (int i = 0; i < count; i++)
        {
            WakeSignal signal;
            lock (m_IdleLock)
            {
                if (m_IdleCount == 0)
                    return;
                signal = m_Idle[--m_IdleCount];
            }
            signal.Set();
        }
    }

    /// <summary>Wakes one sleeping worker; each Set is matched by exactly one Wait, since a worker is listed idle once per sleep.</summary>
    private sealed class WakeSignal
    {
        private bool m_Set;

        public void Set()
        {
            lock (this)
            {
                m_Set = true;
                Monitor.Pulse(this);
            }
        }

        public void Wait()
        {
            lock (this)
            {
                while (!m_Set)
                    Monitor.Wait(this);
                m_Set = false;
            }
        }
    }
}
