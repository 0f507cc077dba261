/*
 * Pins what the bridges do with an answer when no callback has been registered. Each test first
 * reads Instance to bring the bridges into the world, then delivers JSON, either by object name
 * through World.SendMessage or by calling OnMsgResponse directly. The account, purchase, recharge,
 * operation and redeem-code bridges must log one exact error line, while the ad and common bridges
 * must log no error. The tests assign no callbacks and rely on the base class to start each case
 * from a reset state.
 */
using OlvaneSDK.Game;

namespace OlvaneSDK.Tests;

public sealed class MissingCallbackTests : SdkTest
{
    /// <summary>
    /// Each row gives the target's name, the message type and the full expected text. Types 35, 38
    /// and 39 share one text, so a change to that wording touches three rows.
    /// </summary>
    [Theory]
    [InlineData("OlvaneAccountBridge", 1, "OlvaneAccountBridge 登录成功回调为空")]
    [InlineData("OlvaneAccountBridge", 2, "OlvaneAccountBridge 登录失败回调为空")]
    [InlineData("OlvaneAccountBridge", 3, "OlvaneAccountBridge 绑定成功回调为空")]
    [InlineData("OlvaneAccountBridge", 4, "OlvaneAccountBridge 绑定失败回调为空")]
    [InlineData("OlvaneAccountBridge", 5, "OlvaneAccountBridge 上传游戏数据成功回调为空")]
    [InlineData("OlvaneAccountBridge", 6, "OlvaneAccountBridge 上传游戏数据失败回调为空")]
    [InlineData("OlvaneAccountBridge", 7, "OlvaneAccountBridge 获取游戏数据成功回调为空")]
    [InlineData("OlvaneAccountBridge", 8, "OlvaneAccountBridge 获取游戏数据失败回调为空")]
    [InlineData("OlvaneAccountBridge", 9, "OlvaneAccountBridge 删除游戏数据成功回调为空")]
    [InlineData("OlvaneAccountBridge", 10, "OlvaneAccountBridge 删除游戏数据失败回调为空")]
    [InlineData("OlvaneAccountBridge", 101, "OlvaneAccountBridge 获取国家码成功回调为空")]
    [InlineData("OlvanePurchaseBridge", 11, "OlvanePurchaseBridge 拉取商品信息成功回调为空")]
    [InlineData("OlvanePurchaseBridge", 12, "OlvanePurchaseBridge 拉取商品信息失败回调为空")]
    [InlineData("OlvanePurchaseBridge", 13, "OlvanePurchaseBridge 支付成功回调为空")]
    [InlineData("OlvanePurchaseBridge", 14, "OlvanePurchaseBridge 支付失败回调为空")]
    [InlineData("OlvanePurchaseBridge", 15, "OlvanePurchaseBridge 支付时返回有掉单回调为空")]
    [InlineData("OlvanePurchaseBridge", 16, "OlvanePurchaseBridge 支付取消回调为空")]
    [InlineData("OlvanePurchaseBridge", 17, "OlvanePurchaseBridge 获取掉单列表成功回调为空")]
    [InlineData("OlvanePurchaseBridge", 18, "OlvanePurchaseBridge 获取掉单列表失败回调为空")]
    [InlineData("OlvanePurchaseBridge", 19, "OlvanePurchaseBridge 补单成功回调为空")]
    [InlineData("OlvanePurchaseBridge", 20, "OlvanePurchaseBridge 补单失败回调为空")]
    [InlineData("AghanimRechargeBridge", 32, "AghanimRechargeBridge 获取商品列表成功回调为空")]
    [InlineData("AghanimRechargeBridge", 33, "AghanimRechargeBridge 获取商品列表失败回调为空")]
    [InlineData("AghanimRechargeBridge", 34, "AghanimRechargeBridge 消耗成功回调为空")]
    [InlineData("AghanimRechargeBridge", 35, "AghanimRechargeBridge 消耗失败回调为空")]
    [InlineData("AghanimRechargeBridge", 36, "AghanimRechargeBridge 获取官网支付动态参数成功回调为空")]
    [InlineData("AghanimRechargeBridge", 37, "AghanimRechargeBridge 获取官网支付动态参数失败回调为空")]
    [InlineData("AghanimRechargeBridge", 38, "AghanimRechargeBridge 消耗失败回调为空")]
    [InlineData("AghanimRechargeBridge", 39, "AghanimRechargeBridge 消耗失败回调为空")]
    [InlineData("OlvaneOperationFunctionBridge", 25, "OlvaneOperationFunctionBridge 请求活动数据成功回调为空")]
    [InlineData("OlvaneOperationFunctionBridge", 26, "OlvaneOperationFunctionBridge 请求活动数据失败回调为空")]
    [InlineData("OlvaneOperationFunctionBridge", 29, "OlvaneOperationFunctionBridge 获取礼包列表成功回调为空")]
    [InlineData("OlvaneOperationFunctionBridge", 30, "OlvaneOperationFunctionBridge 获取礼包列表配置失败回调为空")]
    [InlineData("OlvaneRedeemCodeBridge", 27, "OlvaneRedeemCodeBridge 获取兑换码奖励成功回调为空")]
    [InlineData("OlvaneRedeemCodeBridge", 28, "OlvaneRedeemCodeBridge 获取兑换码奖励失败回调为空")]
    public void An_answer_without_its_callback_gives_the_bridges_line_before_any_payload_read(string bridge, int msgType, string line)
    {
        // SendMessage finds its target by name, and the fresh world holds no bridge until its
        // Instance is read. All five are made although a row addresses just one, so a single error
        // also shows that the other four stayed quiet.
        _ = OlvaneOperationFunctionBridge.Instance;
        _ = OlvaneRedeemCodeBridge.Instance;
        _ = OlvaneAccountBridge.Instance;
        _ = OlvanePurchaseBridge.Instance;
        _ = AghanimRechargeBridge.Instance;

        // No payload at all: only the missing callback may be reported.
        World.SendMessage(bridge, "OnMsgResponse", $$"""{"msgType":{{msgType}}}""");

        Assert.Equal([line], Errors);
    }

