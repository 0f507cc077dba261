/*
 * Resets the framework and attaches a capturing log sink before a derived test's constructor body
 * runs, and detaches the sink in Dispose. In between, tests advance the world with Step and read
 * the log by level.
 */
using Brambleway.Engine;
using Brambleway.Engine.Logging;

namespace Olvane.Tests;

/// <summary>Base of tests that need a fresh host and framework: a new world, fresh statics, a captured log.</summary>
public abstract class FrameworkTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    /// <summary>
    /// Field initialisers of derived classes run before this reset, so they must not touch the
    /// world or the singletons.
    /// </summary>
    protected FrameworkTest()
    {
        World = FrameworkTestState.Reset();
        Log.AddSink(Captured);
    }

    protected World World { get; }

    protected CaptureLogSink Captured { get; } = new();

    protected IReadOnlyList<string> Warnings => Captured.Messages(LogType.Warning);

    protected IReadOnlyList<string> Errors => Captured.Messages(LogType.Error);

    protected IReadOnlyList<string> Exceptions => Captured.Messages(LogType.Exception);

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
