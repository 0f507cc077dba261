using OlvaneSDK;

/// <summary>The game's entry to Firebase events; forwards to the Firebase bridge.</summary>
public sealed class FirebaeAnalyticsKit
{
    private static FirebaeAnalyticsKit? m_Instance;

    public static FirebaeAnalyticsKit Instance => m_Instance ??= new FirebaeAnalyticsKit();

    public void TrackEvent(string eventName, IDictionary<string, object?>? data) =>
        FirebaseAnalyticsBridge.Instance.TrackCustomEvent(eventName, data);

    internal static void ResetForTests() => m_Instance = null;
}
