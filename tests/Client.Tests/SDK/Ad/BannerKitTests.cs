/*
 * Checks that showing and then hiding the banner makes two SDK calls in that order, the position
 * going as the text "20" and the hide without arguments.
 */
using OlvaneSDK.Ad;

namespace Brambleway.Client.Tests.SDK.Ad;

public sealed class BannerKitTests : ClientTest
{
    [Fact]
    public void The_banner_shows_at_position_20_and_hides()
    {
        OlvaneBannerKit.Instance.ShowAd();
        OlvaneBannerKit.Instance.HideAd();

        Assert.Equal(["showAd", "hideAd"], MethodsCalled(OlvaneBannerAdBridge.JAVA_CLASS_PATH));
        Assert.Equal(["20"], Sent(OlvaneBannerAdBridge.JAVA_CLASS_PATH, "showAd").Single());
        Assert.Empty(Sent(OlvaneBannerAdBridge.JAVA_CLASS_PATH, "hideAd").Single());
    }
}
