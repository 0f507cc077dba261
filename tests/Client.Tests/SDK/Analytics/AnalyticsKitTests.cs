/*
 * Checks what the analytics kits hand to their Java bridges, comparing the recorded class, method
 * and arguments with expected values. Fixed events are described twice under one name: s_Events
 * holds the kit call and FixedEvents the JSON and info line it must produce, so a new event needs
 * an entry in both. The forwarder tests cover the calls that pass on the caller's own name and
 * data, across the three analytics bridges.
 */
using Olvane;
using OlvaneSDK;

namespace Brambleway.Client.Tests.SDK.Analytics;

public sealed class AnalyticsKitTests : ClientTest
{
    private const string Own = OlvaneAnalyticsBridge.JAVA_CLASS_PATH;

    /// <summary>
    /// Argument order matters here because neighbouring numbers share a type:
    /// LevelRecordOperation(7, 3, 2, ...) must come out as level_id 7, index 3, type 2. The text
    /// "editor" is meant for the info line alone and has no key in the expected JSON.
    /// </summary>
    private static readonly Dictionary<string, Action<OlvaneAnalyticsKit>> s_Events = new()
    {
        ["init"] = k => k.InitEvent("请求动态参数"),
        ["virtual_currency"] = k => k.VirtualCurrencyEvent("coin", "shop", "gain", 30),
        ["level"] = k => k.LevelEvent(7, 2, "win", [new Dictionary<string, object?> { ["id"] = 3, ["n"] = 2 }], "hammer", 1, 1f, 12.5f, 4, 18, 0),
        ["level_operation"] = k => k.LevelRecordOperation(7, 3, 2, "a1:b4"),
        ["purchase"] = k => k.StoreItemExposureEvent("gems.small", "0.99", "g1", "shop"),
        ["collect_activity"] = k => k.CollectActiveEvent(2, "editor"),
        ["pig_activity"] = k => k.PigBankActiveEvent(1, 3, 2, 500, "editor"),
    };

    /// <summary>
    /// The JSON is compared as text, so key order and number format count: the progress 1f must be
    /// written as 1, and 12.5f as 12.5. A null in the last column means the event writes no info
    /// line.
    /// </summary>
    public static TheoryData<string, string, string?> FixedEvents => new()
    {
        { "init", """{"init_desc":"请求动态参数"}""", "初始化点位: " },
        { "virtual_currency", """{"currency_type":"coin","pos":"shop","behaviour":"gain","num":30}""", "虚拟货币点位: " },
        {
            "level",
            """{"level_id":7,"difficulty_id":2,"behaviour":"win","prop_use":[{"id":3,"n":2}],"prop_use_type":"hammer","revive_num":1,"progress":1,"play_time":12.5,"play_nut":4,"move_times":18,"dead_box_times":0}""",
            "关卡点位: 7,详情："
        },
        { "level_operation", """{"level_id":7,"index":3,"type":2,"value":"a1:b4"}""", null },
        {
            "purchase",
            """{"product_id":"gems.small","price":"0.99","payermax_product_id":"","state":0,"purchase_channel_order_id":"","pos":"shop","group_tag":"g1"}""",
            "商品曝光: "
        },
        { "collect_activity", """{"behavirour":2}""", "收集活动事件: " },
        { "pig_activity", """{"behavirour":1,"pig_lv":3,"pig_buy_times":2,"pig_buy_coin":500}""", "小猪存钱罐事件: " },
    };

    [Theory]
    [MemberData(nameof(FixedEvents))]
    public void A_fixed_event_sends_its_keys_in_order_then_writes_its_info_line(string eventName, string json, string? linePrefix)
    {
        s_Events[eventName](OlvaneAnalyticsKit.Instance);

        // Comparing the whole list of calls also proves that the event was sent just once.
        Assert.Equal([[eventName, json]], Sent(Own, "trackCustomEvent"));
        if (linePrefix is null)
        {
            Assert.Empty(Infos);
            return;
        }
        string line = Assert.Single(Infos);
        Assert.StartsWith(linePrefix, line);
        Assert.Contains(json, line);
    }

    /// <summary>
    /// The editor text follows the dashes, three for the collect event and four for the pig event.
    /// With null the line simply ends after them.
    /// </summary>
    [Theory]
    [InlineData(true, "收集活动事件: {\"behavirour\":2}---editor", "小猪存钱罐事件: {\"behavirour\":1,\"pig_lv\":0,\"pig_buy_times\":0,\"pig_buy_coin\":0}----editor")]
    [InlineData(false, "收集活动事件: {\"behavirour\":2}---", "小猪存钱罐事件: {\"behavirour\":1,\"pig_lv\":0,\"pig_buy_times\":0,\"pig_buy_coin\":0}----")]
    public void Editor_info_ends_the_info_line_and_never_reaches_the_event(bool withEditorInfo, string collectLine, string pigLine)
    {
        string? editorInfo = withEditorInfo ? "editor" : null;
        OlvaneAnalyticsKit.Instance.CollectActiveEvent(2, editorInfo);
        OlvaneAnalyticsKit.Instance.PigBankActiveEvent(1, 0, 0, 0, editorInfo);

        Assert.Equal([collectLine, pigLine], Infos);
        Assert.DoesNotContain(Sent(Own, "trackCustomEvent"), args => ((string)args[1]!).Contains("editor"));
    }

