/*
 * Drives routines frame by frame and checks in which frame and phase they start, resume and end.
 * Body writes begin and end entries stamped with the frame count into the same journal that
 * Recorder components use for their callbacks, so one list shows the order of both. Tests start
 * routines on an owner, advance frames with Step and then read the journal. The last tests use an
 * operation and an enumerator that throw, to check that a failure ends its own routine, is logged
 * once and does not stop the frame.
 */
using System.Collections;
using Brambleway.Engine.Routines;
using Brambleway.Engine.Scene;
using Brambleway.Engine.Tests.Scene;

namespace Brambleway.Engine.Tests.Routines;

public class RoutineTests : HostTest
{
    /// <summary>
    /// Sets the shared list and keeps a reference to it in one go, so recorders created later write
    /// into the journal of this test.
    /// </summary>
    private readonly List<string> m_Journal = Recorder.Shared = new();

    private sealed class Operation : IAsyncOperation
    {
        /// <summary>
        /// The tests flip this by hand between frames; the waiting routine finds out by polling it.
        /// </summary>
        public bool IsDone { get; set; }

        public float Progress => IsDone ? 1f : 0f;
    }

    private Recorder Owner() => new SceneObject("owner").AddComponent<Recorder>();

    /// <summary>
    /// Yields the given object once, so what is passed in decides when the end entry appears. The
    /// text before the yield runs inside StartRoutine.
    /// </summary>
    private IEnumerator Body(object? wait)
    {
        m_Journal.Add($"begin@{World.Time.FrameCount}");
        yield return wait;
        m_Journal.Add($"end@{World.Time.FrameCount}");
    }

    /// <summary>
    /// Drops the recorder's own entries, which start with the object name, and keeps those written
    /// by Body.
    /// </summary>
    private string[] Resumes() => m_Journal.Where(e => e.StartsWith("begin") || e.StartsWith("end")).ToArray();

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_resumes_on_the_next_frame()
    {
        Step();
        Owner().StartRoutine(Body(null));
        Assert.Equal(["begin@1"], Resumes());
        Step();
        Assert.Equal(["begin@1", "end@2"], Resumes());
    }

    [Fact]
    public void Next_frame_and_end_of_frame_waits_resume_in_their_phases()
    {
        Recorder owner = Owner();
        owner.OnCallback = (self, callback) =>
        {
            // Both routines start inside Update of frame 1, so each wait begins in the middle of a
            // frame rather than between two.
            if (callback == "Update" && World.Time.FrameCount == 1)
            {
                self.StartRoutine(Body(null));
                self.StartRoutine(Body(Wait.EndOfFrame));
            }
        };
        Step();
        // The end-of-frame wait resumes after LateUpdate of the same frame; the next-frame wait after Update of the next.
        Assert.Equal(["owner:LateUpdate", "end@1"], m_Journal.SkipWhile(e => e != "owner:LateUpdate").Take(2));
        m_Journal.Clear();
        Step();
        // FixedUpdate is left out because the number of fixed steps depends on the frame time,
        // which does not matter here.
        Assert.Equal(["owner:Update", "end@2", "owner:LateUpdate"], m_Journal.Where(e => e != "owner:FixedUpdate"));
    }

    [Fact]
    public void Seconds_are_scaled_time_and_a_paused_game_never_resumes()
    {
        Owner().StartRoutine(Body(Wait.Seconds(0.1f)));
        // Five frames of 0.02 s add up to the nominal 0.1 s, and the wait is still pending; one
        // more scaled frame is needed.
        Step(5, 0.02f);
        Assert.Equal(["begin@0"], Resumes());
        World.Time.TimeScale = 0f;
        Step(10, 0.02f);
        Assert.Equal(["begin@0"], Resumes());
        World.Time.TimeScale = 1f;
        Step(1, 0.02f);
        // Frame 16 is 5 running frames, 10 paused ones and 1 more. The frame count goes on during
        // the pause while scaled time stands still.
        Assert.Equal(["begin@0", "end@16"], Resumes());
    }

