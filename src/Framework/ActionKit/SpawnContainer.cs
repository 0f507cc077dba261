using Brambleway.Engine.Logging;

namespace Olvane;

/// <summary>Runs its children side by side; done on the first call that finds none of them still running.</summary>
public class SpawnContainer : IActionContainer, IActionHolder, IPoolable
{
    private const int RUNNING = 1;
    private const int DONE = 0;

    private readonly List<IAction> m_Actions = new();
    private readonly List<int> m_ActionState = new();

    public bool isRecycle { get; set; }

    public static SpawnContainer Allocate() => DefaultPool<SpawnContainer>.Instance.Allocate();

    /// <summary>
    /// Adds a running child. A repeat-forever container is refused, and so is a child that is this
    /// container or holds it, which would make the timeline run into itself.
    /// </summary>
    public IActionContainer Append(IAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IActionHolder.RefusesChild(this, action))
        {
            Log.Error("CSpawnNodeContainer Error :dont allow append CRepeatForeverContainer");
            return this;
        }
        m_Actions.Add(action);
        m_ActionState.Add(RUNNING);
        return this;
    }

    public bool OnExecute(float t)
    {
        bool done = true;
        // Children appended by a callback during this call start running on the next call.
        int count = m_Actions.Count;
        for (int i = 0; i < count; i++)
        {
            if (m_ActionState[i] != RUNNING)
                continue;
            if (m_Actions[i].OnExecute(t))
                m_ActionState[i] = DONE;
            done = false;
        }
        return done;
    }

    public void Reset()
    {
        for (int i = 0; i < m_Actions.Count; i++)
        {
            m_Actions[i].Reset();
            m_ActionState[i] = RUNNING;
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < m_Actions.Count; i++)
            m_Actions[i].Dispose();
        DefaultPool<SpawnContainer>.Instance.Recycle(this);
    }

    public void OnRecycle()
    {
        m_Actions.Clear();
        m_ActionState.Clear();
    }

    bool IActionHolder.Holds(IAction action)
    {
        if (ReferenceEquals(action, this))
            return true;
        for (int i = 0; i < m_Actions.Count; i++)
        {
            IAction child = m_Actions[i];
            if (ReferenceEquals(child, action) || (child is IActionHolder holder && holder.Holds(action)))
                return true;
        }
        return false;
    }
}
