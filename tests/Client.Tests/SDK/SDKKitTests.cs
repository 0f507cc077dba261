/*
 * Checks the kit that sets up the whole SDK: which bridge objects Init builds, and that answers
 * sent to them by object name arrive at the account, purchase and ad kits. Those answers are
 * pushed straight into the world with no request before them, so the kits must cope without a
 * waiting callback.
 */
using OlvaneSDK;

namespace Brambleway.Client.Tests.SDK;

public sealed class SDKKitTests : ClientTest
{
    /// <summary>
    /// The order counts, because the children of the SDK root are compared with this list as a
    /// sequence.
    /// </summary>
    private static readonly string[] s_Bridges =
        ["JavaNativeCallBridge", "OlvaneAccountBridge", "OlvaneRewardedAdBridge", "OlvaneInterstitialAdBridge", "OlvanePurchaseBridge"];

    [Fact]
    public void Init_twice_leaves_one_sdk_root_with_the_answering_bridges_and_sends_nothing()
    {
        SDKKit.Instance.Init();
        SDKKit.Instance.Init();

        Brambleway.Engine.Scene.SceneObject root = Assert.Single(World.Roots, r => r.Name == "OlvaneSDKCore");
        Assert.Equal(s_Bridges, root.Children.Select(c => c.Name));
        // Building the bridges must stay a purely local step, with no platform call recorded.
        Assert.Empty(Journal.Calls);
    }

    [Theory]
    [InlineData("OlvaneAccountBridge", """{"msgType":101,"code":"DE"}""", "获取国家码成功 ：DE")]
    [InlineData("OlvaneAccountBridge", """{"msgType":5}""", null)]
    [InlineData("OlvaneAccountBridge", """{"msgType":9}""", null)]
    [InlineData("OlvanePurchaseBridge", """{"msgType":11,"skuDetails":[]}""", "[OlvaneSDK] 拉取商品列表 success")]
    [InlineData("OlvanePurchaseBridge", """{"msgType":20,"error":"e"}""", null)]
    [InlineData("OlvaneRewardedAdBridge", """{"msgType":24}""", "激励广告取消")]
    [InlineData("OlvaneInterstitialAdBridge", """{"msgType":22}""", "inter广告未准备好")]
    public void After_init_the_answers_reach_a_kit(string bridge, string answer, string? line)
    {
        SDKKit.Instance.Init();

        Assert.True(World.SendMessage(bridge, "OnMsgResponse", answer));

        Assert.Empty(Errors);
        // A null line marks an answer that is accepted without an info line. Together with the
        // empty error list, it shows that the answer was handled quietly.
        Assert.Equal(line is null ? [] : [line], Infos);
    }

    [Fact]
    public void The_role_creation_time_goes_as_a_long_without_init()
    {
        // The value is far above the int maximum of 2,147,483,647, so it must stay a long all the
        // way to the platform call.
        SDKKit.Instance.SetCreateRoleTimeStamp(1_700_000_000_123L);

        Assert.Equal([1_700_000_000_123L], Sent(OlvaneSDKCommonBridge.JAVA_CLASS_PATH, "setCreateRoleTimeStamp").Single());
        Assert.NotNull(World.Find("OlvaneSDKCommonBridge"));
    }
}
