using Brambleway.Engine.Logging;

namespace Brambleway.Engine.Raylib.Tests;

/// <summary>Base of tests that need a fresh host: a new world, no sinks but a capture, no hooks.</summary>
public abstract class HostTest : IDisposable
{
    protected HostTest()
    {
        World = EngineTestState.Reset();
        Log.AddSink(Captured);
    }

    protected World World { get; }

    protected CaptureLogSink Captured { get; } = new();

    public virtual void Dispose()
    {
        Log.RemoveSink(Captured);
        GC.SuppressFinalize(this);
    }
}
