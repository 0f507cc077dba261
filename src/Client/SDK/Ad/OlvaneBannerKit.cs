using OlvaneSDK.Ad;

/// <summary>Shows and hides the banner ad.</summary>
public sealed class OlvaneBannerKit
{
    // The SDK's code for the banner's place on screen.
    private const string BANNER_POSITION = "20";

    private static OlvaneBannerKit? m_Instance;

    public static OlvaneBannerKit Instance => m_Instance ??= new OlvaneBannerKit();

    public void ShowAd() => OlvaneBannerAdBridge.Instance.ShowAd(BANNER_POSITION);

    public void HideAd() => OlvaneBannerAdBridge.Instance.HideAd();

    internal static void ResetForTests() => m_Instance = null;
}
