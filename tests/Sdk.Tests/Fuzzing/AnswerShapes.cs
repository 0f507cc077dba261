/*
 * Lists, per bridge, the answers the bridge takes and the payload each answer is read with, so
 * that test code can build messages and tell whether a callback is due. An AnswerTarget ties
 * together a way to reach the bridge's OnMsgResponse, a way to set its callbacks, and its
 * AnswerShape entries; each shape pairs a msgType with its PayloadKeys. The bridges are reached
 * only inside lambdas, so building the table touches no bridge instance, and each use reads
 * Instance afresh. Callbacks have to be set through SetCallbacks before a message is passed in, or
 * there is nothing to call.
 */
using OlvaneSDK.Game;

namespace OlvaneSDK.Tests.Fuzzing;

/// <summary>
/// The kind fixes which JSON form counts as a fitting value for a key, so a text "7" under an Int
/// key is a misfit, not a 7.
/// </summary>
internal enum PayloadKind
{
    Text,
    Int,
    Long,
    Bool,
    /// <summary>
    /// One JSON object; RecordType names the type it is mapped to.
    /// </summary>
    Record,
    /// <summary>
    /// A JSON array of objects; RecordType names the element type, not the list, as in
    /// typeof(SkuDetails) for skuDetails.
    /// </summary>
    RecordList,
    /// <summary>A JSON string that itself holds a JSON array of arrays of texts (the redeem-code rewards).</summary>
    PairsText,
}

/// <summary>One payload key an answer is read with. A lenient key is read, but a failed read still calls back.</summary>
internal sealed record PayloadKey(string Name, PayloadKind Kind, Type? RecordType = null, bool Lenient = false);

/// <summary>One answer a bridge selects by msgType. <paramref name="NeverCalls"/>: its callback cannot be set, so it always ends with the missing-callback line.</summary>
internal sealed record AnswerShape(int MsgType, PayloadKey[] Keys, bool NeverCalls = false);

/// <summary>A bridge that receives answers: how to set every one of its callbacks and which answers it knows.</summary>
internal sealed record AnswerTarget(string Name, Func<Action<string>> Bridge, Action<Action> SetCallbacks, AnswerShape[] Answers)
{
    /// <summary>
    /// Compares the number alone, whatever the payload. Knows(24) is true for the rewarded ad
    /// target and false for the interstitial one, while 21 to 23 are known to both.
    /// </summary>
    public bool Knows(int msgType) => Answers.Any(a => a.MsgType == msgType);

    /// <summary>
    /// Replaces the text a record generates from all its members, so a target shows up as just its
    /// bridge name.
    /// </summary>
    public override string ToString() => Name;
}

/// <summary>Every bridge of the SDK that receives answers, with the payload of each answer it knows.</summary>
internal static class AnswerShapes
{
    /// <summary>
    /// Builds a required text key: not lenient and without a record type.
    /// </summary>
    private static PayloadKey Text(string name) => new(name, PayloadKind.Text);

    /// <summary>
    /// Covers answers made of required texts only; an answer with another kind of key, such as 14
    /// with its Int code, is spelled out with new.
    /// </summary>
    private static AnswerShape Texts(int msgType, params string[] keys) => new(msgType, keys.Select(Text).ToArray());

    /// <summary>
    /// An empty key array means the answer calls back on its msgType alone.
    /// </summary>
    private static AnswerShape Bare(int msgType) => new(msgType, []);

