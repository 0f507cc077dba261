/*
 * Runs the last start-up step and holds an update check built from coroutines that hand over to
 * each other. CheckUpdate reads the server's info through ResolveServerInfo and compares versions;
 * it then ends the step, opens a popup, or starts GetUpdateFileList. That routine fills the
 * download queue, and DoHotUpdate resets the totals before DownLoadFile works through it. The
 * queue, the totals and the running request are fields, so Update can draw progress and the retry
 * popup can resume at the first file not yet stored.
 */
using System.Collections;
using System.Globalization;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Storage;
using Brambleway.Engine.Web;
using Olvane;

/// <summary>
/// Third and last start-up step. Entering it finishes it, so the game launches at once. It also holds a
/// complete update check (<see cref="CheckUpdate"/>) that the app does not start: it compares the update
/// server's resource version with the local one and either sends the user to the store or downloads the
/// changed resource files, one at a time. Every download is checked against the server list's size and
/// MD5 before it replaces a file; the lists are rewritten atomically once every file has arrived.
/// Its lines go to the engine log directly.
/// </summary>
public sealed partial class HotUpdateState : IState
{
    public const string TEXT_ID = "1002";
    public const string DOWNLOAD_TEXT_ID = "1004";
    public const string DOWNLOAD_FAILED_TEXT_ID = "1006";
    public const string UPDATE_REQUIRED_TEXT_ID = "1007";
    public const string UPDATE_AVAILABLE_TEXT_ID = "1008";
    public const int TIMEOUT_SECONDS = 8;

    private const string ERROR_TAG = "HotUpdateState Error : ";
    /// <summary>
    /// A fixed culture keeps progress text and size parsing independent of the device's language,
    /// so 1.5 is shown as "1.50M" everywhere.
    /// </summary>
    private static readonly CultureInfo s_English = CultureInfo.GetCultureInfo("en-US");

    private readonly string m_KeyOfUpdatePackage = "update_package_version";
    /// <summary>
    /// This list and the two below are parallel: one index means the same file in all three, so
    /// they must be filled and cleared together.
    /// </summary>
    private readonly List<string> m_NeedDownloadFiles = new();
    private readonly List<float> m_SizeOfNeedDownloadFiles = new();
    private readonly List<ExpectedFile> m_ExpectedFiles = new();
    /// <summary>
    /// Keeps this value when the info is empty or the platform is neither Android nor iPhone, and
    /// is then what the local version is compared with.
    /// </summary>
    private string m_ServerVersion = "1.0.0";
    private string m_ServerResUrl = string.Empty;
    private string m_AppstoreUrl = string.Empty;
    private bool m_IsForceUpdate;
    private string[] m_ServerFileInfos = [];
    /// <summary>
    /// Megabytes of the files already stored; the file in flight is not included.
    /// </summary>
    private float m_TotalDownloadSize;
    /// <summary>
    /// Number of files stored, which is also the index of the file in flight and the point where a
    /// retry resumes.
    /// </summary>
    private int m_TotalDownloadNum;
    /// <summary>
    /// Set only while DownLoadFile is handling a file; null tells Update that there is no progress
    /// to draw.
    /// </summary>
    private WebRequest? m_Request;

    /// <summary>What the server list says a download must be.</summary>
    private readonly record struct ExpectedFile(long Size, string Md5);

    private static AppLauncher Launcher => AppLauncher.Instance!;

    private static UILauncher Screen => Launcher.Screen;

    internal string ServerVersion => m_ServerVersion;

    internal string ServerResUrl => m_ServerResUrl;

    internal string AppstoreUrl => m_AppstoreUrl;

    internal bool IsForceUpdate => m_IsForceUpdate;

    internal IReadOnlyList<string> NeedDownloadFiles => m_NeedDownloadFiles;

    public void Enter()
    {
        Screen.SetStepDescription(Launcher.GetLanguageStr(TEXT_ID));
        Screen.SetProgressBarDesc(string.Empty);
        Screen.SetProgressBarValue(0);
        HotUpdateFinished();
    }

    public void Update()
    {
        // A finished request reports 1 whatever it received; its routine shows the outcome.
        if (m_Request is { IsDone: false } request && m_TotalDownloadNum < m_NeedDownloadFiles.Count)
            UpdateDownloadProgress(request.Progress * m_SizeOfNeedDownloadFiles[m_TotalDownloadNum]);
    }

    public void Exit()
    {
    }

    public void HotUpdateFinished() => Launcher.DoNextStep();

