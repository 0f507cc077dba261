/*
 * Hands answers to OlvaneSDKCommonBridge and checks where msgType sends them: 102 and 103 to the
 * label callback, 104 to the AB callback. A payload of the wrong kind must end in one error line.
 */
namespace OlvaneSDK.Tests.Common;

public sealed class CommonBridgeTests : SdkTest
{
    [Fact]
    public void The_PRI_answers_go_to_the_latest_callback_and_a_failure_hands_on_the_empty_text()
    {
        var a = new List<string>();
        var b = new List<string>();
        OlvaneSDKCommonBridge bridge = OlvaneSDKCommonBridge.Instance;
        bridge.GetPRILabel(a.Add);
        bridge.GetPRILabel(b.Add);

        bridge.OnMsgResponse("""{"msgType":102,"PRIlabelInfo":"tag"}""");
        bridge.OnMsgResponse("""{"msgType":103,"PRIlabelInfo":"why"}""");

        Assert.Empty(a);
        // The failure's reason, "why", goes only to the log; the callback gets an empty text
        // instead.
        Assert.Equal(["tag", ""], b);
        Assert.Equal(["拉取标签信息失败：why"], Infos);
    }

    [Fact]
    public void The_ab_answer_goes_to_the_ab_callback()
    {
        var heard = new List<string>();
        OlvaneSDKCommonBridge.Instance.GetAbTestInfo_Olvane("u", "g", "e", 1, "t", "v", heard.Add);

        OlvaneSDKCommonBridge.Instance.OnMsgResponse("""{"msgType":104,"abTestInfo":"group-b"}""");

        Assert.Equal(["group-b"], heard);
    }

    [Theory]
    [InlineData("""{"msgType":102}""")]
    [InlineData("""{"msgType":103,"PRIlabelInfo":1}""")]
    [InlineData("""{"msgType":104,"abTestInfo":null}""")]
    public void The_payload_is_read_even_without_a_callback(string json)
    {
        // No callback is set here, so a bridge that looked for one before reading the payload
        // would stay silent and miss the missing, numeric or null value.
        OlvaneSDKCommonBridge.Instance.OnMsgResponse(json);

        Assert.StartsWith("OlvaneSDKCommonBridge dropped a malformed answer", Assert.Single(Errors));
        Assert.Empty(Infos);
    }
}
