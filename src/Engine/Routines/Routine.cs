using System.Collections;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Routines;

/// <summary>A running routine: an enumerator stepped by the world at the waits it yields.</summary>
public sealed class Routine
{
    private readonly IEnumerator m_Body;
    private WaitKind m_Kind;
    private int m_YieldFrame;
    private double m_ResumeAt;
    private object? m_Awaited;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        m_Body = body;
    }

    private enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        Seconds,
        Operation,
        Routine,
    }

    public Behaviour Owner { get; }

    /// <summary>True once the body has ended, thrown, or been stopped.</summary>
    public bool IsFinished { get; private set; }

    public void Stop() => IsFinished = true;

    internal bool WaitsForEndOfFrame => m_Kind == WaitKind.EndOfFrame;

    /// <summary>Whether a frame-phase wait is over. Nothing yielded in a frame resumes within that frame.</summary>
    internal bool IsReady(Timing.FrameTime frame)
    {
        if (frame.FrameCount <= m_YieldFrame)
            return false;
        return m_Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => frame.Time >= m_ResumeAt,
            WaitKind.Operation => ((IAsyncOperation)m_Awaited!).IsDone,
            WaitKind.Routine => ((Routine)m_Awaited!).IsFinished,
            _ => false,
        };
    }

    /// <summary>Runs the body to its next wait; a thrown exception ends the routine and is reported.</summary>
    internal void Advance(World world)
    {
        if (IsFinished)
            return;
        bool more;
        try
        {
            more = m_Body.MoveNext();
        }
        catch (Exception ex)
        {
            IsFinished = true;
            world.Report(ex);
            return;
        }
        if (!more || IsFinished)
        {
            IsFinished = true;
            return;
        }
        Classify(m_Body.Current, world.Time);
    }

    private void Classify(object? yielded, Timing.FrameTime time)
    {
        m_YieldFrame = time.FrameCount;
        m_Awaited = yielded;
        switch (yielded)
        {
            case WaitForEndOfFrame:
                m_Kind = WaitKind.EndOfFrame;
                break;
            case WaitForSeconds seconds:
                m_Kind = WaitKind.Seconds;
                m_ResumeAt = time.Time + seconds.Seconds;
                break;
            case IAsyncOperation:
                m_Kind = WaitKind.Operation;
                break;
            case Routine:
                m_Kind = WaitKind.Routine;
                break;
            default:
                m_Kind = WaitKind.NextFrame;
                break;
        }
    }
}
