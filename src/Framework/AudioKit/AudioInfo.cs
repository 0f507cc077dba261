using Brambleway.Engine.Audio;

namespace Olvane;

/// <summary>The handle of one playing sound, pooled through <see cref="DefaultPool{T}"/>; id -1 and no source once recycled.</summary>
public class AudioInfo : IPoolable
{
    private int m_Id = -1;
    private AudioSource? m_AudioSourceCom;

    public bool isRecycle { get; set; }

    public int id => m_Id;

    public AudioSource? audioSourceCom => m_AudioSourceCom;

    public static AudioInfo Allocate(int id, AudioSource audio)
    {
        AudioInfo info = DefaultPool<AudioInfo>.Instance.Allocate();
        info.m_Id = id;
        info.m_AudioSourceCom = audio;
        return info;
    }

    public void OnRecycle()
    {
        m_AudioSourceCom = null;
        m_Id = -1;
    }
}