    /// <summary>
    /// A msgType is unique within one target but not across the table, so look it up together with
    /// its bridge. Answers and callbacks must be kept in step: a shape added without a matching
    /// callback in SetCallbacks would look like an answer that calls back but has nothing to call,
    /// unless it is marked NeverCalls.
    /// </summary>
    public static readonly AnswerTarget[] All =
    [
        new("OlvaneAccountBridge", () => OlvaneAccountBridge.Instance.OnMsgResponse, called =>
        {
            // Eleven callbacks stand against eleven answers, 1 to 10 and 101. The lambdas drop the
            // payload, because only the fact of the call is reported; callbacks without parameters
            // take the action directly.
            OlvaneAccountBridge b = OlvaneAccountBridge.Instance;
            b.OnLoginSuccess = _ => called();
            b.OnLoginFailed = _ => called();
            b.OnBindSuccess = _ => called();
            b.OnBindFailed = _ => called();
            b.OnUploadGameDataSuccess = called;
            b.OnUploadGameDataFailed = _ => called();
            b.OnGetGameDataSuccess = _ => called();
            b.OnGetGameDataFailed = _ => called();
            b.OnDeleteGameDataSuccess = called;
            b.OnDeleteGameDataFailed = _ => called();
            b.OnGetCountryCodeSuccess = _ => called();
        },
        [
            Texts(1, "userId", "serverTime", "uuid"), Texts(2, "code"),
            Texts(3, "userId", "gameData", "uuid", "accountId", "serverTime", "accountType"), Texts(4, "code"),
            Bare(5), Texts(6, "code"), Texts(7, "gameData"), Texts(8, "code"), Bare(9), Texts(10, "code"), Texts(101, "code"),
        ]),
        new("OlvanePurchaseBridge", () => OlvanePurchaseBridge.Instance.OnMsgResponse, called =>
        {
            // Ten callbacks match answers 11 to 20. Those with two parameters belong to the
            // answers with two keys: 13, 14 and 19.
            OlvanePurchaseBridge b = OlvanePurchaseBridge.Instance;
            b.OnGetSkuDetailsSuccess = _ => called();
            b.OnGetSkuDetailsFailed = _ => called();
            b.OnPaySuccess = (_, _) => called();
            b.OnPayFailed = (_, _) => called();
            b.OnPayOnQueryOrder = called;
            b.OnPayCancel = called;
            b.OnGetUnconsumeOrderSuccess = _ => called();
            b.OnGetUnconsumeOrderFailed = _ => called();
            b.OnConsumeOrderSuccess = (_, _) => called();
            b.OnConsumeOrderFailed = _ => called();
        },
        [
            new(11, [new("skuDetails", PayloadKind.RecordList, typeof(OlvanePurchaseBridge.SkuDetails))]), Texts(12, "code"),
            Texts(13, "productId", "payTotal"), new(14, [new("code", PayloadKind.Int), Text("reason")]), Bare(15), Bare(16),
            new(17, [new("orderList", PayloadKind.RecordList, typeof(OlvanePurchaseBridge.OrderInfo))]), Texts(18, "errorCode"),
            Texts(19, "productId", "extra"), Texts(20, "error"),
        ]),
        new("AghanimRechargeBridge", () => AghanimRechargeBridge.Instance.OnMsgResponse, called =>
        {
            // These seven callbacks serve answers 31 to 37. Answers 38 and 39 get none here, which
            // is why their shapes carry NeverCalls.
            AghanimRechargeBridge b = AghanimRechargeBridge.Instance;
            b.OnGetDynamicParameterSuccess = _ => called();
            b.OnGetDynamicParameterFailed = _ => called();
            b.OnStoreBack = _ => called();
            b.OnGetItemListSuccess = _ => called();
            b.OnGetItemListFailed = _ => called();
            b.OnConsumeSuccess = called;
            b.OnConsumeFailed = _ => called();
        },
        [
            new(31, [new("isPullData", PayloadKind.Bool)]),
            new(32, [new("data", PayloadKind.Record, typeof(AghanimRechargeBridge.AghanimOrderDataResult))]), Texts(33, "errorMsg"),
            Bare(34), Texts(35, "errorMsg"),
            new(36, [new("data", PayloadKind.Record, typeof(AghanimRechargeBridge.AghanimParamData))]), Texts(37, "errorCode"),
            new(38, [new("points", PayloadKind.Long)], NeverCalls: true), new(39, [], NeverCalls: true),
        ]),
        new("OlvaneOperationFunctionBridge", () => OlvaneOperationFunctionBridge.Instance.OnMsgResponse, called =>
        {
            // Of the two failure answers, 26 has a lenient code, so a missing or misfitting code
            // still calls back, whereas 30 needs both its code and its errorMsg to fit.
            OlvaneOperationFunctionBridge b = OlvaneOperationFunctionBridge.Instance;
            b.OnRequestActivitySuccess = _ => called();
            b.OnRequestActivityFailed = _ => called();
            b.OnGetGiftPackListSuccess = _ => called();
            b.OnGetGiftPackListFailed = (_, _) => called();
        },
        [
            new(25, [new("data", PayloadKind.RecordList, typeof(OlvaneOperationFunctionBridge.CampaignActivityData))]),
            new(26, [new("code", PayloadKind.Int, Lenient: true)]),
            new(29, [new("data", PayloadKind.RecordList, typeof(OlvaneOperationFunctionBridge.CampaignGiftPackData))]),
            new(30, [new("code", PayloadKind.Int), Text("errorMsg")]),
        ]),
        new("OlvaneRedeemCodeBridge", () => OlvaneRedeemCodeBridge.Instance.OnMsgResponse, called =>
            OlvaneRedeemCodeBridge.Instance.InitSDK(_ => called(), _ => called()),
        [
            new(27, [new("data", PayloadKind.PairsText)]), Texts(28, "code"),
        ]),
        new("OlvaneSDKCommonBridge", () => OlvaneSDKCommonBridge.Instance.OnMsgResponse, called =>
        {
            // This bridge takes its callbacks as arguments of its request methods, so setting them
            // also makes both calls. Two callbacks cover three answers, since 102 and 103 both
            // carry PRIlabelInfo.
            OlvaneSDKCommonBridge.Instance.GetPRILabel(_ => called());
            OlvaneSDKCommonBridge.Instance.GetAbTestInfo_Olvane("u", "g", "e", 0, "t", "1", _ => called());
        },
        [
            Texts(102, "PRIlabelInfo"), Texts(103, "PRIlabelInfo"), Texts(104, "abTestInfo"),
        ]),
        new("OlvaneInterstitialAdBridge", () => OlvaneInterstitialAdBridge.Instance.OnMsgResponse, called =>
            OlvaneInterstitialAdBridge.Instance.Init(called, called, called),
        [
            Bare(21), Bare(22), Bare(23),
        ]),
        new("OlvaneRewardedAdBridge", () => OlvaneRewardedAdBridge.Instance.OnMsgResponse, called =>
            OlvaneRewardedAdBridge.Instance.Init(called, called, called, called),
        [
            Bare(21), Bare(22), Bare(23), Bare(24),
        ]),
    ];
}
