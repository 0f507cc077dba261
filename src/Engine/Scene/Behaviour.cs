using System.Collections;
using Brambleway.Engine.Routines;

namespace Brambleway.Engine.Scene;

/// <summary>
/// A component with lifecycle callbacks, all on the main thread:
/// <c>Awake</c> once, when its object is first active in the hierarchy;
/// <c>OnEnable</c>/<c>OnDisable</c> whenever it becomes active and enabled or stops being so;
/// <c>Start</c> once, right before its first tick; <c>FixedUpdate</c>, <c>Update</c> and
/// <c>LateUpdate</c> each frame once started; <c>OnDestroy</c> when it or its object is destroyed
/// (only if it was awoken). An exception thrown from a callback is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool m_Enabled = true;
    private bool m_Awoken;
    private bool m_On;

    /// <summary>Whether this behaviour takes part in the frame while its object is active.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value)
                return;
            m_Enabled = value;
            RefreshActivation();
        }
    }

    public bool IsActiveAndEnabled => m_On;

    internal bool IsStarted { get; set; }

    protected World World => SceneObject.World;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Starts a routine owned by this behaviour. It runs at once up to its first wait; see
    /// <see cref="Wait"/> for what it may yield. It stops when this behaviour is destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return World.Routines.Start(this, body);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Runs one callback; the world calls it inside its exception guard.</summary>
    internal void Run(Callback callback)
    {
        switch (callback)
        {
            case Callback.Awake: Awake(); break;
            case Callback.OnEnable: OnEnable(); break;
            case Callback.Start: Start(); break;
            case Callback.FixedUpdate: FixedUpdate(); break;
            case Callback.Update: Update(); break;
            case Callback.LateUpdate: LateUpdate(); break;
            case Callback.OnDisable: OnDisable(); break;
            case Callback.OnDestroy: OnDestroy(); break;
        }
    }

    internal override void RefreshActivation()
    {
        if (IsDestroyed)
            return;
        SceneObject owner = SceneObject;
        if (owner.ActiveInHierarchy && !m_Awoken)
        {
            m_Awoken = true;
            World.Invoke(this, Callback.Awake);
            if (IsDestroyed)
                return;
        }
        bool shouldBeOn = m_Enabled && owner.ActiveInHierarchy && m_Awoken;
        if (shouldBeOn && !m_On)
        {
            m_On = true;
            World.Invoke(this, Callback.OnEnable);
        }
        else if (!shouldBeOn && m_On)
        {
            m_On = false;
            World.Invoke(this, Callback.OnDisable);
        }
    }

    internal override void Teardown()
    {
        if (m_On)
        {
            m_On = false;
            World.Invoke(this, Callback.OnDisable);
        }
        base.Teardown();
        if (m_Awoken)
            World.Invoke(this, Callback.OnDestroy);
        World.Routines.StopAll(this);
    }
}
