namespace Brambleway.Engine.Raylib;

/// <summary>
/// The timing policy of a frame loop: when the next frame is due and how long a frame the world is told
/// it was. It only decides; <see cref="FrameLoop"/> waits and steps. Times are seconds of the host's clock.
/// </summary>
internal sealed class FramePacer
{
    private readonly bool m_Paced;
    private readonly bool m_MeasuresDelta;
    private double m_LastStart;
    private double m_NextDue;
    private bool m_Started;

    private FramePacer(double frameLength, double maxDelta, bool paced, bool measuresDelta)
    {
        if (!(frameLength > 0) || double.IsInfinity(frameLength))
            throw new ArgumentOutOfRangeException(nameof(frameLength), frameLength, "frame length must be finite and positive");
        if (!(maxDelta >= frameLength) || double.IsInfinity(maxDelta))
            throw new ArgumentOutOfRangeException(nameof(maxDelta), maxDelta, "largest delta must be finite and at least one frame");
        FrameLength = frameLength;
        MaxDelta = maxDelta;
        m_Paced = paced;
        m_MeasuresDelta = measuresDelta;
    }

    public double FrameLength { get; }

    /// <summary>The longest frame the world is ever told about, so a stall (a debugger, a dragged window) does not leap game time.</summary>
    public double MaxDelta { get; }

    /// <summary>Real-time frames: one every <paramref name="frameLength"/>, each reporting the time that really passed, at most <paramref name="maxDelta"/>.</summary>
    public static FramePacer RealTime(double frameLength, double maxDelta) => new(frameLength, maxDelta, paced: true, measuresDelta: true);

    /// <summary>Frames that always report <paramref name="frameLength"/>; <paramref name="paced"/> spaces them in real time, otherwise they run back to back.</summary>
    public static FramePacer FixedStep(double frameLength, bool paced) => new(frameLength, frameLength, paced, measuresDelta: false);

    /// <summary>Seconds to wait before the next frame may begin; 0 when it is due.</summary>
    public double TimeUntilNextFrame(double now) =>
        m_Paced && m_Started ? Math.Max(0, m_NextDue - now) : 0;

    /// <summary>Marks a frame beginning at <paramref name="now"/> and returns the delta to step the world by.</summary>
    public float BeginFrame(double now)
    {
        double delta = m_Started ? now - m_LastStart : FrameLength;
        // Lateness under one frame keeps the cadence; after a longer stall the schedule restarts from now
        // rather than running a burst of frames to catch up.
        bool onSchedule = m_Started && now - m_NextDue < FrameLength;
        m_NextDue = onSchedule ? m_NextDue + FrameLength : now + FrameLength;
        m_LastStart = now;
        m_Started = true;
        return (float)(m_MeasuresDelta ? Math.Clamp(delta, 0, MaxDelta) : FrameLength);
    }
}