    [Fact]
    public void An_operation_wait_resumes_once_the_operation_is_done()
    {
        var operation = new Operation();
        Owner().StartRoutine(Body(operation));
        Step(3);
        Assert.Equal(["begin@0"], Resumes());
        operation.IsDone = true;
        Step();
        Assert.Equal(["begin@0", "end@4"], Resumes());
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine()
    {
        Recorder owner = Owner();
        Routine inner = owner.StartRoutine(Body(Wait.Seconds(0.05f)));
        owner.StartRoutine(Body(inner));
        // Two frames give 0.04 s, short of the 0.05 s wait; the third brings it to 0.06 s.
        Step(2, 0.02f);
        Assert.Equal(["begin@0", "begin@0"], Resumes());
        // The waiter resumes in the same pass that finishes the routine it waits for.
        Step(1, 0.02f);
        Assert.Equal(["begin@0", "begin@0", "end@3", "end@3"], Resumes());
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines_and_stop_ends_one()
    {
        Recorder owner = Owner();
        Routine stopped = owner.StartRoutine(Body(null));
        stopped.Stop();
        Routine dropped = Owner().StartRoutine(Body(null));
        // The second owner is a separate object, so destroying it cannot be what ended the first
        // routine.
        dropped.Owner.SceneObject.Destroy();
        Step();
        Assert.Equal(["begin@0", "begin@0"], Resumes());
        Assert.True(dropped.IsFinished);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends()
    {
        static IEnumerator Throws()
        {
            // Yielding first moves the throw out of StartRoutine and into a frame, where the
            // resume has to catch it.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        Routine routine = Owner().StartRoutine(Throws());
        Step(2);
        Assert.True(routine.IsFinished);
        Assert.Contains(Captured.Entries, e => e.Message == "System.InvalidOperationException: routine failed");
    }

    [Fact]
    public void An_operation_whose_IsDone_throws_ends_its_routine_with_one_log_and_the_frame_goes_on()
    {
        var operation = new ThrowingOperation();
        Recorder owner = Owner();
        Routine waiting = owner.StartRoutine(Body(operation));
        // Shares the owner with the failing routine, so its finishing shows that the failure ends
        // one routine and not its siblings.
        Routine healthy = owner.StartRoutine(Body(Wait.Seconds(0.05f)));

        Exception? escaped = Record.Exception(() => Step(5));

        Assert.Null(escaped);
        Assert.True(waiting.IsFinished);
        Assert.True(healthy.IsFinished);
        // A single read over five frames proves that the routine is dropped at the first throw and
        // not polled again.
        Assert.Equal(1, operation.Reads);
        Assert.Equal(["System.InvalidOperationException: operation broke"], Captured.Messages(Brambleway.Engine.Logging.LogType.Exception));
        Assert.Equal(5, m_Journal.Count(e => e == "owner:LateUpdate"));
    }

    [Fact]
    public void A_body_whose_Current_throws_ends_with_one_log_at_start_and_on_resume()
    {
        Recorder owner = Owner();
        var atStart = new ThrowingCurrent(throwOnStep: 1);
        var onResume = new ThrowingCurrent(throwOnStep: 2);

        // StartRoutine calls MoveNext and reads Current at once. atStart throws on that read, so
        // its routine comes back already finished; onResume yields null first and throws in the
        // next frame.
        Routine first = owner.StartRoutine(atStart);
        Routine second = owner.StartRoutine(onResume);
        Assert.True(first.IsFinished);
        Assert.False(second.IsFinished);

        Exception? escaped = Record.Exception(() => Step(3));

        Assert.Null(escaped);
        Assert.True(second.IsFinished);
        // The step counts show that MoveNext is not called again after Current has thrown.
        Assert.Equal((1, 2), (atStart.Steps, onResume.Steps));
        Assert.Equal(["System.InvalidOperationException: Current broke at step 1", "System.InvalidOperationException: Current broke at step 2"],
            Captured.Messages(Brambleway.Engine.Logging.LogType.Exception));
        Assert.Equal(3, m_Journal.Count(e => e == "owner:LateUpdate"));
    }

    private sealed class ThrowingOperation : IAsyncOperation
    {
        public int Reads { get; private set; }

        public bool IsDone
        {
            get
            {
                Reads++;
                throw new InvalidOperationException("operation broke");
            }
        }

        public float Progress => 0f;
    }

    /// <summary>A body that goes on for ever, whose <c>Current</c> throws after its step number <c>throwOnStep</c>.</summary>
    private sealed class ThrowingCurrent(int throwOnStep) : IEnumerator
    {
        public int Steps { get; private set; }

        /// <summary>
        /// A null result means waiting for the next frame, which is how a body with throwOnStep 2
        /// gets past its first step. An iterator method cannot throw from Current, hence this
        /// handwritten enumerator.
        /// </summary>
        public object? Current => Steps == throwOnStep ? throw new InvalidOperationException("Current broke at step " + Steps) : null;

        public bool MoveNext()
        {
            Steps++;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
