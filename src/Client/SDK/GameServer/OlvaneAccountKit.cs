using System.Globalization;
using Olvane;
using OlvaneSDK;

/// <summary>
/// The game's account service: logs the player in and keeps the player's ids, the server time and the
/// country code; uploads, fetches and deletes the saved game data. At most one login and one fetch
/// callback wait at a time; a new request replaces the waiting one without calling it.
/// </summary>
public sealed class OlvaneAccountKit
{
    private static OlvaneAccountKit? m_Instance;

    /// <summary>Set by every login success and never reset.</summary>
    public bool m_isLoaginSuccess;

    private string m_UserId = string.Empty;
    private string m_Uuid = string.Empty;
    private string m_ServerTime = "0";
    private string m_CountryCode = string.Empty;
    private Action<bool>? m_LoginCallback;
    private Action<bool, string>? m_GetGameDataCallback;

    public static OlvaneAccountKit Instance => m_Instance ??= new OlvaneAccountKit();

    public bool isLogin => m_isLoaginSuccess;

    /// <summary>Binds the kit's handlers to the account answers (binding an account is left to the game).</summary>
    public void Init()
    {
        OlvaneAccountBridge bridge = OlvaneAccountBridge.Instance;
        bridge.OnLoginSuccess = OnLoginSuccess;
        bridge.OnLoginFailed = OnLoginFailed;
        bridge.OnUploadGameDataSuccess = OnUploadGameDataSuccess;
        bridge.OnUploadGameDataFailed = OnUploadGameDataFailed;
        bridge.OnGetGameDataSuccess = OnGetGameDataSuccess;
        bridge.OnGetGameDataFailed = OnGetGameDataFailed;
        bridge.OnDeleteGameDataSuccess = OnDeleteGameDataSuccess;
        bridge.OnDeleteGameDataFailed = OnDeleteGameDataFailed;
        bridge.OnGetCountryCodeSuccess = OnGetCountryCodeSuccess;
    }

    public void Login(Action<bool>? callback)
    {
        m_LoginCallback = callback;
        OlvaneAccountBridge.Instance.Login();
        GetCountryCode();
    }

    /// <summary>The country code held; asks the SDK for it while none is held (the answer fills it later).</summary>
    public string GetCountryCode()
    {
        if (string.IsNullOrEmpty(m_CountryCode))
            OlvaneAccountBridge.Instance.GetCountryCode();
        return m_CountryCode;
    }

    public void UploadGameData(string data) => OlvaneAccountBridge.Instance.UploadGameData(data);

    public void GetGameData(Action<bool, string>? callback)
    {
        m_GetGameDataCallback = callback;
        OlvaneAccountBridge.Instance.GetGameData();
    }

    public void DeleteGameData() => OlvaneAccountBridge.Instance.DeleteGameData();

    public string GetUserId() => m_UserId;

    public string GetUuid() => m_Uuid;

    public string GetServerTime() => m_ServerTime;

    /// <summary>Sets the server time to the local clock as whole Unix seconds.</summary>
    public void InitServerTimeFromLocalTime() =>
        m_ServerTime = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    internal static void ResetForTests() => m_Instance = null;

    // Only the first success that brings a user id sets the ids; every success reports to the waiting login.
    private void OnLoginSuccess(OlvaneAccountBridge.UserData userData)
    {
        m_isLoaginSuccess = true;
        if (string.IsNullOrEmpty(m_UserId))
        {
            m_UserId = userData.userId;
            m_Uuid = userData.uuid;
            m_ServerTime = userData.serverTime;
            GetCountryCode();
        }
        ReportLogin(true);
    }

    private void OnLoginFailed(string errorCode)
    {
        DebugTools.Log("登录失败: " + errorCode);
        ReportLogin(false);
    }

    // Bound so that the answer counts as handled: the game learns nothing of an upload.
    private void OnUploadGameDataSuccess()
    {
    }

    private void OnUploadGameDataFailed(string errorCode) => DebugTools.Log("上传游戏数据失败 ：" + errorCode);

    private void OnGetGameDataSuccess(string gameData) => ReportGameData(true, gameData);

    private void OnGetGameDataFailed(string errorCode)
    {
        DebugTools.Log("获取游戏数据失败 ：" + errorCode);
        ReportGameData(false, string.Empty);
    }

    private void OnDeleteGameDataSuccess()
    {
    }

    private void OnDeleteGameDataFailed(string errorCode) => DebugTools.Log("删除游戏数据失败 ：" + errorCode);

    private void OnGetCountryCodeSuccess(string countryCode)
    {
        DebugTools.Log("获取国家码成功 ：" + countryCode);
        m_CountryCode = countryCode;
    }

    // Each report forgets its callback before calling it, so a request made inside it keeps its own.
    private void ReportLogin(bool ok)
    {
        Action<bool>? callback = m_LoginCallback;
        m_LoginCallback = null;
        callback?.Invoke(ok);
    }

    private void ReportGameData(bool ok, string gameData)
    {
        Action<bool, string>? callback = m_GetGameDataCallback;
        m_GetGameDataCallback = null;
        callback?.Invoke(ok, gameData);
    }
}
