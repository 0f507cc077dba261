using Brambleway.Engine.Animation;

namespace Brambleway.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    // Flat keys ease in and out: halfway is halfway, a quarter in lies below a straight line.
    [InlineData(0.5f, 5f)]
    [InlineData(0.25f, 1.5625f)]
    // Before the first key and after the last the ends hold.
    [InlineData(-3f, 0f)]
    [InlineData(9f, 10f)]
    [InlineData(1f, 10f)]
    public void Between_keys_the_curve_follows_their_values_and_slopes(float time, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Slopes_of_a_straight_line_give_the_straight_line_and_a_key_at_the_same_time_replaces_the_other()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(2f, 4f, 2f, 2f));
        curve.AddKey(new Keyframe(2f, 4f, 2f, 2f));

        Assert.Equal(2, curve.Keys.Count);
        Assert.Equal(1.5f, curve.Evaluate(0.75f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.AddKey(new Keyframe(float.NaN, 1f)));
    }
}
