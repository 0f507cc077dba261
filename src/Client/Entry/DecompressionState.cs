using System.Collections;
using System.Globalization;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Routines;
using Brambleway.Engine.Storage;
using Brambleway.Engine.Web;
using Olvane;

/// <summary>
/// Second start-up step: on the first start of each app version it wipes the resource root and copies
/// "files.txt", "version.txt" and every listed file from the package content into it, a batch of
/// <see cref="COPY_COUNT_BY_STEP"/> files at a time; on later starts of that version it ends at once.
/// "extract_version" is written only when every file arrived, so an extraction cut short or with
/// failed copies is done again at the next start.
/// </summary>
public sealed class DecompressionState : IState
{
    public const int COPY_COUNT_BY_STEP = 15;
    public const string EXTRACT_VERSION_KEY = "extract_version";
    public const string FILES_NAME = "files.txt";
    public const string VERSION_NAME = "version.txt";
    public const string TEXT_ID = "1001";

    private const string ERROR_TAG = "DecompressionState Error : ";

    private readonly int m_CopyCountByStep;
    private string[] m_NeedCopyFiles = [];
    private int m_CurCopyFileCount;
    private int m_MaxFileCount;
    private bool m_AnyCopyFailed;

    public DecompressionState(int copyCountByStep = COPY_COUNT_BY_STEP)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(copyCountByStep, 1, nameof(copyCountByStep));
        m_CopyCountByStep = copyCountByStep;
    }

    private static AppLauncher Launcher => AppLauncher.Instance!;

    private static bool IsAndroid => Device.Info.Id == PlatformId.Android;

    public void Enter()
    {
        Launcher.Screen.SetStepDescription(Launcher.GetLanguageStr(TEXT_ID));
        if (File.Exists(AppConst.AssetBundleRootPath + FILES_NAME)
            && Preferences.GetString(EXTRACT_VERSION_KEY, string.Empty) == Device.Info.AppVersion)
        {
            ExtractCompleted();
            return;
        }
        Launcher.StartRoutine(DoExtractResource());
    }

    public void Update()
    {
    }

    public void Exit()
    {
    }

    public IEnumerator DoExtractResource()
    {
        LauncherAnalytics.TrackInit("开始解压资源");
        // Forgotten before the root is touched: an extraction of the same version cut short (the root had
        // gone) would otherwise leave the mark of the earlier one, and the next start would take the
        // half-copied root for a whole one.
        Preferences.DeleteKey(EXTRACT_VERSION_KEY);
        string root = AppConst.AssetBundleRootPath;
        RecreateRoot(root);

        foreach (string listName in new[] { FILES_NAME, VERSION_NAME })
        {
            if (IsAndroid)
            {
                WebRequest request = WebRequest.Get(AppConst.AppContentPath + listName).Send();
                yield return request;
                WriteDownload(request, root + listName);
                request.Dispose();
            }
            else
            {
                CopyLocal(AppConst.AppContentPath + listName, root + listName, overwrite: true);
            }
        }

        yield return Wait.EndOfFrame;

        m_NeedCopyFiles = ReadLines(root + FILES_NAME);
        m_CurCopyFileCount = 0;
        m_MaxFileCount = m_NeedCopyFiles.Length;
        Launcher.Screen.InitProgressBar(0, m_MaxFileCount);
        UpdateProgressBar();
        if (m_MaxFileCount == 0)
            Finish();
        else
            CopyAnyFile();
    }

    /// <summary>Starts the copies of the next batch; they run side by side.</summary>
    public void CopyAnyFile()
    {
        string root = AppConst.AssetBundleRootPath;
        int end = Math.Min(m_CurCopyFileCount + m_CopyCountByStep, m_MaxFileCount);
        for (int i = m_CurCopyFileCount; i < end; i++)
        {
            string line = m_NeedCopyFiles[i];
            int bar = line.IndexOf('|');
            string path = bar < 0 ? line : line[..bar];
            if (ResourcePath.Check(root, path, out string destination) is { } reason)
            {
                Log.Error(ERROR_TAG + "file-list entry \"" + path + "\" skipped: " + reason);
                Launcher.StartRoutine(SkipFile());
                continue;
            }
            string source = AppConst.AppContentPath + path;
            if (!EnsureFolder(destination))
            {
                Launcher.StartRoutine(SkipFile());
                continue;
            }
            Launcher.StartRoutine(CopyFile(source, destination));
        }
    }

    public IEnumerator CopyFile(string inFilePath, string outFilePath)
    {
        if (IsAndroid)
        {
            WebRequest request = WebRequest.Get(inFilePath).Send();
            yield return request;
            WriteDownload(request, outFilePath);
            request.Dispose();
        }
        else
        {
            CopyLocal(inFilePath, outFilePath, overwrite: false);
        }
        yield return Wait.EndOfFrame;
        OneFileDone();
    }

    public void UpdateProgressBar()
    {
        UILauncher screen = Launcher.Screen;
        screen.SetProgressBarValue(m_CurCopyFileCount);
        screen.SetProgressBarDesc(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", m_CurCopyFileCount, m_MaxFileCount));
    }

    public void ExtractCompleted() => Launcher.DoNextStep();

    /// <summary>A refused entry still counts as done, so the step always ends.</summary>
    private IEnumerator SkipFile()
    {
        yield return Wait.EndOfFrame;
        OneFileDone();
    }

    private void OneFileDone()
    {
        m_CurCopyFileCount++;
        UpdateProgressBar();
        if (m_CurCopyFileCount < m_MaxFileCount)
        {
            // Every copy of the current batch has finished when the count reaches a multiple of the batch size.
            if (m_CurCopyFileCount % m_CopyCountByStep == 0)
                CopyAnyFile();
            return;
        }
        Finish();
    }

    private void Finish()
    {
        LauncherAnalytics.TrackInit("解压资源结束");
        if (m_AnyCopyFailed)
            Log.Error(ERROR_TAG + "some package files were not extracted; the extraction is repeated at the next start");
        else
            Preferences.SetString(EXTRACT_VERSION_KEY, Device.Info.AppVersion);
        ExtractCompleted();
    }

    /// <summary>Deletes the resource root only when it lies strictly inside the persistent data folder, then makes it anew.</summary>
    private void RecreateRoot(string root)
    {
        try
        {
            if (!ResourcePath.IsStrictlyInside(root, Device.Info.PersistentDataPath))
                Log.Error(ERROR_TAG + "the resource root " + root + " is not inside the persistent data folder; it is not deleted");
            else if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
            Directory.CreateDirectory(root);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail("the resource root " + root + " cannot be made anew: " + ex.Message);
        }
    }

    private bool EnsureFolder(string file)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail("the folder of " + file + " cannot be made: " + ex.Message);
            return false;
        }
    }

    private void CopyLocal(string source, string destination, bool overwrite)
    {
        // An extracted file that is already there (a path listed twice) is left as it is.
        if (!overwrite && File.Exists(destination))
            return;
        try
        {
            File.Copy(source, destination, overwrite);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail("cannot copy " + source + ": " + ex.Message);
        }
    }

    private void WriteDownload(WebRequest request, string destination)
    {
        if (request.Result != WebRequestResult.Success)
        {
            Fail("cannot read " + request.Url + ": " + request.Error);
            return;
        }
        try
        {
            File.WriteAllBytes(destination, request.Bytes!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail("cannot write " + destination + ": " + ex.Message);
        }
    }

    private void Fail(string reason)
    {
        m_AnyCopyFailed = true;
        Log.Error(ERROR_TAG + reason);
    }

    private static string[] ReadLines(string path)
    {
        try
        {
            return File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
