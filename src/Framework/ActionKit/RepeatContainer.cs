using Brambleway.Engine.Logging;

namespace Olvane;

/// <summary>Runs its one child a fixed number of times; takes no children through Append.</summary>
public class RepeatContainer : IActionContainer, IActionHolder, IPoolable
{
    private IAction? m_Action;
    private int m_RepeatMaxCount;
    private int m_RepeatCount;

    public bool isRecycle { get; set; }

    /// <summary>A repeat of <paramref name="action"/>, <paramref name="count"/> times; null for a repeat child.</summary>
    public static RepeatContainer? Allocate(IAction action, int count)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (action is RepeatForeverContainer)
        {
            Log.Error("CRepeatContainer Error :dont allow allocate CRepeatForeverContainer");
            return null;
        }
        if (action is RepeatContainer)
        {
            Log.Error("CRepeatContainer Error :dont allow allocate CRepeatContainer");
            return null;
        }
        RepeatContainer container = DefaultPool<RepeatContainer>.Instance.Allocate();
        container.m_Action = action;
        container.m_RepeatMaxCount = count;
        container.m_RepeatCount = 0;
        return container;
    }

    public IActionContainer Append(IAction action)
    {
        Log.Error("RepeatContainer Error : dont allow append");
        return this;
    }

    public bool OnExecute(float t)
    {
        if (m_RepeatCount >= m_RepeatMaxCount)
            return true;
        if (!m_Action!.OnExecute(t))
            return false;
        m_RepeatCount++;
        if (m_RepeatCount >= m_RepeatMaxCount)
            return true;
        m_Action.Reset();
        return false;
    }

    /// <summary>Starts the repetitions over; the child is reset too, so the first round waits again.</summary>
    public void Reset()
    {
        m_RepeatCount = 0;
        m_Action!.Reset();
    }

    public void Dispose()
    {
        m_Action?.Dispose();
        m_Action = null;
        DefaultPool<RepeatContainer>.Instance.Recycle(this);
    }

    public void OnRecycle()
    {
    }

    bool IActionHolder.Holds(IAction action) =>
        ReferenceEquals(action, this) || ReferenceEquals(action, m_Action) || (m_Action is IActionHolder holder && holder.Holds(action));
}
