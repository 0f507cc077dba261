/*
 * Checks that work posted to the world's synchronization context runs on the main thread, in the
 * first phase of the next frame. Most tests start an await inside Update of frame 1, finish the
 * awaited task elsewhere, wait until the continuation is queued, and then step one frame that must
 * run it. The journal, shared with the Recorder component, shows the frame, the thread and the
 * place among the callbacks. Other tests cover the context installed during frames and by
 * World.Create, escaping exceptions, and blocking Send calls.
 */
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;
using Brambleway.Engine.Tests.Scene;
using Brambleway.Engine.Threading;

namespace Brambleway.Engine.Tests.Threading;

public class MainThreadSynchronizationContextTests : HostTest
{
    /// <summary>
    /// An upper limit for waits on other threads: a passing test goes on as soon as its condition
    /// holds, and a broken one fails instead of hanging.
    /// </summary>
    private static readonly TimeSpan s_Patience = TimeSpan.FromSeconds(10);

    private readonly List<string> m_Journal = Recorder.Shared = new();
    /// <summary>
    /// xUnit builds the test object on the thread that then runs a synchronous test, so this is the
    /// thread that calls Step.
    /// </summary>
    private readonly int m_MainThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// The callback is attached after AddComponent, so it misses whatever the component receives
    /// while being added; the tests react to Update only.
    /// </summary>
    private Recorder Owner(Action<Recorder, string> onCallback)
    {
        Recorder owner = new SceneObject("owner").AddComponent<Recorder>();
        owner.OnCallback = onCallback;
        return owner;
    }

    /// <summary>Waits until the worker's completion has posted the continuation, so the next frame must run it.</summary>
    private void WaitForPostedWork(int count = 1) =>
        Assert.True(SpinWait.SpinUntil(() => World.MainThread.Count >= count, s_Patience), "nothing was posted to the main thread");

    /// <summary>
    /// The await captures the synchronization context current at the call, so the tests call this
    /// from a callback inside a frame. The second entry tells which frame and thread the rest ran
    /// on.
    /// </summary>
    private async Task ContinueAfter(Task work, string name)
    {
        m_Journal.Add($"{name} awaits@{World.Time.FrameCount}");
        await work;
        m_Journal.Add($"{name} continued@{World.Time.FrameCount} on {(Environment.CurrentManagedThreadId == m_MainThread ? "main" : "other")}");
    }

    [Fact]
    public void An_await_on_a_task_finished_on_another_thread_continues_on_the_main_thread_in_phase_1_of_the_next_frame()
    {
        var finished = new TaskCompletionSource();
        Task? awaiting = null;
        Owner((owner, callback) =>
        {
            if (callback == "Update" && World.Time.FrameCount == 1)
                awaiting = ContinueAfter(finished.Task, "game");
        });
        // With the fixed step as long as a frame, each Step owes one FixedUpdate, which makes the
        // exact journal below predictable.
        World.Time.FixedDeltaTime = Frame;
        Step();

        var worker = new Thread(() => finished.SetResult());
        worker.Start();
        worker.Join();
        WaitForPostedWork();
        // The continuation is queued but must not have run: posting alone does not execute it, a
        // frame does.
        Assert.DoesNotContain(m_Journal, e => e.Contains("continued"));

        m_Journal.Clear();
        Step();

        // Phase 1 comes before the fixed steps and Update of the frame.
        Assert.Equal(["game continued@2 on main", "owner:FixedUpdate", "owner:Update", "owner:LateUpdate"], m_Journal);
        Assert.True(awaiting!.IsCompletedSuccessfully);
    }

    [Fact]
    public void After_Task_Delay_game_code_is_back_on_the_main_thread()
    {
        Task? awaiting = null;
        Owner((owner, callback) =>
        {
            if (callback == "Update" && World.Time.FrameCount == 1)
                awaiting = ContinueAfter(Task.Delay(10), "delay");
        });
        Step();
        // The delay ends on a timer at an unknown moment, so stepping before its continuation is
        // posted could run frame 2 without it.
        WaitForPostedWork();
        Step();

        Assert.Contains("delay continued@2 on main", m_Journal);
        Assert.True(awaiting!.IsCompletedSuccessfully);
    }

    [Fact]
    public void Continuations_posted_from_several_threads_run_in_the_order_they_were_posted()
    {
        var gates = Enumerable.Range(0, 4).Select(_ => new TaskCompletionSource()).ToArray();
        Owner((owner, callback) =>
        {
            if (callback == "Update" && World.Time.FrameCount == 1)
            {
                // The awaits start in the order 2, 0, 3, 1, which differs from the order of
                // finishing, so the result can only follow the order of posting.
                foreach (int i in new[] { 2, 0, 3, 1 })
                    _ = ContinueAfter(gates[i].Task, "c" + i);
            }
        });
        Step();

        // Finished one after another, each on a thread of its own: 3, 1, 0, 2.
        int posted = 0;
        foreach (int i in new[] { 3, 1, 0, 2 })
        {
            var worker = new Thread(() => gates[i].SetResult());
            worker.Start();
            worker.Join();
            // Waiting for the count to reach 1, 2, 3 and 4 in turn makes sure one continuation is
            // queued before the next gate opens.
            WaitForPostedWork(++posted);
        }
        m_Journal.Clear();
        Step();

        Assert.Equal(["c3 continued@2 on main", "c1 continued@2 on main", "c0 continued@2 on main", "c2 continued@2 on main"],
            m_Journal.Where(e => e.Contains("continued")));
    }

