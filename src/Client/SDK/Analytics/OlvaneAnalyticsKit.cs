/*
 * Turns game happenings into named analytics events and hands them to OlvaneAnalyticsBridge. The
 * fixed-event methods fill a dictionary from their arguments and pass it through TrackEvent; those
 * that log then write the same dictionary as JSON through DebugTools. The user and super property
 * methods go straight to the bridge. The only state held is the shared instance, and nothing is
 * returned to the caller, so the game learns nothing here of an event's fate.
 */
using System.Globalization;
using Olvane;
using OlvaneSDK;

/// <summary>
/// The game's entry to the maker's own analytics service, and the owner of the system's fixed events:
/// each builds one event with its keys in a fixed order, sends it and then writes an info line.
/// </summary>
public sealed class OlvaneAnalyticsKit
{
    private static OlvaneAnalyticsKit? m_Instance;

    /// <summary>
    /// Created on first read and then reused; after ResetForTests the next read creates a fresh
    /// one.
    /// </summary>
    public static OlvaneAnalyticsKit Instance => m_Instance ??= new OlvaneAnalyticsKit();

    /// <summary>
    /// The fixed events below go through here too, so a change to this method reaches them as well
    /// as the game's own events. A null map is passed on as it is.
    /// </summary>
    public void TrackEvent(string eventName, IDictionary<string, object?>? data) =>
        OlvaneAnalyticsBridge.Instance.TrackCustomEvent(eventName, data);

    public void SetUserPropertiesBySet(IDictionary<string, object?>? data) => OlvaneAnalyticsBridge.Instance.SetUserPropertiesBySet(data);

    public void SetUserPropertiesBySetOnce(IDictionary<string, object?>? data) => OlvaneAnalyticsBridge.Instance.SetUserPropertiesBySetOnce(data);

    public void SetUserPropertiesByAdd(IDictionary<string, object?>? data) => OlvaneAnalyticsBridge.Instance.SetUserPropertiesByAdd(data);

    /// <summary>
    /// Hands over the map itself, not a function, although the bridge method is named for a
    /// delegate.
    /// </summary>
    public void SetDynamicSuperProperties(IDictionary<string, object?>? data) =>
        OlvaneAnalyticsBridge.Instance.SetDynamicSuperPropertiesDelegate(data);

    public void InitEvent(string desc)
    {
        OrderedDictionary<string, object?> data = new() { ["init_desc"] = desc };
        TrackEvent("init", data);
        DebugTools.Log("初始化点位: " + NativeJson.Write(data));
    }

    public void VirtualCurrencyEvent(string currecyType, string pos, string behaviour, int currecyNum)
    {
        OrderedDictionary<string, object?> data = new()
        {
            ["currency_type"] = currecyType,
            ["pos"] = pos,
            ["behaviour"] = behaviour,
            ["num"] = currecyNum,
        };
        TrackEvent("virtual_currency", data);
        DebugTools.Log("虚拟货币点位: " + NativeJson.Write(data));
    }

    /// <param name="propUseInfo">One map per prop use, sent unchanged as an array of objects.</param>
    public void LevelEvent(int levelId, int difficultyId, string behaviour, IReadOnlyList<IDictionary<string, object?>>? propUseInfo, string propType,
        int reviveNum, float progress, float playTime, int playNutNum, int moveTimes, int deadBoxTimes)
    {
        // Values go in as given, with no range check or rounding. A null propUseInfo still leaves
        // the "prop_use" key in the map, with a null value.
        OrderedDictionary<string, object?> data = new()
        {
            ["level_id"] = levelId,
            ["difficulty_id"] = difficultyId,
            ["behaviour"] = behaviour,
            ["prop_use"] = propUseInfo,
            ["prop_use_type"] = propType,
            ["revive_num"] = reviveNum,
            ["progress"] = progress,
            ["play_time"] = playTime,
            ["play_nut"] = playNutNum,
            ["move_times"] = moveTimes,
            ["dead_box_times"] = deadBoxTimes,
        };
        TrackEvent("level", data);
        // The JSON is a format argument, not part of the format string, so its braces are not read
        // as placeholders. The invariant culture affects only levelId.
        DebugTools.Log(string.Format(CultureInfo.InvariantCulture, "关卡点位: {0},详情：{1}", levelId, NativeJson.Write(data)));
    }

    /// <summary>Sent often during play, so it writes no info line.</summary>
    public void LevelRecordOperation(int levelId, int operationIndex, int operationType, string operationValue)
    {
        // The kit keeps no counter: operationIndex is the caller's, who must advance it between
        // operations.
        OrderedDictionary<string, object?> data = new()
        {
            ["level_id"] = levelId,
            ["index"] = operationIndex,
            ["type"] = operationType,
            ["value"] = operationValue,
        };
        TrackEvent("level_operation", data);
    }

    public void StoreItemExposureEvent(string product_id, string price, string group_tag, string pos)
    {
        // An exposure is sent under the event name "purchase". Three keys have no parameter and
        // always carry the constants written here.
        OrderedDictionary<string, object?> data = new()
        {
            ["product_id"] = product_id,
            ["price"] = price,
            ["payermax_product_id"] = string.Empty,
            ["state"] = 0,
            ["purchase_channel_order_id"] = string.Empty,
            ["pos"] = pos,
            ["group_tag"] = group_tag,
        };
        TrackEvent("purchase", data);
        DebugTools.Log("商品曝光: " + NativeJson.Write(data));
    }

    /// <param name="editorInfo">Goes into the info line only, never into the event.</param>
    public void CollectActiveEvent(int behavirour, string? editorInfo)
    {
        OrderedDictionary<string, object?> data = new() { ["behavirour"] = behavirour };
        TrackEvent("collect_activity", data);
        DebugTools.Log("收集活动事件: " + NativeJson.Write(data) + "---" + editorInfo);
    }

    /// <param name="editorInfo">Goes into the info line only, never into the event.</param>
    public void PigBankActiveEvent(int behavirour, int pigLv, int pigBuyTimes, int pigBuyCoin, string? editorInfo)
    {
        // "behavirour" holds a number here, while "behaviour" in the level and currency events
        // holds text. Keys are sent exactly as spelled, so renaming one changes the event.
        OrderedDictionary<string, object?> data = new()
        {
            ["behavirour"] = behavirour,
            ["pig_lv"] = pigLv,
            ["pig_buy_times"] = pigBuyTimes,
            ["pig_buy_coin"] = pigBuyCoin,
        };
        TrackEvent("pig_activity", data);
        // A null editorInfo adds nothing, so the line then ends with the dashes.
        DebugTools.Log("小猪存钱罐事件: " + NativeJson.Write(data) + "----" + editorInfo);
    }

    internal static void ResetForTests() => m_Instance = null;
}
