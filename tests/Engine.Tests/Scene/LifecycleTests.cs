/*
 * Pins the order of behaviour callbacks and the rules of the object tree. Make adds a Recorder to
 * a new object, the recorder writes name:Callback to m_Journal, and a test typically clears that
 * list, calls Step and compares what was written. OnCallback lets a recorder act or throw in the
 * middle of a phase, after its own line is written. The Changes table uses this to alter one
 * object while the world is walking its behaviours. The later tests cover fixed steps, scene
 * loading, lookup and misuse.
 */
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.Scene;

public class LifecycleTests : HostTest
{
    /// <summary>
    /// Must be set before Make is called: a Recorder takes the list from Shared at construction,
    /// and replacing Shared later would not redirect recorders that already exist.
    /// </summary>
    private readonly List<string> m_Journal = Recorder.Shared = new();

    private Recorder Make(string name, bool active = true)
    {
        var obj = new SceneObject(name);
        // Switched off before the component is added, since adding one to an active object runs
        // Awake and OnEnable at once.
        if (!active)
            obj.SetActive(false);
        return obj.AddComponent<Recorder>();
    }

    [Fact]
    public void A_new_behaviour_is_awoken_and_enabled_at_once_and_started_before_its_first_tick()
    {
        Make("a");
        Assert.Equal(["a:Awake", "a:OnEnable"], m_Journal);
        m_Journal.Clear();
        // With the fixed step equal to Frame, one Step gives one FixedUpdate, so the lists can be
        // compared exactly.
        World.Time.FixedDeltaTime = Frame;
        Step();
        Assert.Equal(["a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], m_Journal);
        m_Journal.Clear();
        Step();
        Assert.Equal(["a:FixedUpdate", "a:Update", "a:LateUpdate"], m_Journal);
    }

    [Fact]
    public void An_inactive_object_waits_with_awake_until_it_is_first_activated()
    {
        Recorder r = Make("a", active: false);
        Step();
        Assert.Empty(m_Journal);
        r.SceneObject.SetActive(true);
        Assert.Equal(["a:Awake", "a:OnEnable"], m_Journal);
    }

    [Fact]
    public void Destroy_disables_then_destroys_children_too_and_the_objects_test_as_missing()
    {
        Recorder parent = Make("p");
        Recorder child = Make("c");
        child.SceneObject.SetParent(parent.SceneObject);
        m_Journal.Clear();
        // The parent gets both of its callbacks before the child gets its first, and all four have
        // arrived when Destroy returns.
        parent.SceneObject.Destroy();
        Assert.Equal(["p:OnDisable", "p:OnDestroy", "c:OnDisable", "c:OnDestroy"], m_Journal);
        Assert.True(SceneObject.IsMissing(child.SceneObject));
        Assert.True(Component.IsMissing(parent));
        Assert.DoesNotContain(parent.SceneObject, World.Roots);
        m_Journal.Clear();
        Step();
        Assert.Empty(m_Journal);
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_ticks_and_enabling_resumes_them()
    {
        Recorder r = Make("a");
        // Uses up Start and the first ticks, so the cleared journal holds just what disabling and
        // enabling write. The step taken while disabled must add nothing between the two.
        Step();
        m_Journal.Clear();
        r.Enabled = false;
        Step();
        r.Enabled = true;
        Assert.Equal(["a:OnDisable", "a:OnEnable"], m_Journal);
    }

    /// <summary>
    /// Names must match the callback names that Recorder passes, because the driver compares them
    /// with phase.ToString(). It is public because a public theory method takes it as a parameter.
    /// </summary>
    public enum Phase { FixedUpdate, Update, LateUpdate }

    public enum Change { Add, Activate, Deactivate, Destroy }

    // What the target "t" sees during the frame of the change (frame 2) and the frame after it (frame 3).
    public static TheoryData<Phase, Change, string[], string[]> Changes => new()
    {
        // A behaviour made during a phase joins the next phase's walk and is started there.
        { Phase.FixedUpdate, Change.Add, ["t:Awake", "t:OnEnable", "t:Start", "t:Update", "t:LateUpdate"], ["t:FixedUpdate", "t:Update", "t:LateUpdate"] },
        { Phase.Update, Change.Add, ["t:Awake", "t:OnEnable", "t:Start", "t:LateUpdate"], ["t:FixedUpdate", "t:Update", "t:LateUpdate"] },
        { Phase.LateUpdate, Change.Add, ["t:Awake", "t:OnEnable"], ["t:Start", "t:FixedUpdate", "t:Update", "t:LateUpdate"] },
        // An object activated before the walk reaches it takes part in that same walk.
        { Phase.FixedUpdate, Change.Activate, ["t:Awake", "t:OnEnable", "t:Start", "t:FixedUpdate", "t:Update", "t:LateUpdate"], ["t:FixedUpdate", "t:Update", "t:LateUpdate"] },
        { Phase.Update, Change.Activate, ["t:Awake", "t:OnEnable", "t:Start", "t:Update", "t:LateUpdate"], ["t:FixedUpdate", "t:Update", "t:LateUpdate"] },
        { Phase.LateUpdate, Change.Activate, ["t:Awake", "t:OnEnable", "t:Start", "t:LateUpdate"], ["t:FixedUpdate", "t:Update", "t:LateUpdate"] },
        // Deactivated or destroyed before the walk reaches it: no tick of that phase, none after.
        { Phase.FixedUpdate, Change.Deactivate, ["t:OnDisable"], [] },
        { Phase.Update, Change.Deactivate, ["t:FixedUpdate", "t:OnDisable"], [] },
        { Phase.LateUpdate, Change.Deactivate, ["t:FixedUpdate", "t:Update", "t:OnDisable"], [] },
        { Phase.FixedUpdate, Change.Destroy, ["t:OnDisable", "t:OnDestroy"], [] },
        { Phase.Update, Change.Destroy, ["t:FixedUpdate", "t:OnDisable", "t:OnDestroy"], [] },
        { Phase.LateUpdate, Change.Destroy, ["t:FixedUpdate", "t:Update", "t:OnDisable", "t:OnDestroy"], [] },
    };

    /// <summary>
    /// Makes the row's change in frame 2, from inside the driver's callback. With LateUpdate and
    /// Add, for example, t is made while that phase is being walked, so frame 2 shows just Awake
    /// and OnEnable, and frame 3 opens with Start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Changes_made_by_an_earlier_behaviour_during_a_phase(Phase phase, Change change, string[] changeFrame, string[] nextFrame)
    {
        World.Time.FixedDeltaTime = Frame;
        // The driver is made first, so it walks before the target in every phase.
        Recorder driver = Make("driver");
        // Null for Add alone, where the driver makes t itself, which is why the other cases can
        // use target!. For Activate it begins inactive, so its Awake is still to come in frame 2.
        Recorder? target = change == Change.Add ? null : Make("t", active: change != Change.Activate);
        // Frame 1 gets Start over with for a target that is already active, so Start is absent
        // from the Deactivate and Destroy rows.
        Step();
        driver.OnCallback = (self, callback) =>
        {
            // OnCallback fires for the driver's other phases and frames too; without the frame
            // test, Add would make another t in frame 3.
            if (callback != phase.ToString() || self.SceneObject.World.Time.FrameCount != 2)
                return;
            switch (change)
            {
                case Change.Add: Make("t"); break;
                case Change.Activate: target!.SceneObject.SetActive(true); break;
                case Change.Deactivate: target!.SceneObject.SetActive(false); break;
                case Change.Destroy: target!.SceneObject.Destroy(); break;
            }
        };
        m_Journal.Clear();
        Step();
        Assert.Equal(changeFrame, m_Journal.Where(e => e.StartsWith("t:")));
        m_Journal.Clear();
        Step();
        Assert.Equal(nextFrame, m_Journal.Where(e => e.StartsWith("t:")));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        // Made before good, so good:Update appears only if the walk went on past the throw.
        // bad:LateUpdate shows that the behaviour which threw still gets its later phase.
        Recorder bad = Make("bad");
        Make("good");
        bad.OnCallback = (_, callback) =>
        {
            if (callback == "Update")
                throw new InvalidOperationException("boom");
        };
        m_Journal.Clear();
        Step();
        Assert.Contains("good:Update", m_Journal);
        Assert.Contains("bad:LateUpdate", m_Journal);
        Assert.Contains(Captured.Entries, e => e.Type == Brambleway.Engine.Logging.LogType.Exception && e.Message == "System.InvalidOperationException: boom");
    }

    [Fact]
    public void Rethrow_switch_lets_tests_see_the_failure()
    {
        World.RethrowExceptions = true;
        Make("bad").OnCallback = (_, callback) =>
        {
            if (callback == "Update")
                throw new InvalidOperationException("boom");
        };
        // The failure leaves Step wrapped in a CallbackException, with the thrown exception as its
        // InnerException.
        var thrown = Assert.Throws<CallbackException>(() => Step());
        Assert.IsType<InvalidOperationException>(thrown.InnerException);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_time_scale_zero_pauses_them()
    {
        World.Time.FixedDeltaTime = 0.02f;
        int steps = 0;
        Make("a").OnCallback = (_, c) => steps += c == "FixedUpdate" ? 1 : 0;
        // 0.05 holds two steps of 0.02 and leaves 0.01; the next 0.05 makes that 0.06, three more
        // steps and 5 in all. A time scale of 0 adds none, but paused frames still count: 1 + 1 +
        // 10 = 12.
        Step(1, 0.05f);
        Assert.Equal(2, steps);
        Step(1, 0.05f);
        Assert.Equal(5, steps);
        World.Time.TimeScale = 0f;
        Step(10, 0.05f);
        Assert.Equal(5, steps);
        Assert.Equal(12, World.Time.FrameCount);
    }

    [Fact]
    public void Load_scene_destroys_what_is_not_persistent()
    {
        var keep = new SceneObject("keep");
        var keptChild = new SceneObject("kept child");
        keptChild.SetParent(keep);
        // Marked on the child, yet its root survives the load with it; drop has no such mark in
        // its tree and is destroyed.
        keptChild.MarkPersistent();
        var drop = new SceneObject("drop");
        World.LoadScene("next");
        Assert.False(keep.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.True(drop.IsDestroyed);
        Assert.Equal("next", World.ActiveSceneName);
        Assert.Equal([keep], World.Roots);
    }

    [Fact]
    public void Ids_are_unique_and_find_sees_only_active_objects()
    {
        var a = new SceneObject("x");
        var b = new SceneObject("x");
        Assert.NotEqual(a.Id, b.Id);
        // a is the first root, yet Find passes over it while it is inactive. Once b is destroyed
        // Find gives null, although a is still in Roots.
        a.SetActive(false);
        Assert.Same(b, World.Find("x"));
        b.Destroy();
        Assert.Null(World.Find("x"));
        Assert.Same(a, World.Roots[0]);
    }

    [Fact]
    public void Misuse_of_the_tree_throws_at_once()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.SetParent(parent);
        // Both calls would close a loop in the parent chain. Assert.Throws accepts the exact
        // exception type, not a derived one.
        Assert.Throws<ArgumentException>(() => parent.SetParent(child));
        Assert.Throws<ArgumentException>(() => parent.SetParent(parent));
        child.Destroy();
        Assert.Throws<InvalidOperationException>(() => child.AddComponent<Recorder>());
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Step(float.NaN));
    }
}
