using Brambleway.Engine.Logging;

namespace Olvane;

/// <summary>Runs its children one after another; a child that finishes hands the same call's time to the next.</summary>
public class SequenceContainer : IActionContainer, IActionHolder, IPoolable
{
    private readonly List<IAction> m_Actions = new();
    private int m_Index;

    public bool isRecycle { get; set; }

    public static SequenceContainer Allocate() => DefaultPool<SequenceContainer>.Instance.Allocate();

    /// <summary>
    /// Adds the child at the end. A repeat-forever container is refused, and so is a child that is this
    /// sequence or holds it, which would make the timeline run into itself.
    /// </summary>
    public IActionContainer Append(IAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IActionHolder.RefusesChild(this, action))
        {
            Log.Error("CSequenceContainer Error : dont allow append CRepeatForeverContainer");
            return this;
        }
        m_Actions.Add(action);
        return this;
    }

    public bool OnExecute(float t)
    {
        while (m_Index < m_Actions.Count && m_Actions[m_Index].OnExecute(t))
            m_Index++;
        return m_Index >= m_Actions.Count;
    }

    public void Reset()
    {
        m_Index = 0;
        for (int i = 0; i < m_Actions.Count; i++)
            m_Actions[i].Reset();
    }

    public void Dispose()
    {
        for (int i = 0; i < m_Actions.Count; i++)
            m_Actions[i].Dispose();
        DefaultPool<SequenceContainer>.Instance.Recycle(this);
    }

    public void OnRecycle()
    {
        m_Index = 0;
        m_Actions.Clear();
    }

    bool IActionHolder.Holds(IAction action)
    {
        if (ReferenceEquals(action, this))
            return true;
        for (int i = 0; i < m_Actions.Count; i++)
        {
            IAction child = m_Actions[i];
            if (ReferenceEquals(child, action) || (child is IActionHolder holder && holder.Holds(action)))
                return true;
        }
        return false;
    }
}
