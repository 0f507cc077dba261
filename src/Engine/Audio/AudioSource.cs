using Brambleway.Engine.Assets;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Audio;

/// <summary>
/// Plays one clip at a time on its object. Playback moves on in real time, paused game time or not, and
/// ends with the clip unless it loops. Deactivating the object or disabling the source stops it; a new
/// clip stops the old one. A clip whose bundle was unloaded is not played.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? m_Clip;
    private float m_Volume = 1f;
    private bool m_Loop;

    [NotCloned]
    private IAudioVoice? m_Voice;

    [NotCloned]
    private AudioClip? m_VoiceClip;

    [NotCloned]
    private bool m_Playing;

    [NotCloned]
    private bool m_Paused;

    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(value, m_Clip))
                return;
            Stop();
            m_Clip = value;
        }
    }

    /// <summary>From 0 (silent) to 1; other values are clamped.</summary>
    public float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            m_Voice?.SetVolume(m_Volume);
        }
    }

    public bool Loop
    {
        get => m_Loop;
        set
        {
            m_Loop = value;
            m_Voice?.SetLoop(value);
        }
    }

    /// <summary>Whether the clip is playing: started, not paused, not ended, not stopped.</summary>
    public bool IsPlaying => m_Playing && !m_Paused;

    /// <summary>Seconds played since the start of the clip; 0 when stopped.</summary>
    public float Time => m_Playing && m_Voice is not null ? m_Voice.Time : 0f;

    /// <summary>Plays the clip from its start, also when it is playing or paused.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"audio source on \"{Name}\" cannot play while it is disabled or its object inactive");
            return;
        }
        if (Asset.IsMissing(m_Clip))
        {
            Stop();
            return;
        }
        if (m_Voice is null || !ReferenceEquals(m_VoiceClip, m_Clip))
        {
            ReleaseVoice();
            m_Voice = AudioDevice.Backend.CreateVoice(m_Clip!);
            m_VoiceClip = m_Clip;
        }
        m_Voice.SetVolume(m_Volume);
        m_Voice.SetLoop(m_Loop);
        m_Voice.Play();
        m_Playing = true;
        m_Paused = false;
    }

    public void Pause()
    {
        if (!m_Playing || m_Paused)
            return;
        m_Paused = true;
        m_Voice?.Pause();
    }

    /// <summary>Goes on from where <see cref="Pause"/> left the clip.</summary>
    public void Resume()
    {
        if (!m_Playing || !m_Paused)
            return;
        m_Paused = false;
        m_Voice?.Resume();
    }

    public void Stop()
    {
        m_Voice?.Stop();
        m_Playing = false;
        m_Paused = false;
    }

    protected override void Update()
    {
        if (!IsPlaying || m_Voice is null)
            return;
        if (Asset.IsMissing(m_VoiceClip) || !m_Voice.Advance(World.Time.UnscaledDeltaTime))
            Stop();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => ReleaseVoice();

    private void ReleaseVoice()
    {
        m_Voice?.Dispose();
        m_Voice = null;
        m_VoiceClip = null;
    }
}
