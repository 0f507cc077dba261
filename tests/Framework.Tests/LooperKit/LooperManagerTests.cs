/*
 * Tests the callbacks that LooperManager runs on the world's fixed, normal and late updates. An
 * Add call returns a node, which is the handle for the matching Remove call. Init must run first,
 * which Initialised takes care of.
 */
namespace Olvane.Tests.LooperKit;

public sealed class LooperManagerTests : FrameworkTest
{
    private readonly List<string> m_Calls = new();

    private LooperManager Initialised()
    {
        LooperManager manager = LooperManager.Instance;
        manager.Init();
        return manager;
    }

    [Fact]
    public void Each_tick_kind_gets_its_own_time_step_in_frame_order()
    {
        LooperManager manager = Initialised();
        World.Time.TimeScale = 0.5f;
        World.Time.FixedDeltaTime = 0.01f;
        var seen = new List<(string, float)>();
        manager.AddFixedUpdate(dt => seen.Add(("fixed", dt)));
        manager.AddUpdate(dt => seen.Add(("update", dt)));
        manager.AddLateUpdate(dt => seen.Add(("late", dt)));
        // Runs one frame of zero length and discards its calls, so the next step is measured
        // alone.
        Step(1, 0f);
        seen.Clear();

        // At time scale 0.5 this step adds 0.025 of game time, which update and late update
        // receive. Two fixed steps of 0.01 fit into it, with 0.005 left over.
        Step(1, 0.05f);

        Assert.Equal([("fixed", 0.01f), ("fixed", 0.01f), ("update", 0.025f), ("late", 0.025f)], seen);
    }

    [Fact]
    public void Removal_goes_through_the_looper_that_made_the_handle()
    {
        LooperManager manager = Initialised();
        Node<Action<float>> update = manager.AddUpdate(_ => m_Calls.Add("update"))!;
        manager.AddLateUpdate(_ => m_Calls.Add("late"));

        // The handle came from the update looper, so this is refused with a warning and the first
        // step calls both callbacks. After RemoveUpdate the second step calls late alone.
        manager.RemoveLateUpdate(update);
        Step();
        manager.RemoveUpdate(update);
        Step();

        Assert.Equal(["update", "late", "late"], m_Calls);
        Assert.Equal(["结点异常，无法执行移除操作"], Warnings);
    }

    [Fact]
    public void Before_Init_the_ticks_do_nothing_and_the_operations_report_it()
    {
        LooperManager manager = LooperManager.Instance;

        Step(3, 0.05f);
        Assert.Null(manager.AddUpdate(_ => { }));
        Assert.Null(manager.AddFixedUpdate(_ => { }));
        Assert.Null(manager.AddLateUpdate(_ => { }));
        manager.RemoveUpdate(new Node<Action<float>>());

        Assert.Empty(Exceptions);
        // Three adds and one remove give the four errors, so the steps log none.
        Assert.Equal(Enumerable.Repeat("CLooperMgr Error : not init", 4), Errors);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_next_frame_runs_normally()
    {
        LooperManager manager = Initialised();
        int frame = 0;
        manager.AddUpdate(_ =>
        {
            frame++;
            if (frame == 1)
                throw new InvalidOperationException("boom");
        });
        manager.AddUpdate(_ => m_Calls.Add($"after {frame}"));

        Step(2);

        // The throw ends the first frame's walk before the second callback, so "after 1" is
        // missing.
        Assert.Equal(["after 2"], m_Calls);
        Assert.Single(Exceptions);
    }
}
