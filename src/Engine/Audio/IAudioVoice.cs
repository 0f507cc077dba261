namespace Brambleway.Engine.Audio;

/// <summary>One playback of one clip in an audio back end. Main thread only.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Seconds played since the start of the clip.</summary>
    float Time { get; }

    /// <summary>From the start of the clip.</summary>
    void Play();

    void Pause();

    void Resume();

    void Stop();

    void SetVolume(float volume);

    void SetLoop(bool loop);

    /// <summary>Moves playback on by one frame of <paramref name="seconds"/>; false once the clip has ended (a looping clip never ends).</summary>
    bool Advance(float seconds);
}
