/*
 * Names the numbers by which an answer is routed: NativeAnswer reads "msgType", and a bridge's
 * Select switches on it to choose the callback and the payload keys to read. The numbers are a
 * contract with the Java side, so a changed value sends answers to the wrong case or to none.
 */
namespace OlvaneSDK;

/// <summary>The "msgType" values of answers from the Android SDK: 1 to 39 and 101 to 104.</summary>
public static class NativeMsgDefine
{
    /// <summary>
    /// Answers 1 to 10 are handled by OlvaneAccountBridge; its failure cases read their text from
    /// "code".
    /// </summary>
    public const int LoginSuccess = 1;
    public const int LoginFailed = 2;
    public const int BindSuccess = 3;
    public const int BindFailed = 4;
    public const int UploadGameDataSuccess = 5;
    public const int UploadGameDataFailed = 6;
    public const int GetGameDataSuccess = 7;
    public const int GetGameDataFailed = 8;
    public const int DeleteGameDataSuccess = 9;
    public const int DeleteGameDataFailed = 10;
    public const int GetSkuDetailsSuccess = 11;
    public const int GetSkuDetailsFailed = 12;
    public const int PaySuccess = 13;
    public const int PayFailed = 14;
    public const int PayOnQueryOrder = 15;
    public const int PayCancel = 16;
    public const int GetUnconsumeOrderSuccess = 17;
    public const int GetUnconsumeOrderFailed = 18;
    public const int ConsumeOrderSuccess = 19;
    public const int ConsumeOrderFailed = 20;
    public const int AdDisplayFailed = 21;
    public const int AdNotReady = 22;
    public const int AdRewarded = 23;
    public const int AdCancel = 24;
    public const int RequestActivitySuccess = 25;
    public const int RequestActivityFailed = 26;
    public const int RequestRedeemCodeRewardSuccess = 27;
    public const int RequestRedeemCodeRewardFailed = 28;
    public const int GetGiftPackListSuccess = 29;
    public const int GetGiftPackListFailed = 30;
    /// <summary>
    /// Answers 31 to 39 are handled by AghanimRechargeBridge; 33 and 35 carry "errorMsg", but 37
    /// carries "errorCode".
    /// </summary>
    public const int AghanimStoreBack = 31;
    public const int GetAghanimItemSuccess = 32;
    public const int GetAghanimItemFailed = 33;
    public const int CostAghanimItemSuccess = 34;
    public const int CostAghanimItemFailed = 35;
    public const int AghanimDynamicParameterSuccess = 36;
    public const int AghanimDynamicParameterFailed = 37;
    public const int AghanimCostPointsSuccess = 38;
    public const int AghanimCostPointsFailed = 39;
    /// <summary>
    /// Also belongs to OlvaneAccountBridge, outside its 1 to 10 run, and has no failure partner
    /// here.
    /// </summary>
    public const int GetCountryCodeSuccess = 101;
    public const int GetPRITagSuccess = 102;
    public const int GetPRITagFailed = 103;
    public const int GetOlvaneAbTestInfoSuccess = 104;
}
