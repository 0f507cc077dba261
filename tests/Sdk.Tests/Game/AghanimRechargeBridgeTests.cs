/*
 * Checks how the recharge bridge turns answers into callback arguments, from plain texts to nested
 * records. The constructor points all callbacks at m_Heard, which keeps the raw arguments in order
 * of arrival, so tests can check both type and content. Answers that do not fit must leave that
 * list empty and log one error.
 */
namespace OlvaneSDK.Tests.Game;

public sealed class AghanimRechargeBridgeTests : SdkTest
{
    private readonly List<object> m_Heard = new();

    public AghanimRechargeBridgeTests()
    {
        AghanimRechargeBridge bridge = AghanimRechargeBridge.Instance;
        // A lambda is needed to box the bool: List<object>.Add converts to an Action of a
        // reference type, but not of a value type.
        bridge.OnStoreBack = b => m_Heard.Add(b);
        bridge.OnGetItemListSuccess = m_Heard.Add;
        bridge.OnGetItemListFailed = m_Heard.Add;
        bridge.OnConsumeSuccess = () => m_Heard.Add("consumed");
        bridge.OnConsumeFailed = m_Heard.Add;
        bridge.OnGetDynamicParameterSuccess = m_Heard.Add;
        bridge.OnGetDynamicParameterFailed = m_Heard.Add;
    }

    [Theory]
    [InlineData("""{"msgType":33,"errorMsg":"e33"}""", "e33")]
    [InlineData("""{"msgType":34}""", "consumed")]
    [InlineData("""{"msgType":35,"errorMsg":"e35"}""", "e35")]
    [InlineData("""{"msgType":37,"errorCode":"e37"}""", "e37")]
    public void Text_and_empty_answers_reach_their_callbacks(string json, string heard)
    {
        AghanimRechargeBridge.Instance.OnMsgResponse(json);

        Assert.Equal([heard], m_Heard);
    }

    /// <summary>
    /// Sends three answers in a row and reads them back by position, so the order of the sends
    /// decides the indexes 0 to 2.
    /// </summary>
    [Fact]
    public void Records_are_mapped_by_field_name_keeping_absent_lists_null()
    {
        AghanimRechargeBridge.Instance.OnMsgResponse("""{"msgType":31,"isPullData":false}""");
        AghanimRechargeBridge.Instance.OnMsgResponse("""
            {"msgType":32,"data":{"payTotal":"5","orderData":[{"instanceId":"i","quantity":2,"rewards":[{"sku":"gem","quantity":50}],"unknown":{}}]}}
            """);
        AghanimRechargeBridge.Instance.OnMsgResponse("""
            {"msgType":36,"data":{"conditionTies":1,"conditionList":[{"type":2,"value":"v","compareType":3}],"openState":1}}
            """);

        Assert.Equal(false, m_Heard[0]);
        var items = Assert.IsType<AghanimRechargeBridge.AghanimOrderDataResult>(m_Heard[1]);
        // A list missing from the JSON stays null and does not become an empty list, so callers
        // have to tell the two apart.
        Assert.Null(items.freeList);
        AghanimRechargeBridge.AghanimOrderData order = Assert.Single(items.orderData!);
        // The order has no sku key, hence the null; its unknown key is skipped without harm.
        Assert.Equal(("i", 2, null), (order.instanceId, order.quantity, order.sku));
        Assert.Equal(50, Assert.Single(order.rewards!).quantity);
        var parameters = Assert.IsType<AghanimRechargeBridge.AghanimParamData>(m_Heard[2]);
        Assert.Equal((1, 1, "v", 3), (parameters.openState, parameters.conditionTies, parameters.conditionList![0].value, parameters.conditionList[0].compareType));
    }

    /// <summary>
    /// One misfit at any depth drops the whole answer: a null record, a text or null for an
    /// integer, and an array for an object. 4294967296 is 2 to the 32nd, beyond the int maximum of
    /// 2147483647, and must not be cut down to 0.
    /// </summary>
    [Theory]
    [InlineData("""{"msgType":32,"data":null}""")]
    [InlineData("""{"msgType":32,"data":{"orderData":[{"quantity":"2"}]}}""")]
    [InlineData("""{"msgType":32,"data":{"orderData":[{"quantity":null}]}}""")]
    [InlineData("""{"msgType":36,"data":{"openState":4294967296}}""")]
    [InlineData("""{"msgType":36,"data":[]}""")]
    public void A_record_that_does_not_fit_drops_the_answer(string json)
    {
        AghanimRechargeBridge.Instance.OnMsgResponse(json);

        Assert.Empty(m_Heard);
        // Exactly one error per dropped answer; a second line would fail as well.
        Assert.Single(Errors);
    }
}
