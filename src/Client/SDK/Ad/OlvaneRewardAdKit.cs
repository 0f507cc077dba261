using OlvaneSDK;

/// <summary>
/// Rewarded ads, one at a time, with the music off while one plays. The result is true only when the
/// ad was closed after showing (the reward may be granted); false when it failed, was not ready or
/// was cancelled.
/// </summary>
public sealed class OlvaneRewardAdKit
{
    private static OlvaneRewardAdKit? m_Instance;

    private readonly FullScreenAd m_Ad = new();

    public static OlvaneRewardAdKit Instance => m_Instance ??= new OlvaneRewardAdKit();

    internal bool IsPlayingAd => m_Ad.IsPlaying;

    public void Init() => OlvaneRewardedAdBridge.Instance.Init(OnAdDisplayFailed, OnAdNotReady, OnAdClose, OnAdCancel);

    /// <summary>Shows an ad; while one plays the request is refused and its callback never called.</summary>
    public void ShowAd(string pos, Action<bool>? callback, string scenePos = "") =>
        m_Ad.Show(callback, () => OlvaneRewardedAdBridge.Instance.ShowAd(pos, scenePos));

    internal static void ResetForTests() => m_Instance = null;

    private void OnAdDisplayFailed() => m_Ad.Answer("激励广告展示失败", false);

    private void OnAdNotReady() => m_Ad.Answer("激励广告未准备好", false);

    private void OnAdClose() => m_Ad.Answer("激励广告关闭,可以发奖", true);

    private void OnAdCancel() => m_Ad.Answer("激励广告取消", false);
}
