/*
 * Checks how the action manager starts, advances, stops and disposes timelines. A timeline is
 * built from pooled containers and actions, handed over by Start or RunAction, and advanced in
 * each frame that Step runs, in a walk from the last started to the first. A stop outside the walk
 * leaves the timeline to the caller, whereas one asked for during the walk is settled after it and
 * returns the timeline to its pools. The tests read this from m_Fired, the pool counts and the
 * logged errors, so the order of their Start calls matters.
 */
namespace Olvane.Tests.ActionKit;

public sealed class ActionManagerTests : FrameworkTest
{
    private const string NOT_INIT = "CActionMgr Error : not init";
    private const string NOT_IN_LIST = "CActionMgr Error : the action is not included in list";

    private readonly List<string> m_Fired = new();

    private static ActionManager Manager => ActionManager.Instance;

    /// <summary>
    /// Only builds the callback; the name is added when the timeline reaches its event.
    /// </summary>
    private Action Fire(string name) => () => m_Fired.Add(name);

    /// <summary>
    /// Timelines also run without Init, but the manager then logs errors, so tests that expect an
    /// empty Errors list begin here.
    /// </summary>
    private static ActionManager Inited()
    {
        ActionManager manager = ActionManager.Instance;
        manager.Init();
        return manager;
    }

    [Fact]
    public void The_manager_lives_on_its_own_node_under_the_manager_root()
    {
        ActionManager manager = ActionManager.Instance;

        Assert.Same(manager, ActionManager.Instance);
        Assert.Equal("ActionManager", manager.SceneObject.Name);
        Assert.Equal("ManagerRoot", manager.SceneObject.Parent?.Name);

        // Instance must not hand out the destroyed manager: the next read gives another one.
        manager.SceneObject.Destroy();
        Assert.NotSame(manager, ActionManager.Instance);
    }

    [Fact]
    public void Init_caps_six_action_pools_at_five_and_leaves_the_frame_delay_pool_alone()
    {
        // The 50 differs from the cap of 5, so a pool that Init sets can be told from one it
        // leaves.
        DefaultPool<SequenceContainer>.Instance.maxCount = 50;
        DefaultPool<SpawnContainer>.Instance.maxCount = 50;
        DefaultPool<RepeatContainer>.Instance.maxCount = 50;
        DefaultPool<RepeatForeverContainer>.Instance.maxCount = 50;
        DefaultPool<DelayAction>.Instance.maxCount = 50;
        DefaultPool<EventAction>.Instance.maxCount = 50;
        DefaultPool<DelayFrameAction>.Instance.maxCount = 50;

        Inited();

        Assert.Equal(
            (5, 5, 5, 5, 5, 5, 50),
            (DefaultPool<SequenceContainer>.Instance.maxCount, DefaultPool<SpawnContainer>.Instance.maxCount,
             DefaultPool<RepeatContainer>.Instance.maxCount, DefaultPool<RepeatForeverContainer>.Instance.maxCount,
             DefaultPool<DelayAction>.Instance.maxCount, DefaultPool<EventAction>.Instance.maxCount,
             DefaultPool<DelayFrameAction>.Instance.maxCount));
        Assert.Equal(0, DefaultPool<SequenceContainer>.Instance.count);
    }

    [Fact]
    public void Start_creates_the_manager_and_returns_the_very_timeline()
    {
        var sequence = SequenceContainer.Allocate();

        Assert.Same(sequence, sequence.Delay(1f).Event(Fire("a")).Start());
        Assert.NotNull(World.Find("ActionManager"));
    }

