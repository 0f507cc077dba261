namespace Brambleway.Engine.Audio;

/// <summary>
/// The audio back end that new voices are made in. The window host installs a sound device when one
/// opens; otherwise, and headless, the <see cref="NullAudioBackend"/> plays.
/// </summary>
public static class AudioDevice
{
    private static IAudioBackend s_Backend = NullAudioBackend.Instance;

    public static IAudioBackend Backend
    {
        get => s_Backend;
        set => s_Backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether sounds are heard (false while the null back end plays).</summary>
    public static bool IsAudible => s_Backend is not NullAudioBackend;

    internal static void ResetForTests() => s_Backend = NullAudioBackend.Instance;
}
