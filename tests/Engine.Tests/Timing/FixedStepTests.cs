/*
 * Checks how many fixed steps a frame runs for a given frame time. A Counter component counts its
 * FixedUpdate calls, and StepAndCount returns how many one World.Step added. Time left over
 * carries into the next call, so the order of calls within a test matters. The last test uses the
 * accumulator without a world.
 */
using Brambleway.Engine.Scene;
using Brambleway.Engine.Timing;

namespace Brambleway.Engine.Tests.Timing;

/// <summary>The fixed steps a frame owes, and their cap of <see cref="FixedStepAccumulator.MaxStepsPerFrame"/> a frame.</summary>
public class FixedStepTests : HostTest
{
    // Binary fractions, so that the sums are exact.
    private const float StepLength = 0.25f;

    private readonly Counter m_Counter;

    public FixedStepTests()
    {
        // Set before any frame runs, so the whole test counts in steps of 0.25 s.
        World.Time.FixedDeltaTime = StepLength;
        m_Counter = new SceneObject("counter").AddComponent<Counter>();
    }

    private int StepAndCount(float dt)
    {
        int before = m_Counter.FixedSteps;
        World.Step(dt);
        return m_Counter.FixedSteps - before;
    }

    [Fact]
    public void The_cap_is_eight()
    {
        Assert.Equal(8, FixedStepAccumulator.MaxStepsPerFrame);
    }

    [Fact]
    public void A_frame_runs_as_many_fixed_steps_as_its_time_pays_for_and_keeps_the_rest()
    {
        Assert.Equal(0, StepAndCount(0.125f));
        Assert.Equal(1, StepAndCount(0.125f));
        Assert.Equal(3, StepAndCount(0.875f));
        // 0.125 left over, so 0.125 more pays for one.
        Assert.Equal(1, StepAndCount(0.125f));
    }

    [Fact]
    public void A_frame_owing_exactly_eight_runs_eight_and_keeps_its_remainder()
    {
        // 2.125 s is eight steps of 0.25 s plus 0.125 s. The cap is reached but not exceeded, so
        // the rest is kept and the next 0.125 s completes a step.
        Assert.Equal(8, StepAndCount(2.125f));
        Assert.Equal(1, StepAndCount(0.125f));
    }

    [Fact]
    public void A_long_stall_runs_eight_fixed_steps_and_drops_the_backlog()
    {
        // 10 s would owe 40 steps; eight run and the other 32 are dropped.
        Assert.Equal(8, StepAndCount(10f));
        // The frames after it do not catch up.
        Assert.Equal(0, StepAndCount(0.125f));
        Assert.Equal(1, StepAndCount(0.125f));
        // 2.5 s owes ten steps. The frame of zero length after it shows that the two beyond the
        // cap are not waiting.
        Assert.Equal(8, StepAndCount(2.5f));
        Assert.Equal(0, StepAndCount(0f));
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time()
    {
        World.Time.TimeScale = 4f;
        // At scale 4 the frame lasts 4 s of game time and owes 16 steps, capped to eight; 0.125 s
        // then becomes 0.5 s and pays for two.
        Assert.Equal(8, StepAndCount(1f));
        Assert.Equal(2, StepAndCount(0.125f));
        World.Time.TimeScale = 0f;
        Assert.Equal(0, StepAndCount(10f));
    }

    [Fact]
    public void The_accumulator_alone_caps_every_call()
    {
        var accumulator = new FixedStepAccumulator();
        Assert.Equal(8, accumulator.Advance(1_000f, 0.02f));
        Assert.Equal(0, accumulator.Advance(0.01f, 0.02f));
        // A step length of zero yields no steps, although any time would cover endlessly many.
        Assert.Equal(0, accumulator.Advance(5f, 0f));
    }

    private sealed class Counter : Behaviour
    {
        public int FixedSteps;

        protected override void FixedUpdate() => FixedSteps++;
    }
}