    [Fact]
    public void A_timeline_runs_on_scaled_time_and_is_back_in_the_pools_at_the_end_of_the_pass_that_finishes_it()
    {
        Inited();
        World.Time.TimeScale = 0.5f;
        SequenceContainer.Allocate().Delay(1f).Event(Fire("a")).Start();

        // At scale 0.5 a frame of 1 second adds 0.5, so the delay of 1 ends in the second frame,
        // which also fires the event and fills the pools.
        Step(1, 1f);
        Assert.Empty(m_Fired);
        Assert.Equal(0, DefaultPool<SequenceContainer>.Instance.count);

        Step(1, 1f);
        Assert.Equal(["a"], m_Fired);
        Assert.Equal((1, 1, 1), (DefaultPool<SequenceContainer>.Instance.count, DefaultPool<DelayAction>.Instance.count, DefaultPool<EventAction>.Instance.count));

        Step(1, 1f);
        Assert.Equal(["a"], m_Fired);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_timeline_started_last_is_advanced_first()
    {
        Inited();
        SequenceContainer.Allocate().Event(Fire("first")).Start();
        SequenceContainer.Allocate().Event(Fire("second")).Start();

        Step();

        Assert.Equal(["second", "first"], m_Fired);
    }

    [Fact]
    public void A_timeline_started_during_the_walk_is_first_advanced_in_the_next_frame()
    {
        Inited();
        SequenceContainer.Allocate().Event(() =>
        {
            m_Fired.Add("outer");
            // Adds to the timelines while they are being walked; the new one must not get a turn
            // in the same pass.
            SequenceContainer.Allocate().Event(Fire("inner")).Start();
        }).Start();

        Step();
        Assert.Equal(["outer"], m_Fired);

        Step();
        Assert.Equal(["outer", "inner"], m_Fired);
    }

    [Fact]
    public void Stopping_outside_the_walk_hands_the_timeline_back_and_it_can_go_on_later()
    {
        ActionManager manager = Inited();
        var timeline = SequenceContainer.Allocate();
        timeline.Delay(1f).Event(Fire("a")).Start();
        Step(1, 0.6f);

        manager.StopAction(timeline);
        Step(1, 1f);
        Assert.Empty(m_Fired);
        // A stop outside the walk does not dispose, so the pool stays empty and the caller may run
        // the same timeline again.
        Assert.Equal(0, DefaultPool<SequenceContainer>.Instance.count);

        manager.RunAction(timeline);
        // The 0.6 from before the stop still counts: 0.6 + 0.6 passes the delay of 1, which 0.6
        // alone would not.
        Step(1, 0.6f);
        Assert.Equal(["a"], m_Fired);
    }

    [Fact]
    public void Stopping_during_the_walk_disposes_after_it_and_a_later_turn_still_runs_once()
    {
        ActionManager manager = Inited();
        var target = SequenceContainer.Allocate();
        target.Event(Fire("target")).Delay(10f).Start();
        // Started last, so it is walked first and asks for the stop before target has had its
        // turn; target still fires once in this pass and is disposed after it.
        SequenceContainer.Allocate().Event(() => manager.StopAction(target)).Start();

        Step();
        Assert.Equal(["target"], m_Fired);
        Assert.Equal((2, 1), (DefaultPool<SequenceContainer>.Instance.count, DefaultPool<DelayAction>.Instance.count));

        Step(1, 10f);
        Assert.Equal(["target"], m_Fired);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The first row lets the target finish in the same pass that stops it, the second asks for the
    /// stop twice. Either could dispose the target twice, which the pool counts of 2 sequences and
    /// 1 delay rule out.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 10f)]
    public void A_timeline_stopped_in_the_walk_is_disposed_once(int stops, float targetDelay)
    {
        ActionManager manager = Inited();
        var target = SequenceContainer.Allocate();
        target.Delay(targetDelay).Start();
        SequenceContainer.Allocate().Event(() =>
        {
            for (int i = 0; i < stops; i++)
                manager.StopAction(target);
        }).Start();

        Step();

        Assert.Empty(Errors);
        Assert.Equal((2, 1), (DefaultPool<SequenceContainer>.Instance.count, DefaultPool<DelayAction>.Instance.count));
    }

    [Fact]
    public void A_stopped_timeline_whose_object_is_started_anew_later_in_the_walk_keeps_running()
    {
        ActionManager manager = Inited();
        SequenceContainer? reborn = null;
        SequenceContainer.Allocate().Event(() =>
        {
            reborn = SequenceContainer.Allocate();
            reborn.Delay(1f).Event(Fire("reborn")).Start();
        }).Start();
        // Walked first: it asks for its own stop and finishes in the same turn, so its container
        // is back in the pool when the other timeline allocates. The stop still noted must not
        // then hit the new timeline living in that same object.
        var stopsItself = SequenceContainer.Allocate();
        stopsItself.Event(() => manager.StopAction(stopsItself)).Start();

        Step();
        Assert.Same(stopsItself, reborn);

        Step(1, 1f);
        Assert.Equal(["reborn"], m_Fired);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stop_then_run_in_one_walk_keeps_the_timeline_running_and_disposes_it_once(bool targetWalkedFirst)
    {
        ActionManager manager = Inited();
        IActionContainer target = SequenceContainer.Allocate().Delay(1f).Event(Fire("target"));
        IActionContainer controller = SequenceContainer.Allocate().Event(() =>
        {
            manager.StopAction(target);
            manager.RunAction(target);
        });
        // The walk goes from the timeline started last down.
        (targetWalkedFirst ? controller : target).Start();
        (targetWalkedFirst ? target : controller).Start();

        // In either order target gets exactly one turn in this pass. A second turn would reach 1.0
        // and fire now; no turn would leave it at 0.6 after the next frame, too little to fire
        // there.
        Step(1, 0.5f);
        Assert.Empty(m_Fired);
        // Just the controller is back in the pool: the run cancels the stop, so target is not
        // disposed.
        Assert.Equal((1, 0), (DefaultPool<SequenceContainer>.Instance.count, DefaultPool<DelayAction>.Instance.count));

        Step(1, 0.6f);
        Assert.Equal(["target"], m_Fired);
        Assert.Equal((2, 1, 2), (DefaultPool<SequenceContainer>.Instance.count, DefaultPool<DelayAction>.Instance.count, DefaultPool<EventAction>.Instance.count));

        Step(3);
        Assert.Equal(["target"], m_Fired);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Run_then_stop_in_one_walk_stops_the_timeline()
    {
        ActionManager manager = Inited();
        IActionContainer target = SequenceContainer.Allocate().Delay(1f).Event(Fire("target"));
        SequenceContainer.Allocate().Event(() =>
        {
            // The last request wins, and since the stop comes during the walk, target is disposed
            // afterwards and not handed back to the caller.
            manager.RunAction(target);
            manager.StopAction(target);
        }).Start();

        Step(1, 0.5f);
        Step(1, 1f);

        Assert.Empty(m_Fired);
        Assert.Equal((2, 1), (DefaultPool<SequenceContainer>.Instance.count, DefaultPool<DelayAction>.Instance.count));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_throwing_callback_releases_the_walk_guard_and_the_stops_asked_for_before_it_happen()
    {
        ActionManager manager = Inited();
        var stopped = SequenceContainer.Allocate();
        stopped.Event(Fire("stopped")).Delay(10f).Start();
        var throwing = SequenceContainer.Allocate();
        throwing.Event(() => throw new InvalidOperationException("boom")).Start();
        // The walk goes from this one to throwing and then to stopped. The exception ends the pass
        // before stopped has its turn, so its event does not fire, yet the stop already asked for
        // is carried out and its delay returns to the pool.
        SequenceContainer.Allocate().Event(() => manager.StopAction(stopped)).Start();

        Step();
        Assert.Equal(["System.InvalidOperationException: boom"], Exceptions);
        Assert.Empty(m_Fired);
        Assert.Equal(1, DefaultPool<DelayAction>.Instance.count);

        // Works between frames only if the walk guard was released; the next frame then logs no
        // second exception.
        manager.StopAction(throwing);
        Step();
        Assert.Single(Exceptions);
    }

    [Fact]
    public void Stopping_a_timeline_that_is_not_running_logs_and_changes_nothing()
    {
        ActionManager manager = Inited();
        var finished = SequenceContainer.Allocate();
        finished.Event(Fire("finished")).Start();
        Step();

        manager.StopAction(SequenceContainer.Allocate());
        // A finished timeline has left the list, so it is treated like one that was not started:
        // one message per call.
        manager.StopAction(finished);

        Assert.Equal([NOT_IN_LIST, NOT_IN_LIST], Errors);
    }

    [Fact]
    public void Before_init_the_manager_logs_every_time_but_still_runs_and_cannot_stop_timelines()
    {
        var timeline = SequenceContainer.Allocate();
        timeline.Delay(1f).Event(Fire("a")).Start();

        // Without Init the stop is refused and logged, so the timeline still fires. Start, this
        // call and the frame's pass account for the three messages.
        Manager.StopAction(timeline);
        Step(1, 1f);

        Assert.Equal(["a"], m_Fired);
        Assert.Equal([NOT_INIT, NOT_INIT, NOT_INIT], Errors);
    }
}
