using OlvaneSDK;

/// <summary>
/// Interstitial ads, one at a time, with the music off while one plays. The result is true when the
/// ad was shown and closed, false when it failed to show or was not ready.
/// </summary>
public sealed class OlvaneInterstitialAdKit
{
    private static OlvaneInterstitialAdKit? m_Instance;

    private readonly FullScreenAd m_Ad = new();

    public static OlvaneInterstitialAdKit Instance => m_Instance ??= new OlvaneInterstitialAdKit();

    internal bool IsPlayingAd => m_Ad.IsPlaying;

    public void Init() => OlvaneInterstitialAdBridge.Instance.Init(OnAdDisplayFailed, OnAdNotReady, OnAdClose);

    /// <summary>Shows an ad; while one plays the request is refused and its callback never called.</summary>
    public void ShowAd(string pos, Action<bool>? callback, string scenePos = "") =>
        m_Ad.Show(callback, () => OlvaneInterstitialAdBridge.Instance.ShowAd(pos, scenePos));

    internal static void ResetForTests() => m_Instance = null;

    private void OnAdDisplayFailed() => m_Ad.Answer("inter广告展示失败", false);

    private void OnAdNotReady() => m_Ad.Answer("inter广告未准备好", false);

    private void OnAdClose() => m_Ad.Answer("inter广告关闭", true);
}
