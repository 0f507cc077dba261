/*
 * Turns show and hide requests into static Java calls made through JavaNativeCallBridge, whose
 * interop errors reach the caller.
 */
using Brambleway.Engine.Scene;

namespace OlvaneSDK.Ad;

/// <summary>Shows and hides the banner ad; receives nothing.</summary>
public sealed class OlvaneBannerAdBridge : Component
{
    public const string JAVA_CLASS_PATH = "com.sdk.ad.BannerAdBridge";

    /// <summary>
    /// Reused between calls; BridgeObject.Get makes a new component when this is null or destroyed.
    /// </summary>
    private static OlvaneBannerAdBridge? s_Instance;

    public static OlvaneBannerAdBridge Instance => BridgeObject.Get(ref s_Instance);

    public void ShowAd(string adPos) => JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "showAd", adPos);

    public void HideAd() => JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "hideAd");

    internal static void ResetForTests() => s_Instance = null;
}
