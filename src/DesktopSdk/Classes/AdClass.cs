using Brambleway.Engine.Interop;

namespace Brambleway.DesktopSdk.Classes;

/// <summary>
/// The ad classes. A full-screen ad answers after a short delay as watched to the end (23), or as failed
/// to show (21) when scripted to fail; the banner answers nothing.
/// </summary>
internal sealed class AdClass : SdkClass
{
    private const int AdDisplayFailed = 21;
    private const int AdRewarded = 23;

    private AdClass(SdkHost host, string name, string? answerObject)
        : base(host, name, answerObject)
    {
    }

    public static AdClass Banner(SdkHost host)
    {
        var banner = new AdClass(host, "com.sdk.ad.BannerAdBridge", null);
        banner.Action("showAd", Kinds.Text, _ => { });
        banner.Action("hideAd", Kinds.None, _ => { });
        return banner;
    }

    public static AdClass Interstitial(SdkHost host) => FullScreen(host, "com.sdk.ad.InterstitialAdBridge", "OlvaneInterstitialAdBridge");

    public static AdClass Rewarded(SdkHost host) => FullScreen(host, "com.sdk.ad.RewardedAdBridge", "OlvaneRewardedAdBridge");

    private static AdClass FullScreen(SdkHost host, string name, string answerObject)
    {
        var ad = new AdClass(host, name, answerObject);
        ad.Action("showAd", Kinds.TwoTexts, request => request.Answer(
            succeeds: true,
            () => SdkRequest.Message(AdRewarded),
            () => SdkRequest.Message(AdDisplayFailed),
            host.Options.AdAnswerDelaySeconds));
        return ad;
    }
}