    /// <summary>The update check. Nothing in the app starts it.</summary>
    internal IEnumerator CheckUpdate()
    {
        string updateUrl = AppConst.UPDATE_URL;
        // A refused address or failed request still finishes the step, so the game launches
        // without an update.
        if (RefuseAddress(updateUrl) is { } refused)
        {
            Log.Error("拉取热更地址出错：" + refused);
            HotUpdateFinished();
            yield break;
        }
        WebRequest request = WebRequest.Get(updateUrl);
        request.TimeoutSeconds = TIMEOUT_SECONDS;
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            Log.Error("拉取热更地址出错：" + request.Error);
            request.Dispose();
            HotUpdateFinished();
            yield break;
        }
        string info = request.Text;
        request.Dispose();

        ResolveServerInfo(info);
        string clientVersion = ReadText(AppConst.AssetBundleRootPath + DecompressionState.VERSION_NAME);
        Log.Info("服务器版本号：" + m_ServerVersion);
        Log.Info("客户端版本号：" + clientVersion);
        if (m_ServerVersion == clientVersion)
        {
            HotUpdateFinished();
            yield break;
        }
        // Both versions need at least two numeric parts, because indexes 0 and 1 are read below.
        if (!TrySplitVersion(m_ServerVersion, out int[] server) || !TrySplitVersion(clientVersion, out int[] client))
        {
            Log.Error(ERROR_TAG + "the versions \"" + m_ServerVersion + "\" and \"" + clientVersion + "\" cannot be compared");
            HotUpdateFinished();
            yield break;
        }
        // Only the first two parts decide. Server 2.0 against client 1.9 leads to the store, 1.3
        // against 1.2 downloads files, and 1.2.5 against 1.2.4 or an older server version just
        // launches the game.
        if (server[0] > client[0])
        {
            // An optional update is offered unless the user has already cancelled the popup for
            // this same server version.
            if (m_IsForceUpdate)
                OpenPopPanel(1);
            else if (Preferences.GetString(m_KeyOfUpdatePackage, string.Empty) == m_ServerVersion)
                HotUpdateFinished();
            else
                OpenPopPanel(2);
        }
        else if (server[0] == client[0] && server[1] > client[1])
        {
            Launcher.StartRoutine(GetUpdateFileList());
        }
        else
        {
            HotUpdateFinished();
        }
    }

    public void ResolveServerInfo(string? info)
    {
        if (string.IsNullOrEmpty(info))
            return;
        int first = Device.Info.Id switch
        {
            PlatformId.Android => 0,
            PlatformId.IPhone => 1,
            _ => -1,
        };
        if (first >= 0)
        {
            string[] lines = info.Split('\n');
            try
            {
                string[] version = lines[first].Split(',');
                // For "1.4.0,1" the version is "1.4.0" and the update is forced. A missing comma
                // or line throws, and fields assigned before that point keep their new values.
                m_ServerVersion = version[0];
                m_IsForceUpdate = version[1].Contains('1', StringComparison.Ordinal);
                // The carriage return must go because file paths are appended to this address;
                // OpenStore trims the store address itself.
                m_ServerResUrl = lines[first + 2].Replace("\r", string.Empty, StringComparison.Ordinal);
                m_AppstoreUrl = lines[first + 4];
            }
            catch (IndexOutOfRangeException ex)
            {
                Log.Error("解析服务器热更信息文件出错 : " + ex.Message);
            }
        }
        Log.Info("热更新资源地址:" + m_ServerResUrl);
    }

    /// <summary>Reads the local and the server lists and queues every file whose MD5 text differs or that is new.</summary>
    public IEnumerator GetUpdateFileList()
    {
        // An unreadable local list comes back empty, so every usable server entry then counts as
        // new.
        Dictionary<string, string> local = ReadLocalList();
        m_NeedDownloadFiles.Clear();
        m_SizeOfNeedDownloadFiles.Clear();
        m_ExpectedFiles.Clear();
        m_ServerFileInfos = [];

        if (RefuseAddress(m_ServerResUrl) is { } refused)
        {
            Log.Error(ERROR_TAG + "resource address refused: " + refused);
        }
        else
        {
            WebRequest request = WebRequest.Get(m_ServerResUrl + "/" + DecompressionState.FILES_NAME);
            request.TimeoutSeconds = TIMEOUT_SECONDS;
            yield return request.Send();
            if (request.Result == WebRequestResult.Success)
            {
                string text = request.Text;
                Log.Info(text);
                m_ServerFileInfos = ReadServerList(text, local);
            }
            request.Dispose();
        }

        // The queue is also empty after a refused address or a failed request, and the game
        // launches in those cases too.
        if (m_NeedDownloadFiles.Count == 0)
            HotUpdateFinished();
        else
            DoHotUpdate();
    }

    public void DoHotUpdate()
    {
        Log.Info("开始热更");
        Screen.SetStepDescription(Launcher.GetLanguageStr(DOWNLOAD_TEXT_ID));
        Screen.InitProgressBar(0, TotalSize);
        m_TotalDownloadSize = 0;
        m_TotalDownloadNum = 0;
        UpdateDownloadProgress(0);
        Launcher.StartRoutine(DownLoadFile(0));
    }

    /// <summary>Downloads the queued files from <paramref name="index"/> on, one at a time; the lists are rewritten after the last.</summary>
    public IEnumerator DownLoadFile(int index)
    {
        for (; index < m_NeedDownloadFiles.Count; index++)
        {
            string path = m_NeedDownloadFiles[index];
            string url = m_ServerResUrl + "/" + path;
            Log.Info("正在下载资源:" + url);
            // Kept in the field so that Update can read its progress while this routine waits.
            m_Request = WebRequest.Get(url).Send();
            yield return m_Request;
            WebRequest request = m_Request;
            bool stored;
            if (request.Result == WebRequestResult.Success)
            {
                stored = StoreDownload(path, request.Bytes!, m_ExpectedFiles[index]);
            }
            else
            {
                Log.Info(request.Error);
                stored = false;
            }
            // Disposed only after StoreDownload has used the bytes, then cleared so Update does
            // not touch a disposed request.
            request.Dispose();
            m_Request = null;
            if (!stored)
            {
                // The bar shows what was really received: the files before this one.
                UpdateDownloadProgress(0);
                OpenPopPanel(3);
                yield break;
            }
            // Both totals advance only once the file is stored, so a failure leaves them pointing
            // at the file to retry.
            m_TotalDownloadSize += m_SizeOfNeedDownloadFiles[index];
            m_TotalDownloadNum += 1;
            UpdateDownloadProgress(0);
        }
        // Holds when the routine began at the number of files already stored, as both callers
        // arrange.
        if (m_TotalDownloadNum != m_NeedDownloadFiles.Count)
            yield break;
        string root = AppConst.AssetBundleRootPath;
        // The version goes last: if the list cannot be written, the old version stays and a later
        // check still sees a difference. A retry from here skips the loop and only repeats these
        // writes.
        if (WriteAtomically(root + DecompressionState.FILES_NAME, string.Join("\n", m_ServerFileInfos))
            && WriteAtomically(root + DecompressionState.VERSION_NAME, m_ServerVersion))
            HotUpdateFinished();
        else
            OpenPopPanel(3);
    }

    /// <summary>
    /// Takes megabytes of the current file, not a fraction. With 2 MB stored and half of a 3 MB
    /// file received, 1.5 gives "3.50M/5.00M".
    /// </summary>
    public void UpdateDownloadProgress(float curFileProgress)
    {
        float done = m_TotalDownloadSize + curFileProgress;
        Screen.SetProgressBarDesc(string.Format(s_English, "{0:N2}M/{1:N2}M", done, TotalSize));
        Screen.SetProgressBarValue(done);
    }

    public void OpenPopPanel(int type)
    {
        switch (type)
        {
            case 1:
                Screen.ShowPopupPanel(Launcher.GetLanguageStr(UPDATE_REQUIRED_TEXT_ID), OpenStore, Device.Quit);
                break;
            case 2:
                Screen.ShowPopupPanel(Launcher.GetLanguageStr(UPDATE_AVAILABLE_TEXT_ID), OpenStore, () =>
                {
                    // Remembers the declined version, so CheckUpdate asks again only when the
                    // server names a different one.
                    Preferences.SetString(m_KeyOfUpdatePackage, m_ServerVersion);
                    HotUpdateFinished();
                });
                break;
            case 3:
                // The index is read when the user presses OK, so files already stored are not
                // downloaded again.
                Screen.ShowPopupPanel(Launcher.GetLanguageStr(DOWNLOAD_FAILED_TEXT_ID), () => Launcher.StartRoutine(DownLoadFile(m_TotalDownloadNum)), Device.Quit);
                break;
        }
    }

    private float TotalSize => m_SizeOfNeedDownloadFiles.Sum();
}
