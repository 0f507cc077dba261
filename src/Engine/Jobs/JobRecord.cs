namespace Brambleway.Engine.Jobs;

/// <summary>
/// The scheduler's side of one scheduled job: waits for its dependency, is queued on a worker pool,
/// runs, and wakes whoever waits for it. Jobs that depend on it form an intrusive list, so scheduling
/// with a dependency allocates nothing beyond the record.
/// </summary>
internal abstract class JobRecord
{
    protected const int Waiting = 0;
    protected const int Queued = 1;
    protected const int Running = 2;
    protected const int Done = 3;

    // Waking a blocked thread takes tens of microseconds on a virtual machine, longer than the last
    // batches of a parallel job usually run: the completing thread spins this many rounds before blocking.
    private const int CompleteSpins = 200;

    protected int m_State = Waiting;
    private JobRecord? m_Dependency;
    private JobRecord? m_FirstDependent;
    private JobRecord? m_NextDependent;

    public bool IsDone => Volatile.Read(ref m_State) == Done;

    /// <summary>Queues the job now, or once <paramref name="dependency"/> has finished.</summary>
    public void Start(JobRecord? dependency)
    {
        if (dependency is not null)
        {
            lock (dependency)
            {
                if (!dependency.IsDone)
                {
                    m_Dependency = dependency;
                    m_NextDependent = dependency.m_FirstDependent;
                    dependency.m_FirstDependent = this;
                    return;
                }
            }
        }
        Activate();
    }

    public void Complete()
    {
        if (IsDone)
            return;
        JobRecord? dependency = m_Dependency;
        if (dependency is not null)
        {
            // A dependency with no waiting dependency of its own completes without going deeper; a longer
            // chain, which may be any length, is completed from its far end instead of by recursion.
            if (dependency.m_Dependency is null)
                dependency.Complete();
            else
                CompleteChain(dependency);
            // The dependency's own thread may not have queued us yet; whichever side gets here first does.
            Activate();
        }
        Help();
        var spinner = new SpinWait();
        while (!IsDone && spinner.Count < CompleteSpins)
            spinner.SpinOnce(sleep1Threshold: -1);
        lock (this)
        {
            while (!IsDone)
                Monitor.Wait(this);
        }
    }

    private static void CompleteChain(JobRecord first)
    {
        var chain = new List<JobRecord>();
        for (JobRecord? record = first; record is not null && !record.IsDone; record = record.m_Dependency)
            chain.Add(record);
        // Each one's dependency is done by the time its turn comes, so none of these calls goes deeper.
        for (int i = chain.Count - 1; i >= 0; i--)
            chain[i].Complete();
    }

    /// <summary>Runs queued work of this job on a worker thread.</summary>
    public abstract void RunOnWorker();

    /// <summary>Puts the job on its worker pool once it may run.</summary>
    protected abstract void Enqueue();

    /// <summary>Runs what is left of this job on the calling thread, if it may run and nobody took it yet.</summary>
    protected abstract void Help();

    protected bool IsQueued => Volatile.Read(ref m_State) == Queued;

    protected bool TryClaim() => Interlocked.CompareExchange(ref m_State, Running, Queued) == Queued;

    protected void Finish()
    {
        JobRecord? dependents;
        lock (this)
        {
            Volatile.Write(ref m_State, Done);
            dependents = m_FirstDependent;
            m_FirstDependent = null;
            Monitor.PulseAll(this);
        }
        while (dependents is not null)
        {
            JobRecord next = dependents.m_NextDependent!;
            dependents.m_NextDependent = null;
            dependents.Activate();
            dependents = next;
        }
    }

    private void Activate()
    {
        if (Interlocked.CompareExchange(ref m_State, Queued, Waiting) != Waiting)
            return;
        m_Dependency = null;
        Enqueue();
    }
}
