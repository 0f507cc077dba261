using Brambleway.Engine;
using Olvane;
using OlvaneSDK;

/// <summary>
/// Puts the host, the framework, the SDK bridges and every kit back to a fresh start, so the order of
/// tests never matters. Tests only.
/// </summary>
internal static class ClientTestState
{
    public static World Reset()
    {
        SdkTestState.Reset();
        World world = FrameworkTestState.Reset();
        FirebaeAnalyticsKit.ResetForTests();
        OlvaneAdjustKit.ResetForTests();
        OlvaneBannerKit.ResetForTests();
        OlvaneInterstitialAdKit.ResetForTests();
        OlvaneRewardAdKit.ResetForTests();
        FullScreenAd.ResetForTests();
        OlvaneAnalyticsKit.ResetForTests();
        OlvaneAccountKit.ResetForTests();
        OlvanePurchaseKit.ResetForTests();
        SDKKit.ResetForTests();
        AppLauncher.ResetForTests();
        DesktopOpener.ResetForTests();
        return world;
    }
}
