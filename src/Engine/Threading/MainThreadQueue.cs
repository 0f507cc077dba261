using System.Collections.Concurrent;

namespace Brambleway.Engine.Threading;

/// <summary>
/// Work posted from any thread (or from the main thread itself) to run on the main thread at the start
/// of the next frame. Work posted while the queue runs waits for the frame after.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> m_Queue = new();

    public int Count => m_Queue.Count;

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        m_Queue.Enqueue(work);
    }

    internal void RunQueued(World world)
    {
        for (int n = m_Queue.Count; n > 0 && m_Queue.TryDequeue(out Action? work); n--)
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                world.Report(ex);
            }
        }
    }
}
