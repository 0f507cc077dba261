using Brambleway.Engine.Scene;

namespace OlvaneSDK;

/// <summary>Sends Firebase events to the Android SDK; receives nothing.</summary>
public sealed class FirebaseAnalyticsBridge : Component
{
    public const string JAVA_CLASS_PATH = "com.sdk.analytics.FirebaseAnalyticsBridge";

    private static FirebaseAnalyticsBridge? s_Instance;

    public static FirebaseAnalyticsBridge Instance => BridgeObject.Get(ref s_Instance);

    /// <summary>Sends the event with its properties as one JSON object, entries in the map's order.</summary>
    public void TrackCustomEvent(string eventName, IDictionary<string, object?>? args)
    {
        string json = NativeJson.Write(args);
        JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "trackCustomEvent", eventName, json);
    }

    internal static void ResetForTests() => s_Instance = null;
}