    [Fact]
    public void Task_Yield_in_a_frame_resumes_at_the_start_of_the_next_one()
    {
        Owner((owner, callback) =>
        {
            // Two awaits are chained: the yield posts the rest of YieldOnce, and its completion
            // lets ContinueAfter go on. Both happen in frame 2, before any callback, so the entry
            // is the first in the cleared journal.
            if (callback == "Update" && World.Time.FrameCount == 1)
                _ = ContinueAfter(YieldOnce(), "yield");
        });
        Step();
        Assert.Contains("yield awaits@1", m_Journal);
        Assert.DoesNotContain(m_Journal, e => e.Contains("continued"));

        m_Journal.Clear();
        Step();
        Assert.Equal("yield continued@2 on main", m_Journal[0]);
    }

    private static async Task YieldOnce() => await Task.Yield();

    [Fact]
    public void An_exception_escaping_a_continuation_is_logged_like_a_callbacks_and_the_frames_go_on()
    {
        var finished = new TaskCompletionSource();
        Owner((owner, callback) =>
        {
            if (callback == "Update" && World.Time.FrameCount == 1)
                ThrowAfter(finished.Task);
        });
        Step();
        var worker = new Thread(() => finished.SetResult());
        worker.Start();
        worker.Join();
        WaitForPostedWork();

        // Three frames leave room for the exception to travel: an async void method posts it back
        // to its context, where it is thrown from the queued work.
        Exception? escaped = Record.Exception(() => Step(3));

        Assert.Null(escaped);
        Assert.Equal(["System.InvalidOperationException: after the await"], Captured.Messages(LogType.Exception));
        // One frame before the failure and three from it on, each reaching LateUpdate.
        Assert.Equal(4, m_Journal.Count(e => e == "owner:LateUpdate"));
    }

    // An async void method: what escapes it goes to the context it started on.
    private static async void ThrowAfter(Task work)
    {
        await work;
        throw new InvalidOperationException("after the await");
    }

    [Fact]
    public void The_context_is_current_in_every_frame_and_the_outer_one_comes_back_after_it()
    {
        SynchronizationContext? outer = SynchronizationContext.Current;
        SynchronizationContext? seen = null;
        // Keeps the context seen in Update and ignores the other callbacks, which would otherwise
        // overwrite it.
        Owner((owner, callback) => seen = callback == "Update" ? SynchronizationContext.Current : seen);

        Step();

        Assert.Same(World.SynchronizationContext, seen);
        Assert.Same(outer, SynchronizationContext.Current);
    }

    [Fact]
    public void Creating_a_world_installs_its_context_on_that_thread()
    {
        SynchronizationContext? current = null;
        World? created = null;
        // A fresh thread has no synchronization context, so whatever is current after Create was
        // installed by it. It also makes that thread the world's main thread, hence IsMainThread
        // is false when asked from the test.
        var thread = new Thread(() =>
        {
            created = World.Create();
            current = SynchronizationContext.Current;
        });
        thread.Start();
        thread.Join();

        Assert.NotNull(created);
        Assert.Same(created.SynchronizationContext, current);
        Assert.False(created.IsMainThread);
    }

    [Fact]
    public void Send_from_another_thread_runs_on_the_main_thread_in_the_next_frame_and_returns_its_failure()
    {
        MainThreadSynchronizationContext context = World.SynchronizationContext;
        int ranOn = -1;
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            // Send blocks the worker until a frame has run the work. The second Send is therefore
            // posted only after the first has returned, and the test needs a wait and a Step for
            // each.
            context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null);
            failure = Record.Exception(() => context.Send(_ => throw new InvalidOperationException("sent work broke"), null));
        });
        worker.Start();
        WaitForPostedWork();
        Step();
        WaitForPostedWork();
        Step();
        Assert.True(worker.Join(s_Patience));

        Assert.Equal(m_MainThread, ranOn);
        Assert.IsType<InvalidOperationException>(failure);
        // The exception goes back to the sender, who is there to handle it, and so must not be
        // logged as well.
        Assert.Empty(Captured.Messages(LogType.Exception));

        int inline = -1;
        // On the main thread Send runs the work at once. Queueing it would block the very thread
        // that has to run the next frame. The count is still 2 because no Step lies between.
        context.Send(_ => inline = World.Time.FrameCount, null);
        Assert.Equal(2, inline);
    }
}
