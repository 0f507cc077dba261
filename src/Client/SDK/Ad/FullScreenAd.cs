using Olvane;

/// <summary>
/// The playing state of one full-screen ad kit: one ad at a time, one result callback reported once.
/// The music mute is shared by every full-screen ad and belongs to the ad that started last: only its
/// end gives the music back, so an ad started over another keeps the music off until it ends, and an
/// earlier ad that never got its answer keeps no later ad from giving the music back. What comes back is
/// the player's choice: the switch as it was before the mute, or on when the player turned it on while
/// ads had it off (the ads only ever turn it off). Music the player turned on is never turned off.
/// Main thread only.
/// </summary>
internal sealed class FullScreenAd
{
    // The ad that muted the music last and has not ended; null while no ad holds the music off.
    private static FullScreenAd? s_Muting;
    private static bool s_PlayerMusic;

    private bool m_IsPlayingAd;
    private Action<bool>? m_Callback;

    public bool IsPlaying => m_IsPlayingAd;

    /// <summary>Starts an ad through <paramref name="showOnBridge"/>, unless one of this kit plays already.</summary>
    public void Show(Action<bool>? callback, Action showOnBridge)
    {
        if (m_IsPlayingAd)
        {
            DebugTools.Log("广告正在播放");
            return;
        }
        AudioManager audio = AudioManager.Instance;
        FullScreenAd? muting = s_Muting;
        bool playerMusic = s_PlayerMusic;
        bool music = audio.musicSwitch;
        if (muting is null || music)
            s_PlayerMusic = music;
        audio.musicSwitch = false;
        s_Muting = this;
        m_Callback = callback;
        m_IsPlayingAd = true;
        try
        {
            showOnBridge();
        }
        catch
        {
            // No answer can come for an ad that never reached the SDK: leave everything as it was.
            m_Callback = null;
            m_IsPlayingAd = false;
            s_Muting = muting;
            s_PlayerMusic = playerMusic;
            audio.musicSwitch = music;
            throw;
        }
    }

    /// <summary>
    /// One answer of the SDK: logs its line and, when an ad of this kit plays, ends it, gives the music
    /// back when this ad holds it and reports <paramref name="result"/>. The callback is forgotten before
    /// it runs, so an ad shown from inside it keeps its own callback.
    /// </summary>
    public void Answer(string line, bool result)
    {
        DebugTools.Log(line);
        if (!m_IsPlayingAd)
            return;
        m_IsPlayingAd = false;
        if (s_Muting == this)
        {
            s_Muting = null;
            AudioManager audio = AudioManager.Instance;
            if (!audio.musicSwitch)
                audio.musicSwitch = s_PlayerMusic;
        }
        Action<bool>? callback = m_Callback;
        m_Callback = null;
        callback?.Invoke(result);
    }

    internal static void ResetForTests()
    {
        s_Muting = null;
        s_PlayerMusic = false;
    }
}
