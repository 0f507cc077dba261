/*
 * Checks how the operation bridge turns activity and gift pack answers into typed records, failure
 * codes and log lines. The constructor points the callbacks of the shared bridge at m_Heard, each
 * test sends one JSON text through OnMsgResponse, and the assertions read m_Heard together with
 * Infos and Errors. Exact log texts and their order are part of what is tested.
 */
namespace OlvaneSDK.Tests.Game;

public sealed class OperationFunctionBridgeTests : SdkTest
{
    /// <summary>
    /// Holds objects because the callbacks deliver different types: record lists, a bare code and
    /// joined text.
    /// </summary>
    private readonly List<object> m_Heard = new();

    /// <summary>
    /// Runs before every data row, replacing callbacks that an earlier test left on the shared
    /// instance, including one set to null.
    /// </summary>
    public OperationFunctionBridgeTests()
    {
        OlvaneOperationFunctionBridge bridge = OlvaneOperationFunctionBridge.Instance;
        bridge.OnRequestActivitySuccess = m_Heard.Add;
        // A lambda is needed here: the code is a value type, and Add(object) does not convert to a
        // delegate taking one without boxing.
        bridge.OnRequestActivityFailed = c => m_Heard.Add(c);
        bridge.OnGetGiftPackListSuccess = m_Heard.Add;
        bridge.OnGetGiftPackListFailed = (c, m) => m_Heard.Add($"{c} {m}");
    }

    [Fact]
    public void Activities_arrive_with_long_times_text_maps_and_absent_records_null()
    {
        // The startTime 5000000000 is above int.MaxValue (2147483647), so it only survives in a
        // 64-bit field.
        const string json = """
            {"msgType":25,"data":[{"instanceID":"a","activityType":2,"startTime":5000000000,"title":{"en":"T"},
            "rewards":[{"level":1,"freeNum":3}],"clocks":[{"rewards":[{"code":"c","num":1}]}]}]}
            """;
        OlvaneOperationFunctionBridge.Instance.OnMsgResponse(json);

        var activity = Assert.Single(Assert.IsType<List<OlvaneOperationFunctionBridge.CampaignActivityData>>(Assert.Single(m_Heard)));
        Assert.Equal(("a", 2, 5000000000L, "T"), (activity.instanceID, activity.activityType, activity.startTime, activity.title!["en"]));
        Assert.Null(activity.packData);
        Assert.Null(activity.stages);
        Assert.Equal(3, activity.rewards![0].freeNum);
        Assert.Equal("c", activity.clocks![0].rewards![0].code);
        // The third line must equal the "data" text exactly as sent, line break included, so
        // writing the parsed records out again would not match.
        Assert.Equal(["请求活动返回：25", "请求活动成功", JsonData(json)], Infos);
    }

    /// <summary>
    /// The item carries both keys, and only "reward" has a num, so reading 9 shows which key was
    /// used.
    /// </summary>
    [Fact]
    public void Gift_pack_items_read_their_rewards_from_the_singular_key()
    {
        OlvaneOperationFunctionBridge.Instance.OnMsgResponse("""
            {"msgType":29,"data":[{"instanceID":"g","packs":[{"num":2,"reward":[{"code":"gem","num":9}],"rewards":[{"code":"x"}]}]}]}
            """);

        var pack = Assert.Single(Assert.IsType<List<OlvaneOperationFunctionBridge.CampaignGiftPackData>>(Assert.Single(m_Heard)));
        Assert.Equal(9, pack.packs![0].reward![0].num);
    }

    /// <summary>
    /// The callback runs in all rows: an unreadable or absent code arrives as 0 and adds a parse
    /// line to Infos, not to Errors.
    /// </summary>
    [Theory]
    [InlineData("""{"msgType":26,"code":7}""", 7, null)]
    [InlineData("""{"msgType":26,"code":"7"}""", 0, "解析出错：\"code\" must be a JSON integer")]
    [InlineData("""{"msgType":26}""", 0, "解析出错：\"code\" must be a JSON integer")]
    public void A_failed_activity_request_never_fails_on_its_code(string json, int code, string? parseLine)
    {
        OlvaneOperationFunctionBridge.Instance.OnMsgResponse(json);

        Assert.Equal([code], m_Heard);
        string?[] expected = ["请求活动返回：26", "请求活动数据失败：" + json, parseLine];
        // OfType drops the null parseLine, so two lines are expected for a readable code and three
        // otherwise.
        Assert.Equal(expected.OfType<string>(), Infos);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The row with code "x" expects no parse line, which shows that the missing callback is
    /// noticed before the code is read.
    /// </summary>
    [Theory]
    [InlineData("""{"msgType":26,"code":7}""")]
    [InlineData("""{"msgType":26,"code":"x","more":[1]}""")]
    public void A_failed_activity_request_logs_its_whole_text_before_finding_no_callback(string json)
    {
        OlvaneOperationFunctionBridge.Instance.OnRequestActivityFailed = null;

        OlvaneOperationFunctionBridge.Instance.OnMsgResponse(json);

        Assert.Equal(["请求活动返回：26", "请求活动数据失败：" + json], Infos);
        Assert.Equal(["OlvaneOperationFunctionBridge 请求活动数据失败回调为空"], Errors);
        Assert.Empty(m_Heard);
    }

    [Theory]
    [InlineData("""{"msgType":30,"code":-1,"errorMsg":"m"}""", "-1 m")]
    public void A_failed_gift_pack_request_reports_code_and_message(string json, string heard)
    {
        OlvaneOperationFunctionBridge.Instance.OnMsgResponse(json);

        Assert.Equal([heard], m_Heard);
    }

    /// <summary>
    /// Unlike type 26, a type 30 answer with a text code is dropped whole. One bad value deep
    /// inside a list, such as a null map text or a repeated map key, also costs the entire answer.
    /// </summary>
    [Theory]
    [InlineData("""{"msgType":25,"data":null}""")]
    [InlineData("""{"msgType":25,"data":[{"title":{"en":null}}]}""")]
    [InlineData("""{"msgType":25,"data":[{"title":{"en":"a","en":"b"}}]}""")]
    [InlineData("""{"msgType":25,"data":[{"conditionList":[null]}]}""")]
    [InlineData("""{"msgType":25,"data":[{"activityType":1.5}]}""")]
    [InlineData("""{"msgType":29,"data":[{"packs":[{"reward":[{"num":"1"}]}]}]}""")]
    [InlineData("""{"msgType":30,"code":"1","errorMsg":"m"}""")]
    public void A_value_that_does_not_fit_its_field_drops_the_answer(string json)
    {
        OlvaneOperationFunctionBridge.Instance.OnMsgResponse(json);

        Assert.Empty(m_Heard);
        Assert.Single(Errors);
    }

    private static string JsonData(string json)
    {
        // GetRawText returns a separate string, so the result outlives the disposed document.
        using var document = System.Text.Json.JsonDocument.Parse(json);
        return document.RootElement.GetProperty("data").GetRawText();
    }
}
