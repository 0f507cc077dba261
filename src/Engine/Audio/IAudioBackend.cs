using Brambleway.Engine.Assets;

namespace Brambleway.Engine.Audio;

/// <summary>Plays clips: a sound device, or nothing at all with the null back end. Main thread only.</summary>
public interface IAudioBackend
{
    /// <summary>A new, stopped voice for <paramref name="clip"/>.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}
