using Brambleway.Engine.Scene;

namespace Olvane;

/// <summary>
/// Runs registered callbacks every frame, every fixed step, and every frame after all per-frame work.
/// Per-frame and late callbacks get the frame's scaled delta time, fixed-step ones the fixed step's
/// length. Call <see cref="Init"/> once before use: until then the ticks do nothing, adding returns
/// none and removing does nothing, each with an error line. Main thread only.
/// </summary>
public sealed class LooperManager : ManagerSingleton
{
    private const string NOT_INIT = "CLooperMgr Error : not init";

    private static LooperManager? s_Instance;

    private Looper? m_UpdateLooper;
    private Looper? m_FixedUpdateLooper;
    private Looper? m_LateUpdateLooper;

    /// <summary>The manager on "ManagerRoot/LooperMgr", made on first access and again after its object was destroyed.</summary>
    public static LooperManager Instance
    {
        get
        {
            if (Component.IsMissing(s_Instance))
                s_Instance = CreateNode<LooperManager>("LooperMgr");
            return s_Instance!;
        }
    }

    /// <summary>Makes three new, empty loopers; registrations made before are dropped.</summary>
    public void Init()
    {
        m_UpdateLooper = new Looper();
        m_FixedUpdateLooper = new Looper();
        m_LateUpdateLooper = new Looper();
    }

    public Node<Action<float>>? AddUpdate(Action<float>? act) => Add(m_UpdateLooper, act);

    public void RemoveUpdate(Node<Action<float>>? updateHandler) => Remove(m_UpdateLooper, updateHandler);

    public Node<Action<float>>? AddFixedUpdate(Action<float>? act) => Add(m_FixedUpdateLooper, act);

    public void RemoveFixedUpdate(Node<Action<float>>? updateHandler) => Remove(m_FixedUpdateLooper, updateHandler);

    public Node<Action<float>>? AddLateUpdate(Action<float>? act) => Add(m_LateUpdateLooper, act);

    public void RemoveLateUpdate(Node<Action<float>>? updateHandler) => Remove(m_LateUpdateLooper, updateHandler);

    internal static void ResetForTests() => s_Instance = null;

    protected override void Update() => m_UpdateLooper?.OnUpdate(World.Time.DeltaTime);

    protected override void FixedUpdate() => m_FixedUpdateLooper?.OnUpdate(World.Time.FixedDeltaTime);

    protected override void LateUpdate() => m_LateUpdateLooper?.OnUpdate(World.Time.DeltaTime);

    private static Node<Action<float>>? Add(Looper? looper, Action<float>? act)
    {
        if (looper is null)
        {
            DebugTools.Error(NOT_INIT);
            return null;
        }
        return looper.Add(act);
    }

    private static void Remove(Looper? looper, Node<Action<float>>? updateHandler)
    {
        if (looper is null)
        {
            DebugTools.Error(NOT_INIT);
            return;
        }
        looper.Remove(updateHandler);
    }
}
