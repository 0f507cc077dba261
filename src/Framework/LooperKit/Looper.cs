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

    // The list decides order and which handles are valid; the walk runs over this dense copy of it,
    // in the same order, because chasing node links costs far more than reading an array. Removal
    // leaves a hole that the next walk closes first, so adding and removing stay constant time.
    private Node<Action<float>>?[] m_Slots = new Node<Action<float>>?[16];
    private int m_SlotCount;
    private int m_Holes;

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
            Link(node);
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
            Unlink(updateHandler);
    }

    /// <summary>
    /// Calls every callback with <paramref name="dt"/>, then applies the queued changes. A callback
    /// that throws ends the walk; the queue is still applied and the failure goes on to the caller.
    /// </summary>
    public void OnUpdate(float dt)
    {
        if (m_Holes > 0 && m_WalkDepth == 0)
            CloseHoles();
        m_WalkDepth++;
        try
        {
            Node<Action<float>>?[] slots = m_Slots;
            int count = m_SlotCount;
            for (int i = 0; i < count; i++)
                slots[i]!.value!(dt);
        }
        finally
        {
            if (--m_WalkDepth == 0)
                ApplyPendingChanges();
        }
    }

    private void Link(Node<Action<float>> node)
    {
        m_UpdateList.PushNode(node);
        if (m_SlotCount == m_Slots.Length)
            Array.Resize(ref m_Slots, m_Slots.Length * 2);
        node.slot = m_SlotCount;
        m_Slots[m_SlotCount++] = node;
    }

    private void Unlink(Node<Action<float>> node)
    {
        int before = m_UpdateList.length;
        m_UpdateList.Remove(node);
        if (m_UpdateList.length == before)
            return;
        m_Slots[node.slot] = null;
        m_Holes++;
    }

    private void CloseHoles()
    {
        int kept = 0;
        for (int i = 0; i < m_SlotCount; i++)
        {
            Node<Action<float>>? node = m_Slots[i];
            if (node is null)
                continue;
            node.slot = kept;
            m_Slots[kept++] = node;
        }
        Array.Clear(m_Slots, kept, m_SlotCount - kept);
        m_SlotCount = kept;
        m_Holes = 0;
    }

    private void ApplyPendingChanges()
    {
        if (m_OpList.Count == 0)
            return;
        foreach (PendingChange change in m_OpList)
        {
            if (change.IsAdd)
                Link(change.Node);
            else
                Unlink(change.Node);
        }
        m_OpList.Clear();
    }

    private readonly record struct PendingChange(Node<Action<float>> Node, bool IsAdd);
}
