namespace Brambleway.Engine.Jobs;

/// <summary>
/// Tells whether a scheduled job has finished and lets a thread wait for it. The default handle stands
/// for no job and is always complete.
/// </summary>
public readonly struct JobHandle
{
    private readonly JobRecord? m_Record;

    internal JobHandle(JobRecord record) => m_Record = record;

    /// <summary>True once the job (and so every job it depends on) has finished. Never blocks.</summary>
    public bool IsCompleted => m_Record is null || m_Record.IsDone;

    internal JobRecord? Record => m_Record;

    /// <summary>
    /// Returns once the job has finished. Work of this job and of the jobs it depends on that no worker
    /// has started yet runs on the calling thread meanwhile, so the wait never depends on how busy the
    /// workers are. Safe to call more than once and from any thread.
    /// </summary>
    public void Complete() => m_Record?.Complete();
}
