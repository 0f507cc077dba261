namespace Olvane;

/// <summary>Waits until the times it is given add up to its delay, summed in 32-bit floats.</summary>
public class DelayAction : IAction, IPoolable
{
    private float m_DelayTime;
    private float m_Timer;

    public bool isRecycle { get; set; }

    public static DelayAction Allocate(float delayTime)
    {
        DelayAction action = DefaultPool<DelayAction>.Instance.Allocate();
        action.m_DelayTime = delayTime;
        return action;
    }

    public bool OnExecute(float t)
    {
        m_Timer += t;
        return m_Timer >= m_DelayTime;
    }

    public void Reset() => m_Timer = 0f;

    public void OnRecycle()
    {
        m_DelayTime = 0f;
        m_Timer = 0f;
    }

    public void Dispose() => DefaultPool<DelayAction>.Instance.Recycle(this);
}
