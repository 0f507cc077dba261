namespace Olvane;

/// <summary>
/// An ordered list of callbacks taking the tick's time step in seconds, walked once per
/// <see cref="OnUpdate"/>. Additions and removals asked for during a walk are queued and applied right
/// after it, in the order asked. Main thread only.
/// </summary>
public class Looper
{
    private readonly NodeList<Action<float>> m_UpdateList = new();
    private readonly List<PendingChange> m_OpList = new();
    // A walk may start another walk of the same looper; changes wait until the outermost one ends.
    private int m_WalkDepth;

    /// <summary>Registers <paramref name="act"/> at the end; during a walk the handle is returned before it is linked.</summary>
    public Node<Action<float>>? Add(Action<float>? act)
    {
        if (act is null)
        {
            DebugTools.Warning("update Func 不能为空");
            return null;
        }
        var node = new Node<Action<float>> { value = act };
        if (m_WalkDepth > 0)
            m_OpList.Add(new PendingChange(node, IsAdd: true));
        else
            m_UpdateList.PushNode(node);
        return node;
    }

    /// <summary>Unregisters the callback of a handle that this looper returned.</summary>
    public void Remove(Node<Action<float>>? updateHandler)
    {
        if (updateHandler is null)
        {
            DebugTools.Warning("update Func 不能为空");
            return;
        }
        if (m_WalkDepth > 0)
            m_OpList.Add(new PendingChange(updateHandler, IsAdd: false));
        else
            m_UpdateList.Remove(updateHandler);
    }

    /// <summary>
    /// Calls every callback with <paramref name="dt"/>, then applies the queued changes. A callback
    /// that throws ends the walk; the queue is still applied and the failure goes on to the caller.
    /// </summary>
    public void OnUpdate(float dt)
    {
        m_WalkDepth++;
        try
        {
            for (Node<Action<float>>? node = m_UpdateList.headNode; node is not null; node = node.next)
                node.value!(dt);
        }
        finally
        {
            if (--m_WalkDepth == 0)
                ApplyPendingChanges();
        }
    }

    private void ApplyPendingChanges()
    {
        if (m_OpList.Count == 0)
            return;
        foreach (PendingChange change in m_OpList)
        {
            if (change.IsAdd)
                m_UpdateList.PushNode(change.Node);
            else
                m_UpdateList.Remove(change.Node);
        }
        m_OpList.Clear();
    }

    private readonly record struct PendingChange(Node<Action<float>> Node, bool IsAdd);
}
