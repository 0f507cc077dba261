/*
 * Counts OnExecute calls against the limit given to Allocate; Reset restarts the count but keeps
 * the limit, while OnRecycle clears both.
 */
namespace Olvane;

/// <summary>Waits a number of calls, whatever time each call brings.</summary>
public class DelayFrameAction : IAction, IPoolable
{
    private int m_DelayFrame;
    private int m_FrameCount;

    public bool isRecycle { get; set; }

    public static DelayFrameAction Allocate(int delayFrame)
    {
        DelayFrameAction action = DefaultPool<DelayFrameAction>.Instance.Allocate();
        action.m_DelayFrame = delayFrame;
        return action;
    }

    public bool OnExecute(float t)
    {
        m_FrameCount++;
        // The current call is already counted, so a limit of 3 gives false, false, true, and 0 or
        // 1 finishes on the first call.
        return m_FrameCount >= m_DelayFrame;
    }

    public void Reset() => m_FrameCount = 0;

    public void OnRecycle()
    {
        m_DelayFrame = 0;
        m_FrameCount = 0;
    }

    public void Dispose() => DefaultPool<DelayFrameAction>.Instance.Recycle(this);
}
