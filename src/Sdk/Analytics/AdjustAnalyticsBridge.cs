/*
 * Forwards event tokens, with or without a revenue figure, as static Java calls through
 * JavaNativeCallBridge.
 */
using Brambleway.Engine.Scene;

namespace OlvaneSDK;

/// <summary>Sends Adjust event tokens to the Android SDK; receives nothing.</summary>
public sealed class AdjustAnalyticsBridge : Component
{
    public const string JAVA_CLASS_PATH = "com.sdk.analytics.AdjustAnalyticsBridge";

    private static AdjustAnalyticsBridge? s_Instance;

    public static AdjustAnalyticsBridge Instance => BridgeObject.Get(ref s_Instance);

    public void TrackCustomEvent(string eventToken) =>
        JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "trackCustomEvent", eventToken);

    /// <summary>
    /// Uses the same Java method name as the overload without revenue; only the added second
    /// argument, passed as a boxed double, tells the two calls apart.
    /// </summary>
    public void TrackCustomEvent(string eventToken, double revenue) =>
        JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "trackCustomEvent", eventToken, revenue);

    internal static void ResetForTests() => s_Instance = null;
}
