using Brambleway.Engine.Logging;

namespace Brambleway.Engine.Jobs;

/// <summary>A single job; it runs on the background pool, or on the thread that completes it first.</summary>
internal sealed class SingleJobRecord<T>(T job) : JobRecord where T : struct, IJob
{
    private T m_Job = job;

    public override void RunOnWorker() => TryRun();

    protected override void Enqueue() => JobScheduler.BackgroundPool.Enqueue(this, 1);

    protected override void Help() => TryRun();

    private void TryRun()
    {
        if (!TryClaim())
            return;
        try
        {
            m_Job.Execute();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        Finish();
    }
}
