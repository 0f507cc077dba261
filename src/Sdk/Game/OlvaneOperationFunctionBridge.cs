/*
 * Starts two requests on a Java class and turns the answers into callback calls. A request returns
 * nothing: its answer comes in separately as JSON through OnMsgResponse, which hands it to
 * AnswerDispatch together with Select. Select picks the case by message type, checks that a
 * callback is set, reads the payload and returns an Action that carries both. Callbacks therefore
 * have to be set before the answer arrives.
 */
using System.Text.Json;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace OlvaneSDK;

/// <summary>
/// Live operations through the Android SDK: the running campaign activities and the campaign gift
/// packs. Answers 25, 26, 29 and 30 go to the public callbacks; every answer is noted in the info log.
/// </summary>
public sealed partial class OlvaneOperationFunctionBridge : Component
{
    public const string JAVA_CLASS_PATH = "com.sdk.game.OperationFunctionBridge";

    private const string Bridge = nameof(OlvaneOperationFunctionBridge);

    private static OlvaneOperationFunctionBridge? s_Instance;

    /// <summary>
    /// Plain delegate fields, not events: an assignment with = replaces earlier subscribers.
    /// </summary>
    public Action<List<CampaignActivityData>>? OnRequestActivitySuccess;
    public Action<int>? OnRequestActivityFailed;
    public Action<List<CampaignGiftPackData>>? OnGetGiftPackListSuccess;
    public Action<int, string>? OnGetGiftPackListFailed;

    public static OlvaneOperationFunctionBridge Instance => BridgeObject.Get(ref s_Instance);

    public void RequestActivitysListData(string uniqueId) =>
        JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "requestActivitysDataList", uniqueId);

    public void GetCampaignGiftPackList(string userId) =>
        JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "getCampaignGiftPackList", userId);

    public void OnMsgResponse(string jsonStr) => AnswerDispatch.Handle(Bridge, jsonStr, Select);

    /// <summary>
    /// Drops only the cached reference; the component itself is not destroyed here.
    /// </summary>
    internal static void ResetForTests() => s_Instance = null;

    /// <summary>
    /// Does not run the callback itself but returns it as an Action; null means the message type is
    /// not one of this bridge's.
    /// </summary>
    private Action? Select(NativeAnswer answer)
    {
        Log.Info($"请求活动返回：{answer.MsgType}");
        switch (answer.MsgType)
        {
            case NativeMsgDefine.RequestActivitySuccess:
            {
                // The local copy fixes the receiver: the returned Action calls this delegate even
                // if the field is reassigned in between.
                if (OnRequestActivitySuccess is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "请求活动数据成功");
                Log.Info("请求活动成功");
                // Logged ahead of the record read, so the raw array is in the log even if that
                // read then fails.
                Log.Info(answer.RawText("data", JsonValueKind.Array));
                List<CampaignActivityData> list = answer.ReadRecordList<CampaignActivityData>("data");
                return () => callback(list);
            }
            case NativeMsgDefine.RequestActivityFailed:
            {
                Log.Info("请求活动数据失败：" + answer.Text);
                if (OnRequestActivityFailed is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "请求活动数据失败");
                // Stays 0 if the code cannot be read, so the failure callback still runs; the
                // receiver cannot tell that 0 from a 0 that was sent.
                int code = 0;
                try
                {
                    code = answer.ReadInt("code");
                }
                catch (MalformedAnswerException ex)
                {
                    Log.Info("解析出错：" + ex.Message);
                }
                return () => callback(code);
            }
            case NativeMsgDefine.GetGiftPackListSuccess:
            {
                if (OnGetGiftPackListSuccess is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "获取礼包列表成功");
                List<CampaignGiftPackData> list = answer.ReadRecordList<CampaignGiftPackData>("data");
                return () => callback(list);
            }
            case NativeMsgDefine.GetGiftPackListFailed:
            {
                if (OnGetGiftPackListFailed is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "获取礼包列表配置失败");
                // Not caught here, unlike the activity failure above: an unreadable code or text
                // leaves Select as an exception and no callback is returned.
                int code = answer.ReadInt("code");
                string errorMsg = answer.ReadText("errorMsg");
                return () => callback(code, errorMsg);
            }
            default:
                return null;
        }
    }
}