    /// <summary>
    /// Switching debug output off may silence the info lines but must not stop the sending. The
    /// dictionary's keys and values enumerate in the same order, so the sent names can be compared
    /// with Keys directly.
    /// </summary>
    [Fact]
    public void With_info_lines_off_every_event_is_still_sent()
    {
        DebugTools.SetDebugState(false);

        foreach (Action<OlvaneAnalyticsKit> send in s_Events.Values)
            send(OlvaneAnalyticsKit.Instance);

        Assert.Equal(s_Events.Keys, Sent(Own, "trackCustomEvent").Select(a => (string)a[0]!));
        Assert.Empty(Infos);
    }

    /// <summary>
    /// A missing text or prop list must keep its key with a JSON null, neither dropped nor replaced
    /// by an empty value.
    /// </summary>
    [Fact]
    public void Null_texts_go_as_json_null()
    {
        OlvaneAnalyticsKit.Instance.InitEvent(null!);
        OlvaneAnalyticsKit.Instance.LevelEvent(1, 1, null!, null, null!, 0, 0.5f, 0f, 0, 0, 0);

        Assert.Equal(
            ["""{"init_desc":null}""", """{"level_id":1,"difficulty_id":1,"behaviour":null,"prop_use":null,"prop_use_type":null,"revive_num":0,"progress":0.5,"play_time":0,"play_nut":0,"move_times":0,"dead_box_times":0}"""],
            Sent(Own, "trackCustomEvent").Select(a => a[1]));
    }

    /// <summary>
    /// Several rows share the method name trackCustomEvent, so the class name is what tells the
    /// bridges apart. The two adjust rows differ only in arguments: the revenue follows the token
    /// as a number, not as text.
    /// </summary>
    public static TheoryData<string, string, string, object?[]> Forwarders => new()
    {
        { "firebase event", FirebaseAnalyticsBridge.JAVA_CLASS_PATH, "trackCustomEvent", ["e", """{"a":1,"b":"x"}"""] },
        { "adjust token", AdjustAnalyticsBridge.JAVA_CLASS_PATH, "trackCustomEvent", ["tok"] },
        { "adjust revenue", AdjustAnalyticsBridge.JAVA_CLASS_PATH, "trackCustomEvent", ["tok", 0.99] },
        { "own event", Own, "trackCustomEvent", ["e", """{"a":1,"b":"x"}"""] },
        { "set", Own, "setUserPropertiesBySet", ["""{"a":1,"b":"x"}"""] },
        { "set once", Own, "setUserPropertiesBySetOnce", ["""{"a":1,"b":"x"}"""] },
        { "add", Own, "setUserPropertiesByAdd", ["""{"a":1,"b":"x"}"""] },
        { "super properties", Own, "setDynamicSuperPropertiesDelegate", ["""{"a":1,"b":"x"}"""] },
    };

    [Theory]
    [MemberData(nameof(Forwarders))]
    public void A_forwarder_makes_the_one_bridge_call_with_the_same_values(string operation, string className, string method, object?[] arguments)
    {
        var data = new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x" };
        // The last arm stands for "super properties" but also takes any unknown name, so a new row
        // without its own arm would run SetDynamicSuperProperties.
        Action call = operation switch
        {
            "firebase event" => () => FirebaeAnalyticsKit.Instance.TrackEvent("e", data),
            "adjust token" => () => OlvaneAdjustKit.Instance.TrackEvent("tok"),
            "adjust revenue" => () => OlvaneAdjustKit.Instance.TrackEventWithRevenue("tok", 0.99),
            "own event" => () => OlvaneAnalyticsKit.Instance.TrackEvent("e", data),
            "set" => () => OlvaneAnalyticsKit.Instance.SetUserPropertiesBySet(data),
            "set once" => () => OlvaneAnalyticsKit.Instance.SetUserPropertiesBySetOnce(data),
            "add" => () => OlvaneAnalyticsKit.Instance.SetUserPropertiesByAdd(data),
            _ => () => OlvaneAnalyticsKit.Instance.SetDynamicSuperProperties(data),
        };

        call();

        Assert.Equal([(IReadOnlyList<object?>)arguments], Sent(className, method));
        // The check above sees one class and method; this one rules out an extra call to any
        // other.
        Assert.Single(Journal.Calls);
    }
}
