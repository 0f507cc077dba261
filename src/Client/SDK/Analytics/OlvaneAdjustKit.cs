using OlvaneSDK;

/// <summary>The game's entry to Adjust event tokens; forwards to the Adjust bridge.</summary>
public sealed class OlvaneAdjustKit
{
    private static OlvaneAdjustKit? m_Instance;

    public static OlvaneAdjustKit Instance => m_Instance ??= new OlvaneAdjustKit();

    public void TrackEvent(string token) => AdjustAnalyticsBridge.Instance.TrackCustomEvent(token);

    public void TrackEventWithRevenue(string token, double revenue) => AdjustAnalyticsBridge.Instance.TrackCustomEvent(token, revenue);

    internal static void ResetForTests() => m_Instance = null;
}
