using Brambleway.Engine.Logging;

namespace Brambleway.Engine.Tests;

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

    protected const float Frame = 1f / 60f;

    protected void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
            World.Step(dt);
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(Captured);
        GC.SuppressFinalize(this);
    }
}
