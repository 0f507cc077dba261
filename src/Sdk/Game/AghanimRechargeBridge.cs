using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace OlvaneSDK;

/// <summary>
/// The Aghanim web shop through the Android SDK: dynamic payment parameters, opening the shop, the
/// shop's item list and consuming items. Answers 31 to 39 go to the callbacks; a missing callback is
/// an error line. Answer 31 reads its payload before looking at the callback.
/// </summary>
public sealed partial class AghanimRechargeBridge : Component
{
    public const string JAVA_CLASS_PATH = "com.sdk.game.AghanimBridge";

    private const string Bridge = nameof(AghanimRechargeBridge);

    private static AghanimRechargeBridge? s_Instance;

    public Action<AghanimParamData>? OnGetDynamicParameterSuccess;
    public Action<string>? OnGetDynamicParameterFailed;
    public Action<bool>? OnStoreBack;
    public Action<AghanimOrderDataResult>? OnGetItemListSuccess;
    public Action<string>? OnGetItemListFailed;
    public Action? OnConsumeSuccess;
    public Action<string>? OnConsumeFailed;

    // Stored by Pay and CostPoints; the Android SDK offers no answer that calls it.
    private Action<int>? payCallback;

    // Called by answers 38 and 39; nothing assigns it, so both end with the missing-callback line.
    private Action<bool, long>? costPointsCallback = null;

    public static AghanimRechargeBridge Instance => BridgeObject.Get(ref s_Instance);

    public void GetDynamicParameter() => JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "getDynamicParameter");

    public void OpenStore(string userId) => JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "openStore", userId);

    public void GetItemList() => JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "getItemList");

    /// <summary>Consumes one shop item; <paramref name="pos"/> is not part of the request.</summary>
    public void CostItems(string instanceIdId, string orderId, string productId, string price, string quantity, string source, string pos) =>
        JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "costItems", instanceIdId, orderId, productId, price, quantity, source);

    /// <summary>Not offered on Android: keeps the callback, never calls it, and says so in the error log.</summary>
    public void Pay(string userId, string productId, string price, string pos, string extra, Action<int>? callback)
    {
        payCallback = callback;
        Log.Error("Android 暂无该功能！");
    }

    /// <summary>Not offered on Android: keeps the callback and sends nothing.</summary>
    public void CostPoints(string productId, int count, Action<int>? callback) => payCallback = callback;

    public void OnMsgResponse(string jsonStr) => AnswerDispatch.Handle(Bridge, jsonStr, Select);

    internal static void ResetForTests() => s_Instance = null;

    internal bool HoldsPayCallback => payCallback is not null;

    private Action? Select(NativeAnswer answer)
    {
        switch (answer.MsgType)
        {
            case NativeMsgDefine.AghanimStoreBack:
            {
                bool isPullData = answer.ReadBool("isPullData");
                if (OnStoreBack is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "商城返回游戏");
                return () => callback(isPullData);
            }
            case NativeMsgDefine.GetAghanimItemSuccess:
            {
                if (OnGetItemListSuccess is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "获取商品列表成功");
                AghanimOrderDataResult data = answer.ReadRecord<AghanimOrderDataResult>("data");
                return () => callback(data);
            }
            case NativeMsgDefine.GetAghanimItemFailed:
                return Text(answer, OnGetItemListFailed, "获取商品列表失败", "errorMsg");
            case NativeMsgDefine.CostAghanimItemSuccess:
                return OnConsumeSuccess ?? AnswerDispatch.MissingCallback(Bridge, "消耗成功");
            case NativeMsgDefine.CostAghanimItemFailed:
                return Text(answer, OnConsumeFailed, "消耗失败", "errorMsg");
            case NativeMsgDefine.AghanimDynamicParameterSuccess:
            {
                if (OnGetDynamicParameterSuccess is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "获取官网支付动态参数成功");
                AghanimParamData data = answer.ReadRecord<AghanimParamData>("data");
                return () => callback(data);
            }
            case NativeMsgDefine.AghanimDynamicParameterFailed:
                return Text(answer, OnGetDynamicParameterFailed, "获取官网支付动态参数失败", "errorCode");
            case NativeMsgDefine.AghanimCostPointsSuccess:
            {
                if (costPointsCallback is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "消耗失败");
                long points = answer.ReadLong("points");
                return () => callback(true, points);
            }
            case NativeMsgDefine.AghanimCostPointsFailed:
            {
                if (costPointsCallback is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "消耗失败");
                return () => callback(false, 0);
            }
            default:
                return null;
        }
    }

    private static Action? Text(NativeAnswer answer, Action<string>? callback, string words, string key)
    {
        if (callback is null)
            return AnswerDispatch.MissingCallback(Bridge, words);
        string value = answer.ReadText(key);
        return () => callback(value);
    }
}
