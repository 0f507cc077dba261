using Brambleway.Engine.Scene;

namespace Olvane;

/// <summary>
/// Runs the started timelines: once a frame each one is advanced by the frame's scaled delta time, the
/// finished ones are disposed, and stops asked for during that walk are carried out after it.
/// Main thread only.
/// </summary>
public sealed class ActionManager : ManagerSingleton
{
    private const int MAX_SIZE = 5;
    private const string NOT_INIT = "CActionMgr Error : not init";

    private static ActionManager? s_Instance;

    private readonly List<IAction> m_ActionNodeList = new();
    private readonly List<IAction> m_InvalidActionList = new();
    private bool m_IsInited;
    private bool m_IsLocked;

    public static ActionManager Instance
    {
        get
        {
            if (Component.IsMissing(s_Instance))
                s_Instance = CreateNode<ActionManager>("ActionManager");
            return s_Instance!;
        }
    }

    /// <summary>Caps the action pools at five idle objects each; call once before starting timelines.</summary>
    public void Init()
    {
        DefaultPool<SequenceContainer>.Instance.Init(MAX_SIZE, 0);
        DefaultPool<SpawnContainer>.Instance.Init(MAX_SIZE, 0);
        DefaultPool<RepeatContainer>.Instance.Init(MAX_SIZE, 0);
        DefaultPool<RepeatForeverContainer>.Instance.Init(MAX_SIZE, 0);
        DefaultPool<DelayAction>.Instance.Init(MAX_SIZE, 0);
        DefaultPool<EventAction>.Instance.Init(MAX_SIZE, 0);
        m_IsInited = true;
    }

    /// <summary>
    /// Starts a timeline; one started during the walk is first advanced in the next frame. Starting a
    /// timeline that was stopped earlier in the same walk takes the stop back (the later call wins): it
    /// keeps its place and its state, and is not disposed after the walk.
    /// </summary>
    public void RunAction(IActionContainer action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!m_IsInited)
            DebugTools.Error(NOT_INIT);
        // A stopped timeline is still in the running list until the walk ends; adding it again would leave
        // a second entry that outlives the dispose of the first.
        if (m_IsLocked && ForgetStops(action))
            return;
        m_ActionNodeList.Add(action);
    }

    /// <summary>
    /// Stops a running timeline. Outside the walk it is removed at once and belongs to the caller again;
    /// during the walk it is removed and disposed once the walk is over.
    /// </summary>
    public void StopAction(IActionContainer action)
    {
        if (!m_IsInited)
        {
            DebugTools.Error(NOT_INIT);
            return;
        }
        if (!m_ActionNodeList.Contains(action))
        {
            DebugTools.Error("CActionMgr Error : the action is not included in list");
            return;
        }
        if (m_IsLocked)
            m_InvalidActionList.Add(action);
        else
            m_ActionNodeList.Remove(action);
    }

    protected override void Update()
    {
        if (!m_IsInited)
            DebugTools.Error(NOT_INIT);
        m_IsLocked = true;
        try
        {
            Walk(World.Time.DeltaTime);
        }
        finally
        {
            // Also when a callback throws: the guard must not outlive the walk, and the stops asked for
            // so far still happen. The exception then goes on to the host's log.
            m_IsLocked = false;
            ApplyStops();
        }
    }

    internal static void ResetForTests() => s_Instance = null;

    // From the last started down, so removing the current entry never moves one still to come, and
    // timelines started meanwhile lie above the walked range.
    private void Walk(float deltaTime)
    {
        for (int i = m_ActionNodeList.Count - 1; i >= 0; i--)
        {
            IAction action = m_ActionNodeList[i];
            if (!action.OnExecute(deltaTime))
                continue;
            m_ActionNodeList.RemoveAt(i);
            // A stop queued for this timeline is void now: once disposed, its object may come back from
            // the pool as a new timeline later in this walk, which the old stop must not end.
            ForgetStops(action);
            action.Dispose();
        }
    }

    /// <returns>whether a stop of <paramref name="action"/> was queued</returns>
    private bool ForgetStops(IAction action)
    {
        bool found = false;
        for (int i = m_InvalidActionList.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(m_InvalidActionList[i], action))
            {
                m_InvalidActionList.RemoveAt(i);
                found = true;
            }
        }
        return found;
    }

    private void ApplyStops()
    {
        for (int i = 0; i < m_InvalidActionList.Count; i++)
        {
            IAction action = m_InvalidActionList[i];
            if (m_ActionNodeList.Remove(action))
                action.Dispose();
        }
        m_InvalidActionList.Clear();
    }
}
