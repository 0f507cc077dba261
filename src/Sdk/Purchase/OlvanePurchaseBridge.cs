/*
 * Carries store purchases to a Java class and routes its answers to callbacks. Requests with
 * structured data are written as one JSON text and go through Call; the others pass plain
 * arguments or none. Answers come back separately through OnMsgResponse, and Select matches them
 * by message type alone, so a callback does not learn which request it belongs to. Select, Text
 * and TwoTexts follow one order: check the callback, read the payload, then return an Action with
 * the values already read.
 */
using Brambleway.Engine.Scene;

namespace OlvaneSDK;

/// <summary>
/// Store purchases through the Android SDK: product details, payment (store and alternative entry),
/// unconsumed orders and their consumption. Answers 11 to 20 go to the public callbacks; a missing
/// callback is an error line and drops the answer before its payload is read.
/// </summary>
public sealed partial class OlvanePurchaseBridge : Component
{
    public const string JAVA_CLASS_PATH = "com.sdk.purchase.PurchaseBridge";

    private const string Bridge = nameof(OlvanePurchaseBridge);

    private static OlvanePurchaseBridge? s_Instance;

    public Action<List<SkuDetails>>? OnGetSkuDetailsSuccess;
    public Action<string>? OnGetSkuDetailsFailed;
    public Action<string, string>? OnPaySuccess;
    public Action<int, string>? OnPayFailed;
    /// <summary>
    /// Takes no arguments, as does OnPayCancel: Select reads no payload for these two answers.
    /// </summary>
    public Action? OnPayOnQueryOrder;
    public Action? OnPayCancel;
    public Action<List<OrderInfo>>? OnGetUnconsumeOrderSuccess;
    public Action<string>? OnGetUnconsumeOrderFailed;
    public Action<string, string>? OnConsumeOrderSuccess;
    public Action<string>? OnConsumeOrderFailed;

    public static OlvanePurchaseBridge Instance => BridgeObject.Get(ref s_Instance);

    /// <summary>
    /// The whole list travels as one JSON argument, not as one argument per product.
    /// </summary>
    public void GetSkuDetails(IReadOnlyList<string?>? productIds) => Call("getSkuDetails", NativeJson.Write(productIds));

    public void Pay(ProductInfo? productInfo) => Call("pay", NativeJson.Write(productInfo));

    public void Glimmerpay(GlimmerPayParams? productInfo) => Call("glimmerPay", NativeJson.Write(productInfo));

    public void GetUnconsumeOrderList() => JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "getUnconsumeOrderList");

    /// <summary>
    /// Passes three separate texts instead of JSON. They correspond to the fields of OrderInfo, so
    /// an order from OnGetUnconsumeOrderSuccess supplies what is needed here.
    /// </summary>
    public void ConsumeOrder(string productId, string serialId, string channelId) =>
        JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "consumeOrder", productId, serialId, channelId);

    public void OnMsgResponse(string jsonStr) => AnswerDispatch.Handle(Bridge, jsonStr, Select);

    /// <summary>
    /// Makes the next use of Instance start from an empty cache; callbacks set on the old object do
    /// not carry over.
    /// </summary>
    internal static void ResetForTests() => s_Instance = null;

    private static void Call(string method, string json) => JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, method, json);

    /// <summary>
    /// Returns the callback call for AnswerDispatch to handle, or null for a message type that is
    /// not listed.
    /// </summary>
    private Action? Select(NativeAnswer answer)
    {
        switch (answer.MsgType)
        {
            case NativeMsgDefine.GetSkuDetailsSuccess:
            {
                if (OnGetSkuDetailsSuccess is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "拉取商品信息成功");
                List<SkuDetails> list = answer.ReadRecordList<SkuDetails>("skuDetails");
                return () => callback(list);
            }
            case NativeMsgDefine.GetSkuDetailsFailed:
                // The failure answers name their text differently: "code" here, "errorCode" for
                // the order list and "error" for consumption. Each key has to match what the Java
                // side sends.
                return Text(answer, OnGetSkuDetailsFailed, "拉取商品信息失败", "code");
            case NativeMsgDefine.PaySuccess:
                // payTotal is handed on as text without parsing, so the receiver has to convert it
                // before calculating.
                return TwoTexts(answer, OnPaySuccess, "支付成功", "productId", "payTotal");
            case NativeMsgDefine.PayFailed:
            {
                if (OnPayFailed is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "支付失败");
                // An integer here, while the other failures pass text; if it cannot be read, the
                // exception leaves Select and OnPayFailed does not run.
                int code = answer.ReadInt("code");
                string reason = answer.ReadText("reason");
                return () => callback(code, reason);
            }
            case NativeMsgDefine.PayOnQueryOrder:
                // Returns the delegate itself, since there is nothing to bind. A later assignment
                // to the field does not change the one returned.
                return OnPayOnQueryOrder ?? AnswerDispatch.MissingCallback(Bridge, "支付时返回有掉单");
            case NativeMsgDefine.PayCancel:
                return OnPayCancel ?? AnswerDispatch.MissingCallback(Bridge, "支付取消");
            case NativeMsgDefine.GetUnconsumeOrderSuccess:
            {
                if (OnGetUnconsumeOrderSuccess is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "获取掉单列表成功");
                List<OrderInfo> list = answer.ReadRecordList<OrderInfo>("orderList");
                return () => callback(list);
            }
            case NativeMsgDefine.GetUnconsumeOrderFailed:
                return Text(answer, OnGetUnconsumeOrderFailed, "获取掉单列表失败", "errorCode");
            case NativeMsgDefine.ConsumeOrderSuccess:
                return TwoTexts(answer, OnConsumeOrderSuccess, "补单成功", "productId", "extra");
            case NativeMsgDefine.ConsumeOrderFailed:
                return Text(answer, OnConsumeOrderFailed, "补单失败", "error");
            default:
                return null;
        }
    }

    /// <summary>
    /// Shared path for answers with one text. The callback comes in as a parameter, so the field is
    /// read once, when Select makes the call.
    /// </summary>
    private static Action? Text(NativeAnswer answer, Action<string>? callback, string words, string key)
    {
        if (callback is null)
            return AnswerDispatch.MissingCallback(Bridge, words);
        string value = answer.ReadText(key);
        return () => callback(value);
    }

    /// <summary>
    /// The order of first and second is the order of the callback's arguments. Both are strings, so
    /// the compiler does not notice a swap.
    /// </summary>
    private static Action? TwoTexts(NativeAnswer answer, Action<string, string>? callback, string words, string first, string second)
    {
        if (callback is null)
            return AnswerDispatch.MissingCallback(Bridge, words);
        // Both texts are read before the Action exists, so a missing second one cannot lead to a
        // call with only half the values.
        string a = answer.ReadText(first);
        string b = answer.ReadText(second);
        return () => callback(a, b);
    }
}
