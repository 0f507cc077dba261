using System.Globalization;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace OlvaneSDK;

/// <summary>
/// Device and service functions of the Android SDK: role creation time, store review, feedback mail,
/// notch height, vibration, clipboard, A/B tags and the PRI label. The A/B information and the PRI label
/// come back later as answers 104 and 102/103; a missing callback is skipped without a line.
/// </summary>
public sealed class OlvaneSDKCommonBridge : Component
{
    public const string JAVA_CLASS_PATH = "com.sdk.common.OlvaneSDKCommonBridge";

    private static OlvaneSDKCommonBridge? s_Instance;

    private Action<string>? getAbTestTagCallBack;
    private Action<string>? getPRICallBack;

    public static OlvaneSDKCommonBridge Instance => BridgeObject.Get(ref s_Instance);

    public void SetCreateRoleTimeStamp(long createTime) => Call("setCreateRoleTimeStamp", createTime);

    public void ShowStoreReviewWindow(bool mode) => Call("showStoreReviewWindow", mode);

    public void SendFeedbackMail(string userId) => Call("sendFeedbackMail", userId);

    public float GetPhoneNotchScreenHeight() => JavaNativeCallBridge.Instance.CallNativeFunc<float>(JAVA_CLASS_PATH, "getNotchHeight");

    public void ShortVibrate(int vibrateTime = 60) => Call("vibrate", vibrateTime.ToString(CultureInfo.InvariantCulture));

    public void LongVibrate(int vibrateTime = 120) => Call("vibrate", vibrateTime.ToString(CultureInfo.InvariantCulture));

    public void CopyText(string text) => Call("copyText", text);

    public bool GetFirebaseABTestTagIsReady() =>
        JavaNativeCallBridge.Instance.CallNativeFunc<bool>(JAVA_CLASS_PATH, "getFirebaseABTestTagIsReady");

    public string? GetFirebaseABTestTag(string localTag, string localVersion) =>
        JavaNativeCallBridge.Instance.CallNativeFunc<string?>(JAVA_CLASS_PATH, "getFirebaseABTestTag", localTag, localVersion);

    /// <summary>Asks for the maker's A/B group information; answer 104 goes to the callback of the latest request.</summary>
    public void GetAbTestInfo_Olvane(string userId, string localGroup, string localExperiment, int status, string type, string firstVersion, Action<string>? getCallBack)
    {
        Log.Info(string.Format(
            CultureInfo.InvariantCulture,
            "请求AB分组信息：userId：{0} localGroup：{1} localExperiment：{2} status：{3} type：{4} firstVersion：{5}",
            userId, localGroup, localExperiment, status, type, firstVersion));
        getAbTestTagCallBack = getCallBack;
        Call("GetAbTestInfo_Olvane", userId, localGroup, localExperiment, status, type, firstVersion);
    }

    /// <summary>Asks for the PRI label; answers 102 and 103 go to the callback of the latest request.</summary>
    public void GetPRILabel(Action<string>? getCallBack)
    {
        getPRICallBack = getCallBack;
        JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "getPRILabelInfo");
    }

    public void OnMsgResponse(string jsonStr) => AnswerDispatch.Handle(nameof(OlvaneSDKCommonBridge), jsonStr, Select);

    internal static void ResetForTests() => s_Instance = null;

    private static void Call(string method, params object?[] args) =>
        JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, method, args);

    // The payload is read before the callback is looked at, so a bad answer fails with or without one.
    private Action? Select(NativeAnswer answer)
    {
        switch (answer.MsgType)
        {
            case NativeMsgDefine.GetOlvaneAbTestInfoSuccess:
                return Deliver(getAbTestTagCallBack, answer.ReadText("abTestInfo"));
            case NativeMsgDefine.GetPRITagSuccess:
                return Deliver(getPRICallBack, answer.ReadText("PRIlabelInfo"));
            case NativeMsgDefine.GetPRITagFailed:
                Log.Info("拉取标签信息失败：" + answer.ReadText("PRIlabelInfo"));
                return Deliver(getPRICallBack, string.Empty);
            default:
                return null;
        }
    }

    private static Action? Deliver(Action<string>? callback, string value) => callback is null ? null : () => callback(value);
}
