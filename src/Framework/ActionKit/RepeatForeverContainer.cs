using Brambleway.Engine.Logging;

namespace Olvane;

/// <summary>Runs its one child again and again until the timeline is stopped; only ever a timeline's root.</summary>
public class RepeatForeverContainer : IActionContainer, IPoolable
{
    private IAction? m_Action;

    public bool isRecycle { get; set; }

    /// <summary>A never-ending repeat of <paramref name="action"/>; null for a repeat child.</summary>
    public static RepeatForeverContainer? Allocate(IAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (action is RepeatForeverContainer)
        {
            Log.Error("CRepeatForeverContainer Error :dont allow allocate CRepeatForeverContainer");
            return null;
        }
        if (action is RepeatContainer)
        {
            Log.Error("CRepeatForeverContainer Error :dont allow allocate CRepeatContainer");
            return null;
        }
        RepeatForeverContainer container = DefaultPool<RepeatForeverContainer>.Instance.Allocate();
        container.m_Action = action;
        return container;
    }

    /// <summary>Takes no further children; the one given to Allocate is all it runs.</summary>
    public IActionContainer Append(IAction action) => this;

    public bool OnExecute(float t)
    {
        if (m_Action!.OnExecute(t))
            m_Action.Reset();
        return false;
    }

    public void Reset() => Log.Error("CRepeatForeverContainer Error : dont allow call 'Reset'");

    public void Dispose()
    {
        m_Action?.Dispose();
        DefaultPool<RepeatForeverContainer>.Instance.Recycle(this);
    }

    public void OnRecycle() => m_Action = null;
}
