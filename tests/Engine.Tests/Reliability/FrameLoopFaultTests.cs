using System.Collections;
using System.Numerics;
using Brambleway.Engine.Interop;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Mathematics;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Routines;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.Reliability;

/// <summary>
/// Game callbacks that throw in every phase of a frame, chosen at random each frame from a seed: every
/// fault is logged as one exception, the frame goes on, the healthy callbacks of every phase still run,
/// and the next frame runs. Besides the callbacks: routines waiting for a game-made operation whose
/// <c>IsDone</c> throws, routine bodies whose <c>Current</c> throws, <c>await</c> continuations that
/// throw, and a log sink that throws while an exception is being reported.
/// </summary>
public sealed class FrameLoopFaultTests : HostTest
{
    private const int Frames = 300;
    /// <summary>
    /// The test expects exactly one FixedUpdate per step of this length; another value would upset
    /// the healthy.Fixed count.
    /// </summary>
    private const float Step60 = 0.02f;

    /// <summary>
    /// Filled anew each frame and not used up by Fault, so two live Faulty objects can both throw
    /// in the same phase.
    /// </summary>
    private readonly HashSet<string> m_Faults = new();
    private readonly Dictionary<string, int> m_InjectedByPhase = new();
    /// <summary>
    /// Running total over all frames, never reset, because the captured log is not cleared either.
    /// </summary>
    private int m_Injected;

    [Fact]
    public void Faults_in_every_phase_are_logged_once_each_and_every_healthy_callback_still_runs()
    {
        var random = new Random(2026);
        Camera camera = new SceneObject("main").AddComponent<Camera>();
        camera.LookAt(new Vector3(0, 10, 0), Vector3.Zero, -Vector3.UnitZ);
        camera.SetOrthographic(20, 20, 1, 100);
        var renderer = new FaultyRenderer(this);
        World.Renderer = renderer;
        using var group = new BatchGroup((_, _, _, _) => Fault("culling") ? throw new InvalidOperationException("culling fault") : default);
        group.SetGlobalBounds(new Bounds(-Vector3.One, Vector3.One));
        Log.MessageReceived += (message, _, _) =>
        {
            if (message == "hook probe" && Fault("hook"))
                throw new InvalidOperationException("hook fault");
        };
        // Throws while World.Report writes an exception: the report still reaches the other sinks.
        Log.AddSink(new FaultySink(this));
        var healthy = new SceneObject("healthy").AddComponent<Healthy>();
        healthy.Owner = this;
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.Owner = this;
        string[] phases =
        [
            "posted", "message", "answer", "hook", "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable",
            "OnDestroy", "routine", "end of frame routine", "operation", "current", "continuation", "sink", "culling", "renderer",
        ];

        for (int frame = 1; frame <= Frames; frame++)
        {
            m_Faults.Clear();
            foreach (string phase in phases)
            {
                if (random.Next(3) == 0)
                    m_Faults.Add(phase);
            }
            World.MainThread.Post(() =>
            {
                healthy.Posted++;
                if (Fault("posted"))
                    throw new InvalidOperationException("posted fault");
            });
            JavaAnswers.Send("spawner", "Answer", "a");

            Exception? escaped = Record.Exception(() => World.Step(Step60));

            Assert.Null(escaped);
            Assert.Equal(frame, World.Time.FrameCount);
            Assert.Equal(
                (frame, frame, frame, frame, frame - 1, frame, frame, frame - 1),
                (healthy.Posted, healthy.Fixed, healthy.Updates, healthy.Late, healthy.Resumed, healthy.EndOfFrame, renderer.Frames, healthy.Continued));
            Assert.Equal(m_Injected, Captured.Messages(LogType.Exception).Count);
        }
        Assert.All(phases, phase => Assert.True(m_InjectedByPhase.GetValueOrDefault(phase) >= Frames / 5, $"too few faults in {phase}"));
    }

    /// <summary>Whether this frame's fault in <paramref name="phase"/> is to be thrown; counts it when so.</summary>
    private bool Fault(string phase)
    {
        // A true result is already counted, so the caller has to throw exactly once for it.
        if (!m_Faults.Contains(phase))
            return false;
        m_Injected++;
        m_InjectedByPhase[phase] = m_InjectedByPhase.GetValueOrDefault(phase) + 1;
        return true;
    }

    /// <summary>Counts every phase it takes part in; never throws.</summary>
    private sealed class Healthy : Behaviour
    {
        public FrameLoopFaultTests Owner = null!;
        public int Posted;
        public int Fixed;
        public int Updates;
        public int Late;
        public int Resumed;
        public int EndOfFrame;
        public int Continued;

