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

    /// <summary>
    /// Whether a frame-phase wait is over. Nothing yielded in a frame resumes within that frame. An
    /// operation made by game code may throw from <see cref="IAsyncOperation.IsDone"/>: the routine then
    /// ends, the exception is reported once, and the answer is false.
    /// </summary>
    internal bool IsReady(World world)
    {
        Timing.FrameTime frame = world.Time;
        if (frame.FrameCount <= m_YieldFrame)
            return false;
        switch (m_Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Seconds:
                return frame.Time >= m_ResumeAt;
            case WaitKind.Operation:
                try
                {
                    return ((IAsyncOperation)m_Awaited!).IsDone;
                }
                catch (Exception ex)
                {
                    Fail(world, ex);
                    return false;
                }
            case WaitKind.Routine:
                return ((Routine)m_Awaited!).IsFinished;
            default:
                return false;
        }
    }

    /// <summary>
    /// Runs the body to its next wait. An exception thrown by the body or by its <c>Current</c> ends the
    /// routine and is reported once.
    /// </summary>
    internal void Advance(World world)
    {
        if (IsFinished)
            return;
        try
        {
            if (!m_Body.MoveNext() || IsFinished)
            {
                IsFinished = true;
                return;
            }
            Classify(m_Body.Current, world.Time);
        }
        catch (Exception ex)
        {
            Fail(world, ex);
        }
    }

    private void Fail(World world, Exception exception)
    {
        IsFinished = true;
        m_Awaited = null;
        world.Report(exception);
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
