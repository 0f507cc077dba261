/*
 * Checks that the purchase bridge decodes its answers of types 11 to 20 and hands the payload to
 * the one matching callback. The constructor gives the callbacks lambdas that write a short
 * labelled text into m_Heard, so a single list shows which callback ran, with which values and how
 * often. A valid answer must leave exactly one entry and no error, while a malformed or foreign
 * one must leave no entry.
 */
namespace OlvaneSDK.Tests.Purchase;

public sealed class PurchaseBridgeTests : SdkTest
{
    private readonly List<string> m_Heard = new();

    public PurchaseBridgeTests()
    {
        OlvanePurchaseBridge bridge = OlvanePurchaseBridge.Instance;
        // A null price prints as the word null, while a missing priceWithCurrency prints as
        // nothing, so an item that has only the productId "b" reads b//null.
        bridge.OnGetSkuDetailsSuccess = l => m_Heard.Add("sku " + string.Join(",", l.Select(s => $"{s.productId}/{s.priceWithCurrency}/{s.price ?? "null"}")));
        bridge.OnGetSkuDetailsFailed = c => m_Heard.Add("sku failed " + c);
        bridge.OnPaySuccess = (p, t) => m_Heard.Add($"paid {p} {t}");
        bridge.OnPayFailed = (c, r) => m_Heard.Add($"pay failed {c} {r}");
        bridge.OnPayOnQueryOrder = () => m_Heard.Add("open order");
        bridge.OnPayCancel = () => m_Heard.Add("cancel");
        bridge.OnGetUnconsumeOrderSuccess = l => m_Heard.Add("orders " + string.Join(",", l.Select(o => $"{o.productId}/{o.serialId}/{o.channelId}")));
        bridge.OnGetUnconsumeOrderFailed = c => m_Heard.Add("orders failed " + c);
        bridge.OnConsumeOrderSuccess = (p, e) => m_Heard.Add($"consumed {p} {e}");
        bridge.OnConsumeOrderFailed = e => m_Heard.Add("consume failed " + e);
    }

    /// <summary>
    /// An empty list still reaches its callback, and unknown members such as "x" are ignored. The
    /// code is text for type 12 but a whole number for type 14.
    /// </summary>
    [Theory]
    [InlineData("""{"msgType":11,"skuDetails":[]}""", "sku ")]
    [InlineData("""{"msgType":11,"skuDetails":[{"productId":"a","priceWithCurrency":"$1","price":null,"x":[1]},{"productId":"b"}]}""", "sku a/$1/null,b//null")]
    [InlineData("""{"msgType":12,"code":"c"}""", "sku failed c")]
    [InlineData("""{"msgType":13,"productId":"p","payTotal":"0.99"}""", "paid p 0.99")]
    [InlineData("""{"msgType":14,"code":-3,"reason":"r"}""", "pay failed -3 r")]
    [InlineData("""{"msgType":15,"code":"x"}""", "open order")]
    [InlineData("""{"msgType":16}""", "cancel")]
    [InlineData("""{"msgType":17,"orderList":[{"productId":"p","serialId":"s","channelId":"c"}]}""", "orders p/s/c")]
    [InlineData("""{"msgType":18,"errorCode":"e"}""", "orders failed e")]
    [InlineData("""{"msgType":19,"productId":"p","extra":"x"}""", "consumed p x")]
    [InlineData("""{"msgType":20,"error":"e"}""", "consume failed e")]
    public void Each_answer_reaches_its_callback_with_its_payload(string json, string heard)
    {
        OlvanePurchaseBridge.Instance.OnMsgResponse(json);

        Assert.Equal([heard], m_Heard);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// One bad element spoils the whole list: a good item "a" followed by 5 delivers nothing, not
    /// even "a". A repeated property, and 3.0 where a whole number is due, are refused too.
    /// </summary>
    [Theory]
    [InlineData("""{"msgType":11,"skuDetails":[null]}""")]
    [InlineData("""{"msgType":11,"skuDetails":[{"productId":"a"},5]}""")]
    [InlineData("""{"msgType":11,"skuDetails":[{"productId":1}]}""")]
    [InlineData("""{"msgType":11,"skuDetails":[{"productId":"a","productId":"b"}]}""")]
    [InlineData("""{"msgType":11,"skuDetails":{"productId":"a"}}""")]
    [InlineData("""{"msgType":11,"skuDetails":null}""")]
    [InlineData("""{"msgType":12,"code":12}""")]
    [InlineData("""{"msgType":14,"code":"3","reason":"r"}""")]
    [InlineData("""{"msgType":14,"code":3.0,"reason":"r"}""")]
    [InlineData("""{"msgType":17,"orderList":[{"productId":"p"},null]}""")]
    public void A_failed_payload_read_drops_the_whole_answer(string json)
    {
        OlvanePurchaseBridge.Instance.OnMsgResponse(json);

        Assert.Empty(m_Heard);
        Assert.StartsWith("OlvanePurchaseBridge dropped a malformed answer", Assert.Single(Errors));
    }

    [Fact]
    public void Another_bridges_answer_changes_nothing()
    {
        OlvanePurchaseBridge.Instance.OnMsgResponse("""{"msgType":21}""");

        Assert.Empty(m_Heard);
        // Entries is checked here and not Errors, so a log line of another level would fail the
        // test as well.
        Assert.Empty(Captured.Entries);
    }
}
