/*
 * Hands JSON answers straight to the interstitial and rewarded ad bridges and checks which
 * callback given to Init runs. The callbacks write prefixed words into one shared list, so it
 * shows which bridge reacted and in what order.
 */
namespace OlvaneSDK.Tests.Ad;

public sealed class AdBridgeTests : SdkTest
{
    private readonly List<string> m_Heard = new();

    [Theory]
    [InlineData(21, "failed", "failed")]
    [InlineData(22, "not ready", "not ready")]
    [InlineData(23, "hidden", "hidden")]
    [InlineData(24, "", "cancel")]
    [InlineData(25, "", "")]
    public void Each_answer_runs_its_callback(int msgType, string interstitial, string rewarded)
    {
        OlvaneInterstitialAdBridge.Instance.Init(() => m_Heard.Add("i failed"), () => m_Heard.Add("i not ready"), () => m_Heard.Add("i hidden"));
        OlvaneRewardedAdBridge.Instance.Init(() => m_Heard.Add("r failed"), () => m_Heard.Add("r not ready"), () => m_Heard.Add("r hidden"), () => m_Heard.Add("r cancel"));
        // The extra key shows that an unknown field does not get an answer refused.
        string json = $$"""{"msgType":{{msgType}},"ignored":"x"}""";

        OlvaneInterstitialAdBridge.Instance.OnMsgResponse(json);
        OlvaneRewardedAdBridge.Instance.OnMsgResponse(json);

        // An empty word means that the bridge stays silent: 24 gives ["", "r cancel"], of which
        // the filter leaves "r cancel", and 25 leaves nothing.
        string[] expected = [interstitial.Length > 0 ? "i " + interstitial : "", rewarded.Length > 0 ? "r " + rewarded : ""];
        Assert.Equal(expected.Where(e => e.Length > 0), m_Heard);
    }

    [Fact]
    public void A_second_init_replaces_the_callbacks_and_they_serve_every_answer()
    {
        OlvaneRewardedAdBridge.Instance.Init(null, null, () => m_Heard.Add("first"), null);
        OlvaneRewardedAdBridge.Instance.Init(null, null, () => m_Heard.Add("second"), null);

        OlvaneRewardedAdBridge.Instance.OnMsgResponse("""{"msgType":23}""");
        OlvaneRewardedAdBridge.Instance.OnMsgResponse("""{"msgType":23}""");
        // The callback for 21 is null here, so this answer must pass without an exception, a log
        // line or a new entry.
        OlvaneRewardedAdBridge.Instance.OnMsgResponse("""{"msgType":21}""");

        Assert.Equal(["second", "second"], m_Heard);
        Assert.Empty(Captured.Entries);
    }
}
