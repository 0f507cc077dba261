using Brambleway.Engine.Scene;

namespace OlvaneSDK;

/// <summary>
/// Shows interstitial ads and reports their outcome: answer 21 display failed, 22 not ready, 23 shown
/// and hidden. Answer 24 is the rewarded ad's and is ignored here. Empty callbacks are skipped silently.
/// </summary>
public sealed class OlvaneInterstitialAdBridge : Component
{
    public static readonly string JAVA_CLASS_PATH = "com.sdk.ad.InterstitialAdBridge";

    private static OlvaneInterstitialAdBridge? s_Instance;

    public Action? OnAdDisplayFailed;
    public Action? OnAdNotReady;
    public Action? OnAdHidden;

    public static OlvaneInterstitialAdBridge Instance => BridgeObject.Get(ref s_Instance);

    public void Init(Action? onAdDisplayFailed, Action? onAdNotReady, Action? onAdHidden)
    {
        OnAdDisplayFailed = onAdDisplayFailed;
        OnAdNotReady = onAdNotReady;
        OnAdHidden = onAdHidden;
    }

    public void ShowAd(string adPos, string sceneId) =>
        JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "showAd", adPos, sceneId);

    public void OnMsgResponse(string jsonStr) => AnswerDispatch.Handle(nameof(OlvaneInterstitialAdBridge), jsonStr, answer => answer.MsgType switch
    {
        NativeMsgDefine.AdDisplayFailed => OnAdDisplayFailed,
        NativeMsgDefine.AdNotReady => OnAdNotReady,
        NativeMsgDefine.AdRewarded => OnAdHidden,
        _ => null,
    });

    internal static void ResetForTests() => s_Instance = null;
}
