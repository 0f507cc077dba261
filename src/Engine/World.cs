using Brambleway.Engine.Logging;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Routines;
using Brambleway.Engine.Scene;
using Brambleway.Engine.Threading;
using Brambleway.Engine.Timing;

namespace Brambleway.Engine;

/// <summary>
/// The scene tree and the frame loop. One world is current at a time; scene objects made with
/// <c>new SceneObject(...)</c> join it. <see cref="Step"/> is the only place that defines a frame.
/// Everything here runs on the thread that created the world.
/// </summary>
public sealed class World
{
    private static World? s_Current;

    private readonly List<SceneObject> m_Roots = new();
    private readonly List<Behaviour> m_Behaviours = new();
    private readonly FixedStepAccumulator m_FixedSteps = new();
    private Behaviour[] m_Snapshot = new Behaviour[64];
    private bool m_HasDestroyedBehaviours;

    private readonly int m_MainThreadId = Environment.CurrentManagedThreadId;

    private World()
    {
        Routines = new RoutineScheduler(this);
        SynchronizationContext = new MainThreadSynchronizationContext(this);
    }

    /// <summary>The world new scene objects join; set by <see cref="Create"/>.</summary>
    public static World Current => s_Current ?? throw new InvalidOperationException("no world has been created; call World.Create first");

    public static bool HasCurrent => s_Current is not null;

    public FrameTime Time { get; } = new();

    /// <summary>Work for the main thread, run at the start of the next frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>
    /// The main thread's synchronisation context: <c>await</c> in game code resumes in phase 1 of the
    /// next frame. Current on the world's thread from <see cref="Create"/> on, and during every frame.
    /// </summary>
    public MainThreadSynchronizationContext SynchronizationContext { get; }

    /// <summary>Whether the calling thread is the one that created the world and steps it.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == m_MainThreadId;

    public IRenderBackend Renderer { get; set; } = NullRenderBackend.Instance;

    /// <summary>The cameras and batch groups the renderer draws; culling outputs are released after each frame's rendering.</summary>
    public RenderScene Rendering { get; } = new();

    /// <summary>The top-level objects, in sibling order.</summary>
    public IReadOnlyList<SceneObject> Roots => m_Roots;

    /// <summary>Name given to the latest <see cref="LoadScene"/>; "" before the first.</summary>
    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>For tests: rethrow exceptions from callbacks after logging them, instead of going on.</summary>
    public bool RethrowExceptions { get; set; }

    internal RoutineScheduler Routines { get; }

    internal List<SceneObject> RootList => m_Roots;

    /// <summary>
    /// Makes a new, empty world current (the previous one is simply forgotten), binds the log's main
    /// thread and installs the world's <see cref="SynchronizationContext"/> on the calling thread.
    /// </summary>
    public static World Create()
    {
        Log.BindMainThread();
        s_Current = new World();
        System.Threading.SynchronizationContext.SetSynchronizationContext(s_Current.SynchronizationContext);
        return s_Current;
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds. The phases, in order:
    /// <list type="number">
    /// <item>input is polled (mouse, then keyboard); main-thread work runs in the order it was posted: answers from the platform, finished reads and requests, <c>await</c> continuations of game code;</item>
    /// <item>fixed steps: <c>FixedUpdate</c> as many times as the accumulated scaled time asks for, at most <see cref="FixedStepAccumulator.MaxStepsPerFrame"/> (a longer stall's backlog is dropped);</item>
    /// <item><c>Update</c>;</item>
    /// <item>routines waiting for the next frame, for seconds or for a finished operation resume;</item>
    /// <item><c>LateUpdate</c>;</item>
    /// <item>rendering: the back end asks the batch groups' culling callbacks for draw commands and draws;</item>
    /// <item>routines waiting for the end of the frame resume.</item>
    /// </list>
    /// A behaviour gets <c>Start</c> right before the first of these ticks that reaches it. Each phase walks
    /// a snapshot: behaviours added during a phase join in the next walk. The world's synchronisation
    /// context is current for the whole frame. Nothing game code throws leaves the frame: it is logged
    /// once and the frame goes on (unless <see cref="RethrowExceptions"/>).
    /// </summary>
    public void Step(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || float.IsInfinity(unscaledDelta))
            throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "frame time must be finite and not negative");
        using MainThreadSynchronizationContext.Scope context = SynchronizationContext.Enter();
        Time.BeginFrame(unscaledDelta);

