using System.Runtime.ExceptionServices;

namespace Brambleway.Engine.Threading;

/// <summary>
/// The synchronisation context of the main thread, so that <c>await</c> in game code comes back to the
/// main thread: a continuation posted from any thread, the main one included, runs in phase 1 of the
/// next <see cref="World.Step"/>, in the order posted, among the world's other main-thread work
/// (<see cref="World.MainThread"/>). An exception escaping a continuation (an <c>async void</c> method's
/// included) is logged like any callback's and the frame goes on. The world installs it on its thread
/// when it is created and makes it current for every frame.
/// </summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly World m_World;

    internal MainThreadSynchronizationContext(World world) => m_World = world;

    /// <summary>Queues <paramref name="d"/> for phase 1 of the next frame; returns at once, on any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state) => m_World.MainThread.Post(d, state);

    /// <summary>
    /// Runs <paramref name="d"/> on the main thread and returns when it has run: at once when called
    /// there, otherwise in phase 1 of the next frame, the calling thread waiting until then. An
    /// exception <paramref name="d"/> throws goes to the caller.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (m_World.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        ExceptionDispatchInfo? failure = null;
        m_World.MainThread.Post(() =>
        {
            try
            {
                d(state);
            }
            catch (Exception ex)
            {
                failure = ExceptionDispatchInfo.Capture(ex);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Makes this context current on the calling thread until the scope is disposed.</summary>
    internal Scope Enter()
    {
        SynchronizationContext? outer = Current;
        SetSynchronizationContext(this);
        return new Scope(outer);
    }

    /// <summary>Puts back the context that was current before <see cref="Enter"/>.</summary>
    internal readonly struct Scope(SynchronizationContext? outer) : IDisposable
    {
        public void Dispose() => SetSynchronizationContext(outer);
    }
}