    /// <summary>
    /// The rows for 23 and 24 hold nothing but the type, while those for 102 and 104 also carry a
    /// payload, so silence is checked both with and without data.
    /// </summary>
    [Theory]
    [InlineData("OlvaneSDKCommonBridge", """{"msgType":102,"PRIlabelInfo":"x"}""")]
    [InlineData("OlvaneSDKCommonBridge", """{"msgType":104,"abTestInfo":"x"}""")]
    [InlineData("OlvaneInterstitialAdBridge", """{"msgType":23}""")]
    [InlineData("OlvaneRewardedAdBridge", """{"msgType":24}""")]
    public void The_ad_and_common_bridges_skip_a_missing_callback_silently(string bridge, string json)
    {
        _ = OlvaneSDKCommonBridge.Instance;
        _ = OlvaneInterstitialAdBridge.Instance;
        _ = OlvaneRewardedAdBridge.Instance;

        World.SendMessage(bridge, "OnMsgResponse", json);

        Assert.Empty(Errors);
    }

    [Fact]
    public void The_store_back_answer_reads_its_flag_before_looking_for_the_callback()
    {
        // The quoted "true" is a JSON string and not a boolean, so the read fails at the flag. The
        // second call passes that read and only then meets the missing callback.
        AghanimRechargeBridge.Instance.OnMsgResponse("""{"msgType":31,"isPullData":"true"}""");
        AghanimRechargeBridge.Instance.OnMsgResponse("""{"msgType":31,"isPullData":true}""");

        // Exactly two errors for two calls shows that the first answer stopped at its flag and did
        // not go on to report the callback as well.
        Assert.Equal(2, Errors.Count);
        Assert.Contains("\"isPullData\" must be true or false", Errors[0]);
        Assert.Equal("AghanimRechargeBridge 商城返回游戏回调为空", Errors[1]);
    }
}
