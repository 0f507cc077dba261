using Olvane;

/// <summary>
/// The playing state of one full-screen ad kit: one ad at a time, one result callback reported once.
/// The music mute is shared by every full-screen ad: the first ad to start saves the music switch and
/// turns it off, and the last one to end sets it back, so overlapping ads never leave the music muted.
/// Main thread only.
/// </summary>
internal sealed class FullScreenAd
{
    private static int s_PlayingCount;
    private static bool s_MusicBeforeAds;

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
        if (s_PlayingCount == 0)
            s_MusicBeforeAds = audio.musicSwitch;
        audio.musicSwitch = false;
        m_Callback = callback;
        m_IsPlayingAd = true;
        s_PlayingCount++;
        try
        {
            showOnBridge();
        }
        catch
        {
            // No answer can come for an ad that never reached the SDK: leave nothing waiting or muted.
            m_Callback = null;
            Stop();
            throw;
        }
    }

    /// <summary>
    /// One answer of the SDK: logs its line and, when an ad of this kit plays, ends it, sets the music
    /// back and reports <paramref name="result"/>. The callback is forgotten before it runs, so an ad
    /// shown from inside it keeps its own callback.
    /// </summary>
    public void Answer(string line, bool result)
    {
        DebugTools.Log(line);
        if (!m_IsPlayingAd)
            return;
        Stop();
        Action<bool>? callback = m_Callback;
        m_Callback = null;
        callback?.Invoke(result);
    }

    internal static void ResetForTests()
    {
        s_PlayingCount = 0;
        s_MusicBeforeAds = false;
    }

    private void Stop()
    {
        m_IsPlayingAd = false;
        s_PlayingCount--;
        if (s_PlayingCount == 0)
            AudioManager.Instance.musicSwitch = s_MusicBeforeAds;
    }
}
