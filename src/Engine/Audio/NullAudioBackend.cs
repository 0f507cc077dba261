using Brambleway.Engine.Assets;

namespace Brambleway.Engine.Audio;

/// <summary>
/// Plays silently: a voice's position follows the frame clock, so sounds end after their length as they
/// would on a device. Used when no device opens, headless and in tests.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new Voice(clip.Length);
    }

    private sealed class Voice(float length) : IAudioVoice
    {
        private bool m_Playing;
        private bool m_Loop;

        public float Time { get; private set; }

        public void Play()
        {
            Time = 0f;
            m_Playing = true;
        }

        public void Pause() => m_Playing = false;

        public void Resume() => m_Playing = true;

        public void Stop()
        {
            m_Playing = false;
            Time = 0f;
        }

        public void SetVolume(float volume)
        {
        }

        public void SetLoop(bool loop) => m_Loop = loop;

        public bool Advance(float seconds)
        {
            if (!m_Playing)
                return true;
            Time += seconds;
            if (Time < length)
                return true;
            if (m_Loop)
            {
                Time = length > 0f ? Time % length : 0f;
                return true;
            }
            Stop();
            return false;
        }

        public void Dispose() => m_Playing = false;
    }
}
