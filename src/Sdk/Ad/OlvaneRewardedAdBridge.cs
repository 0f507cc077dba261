/*
 * Starts rewarded ads through a static Java call and later turns the JSON answer into one of four
 * stored callbacks. Init stores them, ShowAd sends the request, and OnMsgResponse picks the one to
 * run. They belong to the bridge, not to a single ad, so they must be set before the answer
 * arrives.
 */
using Brambleway.Engine.Scene;

namespace OlvaneSDK;

/// <summary>
/// Shows rewarded ads and reports their outcome: answer 21 display failed, 22 not ready, 23 shown and
/// hidden (the reward may be granted), 24 cancelled. Empty callbacks are skipped silently.
/// </summary>
public sealed class OlvaneRewardedAdBridge : Component
{
    public static readonly string JAVA_CLASS_PATH = "com.sdk.ad.RewardedAdBridge";

    private static OlvaneRewardedAdBridge? s_Instance;

    public Action? OnAdDisplayFailed;
    public Action? OnAdNotReady;
    public Action? OnAdHidden;
    public Action? OnAdCancel;

    public static OlvaneRewardedAdBridge Instance => BridgeObject.Get(ref s_Instance);

    /// <summary>
    /// Overwrites all four slots, so a null argument clears the earlier callback.
    /// </summary>
    public void Init(Action? onAdDisplayFailed, Action? onAdNotReady, Action? onAdHidden, Action? onAdCancel)
    {
        OnAdDisplayFailed = onAdDisplayFailed;
        OnAdNotReady = onAdNotReady;
        OnAdHidden = onAdHidden;
        OnAdCancel = onAdCancel;
    }

    public void ShowAd(string adPos, string sceneId) =>
        JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "showAd", adPos, sceneId);

    /// <summary>
    /// The switch only selects; AnswerDispatch invokes the result after its guard, so a callback's
    /// own exception reaches the caller.
    /// </summary>
    public void OnMsgResponse(string jsonStr) => AnswerDispatch.Handle(nameof(OlvaneRewardedAdBridge), jsonStr, answer => answer.MsgType switch
    {
        NativeMsgDefine.AdDisplayFailed => OnAdDisplayFailed,
        NativeMsgDefine.AdNotReady => OnAdNotReady,
        NativeMsgDefine.AdRewarded => OnAdHidden,
        NativeMsgDefine.AdCancel => OnAdCancel,
        _ => null,
    });

    internal static void ResetForTests() => s_Instance = null;
}
