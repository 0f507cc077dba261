using Brambleway.Engine.Audio;
using Brambleway.Engine.Input;
using Brambleway.Engine.Raylib.Audio;
using Brambleway.Engine.Raylib.UI;

namespace Brambleway.Engine.Raylib;

/// <summary>
/// The devices of an open window, installed for the host while it runs: the mouse, the keyboard and
/// the window's game area, and the sound device when one opens (otherwise sounds keep playing silently). Disposing puts
/// back what was installed before.
/// </summary>
internal sealed class WindowDevices : IDisposable
{
    private readonly IInputSource m_PreviousInput;
    private readonly IAudioBackend m_PreviousAudio;
    private readonly RaylibAudioBackend? m_Audio;
    private readonly RaylibWindowInput m_Input = new();

    private WindowDevices()
    {
        m_PreviousInput = Mouse.Source;
        m_PreviousAudio = AudioDevice.Backend;
        WindowArea.Update();
        AutomationInput.Clear();
        Mouse.Source = m_Input;
        m_Audio = RaylibAudioBackend.TryOpen();
        if (m_Audio is not null)
            AudioDevice.Backend = m_Audio;
    }

    /// <summary>Call with the window open.</summary>
    public static WindowDevices Install() => new();

    public void Dispose()
    {
        Mouse.Source = m_PreviousInput;
        AudioDevice.Backend = m_PreviousAudio;
        m_Audio?.Dispose();
        m_Input.Dispose();
    }
}
