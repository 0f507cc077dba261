/*
 * Sends account requests to a Java class and turns the answers into callback calls. A request
 * returns nothing; its outcome comes back separately through OnMsgResponse, which hands the text
 * and Select to AnswerDispatch. Select matches the message type, checks the callback, reads the
 * payload and returns an action that makes the call. Callbacks must therefore be set before the
 * answer arrives. No request identifier is read from an answer, so two requests of one kind cannot
 * be told apart here.
 */
using Brambleway.Engine.Scene;

namespace OlvaneSDK;

/// <summary>
/// Account functions of the Android SDK: login, binding, upload, fetch and deletion of game data and the
/// country code. Answers 1 to 10 and 101 go to the public callbacks; a missing callback is an error line
/// and drops the answer before its payload is read.
/// </summary>
public sealed partial class OlvaneAccountBridge : Component
{
    /// <summary>
    /// This path and the method names below are plain strings that must match the Java side; the
    /// compiler checks none of them.
    /// </summary>
    public const string JAVA_CLASS_PATH = "com.sdk.game.AccountBridge";

    private const string Bridge = nameof(OlvaneAccountBridge);

    private static OlvaneAccountBridge? s_Instance;

    /// <summary>
    /// These are plain delegate fields: assigning replaces earlier handlers, while += adds one.
    /// </summary>
    public Action<UserData>? OnLoginSuccess;
    public Action<string>? OnLoginFailed;
    public Action<BindUserData>? OnBindSuccess;
    public Action<string>? OnBindFailed;
    public Action? OnUploadGameDataSuccess;
    public Action<string>? OnUploadGameDataFailed;
    public Action<string>? OnGetGameDataSuccess;
    public Action<string>? OnGetGameDataFailed;
    public Action? OnDeleteGameDataSuccess;
    public Action<string>? OnDeleteGameDataFailed;
    public Action<string>? OnGetCountryCodeSuccess;

    /// <summary>
    /// Passing the field by ref lets BridgeObject.Get store an instance in it.
    /// </summary>
    public static OlvaneAccountBridge Instance => BridgeObject.Get(ref s_Instance);

    public void Login() => JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "login");

    public void BindAccount(string accountType) => JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "bindAccount", accountType);

    public void UploadGameData(string gameData) => JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "uploadGameData", gameData);

    public void GetGameData() => JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "getGameData");

    public void DeleteGameData() => JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "deleteGameData");

    public void GetCountryCode() => JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "getCountryCode");

    public void OnMsgResponse(string jsonStr) => AnswerDispatch.Handle(Bridge, jsonStr, Select);

    internal static void ResetForTests() => s_Instance = null;

    /// <summary>
    /// Picks the action for an answer without running it. A missing or mistyped key throws
    /// MalformedAnswerException from here, so no callback sees a half-read payload.
    /// </summary>
    private Action? Select(NativeAnswer answer)
    {
        switch (answer.MsgType)
        {
            case NativeMsgDefine.LoginSuccess:
            {
                // The local keeps the delegate found now, so reassigning the field later does not
                // change the action returned.
                if (OnLoginSuccess is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "登录成功");
                // All three texts are read before the lambda is built; it holds only the finished
                // data and does not touch the disposable answer.
                var data = new UserData
                {
                    userId = answer.ReadText("userId"),
                    serverTime = answer.ReadText("serverTime"),
                    uuid = answer.ReadText("uuid"),
                };
                return () => callback(data);
            }
            case NativeMsgDefine.LoginFailed:
                return Text(answer, OnLoginFailed, "登录失败", "code");
            case NativeMsgDefine.BindSuccess:
            {
                if (OnBindSuccess is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "绑定成功");
                // All six keys are required as JSON strings; an absent or null "gameData" fails
                // the whole answer.
                var data = new BindUserData
                {
                    userId = answer.ReadText("userId"),
                    gameData = answer.ReadText("gameData"),
                    uuid = answer.ReadText("uuid"),
                    accountId = answer.ReadText("accountId"),
                    serverTime = answer.ReadText("serverTime"),
                    accountType = answer.ReadText("accountType"),
                };
                return () => callback(data);
            }
            case NativeMsgDefine.BindFailed:
                return Text(answer, OnBindFailed, "绑定失败", "code");
            case NativeMsgDefine.UploadGameDataSuccess:
                // There is no payload to read, so the callback itself is the action.
                return OnUploadGameDataSuccess ?? AnswerDispatch.MissingCallback(Bridge, "上传游戏数据成功");
            case NativeMsgDefine.UploadGameDataFailed:
                return Text(answer, OnUploadGameDataFailed, "上传游戏数据失败", "code");
            case NativeMsgDefine.GetGameDataSuccess:
                return Text(answer, OnGetGameDataSuccess, "获取游戏数据成功", "gameData");
            case NativeMsgDefine.GetGameDataFailed:
                return Text(answer, OnGetGameDataFailed, "获取游戏数据失败", "code");
            case NativeMsgDefine.DeleteGameDataSuccess:
                return OnDeleteGameDataSuccess ?? AnswerDispatch.MissingCallback(Bridge, "删除游戏数据成功");
            case NativeMsgDefine.DeleteGameDataFailed:
                return Text(answer, OnDeleteGameDataFailed, "删除游戏数据失败", "code");
            case NativeMsgDefine.GetCountryCodeSuccess:
                // The success value sits under "code", the same key the failure cases read.
                return Text(answer, OnGetCountryCodeSuccess, "获取国家码成功", "code");
            default:
                // Message types of other bridges, such as 13, yield no action.
                return null;
        }
    }

    /// <summary>
    /// Shared by the cases that carry a single text. The callback is checked first, so without one
    /// a malformed payload goes unnoticed; with one, a "code" sent as the number 5 instead of "5"
    /// throws.
    /// </summary>
    private static Action? Text(NativeAnswer answer, Action<string>? callback, string words, string key)
    {
        if (callback is null)
            return AnswerDispatch.MissingCallback(Bridge, words);
        string value = answer.ReadText(key);
        return () => callback(value);
    }
}
