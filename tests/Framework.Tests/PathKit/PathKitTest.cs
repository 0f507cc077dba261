using Brambleway.Engine;
using Brambleway.Engine.Jobs;
using Brambleway.Engine.Logging;
using Olvane;

namespace Olvane.Tests.PathKit;

/// <summary>
/// Base of path tests: a fresh host, managers that are drained when the test ends, and gates that hold
/// the background worker so that searches stay pending until a test completes them one by one.
/// </summary>
public abstract class PathKitTest : IDisposable
{
    private readonly List<PathManager> m_Managers = new();
    private readonly List<ManualResetEventSlim> m_Gates = new();

    protected PathKitTest()
    {
        EngineTestState.Reset();
        Log.AddSink(Captured);
    }

    protected CaptureLogSink Captured { get; } = new();

    protected PathManager NewManager()
    {
        var manager = new PathManager();
        manager.Init();
        m_Managers.Add(manager);
        return manager;
    }

    /// <summary>Leaves one background worker and keeps it busy: searches scheduled now stay pending.</summary>
    protected void HoldBackgroundWorker()
    {
        JobScheduler.ResetForTests(backgroundWorkers: 1);
        var gate = new ManualResetEventSlim();
        m_Gates.Add(gate);
        JobScheduler.Schedule(new PathTestGateJob(gate));
    }

    public void Dispose()
    {
        m_Gates.ForEach(gate => gate.Set());
        m_Managers.ForEach(manager => manager.RecycleJobItems(false));
        Log.RemoveSink(Captured);
        GC.SuppressFinalize(this);
    }
}

internal struct PathTestGateJob(ManualResetEventSlim gate) : IJob
{
    public void Execute() => gate.Wait();
}
