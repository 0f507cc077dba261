using System.Collections.Concurrent;

namespace Brambleway.Engine.Threading;

/// <summary>
/// Work posted from any thread (or from the main thread itself) to run on the main thread in phase 1 of
/// the next frame, in the order posted: answers from the platform, finished reads and requests, and the
/// continuations of <c>await</c> in game code (<see cref="MainThreadSynchronizationContext"/>). Work
/// posted while the queue runs waits for the frame after. An exception escaping a work item is
/// logged like any callback's and the rest still runs.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<WorkItem> m_Queue = new();

    public int Count => m_Queue.Count;

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        m_Queue.Enqueue(new WorkItem(work, null, null));
    }

    /// <summary>Posts a callback with its state, as a synchronisation context is handed them (no wrapper is made).</summary>
    internal void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        m_Queue.Enqueue(new WorkItem(null, callback, state));
    }

    internal void RunQueued(World world)
    {
        for (int n = m_Queue.Count; n > 0 && m_Queue.TryDequeue(out WorkItem work); n--)
        {
            try
            {
                if (work.Action is { } action)
                    action();
                else
                    work.Callback!(work.State);
            }
            catch (Exception ex) when (ex is not CallbackException)
            {
                world.Report(ex);
            }
        }
    }

    private readonly record struct WorkItem(Action? Action, SendOrPostCallback? Callback, object? State);
}
