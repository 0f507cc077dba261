/*
 * Holds the callback from Allocate until OnRecycle drops it, so a recycled instance keeps no
 * reference to it.
 */
namespace Olvane;

/// <summary>Invokes its callback on every call and is done at once.</summary>
public class EventAction : IAction, IPoolable
{
    private Action? m_Event;

    public bool isRecycle { get; set; }

    public static EventAction Allocate(Action ac)
    {
        // Checked first, so a null callback throws before an instance is taken from the pool.
        ArgumentNullException.ThrowIfNull(ac);
        EventAction action = DefaultPool<EventAction>.Instance.Allocate();
        action.m_Event = ac;
        return action;
    }

    public bool OnExecute(float t)
    {
        m_Event?.Invoke();
        return true;
    }

    /// <summary>
    /// Empty because no field records a run; executing again invokes the callback again.
    /// </summary>
    public void Reset()
    {
    }

    public void OnRecycle() => m_Event = null;

    public void Dispose() => DefaultPool<EventAction>.Instance.Recycle(this);
}
