using Olvane.BRGKit;

namespace Olvane.Tests.BRGKit;

public class AnimationClipInfoTests
{
    [Theory]
    [InlineData(1.5f, 30f, 45)]
    // 29.97 in 32-bit floats is a little under 29.97, and the floor keeps 29.
    [InlineData(1f, 29.97f, 29)]
    [InlineData(0.1f, 30f, 3)]
    // 0.7 in 32-bit floats is 0.699999988: times 10 that is 6.99999988, which rounds to 7 as a float
    // (a float step near 7 is 4.8e-7); a product taken in doubles keeps it below 7, and the floor gives 6.
    [InlineData(0.7f, 10f, 7)]
    [InlineData(0f, 24f, 0)]
    public void Frame_count_is_the_floor_of_length_times_rate_in_32_bit_floats(float length, float frameRate, int frames)
    {
        var clip = new AnimationClipInfo("walk", 12, length, frameRate);

        Assert.Equal(("walk", 12, frames, length, frameRate), (clip.name, clip.frameBegin, clip.frameCount, clip.length, clip.frameRate));
    }
}
