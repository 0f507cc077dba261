using Brambleway.DesktopSdk;
using OlvaneSDK.Game;

namespace OlvaneSDK.Tests;

/// <summary>The stand-in's answers, sample files included, read cleanly by the bridges on a later frame.</summary>
public sealed class DesktopRoundTripTests : SdkTest
{
    private readonly List<string> m_Heard = new();

    [Fact]
    public void Every_answering_request_comes_back_to_its_bridge_on_the_next_frame()
    {
        OlvaneAccountBridge account = OlvaneAccountBridge.Instance;
        account.OnLoginSuccess = d => m_Heard.Add("login " + (d.userId.Length > 0));
        account.OnGetCountryCodeSuccess = c => m_Heard.Add("country " + c);
        OlvanePurchaseBridge purchase = OlvanePurchaseBridge.Instance;
        purchase.OnGetSkuDetailsSuccess = l => m_Heard.Add("sku " + l.Count);
        AghanimRechargeBridge shop = AghanimRechargeBridge.Instance;
        shop.OnGetItemListSuccess = r => m_Heard.Add("items " + r.orderData!.Count);
        shop.OnGetDynamicParameterSuccess = p => m_Heard.Add("parameters " + p.openState);
        OlvaneOperationFunctionBridge operations = OlvaneOperationFunctionBridge.Instance;
        operations.OnRequestActivitySuccess = l => m_Heard.Add("activities " + l[0].packData!.packs!.Count);
        operations.OnGetGiftPackListSuccess = l => m_Heard.Add("packs " + l[0].packs![0].reward!.Count);
        OlvaneRedeemCodeBridge.Instance.InitSDK(r => m_Heard.Add("rewards " + r.Count), c => m_Heard.Add("redeem " + c));
        OlvaneRewardedAdBridge.Instance.Init(null, null, () => m_Heard.Add("ad hidden"), null);

        account.Login();
        account.GetCountryCode();
        purchase.GetSkuDetails(["brambleway.noads", "unknown"]);
        shop.GetItemList();
        shop.GetDynamicParameter();
        operations.RequestActivitysListData("u");
        operations.GetCampaignGiftPackList("u");
        OlvaneRedeemCodeBridge.Instance.RequestRedeemCodeReward("welcome");
        // The same code in another letter case counts as already redeemed, so this request ends in
        // the second callback given to InitSDK.
        OlvaneRedeemCodeBridge.Instance.RequestRedeemCodeReward("WELCOME");
        OlvaneRewardedAdBridge.Instance.ShowAd("pos", "");
        // Nothing may arrive during the request calls themselves.
        Assert.Empty(m_Heard);

        Step();

        // Answers are expected in the order of the requests, so moving a call above means moving
        // its line here too.
        Assert.Equal(
            ["login True", "country US", "sku 1", "items 1", "parameters 1", "activities 1", "packs 1", "rewards 2", "redeem already_redeemed", "ad hidden"],
            m_Heard);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_purchase_leaves_an_order_until_it_is_consumed()
    {
        OlvanePurchaseBridge purchase = OlvanePurchaseBridge.Instance;
        var orders = new List<List<OlvanePurchaseBridge.OrderInfo>>();
        purchase.OnPaySuccess = (p, t) => m_Heard.Add($"paid {p} {t}");
        // Each answer adds its own list: orders[0] comes from the request before consumption,
        // orders[1] from the one after.
        purchase.OnGetUnconsumeOrderSuccess = orders.Add;
        purchase.OnConsumeOrderSuccess = (p, e) => m_Heard.Add($"consumed {p} {e}");

        purchase.Pay(new() { productId = "brambleway.gems.small", amount = 0.99, currency = "USD", extraInfo = "lvl3" });
        purchase.GetUnconsumeOrderList();
        Step();
        OlvanePurchaseBridge.OrderInfo order = Assert.Single(orders[0]);
        purchase.ConsumeOrder(order.productId!, order.serialId!, order.channelId!);
        // No step lies between consuming and asking again, so both answers come in the same Step
        // and the list must already lack the order.
        purchase.GetUnconsumeOrderList();
        Step();

        Assert.Equal(["paid brambleway.gems.small 0.99", "consumed brambleway.gems.small lvl3"], m_Heard);
        Assert.Empty(orders[1]);
    }

    [Fact]
    public void A_scripted_delay_and_duplicate_reach_the_bridge_later_and_twice()
    {
        SdkStandIn.Script(OlvaneInterstitialAdBridge.JAVA_CLASS_PATH, "showAd", SdkOutcome.Failure.After(1f).Duplicated());
        OlvaneInterstitialAdBridge.Instance.Init(() => m_Heard.Add("failed"), null, () => m_Heard.Add("hidden"));

        OlvaneInterstitialAdBridge.Instance.ShowAd("p", "s");
        // The one-second delay must outlast 59 steps and be over by 61, so these counts depend on
        // the length of a step.
        Step(59);
        Assert.Empty(m_Heard);
        Step(2);

        Assert.Equal(["failed", "failed"], m_Heard);
    }
}
