using Brambleway.Engine.Timing;

namespace Brambleway.Engine.Raylib;

/// <summary>
/// Runs frames of a world: waits until the pacer says a frame is due, then steps the world by the delta
/// the pacer gives. Main thread only.
/// </summary>
internal sealed class FrameLoop
{
    private readonly World m_World;
    private readonly IClock m_Clock;
    private readonly FramePacer m_Pacer;
    private readonly Action<double> m_Wait;
    private bool m_StopRequested;

    /// <param name="wait">blocks for about the given seconds; the loop asks the pacer again afterwards</param>
    public FrameLoop(World world, IClock clock, FramePacer pacer, Action<double> wait)
    {
        m_World = world ?? throw new ArgumentNullException(nameof(world));
        m_Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        m_Pacer = pacer ?? throw new ArgumentNullException(nameof(pacer));
        m_Wait = wait ?? throw new ArgumentNullException(nameof(wait));
    }

    public int FramesRun { get; private set; }

    /// <summary>Ends the loop once the current frame is finished (the game's quit).</summary>
    public void RequestStop() => m_StopRequested = true;

    /// <summary>Runs until <see cref="RequestStop"/>, until <paramref name="shouldClose"/> answers true, or until <paramref name="frameLimit"/> frames have run.</summary>
    /// <param name="shouldClose">asked before every frame (the window's close button)</param>
    /// <param name="beforeLastFrame">runs just before the frame that reaches <paramref name="frameLimit"/></param>
    public void Run(int? frameLimit, Func<bool> shouldClose, Action? beforeLastFrame = null)
    {
        ArgumentNullException.ThrowIfNull(shouldClose);
        if (frameLimit is < 1)
            throw new ArgumentOutOfRangeException(nameof(frameLimit), frameLimit, "frame limit must be at least 1");
        while (!m_StopRequested && FramesRun != frameLimit && !shouldClose())
        {
            WaitUntilDue();
            if (FramesRun + 1 == frameLimit)
                beforeLastFrame?.Invoke();
            m_World.Step(m_Pacer.BeginFrame(m_Clock.Now));
            FramesRun++;
        }
    }

    /// <summary>Waits on the real clock: sleeps through most of the time, yields through the last millisecond (sleep is coarse).</summary>
    public static void SleepFor(double seconds)
    {
        if (seconds > 0.002)
            Thread.Sleep(TimeSpan.FromSeconds(seconds - 0.001));
        else
            Thread.Yield();
    }

    private void WaitUntilDue()
    {
        double wait;
        while ((wait = m_Pacer.TimeUntilNextFrame(m_Clock.Now)) > 0)
            m_Wait(wait);
    }
}
