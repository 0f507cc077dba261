using Brambleway.Engine.Scene;

namespace OlvaneSDK;

/// <summary>
/// Sends events, user properties and dynamic super properties to the maker's analytics service through
/// the Android SDK; receives nothing. Every map goes as one JSON object, entries in the map's order.
/// </summary>
public sealed class OlvaneAnalyticsBridge : Component
{
    public const string JAVA_CLASS_PATH = "com.sdk.analytics.OlvaneAnalyticsBridge";

    private static OlvaneAnalyticsBridge? s_Instance;

    public static OlvaneAnalyticsBridge Instance => BridgeObject.Get(ref s_Instance);

    public void TrackCustomEvent(string eventName, IDictionary<string, object?>? args)
    {
        string json = NativeJson.Write(args);
        JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "trackCustomEvent", eventName, json);
    }

    public void SetDynamicSuperPropertiesDelegate(IDictionary<string, object?>? args) => SendMap("setDynamicSuperPropertiesDelegate", args);

    public void SetUserPropertiesBySet(IDictionary<string, object?>? args) => SendMap("setUserPropertiesBySet", args);

    public void SetUserPropertiesBySetOnce(IDictionary<string, object?>? args) => SendMap("setUserPropertiesBySetOnce", args);

    public void SetUserPropertiesByAdd(IDictionary<string, object?>? args) => SendMap("setUserPropertiesByAdd", args);

    internal static void ResetForTests() => s_Instance = null;

    private static void SendMap(string method, IDictionary<string, object?>? args)
    {
        string json = NativeJson.Write(args);
        JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, method, json);
    }
}