        Input.Mouse.Poll();
        Input.Keyboard.Poll();
        MainThread.RunQueued(this);

        int fixedSteps = m_FixedSteps.Advance(Time.DeltaTime, Time.FixedDeltaTime);
        for (int i = 0; i < fixedSteps; i++)
            Walk(Callback.FixedUpdate);

        Walk(Callback.Update);
        Routines.ResumeFrameWaits();
        Walk(Callback.LateUpdate);
        Render();
        Rendering.ReleaseFrame();
        Routines.ResumeEndOfFrame();

        DropDestroyedBehaviours();
    }

    /// <summary>Destroys every top-level object not marked persistent, then names the new scene.</summary>
    public void LoadScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (SceneObject root in m_Roots.ToArray())
        {
            if (!root.IsPersistent)
                root.Destroy();
        }
        ActiveSceneName = name;
    }

    /// <summary>The first active object with this name, searching depth first from the top-level objects.</summary>
    public SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (SceneObject root in m_Roots)
        {
            if (FindActive(root, name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Sends a one-string message to the named active object; false when no such object or method exists.</summary>
    public bool SendMessage(string objectName, string method, string? argument) =>
        Find(objectName) is { } target && target.SendMessage(method, argument);

    internal void AddRoot(SceneObject obj) => m_Roots.Add(obj);

    internal void Register(Behaviour behaviour) => m_Behaviours.Add(behaviour);

    /// <summary>Logs an exception that escaped game code; the frame goes on unless tests ask to rethrow.</summary>
    internal void Report(Exception exception)
    {
        Log.Exception(exception);
        if (RethrowExceptions)
            throw new CallbackException(exception);
    }

    internal void Invoke(Behaviour behaviour, Callback callback)
    {
        try
        {
            behaviour.Run(callback);
        }
        catch (Exception ex) when (ex is not CallbackException)
        {
            Report(ex);
        }
    }

    private void Walk(Callback callback)
    {
        int count = m_Behaviours.Count;
        if (m_Snapshot.Length < count)
            m_Snapshot = new Behaviour[Math.Max(count, m_Snapshot.Length * 2)];
        m_Behaviours.CopyTo(m_Snapshot);
        for (int i = 0; i < count; i++)
        {
            Behaviour behaviour = m_Snapshot[i];
            m_Snapshot[i] = null!;
            if (behaviour.IsDestroyed)
            {
                m_HasDestroyedBehaviours = true;
                continue;
            }
            if (!behaviour.IsActiveAndEnabled)
                continue;
            if (!behaviour.IsStarted)
            {
                behaviour.IsStarted = true;
                Invoke(behaviour, Callback.Start);
                if (!behaviour.IsActiveAndEnabled)
                    continue;
            }
            Invoke(behaviour, callback);
        }
    }

    private void Render()
    {
        try
        {
            Renderer.Render(this);
        }
        catch (Exception ex) when (ex is not CallbackException)
        {
            Report(ex);
        }
    }

    private void DropDestroyedBehaviours()
    {
        if (!m_HasDestroyedBehaviours)
            return;
        m_Behaviours.RemoveAll(static b => b.IsDestroyed);
        m_HasDestroyedBehaviours = false;
    }

    private static SceneObject? FindActive(SceneObject node, string name)
    {
        if (!node.ActiveInHierarchy)
            return null;
        if (node.Name == name)
            return node;
        foreach (SceneObject child in node.Children)
        {
            if (FindActive(child, name) is { } found)
                return found;
        }
        return null;
    }
}
