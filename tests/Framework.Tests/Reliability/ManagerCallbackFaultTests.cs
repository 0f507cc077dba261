using Brambleway.Engine.Scene;

namespace Olvane.Tests.Reliability;

/// <summary>
/// Game callbacks of the loopers, the event bus and the action manager that throw in seeded frames:
/// each fault is logged once by the host and ends only its own pass, changes asked for before it are
/// still applied, and the next frame runs every callback again.
/// </summary>
public sealed class ManagerCallbackFaultTests : FrameworkTest
{
    private const int Frames = 300;
    private const int EventKey = 7;

    private static readonly string[] s_Phases = ["fixed", "update", "late", "event", "action"];

    private readonly HashSet<string> m_Faults = new();
    private readonly Dictionary<string, int> m_Ran = new();
    private readonly Dictionary<string, int> m_InjectedByPhase = new();
    private HashSet<string> m_LastFaults = new();
    private int m_Injected;

    [Fact]
    public void A_throwing_callback_ends_only_its_pass_and_the_next_frame_runs_every_callback()
    {
        var random = new Random(99);
        LooperManager loopers = LooperManager.Instance;
        loopers.Init();
        EventManager events = EventManager.Instance;
        events.Init();
        ActionManager actions = ActionManager.Instance;
        actions.Init();
        // In each pass the first callback may throw; the second shows whether the pass went on.
        loopers.AddFixedUpdate(_ => Faulty("fixed", () => loopers.AddFixedUpdate(Added("fixed added"))));
        loopers.AddFixedUpdate(_ => Ran("fixed after"));
        loopers.AddUpdate(_ => Faulty("update", () => loopers.AddUpdate(Added("update added"))));
        loopers.AddUpdate(_ => Ran("update after"));
        loopers.AddLateUpdate(_ => Faulty("late", () => loopers.AddLateUpdate(Added("late added"))));
        loopers.AddLateUpdate(_ => Ran("late after"));
        new SceneObject("broadcaster").AddComponent<Broadcaster>();
        events.RegisterEvent(EventKey, _ => Faulty("event", () => events.RegisterEvent(EventKey, _ => Ran("event added"))));
        events.RegisterEvent(EventKey, _ => Ran("event after"));
        // The action manager walks from the latest timeline down: the healthy one, started first, comes last.
        RepeatForeverContainer.Allocate(EventAction.Allocate(() => Ran("action after")))!.Start();

        for (int frame = 1; frame <= Frames; frame++)
        {
            m_Faults.Clear();
            foreach (string phase in s_Phases)
            {
                if (random.Next(3) == 0)
                    m_Faults.Add(phase);
            }
            RepeatForeverContainer.Allocate(EventAction.Allocate(() => Faulty("action", null)))!.Start();
            var before = new Dictionary<string, int>(m_Ran);
            var faultsBefore = new HashSet<string>(m_LastFaults);

            Step(1, World.Time.FixedDeltaTime);

            Assert.Equal(m_Injected, Exceptions.Count);
            foreach (string phase in s_Phases)
            {
                bool thrown = m_Faults.Contains(phase);
                Assert.True(RanThisFrame(before, phase + " after") != thrown, $"frame {frame}: the pass of {phase} {(thrown ? "went on after" : "stopped without")} a fault");
                // What the faulty callback queued before throwing in the frame before is in the walk now.
                if (faultsBefore.Contains(phase) && !thrown && phase != "action")
                    Assert.True(RanThisFrame(before, phase + " added"), $"frame {frame}: the change queued before the {phase} fault was lost");
            }
            m_LastFaults = new HashSet<string>(m_Faults);
        }
        Assert.All(s_Phases, phase => Assert.True(m_InjectedByPhase.GetValueOrDefault(phase) >= Frames / 5, $"too few faults in {phase}"));
    }

    private bool RanThisFrame(Dictionary<string, int> before, string name) => m_Ran.GetValueOrDefault(name) > before.GetValueOrDefault(name);

    private void Ran(string name) => m_Ran[name] = m_Ran.GetValueOrDefault(name) + 1;

    /// <summary>A callback added during a faulty pass; it stays and counts its runs.</summary>
    private Action<float> Added(string name) => _ => Ran(name);

    /// <summary>Throws when this frame's faults name the phase, after asking for a change when given one.</summary>
    private void Faulty(string phase, Action? change)
    {
        if (!m_Faults.Contains(phase))
            return;
        change?.Invoke();
        m_Injected++;
        m_InjectedByPhase[phase] = m_InjectedByPhase.GetValueOrDefault(phase) + 1;
        throw new InvalidOperationException(phase + " fault");
    }

    /// <summary>Broadcasts the event every frame from a behaviour of its own, so no other fault keeps it from running.</summary>
    private sealed class Broadcaster : Behaviour
    {
        protected override void LateUpdate() => EventManager.Instance.BroadcastEvent(EventKey);
    }
}
