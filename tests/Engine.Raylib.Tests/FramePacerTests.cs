namespace Brambleway.Engine.Raylib.Tests;

public class FramePacerTests
{
    private const double Frame = 1.0 / 60.0;

    [Theory]
    // The first frame has nothing to measure against and counts as one frame.
    [InlineData(new[] { 5.0 }, new[] { Frame })]
    [InlineData(new[] { 0, Frame, 2 * Frame }, new[] { Frame, Frame, Frame })]
    [InlineData(new[] { 0, 0.020, 0.030 }, new[] { Frame, 0.020, 0.010 })]
    // A stall is reported as at most the largest delta.
    [InlineData(new[] { 0, 3.0, 3.0 + Frame }, new[] { Frame, 0.1, Frame })]
    public void Real_time_frames_report_the_time_that_passed_up_to_the_cap(double[] starts, double[] deltas)
    {
        var pacer = FramePacer.RealTime(Frame, 0.1);

        float[] reported = starts.Select(pacer.BeginFrame).ToArray();

        Assert.Equal(deltas.Select(d => (float)d), reported);
    }

    [Theory]
    // On time: the next frame is due one frame after this one.
    [InlineData(new[] { 0.0 }, 0.004, Frame - 0.004)]
    // Slightly late frames keep the cadence instead of drifting.
    [InlineData(new[] { 0, Frame + 0.003 }, Frame + 0.003, Frame - 0.003)]
    // After a stall the schedule restarts rather than rushing frames to catch up.
    [InlineData(new[] { 0, 1.0 }, 1.0, Frame)]
    // A frame already overdue is due now.
    [InlineData(new[] { 0.0 }, 0.5, 0)]
    public void Real_time_frames_are_due_one_frame_apart(double[] starts, double now, double expectedWait)
    {
        var pacer = FramePacer.RealTime(Frame, 0.1);
        foreach (double start in starts)
            pacer.BeginFrame(start);

        Assert.Equal(expectedWait, pacer.TimeUntilNextFrame(now), 9);
    }

    [Fact]
    public void The_first_frame_is_due_at_once()
    {
        Assert.Equal(0, FramePacer.RealTime(Frame, 0.1).TimeUntilNextFrame(42));
    }

    [Theory]
    [InlineData(true, Frame - 0.001)]
    [InlineData(false, 0)]
    public void Fixed_steps_always_report_one_frame_and_wait_only_when_paced(bool paced, double expectedWait)
    {
        var pacer = FramePacer.FixedStep(Frame, paced);

        Assert.Equal((float)Frame, pacer.BeginFrame(0));
        Assert.Equal((float)Frame, pacer.BeginFrame(7.5));
        Assert.Equal(expectedWait, pacer.TimeUntilNextFrame(7.5 + 0.001), 9);
    }

    [Theory]
    [InlineData(0, 0.1)]
    [InlineData(-Frame, 0.1)]
    [InlineData(double.NaN, 0.1)]
    [InlineData(Frame, Frame / 2)]
    [InlineData(Frame, double.PositiveInfinity)]
    public void Refuses_a_meaningless_frame_length_or_cap(double frameLength, double maxDelta)
    {
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => FramePacer.RealTime(frameLength, maxDelta));
    }
}
