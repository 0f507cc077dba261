using System.Collections;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Routines;

/// <summary>
/// Keeps the routines of one world and resumes them at their phases of the frame. Each pass walks a
/// snapshot: a routine started or re-armed during a pass waits for the next pass.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly World m_World;
    private readonly List<Routine> m_Routines = new();
    private Routine[] m_Snapshot = new Routine[16];

    public RoutineScheduler(World world) => m_World = world;

    public int Count => m_Routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed)
        {
            routine.Stop();
            return routine;
        }
        routine.Advance(m_World);
        if (!routine.IsFinished)
            m_Routines.Add(routine);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (Routine routine in m_Routines)
        {
            if (routine.Owner == owner)
                routine.Stop();
        }
    }

    /// <summary>Resumes routines waiting for the next frame, for seconds, or for a finished operation or routine.</summary>
    public void ResumeFrameWaits() => Resume(endOfFrame: false);

    public void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        int count = m_Routines.Count;
        if (count == 0)
            return;
        if (m_Snapshot.Length < count)
            m_Snapshot = new Routine[Math.Max(count, m_Snapshot.Length * 2)];
        m_Routines.CopyTo(m_Snapshot);
        for (int i = 0; i < count; i++)
        {
            Routine routine = m_Snapshot[i];
            m_Snapshot[i] = null!;
            if (routine.IsFinished || routine.Owner.IsDestroyed || routine.WaitsForEndOfFrame != endOfFrame)
                continue;
            if (endOfFrame || routine.IsReady(m_World))
                routine.Advance(m_World);
        }
        m_Routines.RemoveAll(static r => r.IsFinished || r.Owner.IsDestroyed);
    }
}
