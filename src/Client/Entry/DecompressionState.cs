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
/// <see cref="COPY_COUNT_BY_STEP"/> files at a time. On later starts of that version it ends at once when
/// the extracted root is whole: the same file list as the package's, every listed file there with its
/// listed size; otherwise (a damaged or lost file, a rebuilt package) it extracts again. "extract_version"
/// is written only when every file arrived, so an extraction cut short or with failed copies is done
/// again at the next start; the launcher drops it when a file fails its check as it is loaded.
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
        string root = AppConst.AssetBundleRootPath;
        if (!File.Exists(root + FILES_NAME) || Preferences.GetString(EXTRACT_VERSION_KEY, string.Empty) != Device.Info.AppVersion)
            Launcher.StartRoutine(DoExtractResource());
        else if (IsAndroid)
            Launcher.StartRoutine(CheckExtractedThenGoOn());
        else if (IsRootWhole(ReadBytes(AppConst.AppContentPath + FILES_NAME)))
            ExtractCompleted();
        else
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
        if (DataFolderProblem() is { } problem)
        {
            // Said once, with the folder's name: every copy would fail for the same reason.
            Launcher.ShowStartFailure(problem);
            yield break;
        }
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

    /// <summary>On Android the package's list is read through a request before the extracted root is trusted.</summary>
    private IEnumerator CheckExtractedThenGoOn()
    {
        WebRequest request = WebRequest.Get(AppConst.AppContentPath + FILES_NAME).Send();
        yield return request;
        byte[]? packageList = request.Result == WebRequestResult.Success ? request.Bytes : null;
        request.Dispose();
        if (IsRootWhole(packageList))
            ExtractCompleted();
        else
            Launcher.StartRoutine(DoExtractResource());
    }

    /// <summary>
    /// Whether the resource root holds what the package would extract: the same list, and every file it
    /// names with its listed size (a stat each, no hashing). Entries the extraction refuses are not looked for.
    /// </summary>
    private static bool IsRootWhole(byte[]? packageList)
    {
        string root = AppConst.AssetBundleRootPath;
        byte[]? extracted = ReadBytes(root + FILES_NAME);
        if (packageList is null || extracted is null || !packageList.AsSpan().SequenceEqual(extracted))
        {
            Log.Info("DecompressionState: the package's file list differs from the extracted one; the package is extracted again");
            return false;
        }
        foreach (string line in ReadLines(root + FILES_NAME))
        {
            FileListEntry entry = FileListEntry.Parse(line);
            if (entry.Path.Length == 0 || ResourcePath.Check(root, entry.Path, out string path) is not null)
                continue;
            var file = new FileInfo(path);
            if (!file.Exists || (entry.Size is { } size && file.Length != size))
            {
                Log.Warning("DecompressionState: " + entry.Path + " in the resource root is missing or has the wrong size; the package is extracted again");
                return false;
            }
        }
        return true;
    }

    /// <summary>Null when the persistent data folder can be written; otherwise the sentence that says so.</summary>
    private static string? DataFolderProblem()
    {
        string folder = Device.Info.PersistentDataPath;
        string probe = Path.Combine(folder, ".write-check");
        try
        {
            if (File.Exists(folder))
                return "the data folder " + folder + " cannot be written: it is a file";
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "the data folder " + folder + " cannot be written: " + ex.Message;
        }
    }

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

    private static byte[]? ReadBytes(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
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