        protected override void Start()
        {
            StartRoutine(EveryFrame());
            StartRoutine(EveryEndOfFrame());
        }

        protected override void FixedUpdate() => Fixed++;

        protected override void Update()
        {
            Updates++;
            Log.Info("hook probe");
            World.SendMessage("spawner", "Probe", "m");
            // As an await does: the continuation comes back through the main thread's context.
            SynchronizationContext.Current!.Post(static state => ((Healthy)state!).Continue(), this);
        }

        private void Continue()
        {
            Continued++;
            if (Owner.Fault("continuation"))
                throw new InvalidOperationException("continuation fault");
        }

        protected override void LateUpdate() => Late++;

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                Resumed++;
            }
        }

        private IEnumerator EveryEndOfFrame()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                EndOfFrame++;
            }
        }
    }

    /// <summary>
    /// Each frame makes a faulty object and destroys the one made two frames before, so that every
    /// callback of a life comes round, routines included.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public FrameLoopFaultTests Owner = null!;
        private readonly Queue<SceneObject> m_Alive = new();

        protected override void Update()
        {
            // Frames 1 and 2 only create; frame 3 destroys the object from frame 1, so OnDisable
            // and OnDestroy faults begin there.
            if (m_Alive.Count == 2)
                m_Alive.Dequeue().Destroy();
            // Set before AddComponent, because Awake needs the owner and there is no instance yet
            // to carry it; hence the static field.
            Faulty.Owner = Owner;
            var next = new SceneObject("faulty");
            next.AddComponent<Faulty>();
            m_Alive.Enqueue(next);
        }

        public void Probe(string text)
        {
            if (Owner.Fault("message"))
                throw new InvalidOperationException("message fault " + text);
        }

        public void Answer(string text)
        {
            if (Owner.Fault("answer"))
                throw new InvalidOperationException("answer fault " + text);
        }
    }

    private sealed class Faulty : Behaviour
    {
        public static FrameLoopFaultTests? Owner;

        protected override void Awake() => Throw("Awake");

        protected override void OnEnable() => Throw("OnEnable");

        protected override void Start()
        {
            Throw("Start");
            StartRoutine(Throwing(null, "routine"));
            StartRoutine(Throwing(Wait.EndOfFrame, "end of frame routine"));
            StartRoutine(Waiting(new FaultyOperation()));
            StartRoutine(new FaultyCurrent());
        }

        protected override void FixedUpdate() => Throw("FixedUpdate");

        protected override void Update() => Throw("Update");

        protected override void LateUpdate() => Throw("LateUpdate");

        protected override void OnDisable() => Throw("OnDisable");

        protected override void OnDestroy() => Throw("OnDestroy");

        private static IEnumerator Waiting(IAsyncOperation operation)
        {
            yield return operation;
        }

        private static IEnumerator Throwing(object? wait, string phase)
        {
            while (true)
            {
                // Waits first, so the fault falls in a resumed routine and not in Start. An
                // iterator that has thrown is finished, so each routine faults at most once.
                yield return wait;
                Throw(phase);
            }
        }

        private static void Throw(string phase)
        {
            if (Owner!.Fault(phase))
                throw new InvalidOperationException(phase + " fault");
        }
    }

    /// <summary>Never done; its <c>IsDone</c> throws in the frames with an "operation" fault.</summary>
    private sealed class FaultyOperation : IAsyncOperation
    {
        public bool IsDone => Faulty.Owner!.Fault("operation") ? throw new InvalidOperationException("operation fault") : false;

        public float Progress => 0f;
    }

    /// <summary>A routine body that goes on for ever; its <c>Current</c> throws in the frames with a "current" fault.</summary>
    private sealed class FaultyCurrent : IEnumerator
    {
        public object? Current => Faulty.Owner!.Fault("current") ? throw new InvalidOperationException("current fault") : null;

        public bool MoveNext() => true;

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Throws on exception messages in the frames with a "sink" fault.</summary>
    private sealed class FaultySink(FrameLoopFaultTests owner) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Type == LogType.Exception && owner.Fault("sink"))
                throw new IOException("sink fault");
        }
    }

    private sealed class FaultyRenderer(FrameLoopFaultTests owner) : IRenderBackend
    {
        private readonly RecordingRenderBackend m_Culling = new();

        public int Frames { get; private set; }

        public void Render(World world)
        {
            Frames++;
            // Culling runs before the renderer's own fault, so that fault cannot keep the culling
            // callback from being called.
            m_Culling.Render(world);
            if (owner.Fault("renderer"))
                throw new InvalidOperationException("renderer fault");
        }
    }
}
