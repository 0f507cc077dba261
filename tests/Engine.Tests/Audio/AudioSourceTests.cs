/*
 * Drives an AudioSource without a sound device by stepping the frame clock and checking IsPlaying
 * and Time in between. Each test gets a new source from the constructor and gives it a clip whose
 * length is worked out from its sample count, so no real sound data is needed. Step moves the
 * clock by whole frames, and expected positions are multiples of Frame.
 */
using Brambleway.Engine.Assets;
using Brambleway.Engine.Audio;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.Audio;

/// <summary>Sources on the null back end, whose playback follows the frame clock.</summary>
public class AudioSourceTests : HostTest
{
    private readonly AudioSource m_Source;

    public AudioSourceTests()
    {
        m_Source = new SceneObject("speaker").AddComponent<AudioSource>();
    }

    /// <summary>A clip of <paramref name="seconds"/> (whole hundredths).</summary>
    private static AudioClip Clip(float seconds, string name = "clip") =>
        new(name, AudioFormat.Wav, 1, 100, (long)MathF.Round(seconds * 100), new byte[4]);

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_then_stops()
    {
        m_Source.Clip = Clip(0.5f);
        // A time scale of zero stops scaled time, so the position can advance only if playback
        // follows real time.
        World.Time.TimeScale = 0f;
        m_Source.Play();

        Step(29);
        Assert.True(m_Source.IsPlaying);
        Assert.Equal(29 * Frame, m_Source.Time, 4);
        // The checks stand on either side of the 0.5 s end, at 29 and 31 frames, so rounding at
        // the exact end cannot change the result.
        Step(2);

        Assert.False(m_Source.IsPlaying);
        // A clip that has run out goes back to the start instead of staying at its end.
        Assert.Equal(0f, m_Source.Time);
    }

    [Fact]
    public void A_looping_clip_goes_on_until_its_loop_flag_is_cleared()
    {
        m_Source.Clip = Clip(0.1f);
        m_Source.Loop = true;
        m_Source.Play();

        // Long enough for the 0.1 s clip to wrap around several times.
        Step(60);
        Assert.True(m_Source.IsPlaying);
        // Clearing the flag lets the current pass finish, and seven frames are enough for whatever
        // is left of it.
        m_Source.Loop = false;
        Step(7);

        Assert.False(m_Source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_resume_goes_on_and_play_starts_again()
    {
        m_Source.Clip = Clip(1f);
        m_Source.Play();
        Step(10);
        m_Source.Pause();
        // None of these 100 frames may count towards the position.
        Step(100);
        Assert.False(m_Source.IsPlaying);
        Assert.Equal(10 * Frame, m_Source.Time, 4);

        m_Source.Resume();
        Step(10);
        Assert.Equal(20 * Frame, m_Source.Time, 4);
        // Play on a source that is already playing starts over from zero, unlike Resume.
        m_Source.Play();

        Assert.Equal((true, 0f), (m_Source.IsPlaying, m_Source.Time));
    }

    [Fact]
    public void Stopping_disabling_deactivating_and_a_new_clip_all_end_playback()
    {
        m_Source.Clip = Clip(10f);
        var ends = new List<Action>
        {
            m_Source.Stop,
            () => m_Source.Enabled = false,
            () => m_Source.SceneObject.SetActive(false),
            () => m_Source.Clip = Clip(10f, "other"),
        };
        foreach (Action end in ends)
        {
            // Undoes what the previous way of ending left behind; a disabled source or inactive
            // object would make the next Play fail for the wrong reason.
            m_Source.Enabled = true;
            m_Source.SceneObject.SetActive(true);
            m_Source.Play();
            Assert.True(m_Source.IsPlaying);

            end();

            Assert.False(m_Source.IsPlaying);
        }
    }

    [Fact]
    public void Nothing_plays_without_a_clip_with_an_unloaded_clip_or_from_an_inactive_object()
    {
        m_Source.Play();
        Assert.False(m_Source.IsPlaying);
        AudioClip clip = Clip(1f);
        clip.Unload();
        m_Source.Clip = clip;
        m_Source.Play();
        Assert.False(m_Source.IsPlaying);

        // The clip is good this time, so only the inactive object can keep it from playing.
        m_Source.Clip = Clip(1f);
        m_Source.SceneObject.SetActive(false);
        m_Source.Play();

        Assert.False(m_Source.IsPlaying);
        // The three refused calls give one warning between them.
        Assert.Single(Captured.Messages(LogType.Warning));
    }

    [Fact]
    public void A_clip_unloaded_while_playing_stops_on_the_next_frame()
    {
        AudioClip clip = Clip(1f);
        m_Source.Clip = clip;
        m_Source.Play();

        clip.Unload();
        // The source notices the unloaded clip when the frame is updated, hence the step before
        // the check.
        Step();

        Assert.False(m_Source.IsPlaying);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_between_silent_and_full(float set, float kept)
    {
        // NaN needs a case of its own, because an ordinary clamp would let it through; it becomes
        // silence.
        m_Source.Volume = set;

        Assert.Equal(kept, m_Source.Volume);
    }

    [Fact]
    public void Without_a_device_the_null_back_end_plays()
    {
        Assert.Same(NullAudioBackend.Instance, AudioDevice.Backend);
        Assert.False(AudioDevice.IsAudible);
    }
}
