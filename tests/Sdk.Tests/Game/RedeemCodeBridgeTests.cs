/*
 * Exercises how the redeem-code bridge turns a raw JSON answer into reward pairs or a failure
 * code. The constructor registers two callbacks that fill lists, each test feeds JSON straight to
 * OnMsgResponse, and the assertions read those lists and the captured log. Message type 27 carries
 * its rewards as a text that itself holds JSON, and type 28 carries a failure code.
 */
using System.Text.Json;
using OlvaneSDK.Game;

namespace OlvaneSDK.Tests.Game;

public sealed class RedeemCodeBridgeTests : SdkTest
{
    private readonly List<List<List<int>>> m_Rewards = new();
    private readonly List<string> m_Failures = new();

    public RedeemCodeBridgeTests()
    {
        OlvaneRedeemCodeBridge.Instance.InitSDK(m_Rewards.Add, m_Failures.Add);
    }

    private static string Success(string rewardText) =>
        JsonSerializer.Serialize(new { msgType = 27, data = rewardText });

    /// <summary>
    /// In the first row "0" is below the minimum and "x" is no number, so only 1001:5 and 8:2 stay,
    /// in their given order. 2147483648 is one above int.MaxValue and costs only its own pair.
    /// </summary>
    [Theory]
    [InlineData("""[["1001","5"],["0","3"],["7","x"],["8","2"]]""", "1001:5 8:2")]
    [InlineData("[]", "")]
    [InlineData("""[["5","1"],["5","1"]]""", "5:1 5:1")]
    [InlineData("""[["9"," 3 "],["9","3.0"],["4","2","extra"],["+6","1"]]""", "9:3 4:2 6:1")]
    [InlineData("""[null,["1"],[],["2147483648","1"],["-1","1"],["3","1"]]""", "3:1")]
    public void Rewards_keep_the_pairs_whose_id_and_count_are_at_least_1(string rewardText, string kept)
    {
        string json = Success(rewardText);

        OlvaneRedeemCodeBridge.Instance.OnMsgResponse(json);

        List<List<int>> rewards = Assert.Single(m_Rewards);
        Assert.Equal(kept, string.Join(" ", rewards.Select(p => $"{p[0]}:{p[1]}")));
        Assert.All(rewards, p => Assert.Equal(2, p.Count));
        string raw = JsonDocument.Parse(json).RootElement.GetProperty("data").GetRawText();
        Assert.Equal(["兑换码返回值：" + json, "具体奖励：" + rewardText + "  ToJson:" + raw], Infos);
    }

    [Theory]
    [InlineData("""{"msgType":27,"data":[["1","1"]]}""")]
    [InlineData("""{"msgType":27,"data":"{\"a\":1}"}""")]
    [InlineData("""{"msgType":27,"data":"[[1,2]]"}""")]
    [InlineData("""{"msgType":27,"data":"[\"1\",\"2\"]"}""")]
    [InlineData("""{"msgType":27,"data":"not json"}""")]
    [InlineData("""{"msgType":27}""")]
    [InlineData("""{"msgType":28,"code":28}""")]
    public void A_reward_text_that_is_not_an_array_of_text_arrays_drops_the_answer(string json)
    {
        OlvaneRedeemCodeBridge.Instance.OnMsgResponse(json);

        Assert.Empty(m_Rewards);
        Assert.Empty(m_Failures);
        Assert.StartsWith("OlvaneRedeemCodeBridge dropped a malformed answer", Assert.Single(Errors));
    }

    [Fact]
    public void A_failure_reaches_the_failure_callback_with_its_code()
    {
        OlvaneRedeemCodeBridge.Instance.OnMsgResponse("""{"msgType":28,"code":"used"}""");

        Assert.Equal(["used"], m_Failures);
        Assert.Empty(m_Rewards);
    }
}
